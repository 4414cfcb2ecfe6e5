using MemoGrid.Config;
using MemoGrid.Game;

namespace MemoGrid.Tests.App;

/// A player who wins a round of n tiles with chance 1 / (1 + exp(slope × (n − span))), playing
/// games of ten rounds under the game's own tile-count rule, each game starting one below the last.
internal sealed class SimulatedPlayer(double span, double slope, int seed)
{
    private readonly Random mRandom = new(seed);
    private int mLastCount;

    public double WinChance(int tiles) => 1 / (1 + Math.Exp(slope * (tiles - span)));

    /// Plays whole games until rounds rounds are played, each handed to round(tiles, won).
    public void Play(int rounds, Action<int, bool> round)
    {
        int played = 0;
        while (played < rounds)
        {
            int count = TileCountRule.StartCount(mLastCount), same = 0;
            bool prevWon = false;
            for (int r = 1; r <= GameConsts.NumberOfRounds && played < rounds; r++, played++)
            {
                bool won = mRandom.NextDouble() < WinChance(count);
                round(count, won);
                mLastCount = count;
                if (r == GameConsts.NumberOfRounds) break;
                (count, same) = TileCountRule.Step(count, same, won, prevWon, r == 1);
                prevWon = won;
            }
        }
    }
}
