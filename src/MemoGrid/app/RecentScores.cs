using MemoGrid.Config;

namespace MemoGrid.App;

/// A mode's recent scores in the store (<see cref="ModeKeys.PrevGamesScore"/>, position 0 the
/// latest game): how many are kept, and how many of the earlier ones are shown. The game, its
/// finished panel, the statistics screen and `memogrid stats` all go through here.
public static class RecentScores
{
    /// Positions 0 to <see cref="GameConsts.Prefs.MaxSavedPrevGamesScore"/>.
    public const int Kept = GameConsts.Prefs.MaxSavedPrevGamesScore + 1;

    /// How many scores before the latest one are shown after gamesPlayed games: none below two
    /// games, then one fewer than the games, at most five.
    public static int Earlier(int gamesPlayed) => gamesPlayed < 2 ? 0 : Math.Min(gamesPlayed, Kept) - 1;
}
