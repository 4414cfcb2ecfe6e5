namespace MemoGrid.Platform;

/// Time that passes only as the host runs frames, by each frame's real (unscaled) length.
/// A headless host steps fixed frames, so whatever waits on this clock finishes in the same
/// frame of every run. Its timers fire on the frame loop's thread, at the start of the frame
/// in which they fall due, before that frame's deliveries run.
public sealed class FrameClock : TimeProvider
{
    private readonly object mLock = new();
    private readonly List<Timer> mTimers = new();
    private readonly List<Timer> mDue = new();
    private long mElapsedTicks;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        lock (mLock) return mElapsedTicks;
    }

    /// The time since the clock started; there is no calendar date behind it.
    public override DateTimeOffset GetUtcNow() => DateTimeOffset.UnixEpoch.AddTicks(GetTimestamp());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// Moves the clock on by one frame and fires the timers that fell due, earliest first
    /// (in the order they were set when due together).
    internal void Advance(float seconds)
    {
        lock (mLock)
        {
            mElapsedTicks += TimeSpan.FromSeconds(seconds).Ticks;
            for (int i = 0; i < mTimers.Count; i++)
                if (mTimers[i].mDueAt <= mElapsedTicks) mDue.Add(mTimers[i]);
        }
        if (mDue.Count == 0) return;
        mDue.Sort(static (a, b) => a.mDueAt != b.mDueAt ? a.mDueAt.CompareTo(b.mDueAt) : a.mSequence.CompareTo(b.mSequence));
        for (int i = 0; i < mDue.Count; i++) mDue[i].Fire();
        mDue.Clear();
    }

    private sealed class Timer : ITimer
    {
        private readonly FrameClock mClock;
        private readonly TimerCallback mCallback;
        private readonly object? mState;
        private long mPeriod;
        internal long mDueAt;
        internal long mSequence;
        private static long sSequence;

        public Timer(FrameClock clock, TimerCallback callback, object? state)
        {
            mClock = clock;
            mCallback = callback;
            mState = state;
        }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (mClock.mLock)
            {
                mClock.mTimers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                mDueAt = mClock.mElapsedTicks + Math.Max(0, dueTime.Ticks);
                mPeriod = period == Timeout.InfiniteTimeSpan ? 0 : Math.Max(0, period.Ticks);
                mSequence = Interlocked.Increment(ref sSequence);
                mClock.mTimers.Add(this);
                return true;
            }
        }

        internal void Fire()
        {
            lock (mClock.mLock)
            {
                // Changed or stopped by an earlier callback of the same frame.
                if (!mClock.mTimers.Contains(this) || mDueAt > mClock.mElapsedTicks) return;
                if (mPeriod > 0) mDueAt += mPeriod;
                else mClock.mTimers.Remove(this);
            }
            mCallback(mState);
        }

        public void Dispose()
        {
            lock (mClock.mLock) mClock.mTimers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
