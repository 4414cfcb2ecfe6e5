namespace MemoGrid.Desktop.Systems;

/// Ends the frame loop's wait for events. Disposed before the window closes.
internal interface IEventWaker : IDisposable
{
    /// From any thread.
    void Wake();

    /// Whether the window lost what it showed since the last call (uncovered, mapped again),
    /// so that the next frame must be drawn though nothing in it changed. On the frame loop's
    /// thread; <paramref name="afterWait"/> as for <see cref="IInstantClicks.DrainPresses"/>.
    /// A composited desktop (macOS, Windows with its compositor) keeps a window's pixels: never.
    bool TakeExposures(bool afterWait) => false;
}
