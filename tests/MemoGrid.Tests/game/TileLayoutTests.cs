using System.Numerics;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Game;

/// Where the tiles stand on the window, as the player sees and touches them: inside it, apart
/// from each other, clear of the top bar, and where they are drawn also after a resize.
public sealed class TileLayoutTests
{
    private const float Frame = 1f / 60f;

    public enum Phase { Countdown, NumbersShown, Playing, RoundResult, Paused, Finished }

    public static TheoryData<int, int, int, int, Phase> Resizes()
    {
        (int, int, int, int)[] sizes =
        [
            (540, 960, 960, 540),
            (320, 480, 3840, 2160),
            (1920, 1080, 320, 480),
            (320, 480, 1920, 1080),
            (1080, 1920, 720, 480),
        ];
        var data = new TheoryData<int, int, int, int, Phase>();
        foreach (var (w0, h0, w1, h1) in sizes)
            foreach (var phase in Enum.GetValues<Phase>())
                data.Add(w0, h0, w1, h1, phase);
        return data;
    }

    [Theory]
    [MemberData(nameof(Resizes))]
    public void AResize_KeepsEveryTileInItsCellInsideTheWindowAndTouchable(int w0, int h0, int w1, int h1, Phase phase)
    {
        using var s = new GameScreen(w0, h0);
        s.Gc.mNumCount = 7;
        s.Gc.destroyNumbers();
        s.Gc.createNumbers();
        Enter(s, phase);
        if (phase != Phase.Finished) AssertFair(s);
        var cells = Cells(s);
        var places = Places(s);

        s.T.Backend.Resize(w1, h1);
        s.Step(0);

        if (phase == Phase.Finished)
        {
            s.T.Click(s.Text(Strings.PlayAgain).Rect);
            s.Step(0);
        }
        else
        {
            // The tile-scale rule for the new shorter side.
            int side = Math.Min(w1, h1);
            float diff = side > 1000 ? 1.5f : side <= 545 ? 546f / side : 1f;
            Assert.All(s.Gc.mNumbersObjects, o => Assert.Equal(1 / diff, o.Transform.LocalScale.X, 5));
            Assert.Equal(cells, Cells(s));
            // The place inside the cell is kept: same share of the cell's bounds on each axis.
            var after = Places(s);
            for (int i = 0; i < after.Count; i++)
            {
                Assert.Equal(places[i].X, after[i].X, 3);
                Assert.Equal(places[i].Y, after[i].Y, 3);
            }
        }
        AssertFair(s);

        if (phase == Phase.Paused)
        {
            s.T.Escape();
            s.Step(0);
            AssertFair(s);
        }
        if (phase == Phase.RoundResult)
        {
            // The next round is built for the new size too.
            s.Step(GameConsts.NextRoundTime);
            s.Step(0);
            Assert.True(s.Gc.mGameStartCountdown.Active);
            AssertFair(s);
        }
    }

