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
    internal readonly RoundLog mRoundLog = new();
    // A practice game's earlier scores, positions 1 to 5, for the finished panel; the game's
    // rule reads its own from the records keys.
    internal WayRecords mWayRecords = WayRecords.None;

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
        var game = new FinishedGame(
            SingleDigitMode ? FinishedGame.SingleMode : FinishedGame.DoubleMode,
            Host.Clock.GetUtcNow().UtcDateTime,
            mTotalScore, mRoundsWon, mMaxTilesMet, mMaxTilesCleared, Math.Round(mPlaySeconds, 3), mPlayWay, mRoundLog.ToArray());
        var record = new GameRecord(mNumCount, game, mPlayWay.CountsInRecords ? null : PracticeRecords(game));
        Prefs.Update(record.Apply);
        mHighscore = record.Highscore;
        mHighscoreBeaten = record.HighscoreBeaten;
        mGamesPlayedCount = record.GamesPlayedCount;
        mScoreAverage = record.ScoreAverage;
        mImprovement = record.Improvement;
        mWayRecords = record.Practice ?? WayRecords.None;

        // Shows nothing when the first call already showed the advert.
        GameManager.Of(Host).ShowInterstitialAd();
    }

    /// The way's records before this game, from its history; none when it cannot be read now
    /// (the game is saved all the same).
    private WayRecords PracticeRecords(FinishedGame game)
    {
        WayRecords before = WayRecords.None;
        try
        {
            Prefs.Read(store => before = WayRecords.Read(store, game.Mode, game.Way));
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
        }
        return before;
    }

    private void ResetGameTally()
    {
        mRoundsWon = 0;
        mMaxTilesMet = 0;
        mMaxTilesCleared = 0;
        mPlaySeconds = 0;
        mRoundLog.BeginGame(mRoundsCount);
    }

    /// A round ends with its last tile touched in order (won) or with a wrong touch.
    private void NoteRoundEnded()
    {
        mMaxTilesMet = Math.Max(mMaxTilesMet, mNumCount);
        bool won = mRoundStatus && mNumClickedCount == mNumbersObjects.Count;
        mRoundLog.Ended(mNumCount, (int)MathF.Round(mNumShowTime * 1000), won);
        NoteTrialEnded(won);
        if (!won) return;
        mRoundsWon++;
        mMaxTilesCleared = Math.Max(mMaxTilesCleared, mNumCount);
    }
}
