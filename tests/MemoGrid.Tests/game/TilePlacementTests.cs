using System.Globalization;
using System.Numerics;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Game;

public sealed class TilePlacementTests
{
    /// Hands out the given integers in order; any other draw fails the test.
    private sealed class ScriptedRandom(params int[] values) : Random
    {
        private readonly Queue<int> mValues = new(values);

        public override int Next(int minValue, int maxValue)
        {
            Assert.True(mValues.Count > 0, "unexpected random draw");
            int v = mValues.Dequeue();
            Assert.InRange(v, minValue, maxValue - 1);
            return v;
        }

        public bool Exhausted => mValues.Count == 0;
    }

    // A float draw of 0, one half or 1 of the way from the first bound to the second.
    private const int Low = 0, Mid = 1 << 23, High = 1 << 24;

    private static Action<PrefStore> NineTiles => s =>
    {
        s.SetInt(GameConsts.Prefs.SD_LastNumberCount, 10);
        s.SetInt(GameConsts.Prefs.DD_LastNumberCount, 10);
    };

    private static (float W, float H) View(GamePlayHost g)
    {
        float h = 2 * g.Host.World.MainCamera.OrthographicSize;
        return (h * g.Host.Screen.Width / g.Host.Screen.Height, h);
    }

    /// A new round of the same size from another seed; one frame lets the tiles take their scale.
    private static void Rebuild(GamePlayHost g, int seed)
    {
        g.Host.Random = new Random(seed);
        g.Game.destroyNumbers();
        g.Game.createNumbers();
        g.T.Frames(1);
    }

    /// Grid position 1 to 9 of a point of the view, row by row from the top left.
    private static int CellOf(GamePlayHost g, Vector3 p)
    {
        var (w, h) = View(g);
        int column = Math.Clamp((int)MathF.Floor((p.X + w / 2) / (w / 3)), 0, 2);
        int row = Math.Clamp((int)MathF.Floor((h / 2 - p.Y) / (h / 3)), 0, 2);
        return row * 3 + column + 1;
    }

    [Theory]
    [InlineData(GameManager.NumType.SingleDigit, 0, 9)]
    [InlineData(GameManager.NumType.DoubleDigit, 10, 99)]
    public void NineTiles_FillAllCells_WithDistinctNumbersOfTheMode(GameManager.NumType mode, int min, int max)
    {
        using var g = new GamePlayHost(mode: mode, store: NineTiles);
        for (int seed = 1; seed <= 25; seed++)
        {
            Rebuild(g, seed);
            var numbers = g.Tiles().Select(t => t.Number).ToArray();
            var cells = g.Tiles().Select(t => CellOf(g, t.Transform.Position)).ToArray();

            Assert.Equal(9, numbers.Distinct().Count());
            Assert.All(numbers, n => Assert.InRange(n, min, max));
            Assert.Equal(Enumerable.Range(1, 9), cells.Order());
            Assert.Equal(numbers.Order(), g.Game.mCreatedNumbers);
            Assert.All(g.Tiles(), t => Assert.False(t.mShowNum));
        }
    }

    [Fact]
    public void TakenNumberOrCell_BecomesTheSmallestFreeOne()
    {
        using var g = new GamePlayHost(mode: GameManager.NumType.DoubleDigit);
        g.Game.destroyNumbers();
        g.Game.mNumCount = 3;
        var random = new ScriptedRandom(
            10, 5, Low, Low,   // 10 in cell 5
            12, 5, Low, Low,   // 12; cell 5 is taken, so cell 1
            12, 9, Low, Low);  // 12 is taken: 11, the smallest free number from 10 up
        g.Host.Random = random;

        g.Game.createNumbers();

        Assert.True(random.Exhausted);
        Assert.Equal(new[] { 10, 12, 11 }, g.Tiles().Select(t => t.Number));
        Assert.Equal(new[] { 5, 1, 9 }, g.Tiles().Select(t => CellOf(g, t.Transform.Position)));
        Assert.Equal(new[] { 10, 11, 12 }, g.Game.mCreatedNumbers);
    }

