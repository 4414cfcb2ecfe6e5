using MemoGrid.App;
using MemoGrid.Config;

namespace MemoGrid.Game;

// The timed test on the game screen: an explanation first, then sixty trials of five numbers
// at the shuffled show times, and their result. Nothing of it reaches the records.
public sealed partial class GameController
{
    /// The explanation shows and no trial has begun.
    internal bool mExplaining;

    /// The show time of each trial, in milliseconds, in playing order.
    internal int[] mTrialShowTimes = [];

    /// The trials played so far: per show time, how many and how many fully right.
    internal readonly TimedTestResult mTestResult = new();

    internal bool IsTimedTest => mPlayWay.Style == PlayStyle.TimedTest;

    private float LeadInSeconds => IsTimedTest ? TimedTest.LeadIn : GameConsts.GameStartTime;

    /// The current trial's show time in milliseconds; the test only.
    internal int TrialShowMilliseconds => mTrialShowTimes[mRoundNum - 1];

    /// The test's screen waits on its explanation, with shorter pauses than the game's.
    private void PrepareTimedTest()
    {
        mGameStartCountdown = new Countdown(false, TimedTest.LeadIn);
        // Stands idle until the first trial makes its own.
        mNumShowCountdown = new Countdown(false, TimedTest.LeadIn);
        mNextRoundCountdown = new Countdown(false, TimedTest.ResultPause);
        mPlayTimeSfx = TimedTest.LeadIn;
        mRoundsCount = TimedTest.TrialCount;
        mExplaining = true;
        mGameState = GameState.Waiting;
    }

    /// The explanation's start button: a new order of trials, and the first one's lead-in.
    internal void StartTrials()
    {
        mExplaining = false;
        mTrialShowTimes = TimedTest.Schedule(Application.Random);
        mTestResult.Clear();
        mRoundsCount = TimedTest.TrialCount;
        mGameState = GameState.Waiting;
        BeginGame(TimedTest.Tiles);
    }

    /// The last trial has ended: the result panel, and nothing for the records.
    private void FinishTimedTest()
    {
        mTotalScore += mScore;
        mScore = 0;
        destroyNumbers();
        mRoundNum = 0;
        GameManager.Of(Host).ShowInterstitialAd();
        mGameState = GameState.GameFinished;
        SetResultChart();

        // Kept in the history only, a round a trial; the store may run the change again on a later try.
        var test = new FinishedGame(FinishedGame.SingleMode, Host.Clock.GetUtcNow().UtcDateTime, mTotalScore, mRoundsWon,
            mMaxTilesMet, mMaxTilesCleared, Math.Round(mPlaySeconds, 3), mPlayWay, mRoundLog.ToArray());
        Prefs.Update(store => GameHistory.Add(store, test));
    }

    /// A trial ends: all five touched in order, or a wrong touch.
    private void NoteTrialEnded(bool won)
    {
        if (IsTimedTest) mTestResult.Add(TrialShowMilliseconds, won);
    }

    /// A pause while a trial's numbers show would let them be seen twice: the trial starts
    /// again, with new numbers at the same show time, once the game goes on.
    internal void TrialInterrupted()
    {
        if (!IsTimedTest || !mNumShowCountdown.Active) return;
        mNumShowCountdown = new Countdown(false, mNumShowTime);
        destroyNumbers();
        createNumbers();
        mPlayTimeSfx = TimedTest.LeadIn;
        mGameStartCountdown.Start();
    }
}
