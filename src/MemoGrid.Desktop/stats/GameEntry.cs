namespace MemoGrid.Desktop.Stats;

/// One finished game of the history.
public sealed class GameEntry
{
    /// UTC, written as ISO 8601 with a trailing Z.
    public DateTime FinishedAt { get; init; }
    public int Score { get; init; }
    public int RoundsWon { get; init; }
    public int MaxTilesMet { get; init; }
    public int MaxTilesCleared { get; init; }
    public double PlaySeconds { get; init; }
}
