using MemoGrid.Platform;

namespace MemoGrid.Ui;

/// The colours a <see cref="ShareChart"/> is drawn in; each screen passes its own, so its look
/// (and any change to it) covers the chart too.
/// <param name="Text">Axis labels, column names and the legend.</param>
/// <param name="Axis">The two axes.</param>
/// <param name="Grid">The lines at every quarter.</param>
/// <param name="Share">The dots and their interval bars.</param>
/// <param name="Reference">The reference marks.</param>
public readonly record struct ShareChartColors(Color Text, Color Axis, Color Grid, Color Share, Color Reference);
