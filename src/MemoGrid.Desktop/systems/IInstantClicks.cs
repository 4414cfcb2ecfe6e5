namespace MemoGrid.Desktop.Systems;

/// Counts the primary button's presses as the system delivers them, including the ones that
/// start and end between two of raylib's polls. Disposed before the window closes.
internal interface IInstantClicks : IDisposable
{
    /// Presses since the last call; never blocks. On the frame loop's thread.
    /// <paramref name="afterWait"/>: the frame follows a wait for events, which a click may
    /// have ended before its press reached this count; where that can be, it is made sure of.
    int DrainPresses(bool afterWait = false);
}
