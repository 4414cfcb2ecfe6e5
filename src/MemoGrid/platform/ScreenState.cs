namespace MemoGrid.Platform;

/// The window's size in pixels and its density, as read at the start of the frame.
public sealed class ScreenState
{
    public int Width { get; internal set; } = 540;
    public int Height { get; internal set; } = 960;
    public float Dpi { get; internal set; } = 160f;

    /// Portrait only when strictly taller than wide: a square screen is landscape.
    public ScreenOrientation Orientation => Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
}
