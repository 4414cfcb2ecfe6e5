using MemoGrid.Config;

namespace MemoGrid.Game;

/// How the tile count follows the player: one tile more after two won rounds in a row, one
/// fewer after two lost, between the game's bounds; a new game starts one below the last count.
public static class TileCountRule
{
    /// The tile count and run counter for the next round, after a round that ended
    /// <paramref name="won"/> with <paramref name="count"/> tiles and run counter
    /// <paramref name="same"/>; <paramref name="prevWon"/> is the round before it, which the
    /// game's first round has none of.
    public static (int Count, int Same) Step(int count, int same, bool won, bool prevWon, bool firstRound)
    {
        int oneShort = GameConsts.NextRoundAfterSameRoundStatus - 1;
        if (won && prevWon && same == oneShort && count <= GameConsts.MaxNumbers - 1) return (count + 1, 0);
        if (!won && !prevWon && same == oneShort && count >= GameConsts.MinNumbers + 1) return (count - 1, 0);
        // A run blocked by a bound counts on past the mark, so the count holds for the game.
        if (firstRound || won == prevWon) return (count, same + 1);
        if (!won && same == 0) return (count, 1);
        return (count, same);
    }

    /// The first round's tile count from the count the mode's last game ended with.
    /// The store may hold anything; the count is kept where a round can be built.
    public static int StartCount(int last)
    {
        // long: last - 1 must not wrap for int.MinValue.
        long count = Math.Max(GameConsts.StartingNumberCount, (long)last - 1);
        return (int)Math.Min(count, GameConsts.MaxNumbers);
    }
}