    public static TheoryData<int, int> Sizes() => new()
    {
        { 320, 480 }, { 540, 960 }, { 720, 1280 }, { 1080, 1920 }, { 1920, 1080 }, { 720, 480 },
        { 1000, 1000 }, { 2160, 3840 }, { 3840, 2160 }, { 333, 999 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void NoTile_MeetsTheTopTextsOrTheBackButton(int width, int height)
    {
        using var s = new GameScreen(width, height);
        s.Gc.mNumCount = GameConsts.MaxNumbers;
        for (int seed = 1; seed <= 40; seed++)
        {
            NineTiles(s, seed);
            s.Gc.showNumbersValue();
            s.Step(0);

            var bar = TopBar(s);
            Assert.Equal(4, bar.Count);
            foreach (var box in TileBoxes(s))
                foreach (var r in bar)
                    Assert.True(Area(box.Intersect(r)) == 0, $"seed {seed}: tile {box} meets {r}");
            AssertFair(s);
        }
    }

    public static TheoryData<int, int> PlayerSizes() => new()
    {
        { 540, 960 }, { 1080, 1920 }, { 1920, 1080 }, { 320, 480 }, { 3840, 2160 },
    };

    /// The countdown's plate and the round-result card, at their full size, lie on no tile (all
    /// nine cells taken, so the centre one too) and on none of the top texts: after a mistake
    /// every tile and its number stays in sight.
    [Theory]
    [MemberData(nameof(PlayerSizes))]
    public void NoTile_LiesUnderTheCountdownPlateOrTheResultCard(int width, int height)
    {
        using var s = new GameScreen(width, height);
        var look = GameScreenLook.Of(s.T.Host);
        s.Gc.mNumCount = GameConsts.MaxNumbers;
        for (int seed = 1; seed <= 12; seed++)
        {
            NineTiles(s, seed);
            s.Gc.mNextRoundCountdown.Stop();
            s.Gc.mGameStartCountdown.Start();
            s.Step(0);

            var plate = s.Texture(look.CountdownPlate).Rect;
            foreach (var box in TileBoxes(s))
                Assert.True(Area(box.Intersect(plate)) == 0, $"seed {seed}: the countdown plate {plate} lies on the tile {box}");
            foreach (var r in TopBar(s))
                Assert.True(Area(r.Intersect(plate)) == 0, $"seed {seed}: the countdown plate {plate} lies on {r}");

            s.Gc.mGameStartCountdown.Stop();
            s.Gc.showNumbersValue();
            foreach (bool correct in new[] { true, false })
            {
                s.Gc.mRoundStatus = correct;
                s.Gc.mTextSizeAnimation.Reset();
                s.Gc.mNextRoundCountdown.Start();
                s.Step(0.5f);
                var card = s.Texture(correct ? look.CorrectBand : look.WrongBand).Rect;
                var message = Extent(s.Text(correct ? Strings.Correct : Strings.WrongNumber));
                Assert.True(Inside(message, card), $"the message {message} spills out of its card {card}");
                foreach (var box in TileBoxes(s))
                {
                    Assert.True(Area(box.Intersect(card)) == 0, $"seed {seed}: the result card {card} lies on the tile {box}");
                    Assert.True(Area(box.Intersect(message)) == 0, $"seed {seed}: the result message {message} lies on the tile {box}");
                }
                // Nothing at the message's depth or above lies on a tile's number.
                foreach (var number in s.Commands().Where(c => c.Kind == DrawKind.Text && c.Depth == 1))
                    foreach (var over in s.Commands().Where(c => c.Depth == 0 && c.Kind != DrawKind.Line))
                        Assert.True(Area(Extent(number).Intersect(over.Kind == DrawKind.Text ? Extent(over) : over.Rect)) == 0,
                            $"seed {seed}: {over.Caption ?? over.Texture?.Name} lies on the number {number.Caption}");
                s.Gc.mNextRoundCountdown.Stop();
            }
        }
    }

    /// A new round of the screen's tile count from <paramref name="seed"/>; two-digit numbers on
    /// every other seed, so the widest numbers are checked too.
    private static void NineTiles(GameScreen s, int seed)
    {
        s.T.Host.Random = new Random(seed);
        MemoGrid.App.GameManager.Instance.mNumType = (MemoGrid.App.GameManager.NumType)(seed % 2);
        s.Gc.destroyNumbers();
        s.Gc.createNumbers();
    }

    private static void Enter(GameScreen s, Phase phase)
    {
        s.Step(Frame);
        switch (phase)
        {
            case Phase.NumbersShown:
                s.Step(GameConsts.GameStartTime);
                break;
            case Phase.Playing:
                s.ToPlaying();
                break;
            case Phase.RoundResult:
                s.ToPlaying();
                var wrong = s.Gc.mNumbersObjects.First(o => o.GetBehaviour<NumberController>()!.Number != s.Gc.mCreatedNumbers[0]);
                var (x, y) = s.TilePoint(wrong);
                s.T.Click(x, y);
                Assert.True(s.Gc.mNextRoundCountdown.Active);
                break;
            case Phase.Paused:
                s.Step(GameConsts.GameStartTime);
                s.T.Escape();
                Assert.True(s.Pause.mIsPaused);
                break;
            case Phase.Finished:
                s.Finish(1);
                break;
        }
    }

    /// Every tile wholly inside the window, no two overlapping, its number inside its box, and
    /// a touch at the middle of the drawn tile finding that tile first.
    private static void AssertFair(GameScreen s)
    {
        var window = new Rect(0, 0, s.W, s.H);
        var boxes = TileBoxes(s);
        Assert.Equal(s.Gc.mNumCount, boxes.Count);
        var hits = new List<BoxCollider2D>();
        var camera = s.T.Host.World.MainCamera;
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            Assert.True(Inside(box, window), $"tile {box} outside the {s.W}x{s.H} window");
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.True(Area(box.Intersect(boxes[j])) == 0, $"tiles {box} and {boxes[j]} overlap");

            var centre = camera.ScreenToWorldPoint(new Vector3(box.X + box.Width / 2, s.H - (box.Y + box.Height / 2), 0));
            Assert.True(s.T.Host.World.OverlapCircle(new Vector2(centre.X, centre.Y), GameConsts.TouchRadius, hits) > 0);
            Assert.Same(s.Gc.mNumbersObjects[i], hits[0].GameObject);

            var tile = s.Gc.mNumbersObjects[i].GetBehaviour<NumberController>()!;
            // Numbers draw at depth 1, behind the countdown's seconds, which may read the same.
            string text = tile.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var number = s.Commands().Where(c => c.Kind == DrawKind.Text && c.Depth == 1 && c.Caption == text).ToList();
            Assert.Equal(tile.mShowNum ? 1 : 0, number.Count);
            if (number.Count == 1) Assert.True(Inside(Extent(number[0]), box), $"the number {text} spills out of its tile {box}");
        }
    }

    /// Each tile's box on the window as the renderer draws it, in interface pixels.
    private static List<Rect> TileBoxes(GameScreen s)
    {
        var camera = s.T.Host.World.MainCamera;
        var boxes = new List<Rect>();
        foreach (var o in s.Gc.mNumbersObjects)
        {
            var b = o.SpriteRenderer!.Bounds;
            var min = camera.WorldToScreenPoint(b.Min);
            var max = camera.WorldToScreenPoint(b.Max);
            boxes.Add(new Rect(min.X, s.H - max.Y, max.X - min.X, max.Y - min.Y));
        }
        return boxes;
    }

    private static List<int> Cells(GameScreen s) => Places(s).Select(p => p.Cell).ToList();

    /// Each tile's cell and its place between the cell's bounds, read back from where it stands.
    private static List<TilePlace> Places(GameScreen s)
    {
        float h = 2 * s.T.Host.World.MainCamera.OrthographicSize;
        float w = h * s.W / s.H;
        float m = (s.H > 900 && s.W > 480) || (s.W > 900 && s.H > 480) ? 1.0f : 0.8f;
        var places = new List<TilePlace>();
        foreach (var o in s.Gc.mNumbersObjects)
        {
            var p = o.Transform.Position;
            int column = Math.Clamp((int)MathF.Floor((p.X + w / 2) / (w / 3)), 0, 2);
            int row = Math.Clamp((int)MathF.Floor((h / 2 - p.Y) / (h / 3)), 0, 2);
            float x0 = -w / 2 + column * w / 3 + m, x1 = -w / 2 + (column + 1) * w / 3 - m;
            float y0 = h / 2 - (row + 1) * h / 3 + m, y1 = h / 2 - row * h / 3 - m;
            places.Add(new TilePlace(row * 3 + column + 1, (p.X - x0) / (x1 - x0), (p.Y - y0) / (y1 - y0)));
        }
        return places;
    }

    /// The instruction, the round and score lines, and the back button, as drawn in the countdown.
    private static List<Rect> TopBar(GameScreen s)
    {
        Assert.True(s.Gc.mGameStartCountdown.Active);
        var bar = new List<Rect>();
        foreach (var c in s.Commands())
        {
            if (c.Kind != DrawKind.Text || c.Depth != 0 || c.Caption is null) continue;
            if (c.Caption.StartsWith("Click following") || c.Caption.StartsWith("Round:") ||
                c.Caption.Contains("Score:") || c.Caption == Strings.Back)
                bar.Add(Extent(c));
        }
        var plate = s.Texture(GameScreenLook.Of(s.T.Host).BackPlate).Rect;
        bar.RemoveAll(r => Inside(r, plate));
        bar.Add(plate);
        return bar;
    }

    /// What a text command covers: the union of its glyph runs' line boxes.
    private static Rect Extent(DrawCommand c)
    {
        var layout = c.Text!;
        float line = layout.Height / Math.Max(layout.LineCount, 1);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var run in layout.Runs)
        {
            x0 = MathF.Min(x0, run.X);
            y0 = MathF.Min(y0, run.Y);
            x1 = MathF.Max(x1, run.X + run.Width);
            y1 = MathF.Max(y1, run.Y + line);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f &&
        inner.XMax <= outer.XMax + 0.01f && inner.YMax <= outer.YMax + 0.01f;

    private static float Area(Rect r) => r.Width * r.Height;
}
