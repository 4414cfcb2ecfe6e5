using MemoGrid.Game;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Content;

/// Keeps the main camera fitted to the window: the grid's view starts below the top bar
/// (instruction, round, score and back button), so no tile ever lies under it, and the view's
/// shorter side always spans the same world length, so the cells stay wide enough for the
/// tile margins on portrait and landscape windows alike.
public sealed class CameraFit : Behaviour
{
    /// World length of the view's shorter side. A third of it (a cell) must hold two tile
    /// margins (at most 1.0 each) and a whole tile (at most 1.6 at full scale).
    public const float ShortSideUnits = 7f;

    /// Design units above the view: the back button reaches 194, the score line about 185.
    public const float TopBarUnits = 210f;

    /// Design units below the view, so the bottom row does not sit on the window's edge.
    public const float BottomMarginUnits = 20f;

    /// The orthographic size (half the visible height) for a window of w × h pixels. The grid
    /// takes the window's proportions (its width is its height times width / height), so the
    /// window's sides decide which of the grid's sides is the shorter.
    public static float SizeFor(int width, int height) =>
        width < height ? ShortSideUnits * height / (2f * width) : ShortSideUnits / 2f;

    /// The round controller whose top bar the view keeps below, with the band it may add.
    public GameController? Game;

    /// The viewport on the current screen: full width, below the top bar.
    private Rect Viewport()
    {
        int top = Gu.Dim(TopBarUnits + (Game?.TopBandUnits ?? 0f));
        return new Rect(0, top, Screen.Width, Screen.Height - top - Gu.Dim(BottomMarginUnits));
    }

    protected internal override void Start() => Fit();

    // Every frame, so a resized window has a fitted view before the tiles are laid out again.
    protected internal override void Update() => Fit();

    private void Fit()
    {
        var camera = Host.World.MainCamera;
        camera.OrthographicSize = SizeFor(Screen.Width, Screen.Height);
        camera.Viewport = Viewport();
    }
}
