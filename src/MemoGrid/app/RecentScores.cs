using MemoGrid.Config;

namespace MemoGrid.App;

/// A mode's recent scores in the store, position 0 the latest game: their keys, and how many
/// of the earlier ones are shown. The game, its finished panel, the statistics screen and
/// `memogrid stats` all go through here.
public static class RecentScores
{
    /// Positions 0 to <see cref="GameConsts.Prefs.MaxSavedPrevGamesScore"/>.
    public const int Kept = GameConsts.Prefs.MaxSavedPrevGamesScore + 1;

    private static readonly string[] sSingleKeys = GameConsts.Prefs.PrevGamesScoreKeys(GameConsts.Prefs.SD_PrevGamesScore);
    private static readonly string[] sDoubleKeys = GameConsts.Prefs.PrevGamesScoreKeys(GameConsts.Prefs.DD_PrevGamesScore);

    /// The keys of positions 0 to 5, made once.
    public static IReadOnlyList<string> Keys(bool singleDigit) => singleDigit ? sSingleKeys : sDoubleKeys;

    /// How many scores before the latest one are shown after gamesPlayed games: none below two
    /// games, then one fewer than the games, at most five.
    public static int Earlier(int gamesPlayed) => gamesPlayed < 2 ? 0 : Math.Min(gamesPlayed, Kept) - 1;
}
