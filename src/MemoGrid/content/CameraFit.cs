using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Keeps the main camera fitted to the window: the shorter side of the view always spans
/// the same world length, so the grid's cells stay wide enough for the tile margins on
/// portrait and landscape windows alike.
public sealed class CameraFit : Behaviour
{
    /// World length of the view's shorter side. A third of it (a cell) must hold two tile
    /// margins (at most 1.0 each) and a whole tile (at most 1.6 at full scale).
    public const float ShortSideUnits = 7f;

    /// The orthographic size (half the visible height) for a window of w × h pixels.
    public static float SizeFor(int width, int height) =>
        width < height ? ShortSideUnits * height / (2f * width) : ShortSideUnits / 2f;

    protected internal override void Start() => Fit();

    // Every frame, so a resized window gets a fitted view before the next round is placed.
    protected internal override void Update() => Fit();

    private void Fit() => Host.World.MainCamera.OrthographicSize = SizeFor(Screen.Width, Screen.Height);
}
