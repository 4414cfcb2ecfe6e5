namespace MemoGrid.Platform;

/// When a failed commit of the preference store is tried again: soon after the first failure,
/// then less and less often, so a lasting failure costs a try every 2 s (a full disk, a
/// read-only file) or every quarter second (a lock held for minutes) however long it lasts,
/// and a still screen stays idle between tries.
internal sealed class CommitRetry : IDisposable
{
    private static readonly TimeSpan sFirst = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan sLongest = TimeSpan.FromSeconds(2);
    // A lock is tried again more often: another copy holds it for the few milliseconds of its
    // commit, and a try that meets it costs next to nothing.
    private static readonly TimeSpan sLongestForLock = TimeSpan.FromMilliseconds(250);
    // Only a lock held longer than this is a failure worth telling the player about: on a
    // loaded machine another copy may be held up in its commit for a second or so.
    private static readonly TimeSpan sBusyGrace = TimeSpan.FromSeconds(3);

    private readonly TimeProvider mTime;
    private TimeSpan mDelay;
    private DateTimeOffset? mBusySince;
    private ITimer? mTimer;

    public CommitRetry(TimeProvider time) => mTime = time;

    /// Called, on a timer's thread, when a retry comes due: it wakes a window that waits for events.
    public Action? Wake { get; set; }

    /// When the next try is due; null when the last one succeeded.
    public DateTimeOffset? At { get; private set; }

    public bool Due => At is not { } at || mTime.GetUtcNow() >= at;

    public void Succeeded()
    {
        At = null;
        mDelay = TimeSpan.Zero;
        mBusySince = null;
    }

    /// Sets the next try's time; returns whether the failure is one to report, which a lock
    /// held only for a moment is not.
    public bool Failed(bool busy)
    {
        DateTimeOffset now = mTime.GetUtcNow();
        TimeSpan longest = busy ? sLongestForLock : sLongest;
        mDelay = mDelay == TimeSpan.Zero ? sFirst : TimeSpan.FromTicks(Math.Min(mDelay.Ticks * 2, longest.Ticks));
        At = now + mDelay;
        if (Wake != null)
        {
            mTimer ??= mTime.CreateTimer(static state => ((CommitRetry)state!).Wake?.Invoke(), this,
                Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            mTimer.Change(mDelay, Timeout.InfiniteTimeSpan);
        }
        if (!busy)
            return true;
        mBusySince ??= now;
        return now - mBusySince.Value >= sBusyGrace;
    }

    public void Dispose() => mTimer?.Dispose();
}
