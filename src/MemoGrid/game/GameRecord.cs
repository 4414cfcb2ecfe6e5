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
    private readonly WayRecords? mPracticeBefore;

    /// practiceBefore: for a game not of the rule, its way's records before it; such a game
    /// is kept in the history only, and its figures are its way's.
    public GameRecord(int numCount, FinishedGame game, WayRecords? practiceBefore = null)
    {
        if (!game.Way.CountsInRecords) ArgumentNullException.ThrowIfNull(practiceBefore);
        mNumCount = numCount;
        mGame = game;
        mPracticeBefore = practiceBefore;
    }

    /// A practice game's way's records after it; null for a game of the rule.
    public WayRecords? Practice { get; private set; }

    public int Highscore { get; private set; }
    public bool HighscoreBeaten { get; private set; }
    public int GamesPlayedCount { get; private set; }
    public float ScoreAverage { get; private set; }
    public float Improvement { get; private set; }

    /// The mode's records after this game, read and written under the store's write lock.
    public void Apply(PrefStore store)
    {
        if (mPracticeBefore is { } before)
        {
            // Practice leaves the records, the next game's starting tile count included, as they were.
            GameHistory.Add(store, mGame);
            Practice = before.With(mGame.Score);
            Highscore = Practice.Highscore;
            HighscoreBeaten = mGame.Score > before.Highscore;
            GamesPlayedCount = Practice.GamesPlayed;
            ScoreAverage = Practice.ScoreAverage;
            Improvement = Practice.Improvement;
            return;
        }
        var records = StoredKeys.ForMode(mGame.Mode == FinishedGame.SingleMode);
        records.LastNumberCount.Set(store, mNumCount);
        RecordBest(store, records);
        CountGame(store, records);
        float sum = ShiftRecentScores(store, records, out int kept);
        RecordTrend(store, records, sum / kept);
        // The history row joins the records' transaction: both land or neither.
        GameHistory.Add(store, mGame);
    }

    private void RecordBest(PrefStore store, ModeKeys records)
    {
        int total = mGame.Score;
        int best = records.Highscore.Get(store);
        Highscore = best;
        HighscoreBeaten = total > best;
        if (!HighscoreBeaten) return;
        Highscore = total;
        records.Highscore.Set(store, total);
    }

    // A hand-edited count below 0 reads as none, and the count stops at its largest value
    // rather than wrapping: either way this game enters the recent scores and the average.
    private void CountGame(PrefStore store, ModeKeys records)
    {
        int played = Math.Max(records.GamesPlayedCount.Get(store), 0);
        GamesPlayedCount = played == int.MaxValue ? played : played + 1;
        records.GamesPlayedCount.Set(store, GamesPlayedCount);
    }

    /// Shifts the recent totals one place towards the oldest, this game's at 0; the last one
    /// read drops out. The sum of the <paramref name="kept"/> scores now stored.
    private float ShiftRecentScores(PrefStore store, ModeKeys records, out int kept)
    {
        var keys = records.PrevGamesScore;
        kept = Math.Min(GamesPlayedCount, RecentScores.Kept);
        float sum = 0;
        int carry = mGame.Score;
        for (int i = 0; i < kept; i++)
        {
            int old = keys[i].Get(store);
            keys[i].Set(store, carry);
            sum += carry;
            carry = old;
        }
        return sum;
    }

    /// The average of the recent scores, rounded, and its change against the one before.
    private void RecordTrend(PrefStore store, ModeKeys records, float average)
    {
        float previous = records.PrevScoreAverage.Get(store);
        ScoreAverage = MathF.Round(average, MidpointRounding.ToEven);
        records.PrevScoreAverage.Set(store, ScoreAverage);
        Improvement = 0;
        if (previous > 0)
        {
            Improvement = ScoreAverage * 100f / previous - 100f;
            records.PrevImprovement.Set(store, Improvement);
        }
    }
}
