using System.Numerics;
using MemoGrid.Platform;

namespace MemoGrid.Ui;

/// A small chart of shares right, on an axis from 0 to 100 %: one column per condition, each
/// share a dot on the bar of its interval, with its count under the column's name; a column
/// may carry a reference mark, a short level bar, which the legend names. Its texts are made
/// when the figures are set, so drawing allocates nothing.
public sealed class ShareChart
{
    public const int MaxColumns = 4;
    private const string Top = "100 %", Middle = "50 %", Bottom = "0 %";

    private readonly string[] mNames = new string[MaxColumns];
    private readonly string[] mCounts = new string[MaxColumns];
    private readonly string[] mShareTexts = new string[MaxColumns];
    private readonly float[] mShare = new float[MaxColumns];
    private readonly float[] mLow = new float[MaxColumns];
    private readonly float[] mHigh = new float[MaxColumns];
    private readonly bool[] mHasTrials = new bool[MaxColumns];
    private readonly float[] mReference = new float[MaxColumns];
    private int mColumns;

    /// The legend's two entries: what a dot is, and what the reference mark is ("" for none).
    public string ShareLegend { get; set; } = "";
    public string ReferenceLegend { get; set; } = "";

    public int Columns => mColumns;

    public ShareChart()
    {
        Array.Fill(mNames, "");
        Array.Fill(mCounts, "");
        Array.Fill(mShareTexts, "");
        Array.Fill(mReference, float.NaN);
    }

    public void Clear()
    {
        mColumns = 0;
        Array.Fill(mReference, float.NaN);
    }

    /// The next column: <paramref name="right"/> of <paramref name="trials"/>, with its interval
    /// (shares from 0 to 1). A column with no trials shows its name and no dot.
    public void AddColumn(string name, int right, int trials, double low, double high)
    {
        if (mColumns == MaxColumns) throw new InvalidOperationException($"a chart holds at most {MaxColumns} columns");
        int i = mColumns++;
        mNames[i] = name;
        mHasTrials[i] = trials > 0;
        mCounts[i] = string.Concat(right.ToString(Invariant.Numbers), "/", trials.ToString(Invariant.Numbers));
        double share = trials > 0 ? right / (double)trials : 0;
        mShare[i] = (float)share;
        mLow[i] = (float)Math.Clamp(low, 0, 1);
        mHigh[i] = (float)Math.Clamp(high, 0, 1);
        mShareTexts[i] = trials > 0 ? Percent(share) : "";
        mReference[i] = float.NaN;
    }

    /// A reference share (0 to 1) drawn in the last column added.
    public void MarkReference(double share)
    {
        if (mColumns == 0) throw new InvalidOperationException("a reference belongs to a column: add one first");
        mReference[mColumns - 1] = (float)Math.Clamp(share, 0, 1);
    }

    /// A share as a whole percentage, halves rounded up: "75 %".
    public static string Percent(double share) =>
        string.Concat(Math.Round(share * 100, MidpointRounding.AwayFromZero).ToString(Invariant.Numbers), " %");

    /// The least height the chart reads at, for its text style's font size.
    public static float MinHeight(GuiContext gui, int fontSize)
    {
        float line = Line(gui, fontSize);
        return line * 2.5f + 4 * fontSize + 2 * line + LegendLines * line;
    }

    private const int LegendLines = 2;

    private static float Line(GuiContext gui, int fontSize) => MathF.Ceiling(gui.Layouter.Fonts.Regular.LineHeight(fontSize));

