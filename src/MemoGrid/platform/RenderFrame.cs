namespace MemoGrid.Platform;

/// Everything a backend draws for one frame. Valid until the next frame starts.
public sealed class RenderFrame
{
    public int Width;
    public int Height;
    public Color Background;
    public OrthographicCamera Camera = null!;
    /// World sprites back to front.
    public readonly List<SpriteRenderer> Sprites = new();
    public DrawList DrawList = null!;
    /// This frame draws exactly what the one before drew: a window that shows the last
    /// frame need not draw it again.
    public bool Unchanged;
    /// Unchanged, and nothing is pending: the backend may wait for an event before the next
    /// frame, for at most <see cref="WakeIn"/>. Headless runs ignore it.
    public bool Still;
    /// When logic asked for the next frame (<see cref="Host.RequestFrameIn"/>), on the host's
    /// clock; infinite when nothing did.
    public TimeSpan WakeIn = Timeout.InfiniteTimeSpan;
}
