using System.Globalization;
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
        bool single = SingleDigitMode;
        Prefs.SetInt(single ? P.SD_LastNumberCount : P.DD_LastNumberCount, mNumCount);

        // No start countdown follows the tenth round to move its points in.
        mTotalScore += mScore;
        destroyNumbers();
        mRoundNum = 0;
        GameManager.Instance.ShowInterstitialAd();
        mGameState = GameState.GameFinished;

        string highscoreKey = single ? P.SD_Highscore : P.DD_Highscore;
        int best = Prefs.GetInt(highscoreKey, 0);
        mHighscore = best;
        if (mTotalScore > best)
        {
            mHighscore = mTotalScore;
            mHighscoreBeaten = true;
            Prefs.SetInt(highscoreKey, mTotalScore);
        }
        else
        {
            mHighscoreBeaten = false;
        }

        string playedKey = single ? P.SD_GamesPlayedCount : P.DD_GamesPlayedCount;
        mGamesPlayedCount = Prefs.GetInt(playedKey, 0) + 1;
        Prefs.SetInt(playedKey, mGamesPlayedCount);

        // Shift the recent totals one place towards the oldest; the last one read drops out.
        string listPrefix = single ? P.SD_PrevGamesScore : P.DD_PrevGamesScore;
        mImprovement = 0;
        mScoreAverage = 0;
        int n = Math.Min(mGamesPlayedCount, P.MaxSavedPrevGamesScore + 1);
        int carry = 0;
        for (int i = 0; i < n; i++)
        {
            string key = listPrefix + i.ToString(CultureInfo.InvariantCulture);
            if (i == 0)
            {
                carry = Prefs.GetInt(key, 0);
                Prefs.SetInt(key, mTotalScore);
                mScoreAverage += mTotalScore;
            }
            else
            {
                int old = Prefs.GetInt(key, 0);
                Prefs.SetInt(key, carry);
                mScoreAverage += carry;
                carry = old;
            }
        }

        string averageKey = single ? P.SD_PrevScoreAverage : P.DD_PrevScoreAverage;
        float previous = Prefs.GetFloat(averageKey, 0f);
        mScoreAverage = MathF.Round(mScoreAverage / n, MidpointRounding.ToEven);
        Prefs.SetFloat(averageKey, mScoreAverage);

        if (previous > 0)
        {
            mImprovement = mScoreAverage * 100f / previous - 100f;
            Prefs.SetFloat(single ? P.SD_PrevImprovement : P.DD_PrevImprovement, mImprovement);
        }

        Prefs.AddGame(new FinishedGame(
            single ? FinishedGame.SingleMode : FinishedGame.DoubleMode,
            Host.Current.Clock.GetUtcNow().UtcDateTime,
            mTotalScore, mRoundsWon, mMaxTilesMet, mMaxTilesCleared, Math.Round(mPlaySeconds, 3)));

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