    /// Draws the chart into <paramref name="area"/> with <paramref name="text"/>'s font size;
    /// <paramref name="dot"/> is a white disc.
    public void Draw(GuiContext gui, Rect area, Style text, Texture2D dot, ShareChartColors colors)
    {
        if (mColumns == 0 || area.Height < MinHeight(gui, text.FontSize)) return;
        int font = text.FontSize;
        float line = Line(gui, font);
        text.RichText = false;
        text.WordWrap = false;
        text.FontStyle = FontStyle.Normal;
        text.Normal.TextColor = colors.Text;

        float labelWidth = gui.CalcSize(text, Top).X;
        float plotX = area.X + labelWidth + font / 2f;
        var plot = new Rect(plotX, area.Y + line / 2, area.XMax - plotX - font / 2f, area.Height - line / 2 - 2 * line - LegendLines * line);
        if (plot.Width <= 0 || plot.Height <= 0) return;

        for (int k = 0; k <= 4; k++)
            gui.Fill(new Rect(plot.X, plot.YMax - plot.Height * k / 4f, plot.Width, 1), colors.Grid);
        gui.Fill(new Rect(plot.X - 1, plot.Y, 2, plot.Height + 1), colors.Axis);
        gui.Fill(new Rect(plot.X - 1, plot.YMax - 1, plot.Width + 1, 2), colors.Axis);

        text.Alignment = TextAnchor.MiddleRight;
        gui.Label(new Rect(area.X, plot.Y - line / 2, labelWidth, line), Top, text);
        gui.Label(new Rect(area.X, plot.Y + plot.Height / 2 - line / 2, labelWidth, line), Middle, text);
        gui.Label(new Rect(area.X, plot.YMax - line / 2, labelWidth, line), Bottom, text);

        float columnWidth = plot.Width / mColumns;
        float size = MathF.Max(6, font * 0.7f);
        float bar = MathF.Max(2, font / 7f);
        for (int i = 0; i < mColumns; i++)
        {
            float cx = plot.X + (i + 0.5f) * columnWidth;
            text.Alignment = TextAnchor.UpperCenter;
            text.FontStyle = FontStyle.Bold;
            gui.Label(new Rect(cx - columnWidth / 2, plot.YMax + 2, columnWidth, line), mNames[i], text);
            text.FontStyle = FontStyle.Normal;
            gui.Label(new Rect(cx - columnWidth / 2, plot.YMax + 2 + line, columnWidth, line), mCounts[i], text);

            if (!float.IsNaN(mReference[i]))
            {
                // A level bar beside the dot, so the two never hide each other.
                float ry = Y(plot, mReference[i]);
                float rx = cx + size;
                gui.Fill(new Rect(rx, ry - bar, MathF.Min(columnWidth / 2 - size * 1.2f, 2.5f * font), 2 * bar), colors.Reference);
            }
            if (!mHasTrials[i]) continue;

            float top = Y(plot, mHigh[i]), bottom = Y(plot, mLow[i]);
            gui.Fill(new Rect(cx - bar / 2, top, bar, bottom - top), colors.Share);
            gui.Fill(new Rect(cx - size * 0.6f, top - bar / 2, size * 1.2f, bar), colors.Share);
            gui.Fill(new Rect(cx - size * 0.6f, bottom - bar / 2, size * 1.2f, bar), colors.Share);
            Vector2 p = new(cx, Y(plot, mShare[i]));
            gui.DrawTexture(new Rect(p.X - size, p.Y - size, 2 * size, 2 * size), dot, colors.Share);
            // The share's figure on the dot's left, clear of the bar and of a reference on the right.
            text.Alignment = TextAnchor.MiddleRight;
            text.FontStyle = FontStyle.Bold;
            gui.Label(new Rect(cx - columnWidth / 2, p.Y - line / 2, columnWidth / 2 - size * 1.3f, line), mShareTexts[i], text);
            text.FontStyle = FontStyle.Normal;
        }

        DrawLegend(gui, new Rect(area.X, plot.YMax + 2 + 2 * line, area.Width, LegendLines * line), text, dot, colors, size, bar, line);
    }

    private void DrawLegend(GuiContext gui, Rect area, Style text, Texture2D dot, ShareChartColors colors, float size, float bar, float line)
    {
        text.Alignment = TextAnchor.MiddleLeft;
        float mark = 2.2f * size;
        float width = MathF.Max(gui.CalcSize(text, ShareLegend).X, ReferenceLegend.Length > 0 ? gui.CalcSize(text, ReferenceLegend).X : 0);
        float x = area.X + MathF.Max(0, (area.Width - mark - width) / 2);
        float y = area.Y;
        gui.DrawTexture(new Rect(x + mark / 2 - size * 0.7f, y + line / 2 - size * 0.7f, size * 1.4f, size * 1.4f), dot, colors.Share);
        gui.Label(new Rect(x + mark, y, area.XMax - x - mark, line), ShareLegend, text);
        if (ReferenceLegend.Length == 0) return;
        y += line;
        gui.Fill(new Rect(x + mark * 0.1f, y + line / 2 - bar, mark * 0.8f, 2 * bar), colors.Reference);
        gui.Label(new Rect(x + mark, y, area.XMax - x - mark, line), ReferenceLegend, text);
    }

    private static float Y(Rect plot, float share) => plot.YMax - share * plot.Height;
}
