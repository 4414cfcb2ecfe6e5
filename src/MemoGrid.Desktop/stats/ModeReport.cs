using MemoGrid.App;

namespace MemoGrid.Desktop.Stats;

/// One mode's records for one way of play, as the statistics screen shows them, and what its history adds.
public sealed record ModeReport
{
    /// "single" or "double".
    public string Mode { get; init; } = "";
    /// The way of play the figures are of: the game's rule ("rule", the records) or a practice way.
    public string Way { get; init; } = "rule";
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
    /// Finished games the history holds (an older store may hold fewer than the records count).
    public int HistoryGames { get; init; }
    /// The latest scores of the history, oldest first, for the sparkline.
    public int[] LastScores { get; init; } = [];
    /// The span estimate of the rounds of the last days played the game's way; none for a practice way.
    public SpanEstimate? Span { get; init; }
}
