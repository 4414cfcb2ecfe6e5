namespace MemoGrid.Desktop.Systems;

/// Counts the primary button's presses as the system delivers them, including the ones that
/// start and end between two of raylib's polls. Disposed before the window closes.
internal interface IInstantClicks : IDisposable
{
    /// Presses since the last call; never blocks. On the frame loop's thread.
    int DrainPresses();
}
