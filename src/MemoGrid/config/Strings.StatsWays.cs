namespace MemoGrid.Config;

// The statistics screen's choice of which way of play its figures are of.
public static partial class Strings
{
    /// The way shown, on two lines; a press shows the next way the history has games of.
    public const string StatsWayShown = "Showing ›\n<b>{0}</b>";
    public const string StatsWayFixed = "{0} ms";
    public const string StatsWayFixedHeld = "{0} ms, {1} tiles";
}