    [Theory]
    [InlineData(480, 800, 0.8f)]
    [InlineData(720, 1280, 1.0f)]
    [InlineData(1280, 720, 1.0f)]
    [InlineData(1000, 480, 0.8f)]
    [InlineData(481, 901, 1.0f)]
    [InlineData(481, 900, 0.8f)]
    [InlineData(901, 481, 1.0f)]
    public void Margin_KeepsTheCentreInsideEachCell_ByScreenPixels(int width, int height, float m)
    {
        using var g = new GamePlayHost(width, height);
        g.Host.Random = new ScriptedRandom(Low, Low, High, High, Low, Low, High, High);

        // A 30 × 30 view: cells of 10, centred on the origin.
        var topLeftLow = g.Game.getNumPosition(1, 30, 30);
        var topLeftHigh = g.Game.getNumPosition(1, 30, 30);
        var centreLow = g.Game.getNumPosition(5, 30, 30);
        var bottomRightHigh = g.Game.getNumPosition(9, 30, 30);

        AssertNear(new Vector2(-15 + m, 5 + m), topLeftLow);
        AssertNear(new Vector2(-5 - m, 15 - m), topLeftHigh);
        AssertNear(new Vector2(-5 + m, -5 + m), centreLow);
        AssertNear(new Vector2(15 - m, -5 - m), bottomRightHigh);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    [Fact]
    public void CellNarrowerThanTwoMargins_DrawsBetweenTheCrossedBounds()
    {
        using var g = new GamePlayHost(720, 1280);
        g.Host.Random = new ScriptedRandom(Low, Mid, High, Mid);

        // Cells 1 wide: column 0 runs from -0.5 + 1 down to -0.5 - 1.
        var a = g.Game.getNumPosition(4, 3, 30);
        var b = g.Game.getNumPosition(4, 3, 30);

        Assert.Equal(-0.5f, a.X, 5);
        Assert.Equal(-1.5f, b.X, 5);
        Assert.Equal(0f, a.Y, 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(-3)]
    public void PositionOutsideTheGrid_IsTheOrigin_WithNoDraw(int position)
    {
        using var g = new GamePlayHost();
        g.Host.Random = new ScriptedRandom();
        Assert.Equal(Vector2.Zero, g.Game.getNumPosition(position, 10, 10));
    }

    [Theory]
    [InlineData(1080, 1920, 1.5f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(720, 1280, 1.0f)]
    [InlineData(546, 900, 1.0f)]
    [InlineData(1000, 1600, 1.0f)]
    [InlineData(480, 800, 546f / 480f)]
    [InlineData(545, 900, 546f / 545f)]
    public void TileScaleAndNumberSize_FollowTheShorterSide(int width, int height, float diff)
    {
        using var g = new GamePlayHost(width, height);
        g.RunUntil(() => g.Tile(0).mShowNum);
        g.T.Frames(1);
        var tile = g.Tile(0);

        Assert.Equal(diff, tile.mDiff, 5);
        Assert.Equal(new Vector3(1 / diff), tile.Transform.LocalScale);

        // The number is the tile's own box on screen, in front of nothing but the world.
        int i = g.T.DrawList.FindText(tile.Number.ToString(CultureInfo.InvariantCulture));
        Assert.True(i >= 0);
        var cmd = g.T.DrawList[i];
        var camera = g.Host.World.MainCamera;
        var bounds = tile.GameObject.SpriteRenderer!.Bounds;
        var min = camera.WorldToScreenPoint(bounds.Min);
        var max = camera.WorldToScreenPoint(bounds.Max);
        Assert.Equal(MemoGrid.Ui.Gu.Dim(100 / diff), cmd.FontSize);
        Assert.Equal(1, cmd.Depth);
        Assert.Equal(min.X, cmd.Rect.X, 2);
        Assert.Equal(height - max.Y, cmd.Rect.Y, 2);
        Assert.Equal(max.X - min.X, cmd.Rect.Width, 2);
        Assert.Equal(max.Y - min.Y, cmd.Rect.Height, 2);
    }

    [Fact]
    public void HiddenTiles_DrawNoNumbers()
    {
        using var g = new GamePlayHost();
        g.RunUntilPlaying();
        g.T.Frames(1);
        Assert.All(g.Tiles(), t => Assert.Equal(-1, g.T.DrawList.FindText(t.Number.ToString(CultureInfo.InvariantCulture))));

        // Still behind the game screen, drawn or not.
        g.T.Host.Gui.Depth = 0;
        g.Tile(0).OnGUI();
        Assert.Equal(1, g.T.Host.Gui.Depth);
    }

    [Theory]
    [InlineData(320, 480)]
    [InlineData(480, 320)]
    [InlineData(320, 1400)]
    [InlineData(2000, 480)]
    [InlineData(545, 545)]
    [InlineData(600, 800)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    [InlineData(1001, 1001)]
    [InlineData(1920, 1080)]
    [InlineData(1440, 2560)]
    public void EveryTile_StaysInsideTheView_WithoutOverlapping(int width, int height)
    {
        using var g = new GamePlayHost(width, height, store: NineTiles);
        for (int seed = 1; seed <= 12; seed++)
        {
            Rebuild(g, seed);
            var (w, h) = View(g);
            var boxes = g.Tiles().Select(t => t.GameObject.SpriteRenderer!.Bounds).ToArray();
            const float eps = 1e-4f;

            Assert.Equal(9, boxes.Length);
            foreach (var b in boxes)
            {
                Assert.InRange(b.Min.X, -w / 2 - eps, w / 2 + eps);
                Assert.InRange(b.Max.X, -w / 2 - eps, w / 2 + eps);
                Assert.InRange(b.Min.Y, -h / 2 - eps, h / 2 + eps);
                Assert.InRange(b.Max.Y, -h / 2 - eps, h / 2 + eps);
            }
            for (int i = 0; i < boxes.Length; i++)
                for (int j = i + 1; j < boxes.Length; j++)
                {
                    float ox = MathF.Min(boxes[i].Max.X, boxes[j].Max.X) - MathF.Max(boxes[i].Min.X, boxes[j].Min.X);
                    float oy = MathF.Min(boxes[i].Max.Y, boxes[j].Max.Y) - MathF.Max(boxes[i].Min.Y, boxes[j].Min.Y);
                    Assert.False(ox > eps && oy > eps, $"tiles {i} and {j} overlap at {width}x{height}, seed {seed}");
                }

            // The tile's collider is its look.
            var (cmin, cmax) = g.Game.mNumbersObjects[0].Collider!.WorldBox;
            Assert.Equal(boxes[0].Min.X, cmin.X, 4);
            Assert.Equal(boxes[0].Max.Y, cmax.Y, 4);
        }
    }

    [Theory]
    [InlineData(600, 800)]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    public void Tiles_FillMostOfTheirCell(int width, int height)
    {
        using var g = new GamePlayHost(width, height);
        var (w, h) = View(g);
        float cell = MathF.Min(w, h) / 3;
        float tile = g.Tile(0).GameObject.SpriteRenderer!.Bounds.Size.X;
        Assert.InRange(tile / cell, 0.45f, 1f);
        Assert.Equal(CameraFit.ShortSideUnits, MathF.Min(w, h), 4);
    }
}
