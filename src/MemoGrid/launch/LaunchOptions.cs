namespace MemoGrid.Launch;

/// How a run begins, from the command line: the first screen, and an optional demo player.
public sealed class LaunchOptions
{
    /// "single" or "double" opens the game-play screen in that mode, "stats" the statistics, "options" the
    /// options, "practice" the practice screen, "timed-test" the timed test; null opens the menu.
    public string? StartMode { get; init; }
    /// "perfect", "random" or "fail:K"; null plays no demo.
    public string? Demo { get; init; }
    /// Quit after this many finished games; null never.
    public int? Games { get; init; }

    /// Whether <paramref name="mode"/> names a first screen: "single", "double", "stats", "options", "practice" or "timed-test".
    public static bool IsStartMode(string mode) => mode is "single" or "double" or "stats" or "options" or "practice" or TimedTestStart;

    public const string TimedTestStart = "timed-test";
}
