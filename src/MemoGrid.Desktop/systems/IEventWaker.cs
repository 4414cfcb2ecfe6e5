namespace MemoGrid.Desktop.Systems;

/// Ends the frame loop's wait for events. Disposed before the window closes.
internal interface IEventWaker : IDisposable
{
    /// From any thread.
    void Wake();
}
