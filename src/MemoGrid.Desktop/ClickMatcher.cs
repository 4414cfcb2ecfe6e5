namespace MemoGrid.Desktop;

/// Pairs the primary button's raw presses, which the X server reports one by one, with the
/// presses raylib sees in its polled state, and finds the clicks raylib missed: a press and
/// release that both fell between two of its polls leave its state unchanged.
///
/// A raw press may be seen a frame before or after raylib's view of the same press, so each
/// side waits one frame for the other. A raw press still unmatched after that was a click
/// raylib never saw; such clicks are handed out one a frame, as a press and release in the
/// same frame, so each presses a button once.
///
///   frame  raw presses  raylib pressed  result
///   1      1            no              waits
///   2      0            yes             matched: a held click, counted once (by raylib)
///   3      1            no              waits
///   4      0            no              missed: a click now
internal sealed class ClickMatcher
{
    // A burst faster than the frames can hand out is cut here rather than replayed for seconds.
    private const int MaxQueued = 8;

    private int mRawWaiting;
    private bool mRaylibWaiting;
    private int mQueued;

    /// Raw presses or missed clicks are still to be accounted for: the next frame must come
    /// soon, not after a wait for events.
    public bool Pending => mRawWaiting > 0 || mQueued > 0;

    /// One frame: the raw presses drained since the last frame and whether raylib reports a
    /// press now. Returns whether this frame should add a missed click.
    public bool Frame(int rawPresses, bool raylibPressed)
    {
        int fresh = rawPresses;
        // A raylib press of the last frame that no raw press explained may meet one now.
        if (mRaylibWaiting && fresh > 0) fresh--;
        mRaylibWaiting = false;
        if (raylibPressed)
        {
            if (mRawWaiting > 0) mRawWaiting--;
            else if (fresh > 0) fresh--;
            else mRaylibWaiting = true;
        }
        mQueued = Math.Min(MaxQueued, mQueued + mRawWaiting);
        mRawWaiting = fresh;
        // A frame that has a real press gives the missed click to the next one.
        if (mQueued == 0 || raylibPressed) return false;
        mQueued--;
        return true;
    }

    /// Forgets everything waiting, when the pointer has been driven by something else.
    public void Reset()
    {
        mRawWaiting = 0;
        mRaylibWaiting = false;
        mQueued = 0;
    }
}
