using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Game;

/// One finished game's entry in its mode's records: what the game brought, fixed when it
/// ended, and the figures the records give after it. The store may run <see cref="Apply"/>
/// again (a commit retried after another copy saved games of its own); each run works on the
/// store's latest values, so the records always follow from the games saved.
internal sealed class GameRecord
{
    private readonly int mNumCount;
    private readonly FinishedGame mGame;

    public GameRecord(int numCount, FinishedGame game)
    {
        mNumCount = numCount;
        mGame = game;
    }

    public int Highscore { get; private set; }
    public bool HighscoreBeaten { get; private set; }
    public int GamesPlayedCount { get; private set; }
    public float ScoreAverage { get; private set; }
    public float Improvement { get; private set; }

    /// The mode's records after this game, read and written under the store's write lock.
    public void Apply(PrefStore store)
    {
        bool single = mGame.Mode == FinishedGame.SingleMode;
        int total = mGame.Score;
        var records = StoredKeys.ForMode(single);
        records.LastNumberCount.Set(store, mNumCount);

        int best = records.Highscore.Get(store);
        Highscore = best;
        HighscoreBeaten = total > best;
        if (HighscoreBeaten)
        {
            Highscore = total;
            records.Highscore.Set(store, total);
        }

        // A hand-edited count below 0 reads as none, and the count stops at its largest value
        // rather than wrapping: either way this game enters the recent scores and the average.
        int played = Math.Max(records.GamesPlayedCount.Get(store), 0);
        GamesPlayedCount = played == int.MaxValue ? played : played + 1;
        records.GamesPlayedCount.Set(store, GamesPlayedCount);

        // Shift the recent totals one place towards the oldest; the last one read drops out.
        var listKeys = records.PrevGamesScore;
        float sum = 0;
        int n = Math.Min(GamesPlayedCount, RecentScores.Kept);
        int carry = 0;
        for (int i = 0; i < n; i++)
        {
            IntKey key = listKeys[i];
            if (i == 0)
            {
                carry = key.Get(store);
                key.Set(store, total);
                sum += total;
            }
            else
            {
                int old = key.Get(store);
                key.Set(store, carry);
                sum += carry;
                carry = old;
            }
        }

        float previous = records.PrevScoreAverage.Get(store);
        ScoreAverage = MathF.Round(sum / n, MidpointRounding.ToEven);
        records.PrevScoreAverage.Set(store, ScoreAverage);

        Improvement = 0;
        if (previous > 0)
        {
            Improvement = ScoreAverage * 100f / previous - 100f;
            records.PrevImprovement.Set(store, Improvement);
        }

        // The history row joins the records' transaction: both land or neither.
        GameHistory.Add(store, mGame);
    }
}
