using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using P = MemoGrid.Config.GameConsts.Prefs;

namespace MemoGrid.Game;

// The end of a game: the total, the mode's records in the store and the fields the finished panel shows.
public sealed partial class GameController
{
    private static bool SingleDigitMode => GameManager.Instance.mNumType == GameManager.NumType.SingleDigit;

    // What the history keeps of the game beyond its score.
    private int mRoundsWon;
    private int mMaxTilesMet;
    private int mMaxTilesCleared;
    private double mPlaySeconds;

    private static string LastNumberCountKey => SingleDigitMode ? P.SD_LastNumberCount : P.DD_LastNumberCount;

    internal void GameFinished()
    {
        // No start countdown follows the tenth round to move its points in.
        mTotalScore += mScore;
        destroyNumbers();
        mRoundNum = 0;
        GameManager.Instance.ShowInterstitialAd();
        mGameState = GameState.GameFinished;

        // Another running copy may have finished games since this one last looked, and the
        // store may apply the record again on a later try: it carries what it needs.
        bool single = SingleDigitMode;
        var record = new GameRecord(single, mNumCount, mTotalScore, single ? sSdPrevScoreKeys : sDdPrevScoreKeys,
            new FinishedGame(single ? FinishedGame.SingleMode : FinishedGame.DoubleMode, Host.Clock.GetUtcNow().UtcDateTime,
                mTotalScore, mRoundsWon, mMaxTilesMet, mMaxTilesCleared, Math.Round(mPlaySeconds, 3)));
        Prefs.Update(record.Apply);
        mHighscore = record.Highscore;
        mHighscoreBeaten = record.HighscoreBeaten;
        mGamesPlayedCount = record.GamesPlayedCount;
        mScoreAverage = record.ScoreAverage;
        mImprovement = record.Improvement;

        // Shows nothing when the first call already showed the advert.
        GameManager.Instance.ShowInterstitialAd();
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
