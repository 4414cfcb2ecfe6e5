using MemoGrid.App;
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

    /// Whole games as the history keeps them, the last finished at lastAt and each other an
    /// hour before the next; their rounds carry no touches.
    public List<FinishedGame> Games(string mode, int games, DateTime lastAt, PlayWay way)
    {
        var rounds = new List<PlayedRound>();
        Play(games * GameConsts.NumberOfRounds, (tiles, won) =>
            rounds.Add(new PlayedRound(rounds.Count % GameConsts.NumberOfRounds + 1, tiles, 800, won, null, null, default)));
        var list = new List<FinishedGame>();
        for (int g = 0; g < games; g++)
        {
            var own = rounds.GetRange(g * GameConsts.NumberOfRounds, GameConsts.NumberOfRounds);
            int won = own.Count(r => r.Won);
            list.Add(new FinishedGame(mode, lastAt.AddHours(g - games + 1), won * 100, won, own.Max(r => r.Tiles),
                own.Where(r => r.Won).Select(r => r.Tiles).DefaultIfEmpty(0).Max(), 80, way, own));
        }
        return list;
    }
}
