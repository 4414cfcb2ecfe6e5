using MemoGrid.App;
using MemoGrid.Config;

namespace MemoGrid.Game;

/// What the history keeps of each round of the game being played: its tiles, show time,
/// outcome, touches and their times. Fed from the round's phase changes and touches; sized
/// when a game begins, so logging a round allocates nothing.
internal sealed class RoundLog
{
    private PlayedRound[] mRounds = new PlayedRound[GameConsts.NumberOfRounds];
    private int mCount;
    // Game time since the numbers showed, and then since they hid; a pause stops it.
    private double mClock;
    private bool mShown, mHidden;
    private int mStudyMilliseconds;
    private RoundTouches mTouches;
    private int? mFirstTouch, mLastTouch;

    public int Count => mCount;

    public PlayedRound this[int index] => index < mCount ? mRounds[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void BeginGame(int rounds)
    {
        if (mRounds.Length < rounds) mRounds = new PlayedRound[rounds];
        mCount = 0;
        BeginRound();
    }

    public void Tick(float dt)
    {
        if (mShown) mClock += dt;
    }

    public void Shown()
    {
        mShown = true;
        mClock = 0;
    }

    public void Hidden()
    {
        mHidden = true;
        mClock = 0;
    }

    /// A touch on a tile not yet touched; while the numbers still show (studying) it hides them,
    /// and the study's length is the round's show time.
    public void Touched(int number)
    {
        if (!mHidden)
        {
            mStudyMilliseconds = Milliseconds(mClock);
            Hidden();
        }
        int at = Milliseconds(mClock);
        mFirstTouch ??= at;
        mLastTouch = at;
        mTouches.Add(number);
    }

    /// The round ends; showMilliseconds is the show time it was given.
    public void Ended(int tiles, int showMilliseconds, bool won)
    {
        if (mCount == mRounds.Length) Array.Resize(ref mRounds, mCount * 2);
        int shown = mStudyMilliseconds >= 0 ? mStudyMilliseconds : showMilliseconds;
        mRounds[mCount] = new PlayedRound(mCount + 1, tiles, shown, won, mFirstTouch, mLastTouch, mTouches);
        mCount++;
        BeginRound();
    }

    /// The rounds so far, for the game's history row.
    public PlayedRound[] ToArray() => mRounds.AsSpan(0, mCount).ToArray();

    private void BeginRound()
    {
        mClock = 0;
        mShown = mHidden = false;
        mStudyMilliseconds = -1;
        mTouches = default;
        mFirstTouch = mLastTouch = null;
    }

    private static int Milliseconds(double seconds) => (int)Math.Min(Math.Round(seconds * 1000), int.MaxValue);
}
