using MemoGrid.Config;

namespace MemoGrid.App;

/// Rounds counted by tile count, won and played: all the span estimate needs of them.
/// Tile counts the game never builds (a row edited by hand) are left out.
public sealed class SpanTally
{
    private readonly int[] mPlayed = new int[GameConsts.MaxNumbers + 1];
    private readonly int[] mWon = new int[GameConsts.MaxNumbers + 1];

    /// Rounds counted.
    public int Rounds { get; private set; }

    public void Add(int tiles, bool won) => Add(tiles, 1, won ? 1 : 0);

    /// played rounds of tiles tiles, won of them won.
    public void Add(int tiles, int played, int won)
    {
        // A count edited by hand past what the sums can hold is left out, like a bad tile count.
        if (!InRange(tiles) || played <= 0 || won < 0 || won > played || played > int.MaxValue - Rounds) return;
        mPlayed[tiles] += played;
        mWon[tiles] += won;
        Rounds += played;
    }

    public void Clear()
    {
        Array.Clear(mPlayed);
        Array.Clear(mWon);
        Rounds = 0;
    }

    public int Played(int tiles) => InRange(tiles) ? mPlayed[tiles] : 0;

    public int Won(int tiles) => InRange(tiles) ? mWon[tiles] : 0;

    private static bool InRange(int tiles) => tiles >= GameConsts.MinNumbers && tiles <= GameConsts.MaxNumbers;
}
