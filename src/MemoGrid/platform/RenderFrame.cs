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
    /// This frame draws what the one before drew and nothing is pending: the backend may
    /// wait for an event before the next frame. Headless runs ignore it.
    public bool Still;
}
