using MemoGrid.Config;

namespace MemoGrid.App;

/// One finished game as the store's history keeps it.
/// <param name="Mode">"single" or "double".</param>
/// <param name="FinishedAt">When the game ended, in UTC; kept to the second.</param>
/// <param name="Score">The game's total score.</param>
/// <param name="RoundsWon">Rounds whose tiles were all touched in order.</param>
/// <param name="MaxTilesMet">The largest tile count of any round of the game.</param>
/// <param name="MaxTilesCleared">The largest tile count of a won round; 0 when none was won.</param>
/// <param name="PlaySeconds">Game time from the first countdown to the end, pauses left out.</param>
/// <param name="Way">How it was played; games written before ways existed were the game's rule.</param>
/// <param name="Rounds">Its rounds in order, written with it; a game read back carries none
/// (<see cref="GameHistory.ReadRounds"/> reads them).</param>
public readonly record struct FinishedGame(
    string Mode,
    DateTime FinishedAt,
    int Score,
    int RoundsWon,
    int MaxTilesMet,
    int MaxTilesCleared,
    double PlaySeconds,
    PlayWay Way = default,
    IReadOnlyList<PlayedRound>? Rounds = null)
{
    public const string SingleMode = "single";
    public const string DoubleMode = "double";
}
