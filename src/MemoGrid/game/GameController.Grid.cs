using System.Numerics;
using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Game;

// The grid a keyboard player plays by: the nine cells drawn faintly, and each cell's key as a
// key cap in its corner, where no tile can stand.
public sealed partial class GameController
{
    /// Optional key cap under a cell's key hint; nine-sliced with a quarter of its size.
    public Texture2D? KeyCapTex;

    private static readonly Color sGridLine = new(16 / 255f, 28 / 255f, 56 / 255f, 0.16f);
    private static readonly Color sKeyCapText = Color.FromBytes(50, 56, 70);

    // Largest key cap, in design units.
    private const float KeyCapUnits = 56f;

    // A cell key was pressed on this screen: the player plays by the grid from now on.
    private bool mCellKeysSeen;
    private readonly Style mKeyCapStyle = new()
    {
        Alignment = TextAnchor.MiddleCenter,
        RichText = false,
        Normal = { TextColor = sKeyCapText },
    };

    private bool GridShows =>
        mGameState != GameState.GameFinished && (mCellKeysSeen || Settings.Of(Host).Keys.Hints != KeySettings.HintBlock.Off);

    private void DrawGrid()
    {
        var camera = Host.World.MainCamera;
        var (vw, vh) = ViewSize();
        var gui = Host.Gui;
        float thickness = Math.Max(1, Gu.Dim(3));
        var topLeft = ScreenOf(camera, -vw / 2, vh / 2);
        var bottomRight = ScreenOf(camera, vw / 2, -vh / 2);
        float cw = (bottomRight.X - topLeft.X) / 3, ch = (bottomRight.Y - topLeft.Y) / 3;
        for (int i = 1; i <= 2; i++)
        {
            gui.Line(new Vector2(topLeft.X + i * cw, topLeft.Y), new Vector2(topLeft.X + i * cw, bottomRight.Y), thickness, sGridLine);
            gui.Line(new Vector2(topLeft.X, topLeft.Y + i * ch), new Vector2(bottomRight.X, topLeft.Y + i * ch), thickness, sGridLine);
        }

        if (mGameState != GameState.Playing || KeyCapTex is null) return;
        var keys = Settings.Of(Host).Keys;
        float cap = KeyCapSize(cw / vw * 3, ch / vh * 3) - thickness;
        if (cap < 1) return;
        mKeyCapStyle.FontSize = Math.Max(1, (int)(cap * 0.6f));
        mKeyCapStyle.Normal.Background = KeyCapTex;
        mKeyCapStyle.Normal.BackgroundBorder = KeyCapTex.Width / 4;
        for (int cell = 1; cell <= KeySettings.CellCount; cell++)
        {
            if (keys.HintFor(cell) is not { } hint) return;
            int column = (cell - 1) % 3, row = (cell - 1) / 3;
            float x = topLeft.X + column * cw + thickness / 2, y = topLeft.Y + row * ch + thickness / 2;
            // Along the cell's top edge no tile reaches either, so a long key name widens its cap.
            float width = MathF.Min(MathF.Max(cap, Host.Gui.CalcSize(mKeyCapStyle, hint).X + cap * 0.4f), cw - thickness);
            Gui.Label(new Rect(x, y, width, cap), hint, mKeyCapStyle);
        }
    }

    /// The side of the square in a cell's corner that no tile reaches, in pixels, at most
    /// D(56): a tile's centre keeps the cell margin from the cell's edges.
    private float KeyCapSize(float pixelsPerUnitX, float pixelsPerUnitY)
    {
        float half = 0;
        for (int i = 0; i < mNumbersObjects.Count; i++)
        {
            var b = mNumbersObjects[i].SpriteRenderer!.Bounds;
            half = MathF.Max(half, MathF.Max(b.Max.X - b.Min.X, b.Max.Y - b.Min.Y) / 2);
        }
        float free = CellMargin() - half;
        return MathF.Min(Gu.Dim(KeyCapUnits), free * MathF.Min(pixelsPerUnitX, pixelsPerUnitY));
    }

    private Vector2 ScreenOf(OrthographicCamera camera, float x, float y)
    {
        var p = camera.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(p.X, Screen.Height - p.Y);
    }
}
