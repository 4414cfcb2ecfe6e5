namespace MemoGrid.Desktop.Stats;

/// One mode's records, as the statistics screen shows them, and its history.
public sealed class ModeReport
{
    /// "single" or "double".
    public string Mode { get; init; } = "";
    public int GamesPlayed { get; init; }
    public int BestScore { get; init; }
    public int LastScore { get; init; }
    /// The scores before the last one, most recent first (at most five).
    public int[] PreviousScores { get; init; } = [];
    public float AverageScore { get; init; }
    /// Change of the average against the one before, in percent.
    public float ImprovementPercent { get; init; }
    public int LongestSequence { get; init; }
    public int DaysPlayed { get; init; }
    public int GamesLast7Days { get; init; }
    public int GamesLast30Days { get; init; }
    /// Every finished game the history holds, oldest first.
    public List<GameEntry> History { get; init; } = [];
}
