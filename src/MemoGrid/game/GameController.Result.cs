using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using P = MemoGrid.Config.GameConsts.Prefs;

namespace MemoGrid.Game;

// The end of a game: the total, the mode's records in the store and the fields the finished panel shows.
public sealed partial class GameController
{
    private bool SingleDigitMode => GameManager.Of(Host).mNumType == GameManager.NumType.SingleDigit;

    private Action<PrefStore>? mRecordGame;

    // What the history keeps of the game beyond its score.
    internal int mRoundsWon;
    private int mMaxTilesMet;
    internal int mMaxTilesCleared;
    private double mPlaySeconds;

    private ModeKeys Records => StoredKeys.ForMode(SingleDigitMode);

    internal void GameFinished()
    {
        // No start countdown follows the tenth round to move its points in.
        mTotalScore += mScore;
        destroyNumbers();
        mRoundNum = 0;
        GameManager.Of(Host).ShowInterstitialAd();
        mGameState = GameState.GameFinished;

        // Another running copy may have finished games since this one last looked.
        mRecordGame ??= RecordGame;
        Prefs.Update(mRecordGame);

        // Shows nothing when the first call already showed the advert.
        GameManager.Of(Host).ShowInterstitialAd();
    }

    /// The mode's records after this game, read and written under the store's write lock.
    private void RecordGame(PrefStore store)
    {
        bool single = SingleDigitMode;
        var records = StoredKeys.ForMode(single);
        records.LastNumberCount.Set(store, mNumCount);

        int best = records.Highscore.Get(store);
        mHighscore = best;
        if (mTotalScore > best)
        {
            mHighscore = mTotalScore;
            mHighscoreBeaten = true;
            records.Highscore.Set(store, mTotalScore);
        }
        else
        {
            mHighscoreBeaten = false;
        }

        // A hand-edited count below 0 reads as none, and the count stops at its largest value
        // rather than wrapping: either way this game enters the recent scores and the average.
        int played = Math.Max(records.GamesPlayedCount.Get(store), 0);
        mGamesPlayedCount = played == int.MaxValue ? played : played + 1;
        records.GamesPlayedCount.Set(store, mGamesPlayedCount);

        // Shift the recent totals one place towards the oldest; the last one read drops out.
        var listKeys = records.PrevGamesScore;
        mImprovement = 0;
        mScoreAverage = 0;
        int n = Math.Min(mGamesPlayedCount, RecentScores.Kept);
        int carry = 0;
        for (int i = 0; i < n; i++)
        {
            IntKey key = listKeys[i];
            if (i == 0)
            {
                carry = key.Get(store);
                key.Set(store, mTotalScore);
                mScoreAverage += mTotalScore;
            }
            else
            {
                int old = key.Get(store);
                key.Set(store, carry);
                mScoreAverage += carry;
                carry = old;
            }
        }

        float previous = records.PrevScoreAverage.Get(store);
        mScoreAverage = MathF.Round(mScoreAverage / n, MidpointRounding.ToEven);
        records.PrevScoreAverage.Set(store, mScoreAverage);

        if (previous > 0)
        {
            mImprovement = mScoreAverage * 100f / previous - 100f;
            records.PrevImprovement.Set(store, mImprovement);
        }

        // The history row joins the records' transaction: both land or neither.
        GameHistory.Add(store, new FinishedGame(
            single ? FinishedGame.SingleMode : FinishedGame.DoubleMode,
            Host.Clock.GetUtcNow().UtcDateTime,
            mTotalScore, mRoundsWon, mMaxTilesMet, mMaxTilesCleared, Math.Round(mPlaySeconds, 3)));
    }

    private void ResetGameTally()
    {
        mRoundsWon = 0;
        mMaxTilesMet = 0;
        mMaxTilesCleared = 0;
        mPlaySeconds = 0;
    }

    /// A round ends with its last tile touched in order (won) or with a wrong touch.
    private void NoteRoundEnded()
    {
        mMaxTilesMet = Math.Max(mMaxTilesMet, mNumCount);
        if (!mRoundStatus || mNumClickedCount != mNumbersObjects.Count) return;
        mRoundsWon++;
        mMaxTilesCleared = Math.Max(mMaxTilesCleared, mNumCount);
    }
}
