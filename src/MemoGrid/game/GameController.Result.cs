using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using P = MemoGrid.Config.GameConsts.Prefs;

namespace MemoGrid.Game;

// The end of a game: the total, the mode's records in the store and the fields the finished panel shows.
public sealed partial class GameController
{
    private bool SingleDigitMode => GameManager.Of(Host).mNumType == GameManager.NumType.SingleDigit;

    // What the history keeps of the game beyond its score.
    internal int mRoundsWon;
    private int mMaxTilesMet;
    internal int mMaxTilesCleared;
    private double mPlaySeconds;

    private ModeKeys Records => StoredKeys.ForMode(SingleDigitMode);

    internal void GameFinished()
    {
        if (IsTimedTest)
        {
            FinishTimedTest();
            return;
        }
        // No start countdown follows the tenth round to move its points in.
        mTotalScore += mScore;
        destroyNumbers();
        mRoundNum = 0;
        GameManager.Of(Host).ShowInterstitialAd();
        mGameState = GameState.GameFinished;

        // Another running copy may have finished games since this one last looked, and the
        // store may apply the record again on a later try: it carries what it needs.
        if (mPlayWay.CountsInRecords)
        {
            var record = new GameRecord(mNumCount, new FinishedGame(
                SingleDigitMode ? FinishedGame.SingleMode : FinishedGame.DoubleMode,
                Host.Clock.GetUtcNow().UtcDateTime,
                mTotalScore, mRoundsWon, mMaxTilesMet, mMaxTilesCleared, Math.Round(mPlaySeconds, 3)));
            Prefs.Update(record.Apply);
            mHighscore = record.Highscore;
            mHighscoreBeaten = record.HighscoreBeaten;
            mGamesPlayedCount = record.GamesPlayedCount;
            mScoreAverage = record.ScoreAverage;
            mImprovement = record.Improvement;
        }
        else
        {
            // A practice game leaves the records, the last tile count included, as they were.
            mHighscoreBeaten = false;
        }

        // Shows nothing when the first call already showed the advert.
        GameManager.Of(Host).ShowInterstitialAd();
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
        bool won = mRoundStatus && mNumClickedCount == mNumbersObjects.Count;
        NoteTrialEnded(won);
        if (!won) return;
        mRoundsWon++;
        mMaxTilesCleared = Math.Max(mMaxTilesCleared, mNumCount);
    }
}
