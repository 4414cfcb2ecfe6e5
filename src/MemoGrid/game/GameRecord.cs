using MemoGrid.Platform;
using P = MemoGrid.Config.GameConsts.Prefs;

namespace MemoGrid.Game;

/// One finished game's entry in its mode's records: what the game brought, fixed when it
/// ended, and the figures the records give after it. The store may run <see cref="Apply"/>
/// again (a commit retried after another copy saved games of its own); each run works on the
/// store's latest values, so the records always follow from the games saved.
internal sealed class GameRecord
{
    private readonly bool mSingle;
    private readonly int mNumCount;
    private readonly int mTotalScore;
    private readonly string[] mListKeys;
    private readonly FinishedGame mGame;

    public GameRecord(bool single, int numCount, int totalScore, string[] listKeys, FinishedGame game)
    {
        mSingle = single;
        mNumCount = numCount;
        mTotalScore = totalScore;
        mListKeys = listKeys;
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
        bool single = mSingle;
        store.SetInt(single ? P.SD_LastNumberCount : P.DD_LastNumberCount, mNumCount);

        string highscoreKey = single ? P.SD_Highscore : P.DD_Highscore;
        int best = store.GetInt(highscoreKey, 0);
        Highscore = best;
        if (mTotalScore > best)
        {
            Highscore = mTotalScore;
            HighscoreBeaten = true;
            store.SetInt(highscoreKey, mTotalScore);
        }
        else
        {
            HighscoreBeaten = false;
        }

        string playedKey = single ? P.SD_GamesPlayedCount : P.DD_GamesPlayedCount;
        // A hand-edited count below 0 reads as none, and the count stops at its largest value
        // rather than wrapping: either way this game enters the recent scores and the average.
        int played = Math.Max(store.GetInt(playedKey, 0), 0);
        GamesPlayedCount = played == int.MaxValue ? played : played + 1;
        store.SetInt(playedKey, GamesPlayedCount);

        // Shift the recent totals one place towards the oldest; the last one read drops out.
        float sum = 0;
        int n = Math.Min(GamesPlayedCount, P.MaxSavedPrevGamesScore + 1);
        int carry = 0;
        for (int i = 0; i < n; i++)
        {
            string key = mListKeys[i];
            if (i == 0)
            {
                carry = store.GetInt(key, 0);
                store.SetInt(key, mTotalScore);
                sum += mTotalScore;
            }
            else
            {
                int old = store.GetInt(key, 0);
                store.SetInt(key, carry);
                sum += carry;
                carry = old;
            }
        }

        string averageKey = single ? P.SD_PrevScoreAverage : P.DD_PrevScoreAverage;
        float previous = store.GetFloat(averageKey, 0f);
        ScoreAverage = MathF.Round(sum / n, MidpointRounding.ToEven);
        store.SetFloat(averageKey, ScoreAverage);

        Improvement = 0;
        if (previous > 0)
        {
            Improvement = ScoreAverage * 100f / previous - 100f;
            store.SetFloat(single ? P.SD_PrevImprovement : P.DD_PrevImprovement, Improvement);
        }

        // The history row joins the records' transaction: both land or neither.
        store.AddGame(mGame);
    }
}
