using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Platform;
using State = MemoGrid.Game.GameController.GameState;

namespace MemoGrid.Tests.Game;

/// The grid's cells from the keyboard: a key is a touch on the tile in its cell, matched
/// exactly like a pointer touch.
public sealed class KeyTouchTests
{
    public enum Block { NumberPad, Letters, DigitRow }

    private static KeyCode KeyOf(Block block, int cell)
    {
        var keys = new KeySettings();
        var cells = block switch
        {
            Block.NumberPad => keys.NumberPadCells,
            Block.Letters => keys.LetterCells,
            _ => keys.DigitRowCells,
        };
        return cells[cell - 1].Key;
    }

    private static void Key(GamePlayHost g, KeyCode key)
    {
        g.Backend.PressKey(key);
        g.T.Frames(1);
    }

    private static int EmptyCell(GamePlayHost g) => Enumerable.Range(1, 9).First(c => g.Tiles().All(t => g.CellOf(t) != c));

    [Theory]
    [InlineData(Block.NumberPad)]
    [InlineData(Block.Letters)]
    [InlineData(Block.DigitRow)]
    public void ARoundPlayedFromOneKeyBlock_ScoresAndSoundsAsTouchesDo(Block block)
    {
        using var g = new GamePlayHost(store: s => s.SetInt(GameConsts.Prefs.SD_LastNumberCount, 6));
        g.RunUntilPlaying();
        var scores = new List<int>();
        foreach (int n in g.Game.mCreatedNumbers.ToArray())
        {
            Key(g, KeyOf(block, g.CellOf(g.TileWith(n))));
            scores.Add(g.Game.mScore);
        }

        // The same five tiles touched with the pointer: 20, 50, 70, 100, 120 points.
        Assert.Equal(new[] { 20, 70, 140, 240, 360 }, scores);
        Assert.Equal((4, 1, 0), (g.T.Audio.Count("click"), g.T.Audio.Count("done"), g.T.Audio.Count("mistake")));
        Assert.True(g.Game.mRoundStatus);
        Assert.Equal(State.Waiting, g.Game.mGameState);
        Assert.All(g.Tiles(), t => Assert.True(t.Clicked));
    }

    [Fact]
    public void TheNumberPadIsLaidOutLikeTheGrid_TheDigitRowReadsRowByRow()
    {
        var keys = new KeySettings();
        // Top left, centre, bottom right.
        Assert.Equal((1, 5, 9), (keys.CellOf(new(KeyCode.Numpad7, 0)), keys.CellOf(new(KeyCode.Numpad5, 0)), keys.CellOf(new(KeyCode.Numpad3, 0))));
        Assert.Equal((1, 5, 9), (keys.CellOf(new(KeyCode.Q, 0)), keys.CellOf(new(KeyCode.S, 0)), keys.CellOf(new(KeyCode.C, 0))));
        Assert.Equal((1, 5, 9), (keys.CellOf(new(KeyCode.Digit1, 0)), keys.CellOf(new(KeyCode.Digit5, 0)), keys.CellOf(new(KeyCode.Digit9, 0))));
        Assert.Equal(0, keys.CellOf(new(KeyCode.Q, KeyModifiers.Ctrl)));
        Assert.Equal(0, keys.CellOf(new(KeyCode.Numpad0, 0)));
    }

    [Fact]
    public void AKeyAndAClickOnTheSameTileInOneFrame_CountOnce()
    {
        using var g = new GamePlayHost();
        g.RunUntilPlaying();
        var first = g.TileWith(g.Game.mCreatedNumbers[0]);
        var p = g.ScreenPoint(first);

        g.Backend.MovePointer(p.X, p.Y);
        g.Backend.PressPointer();
        g.Backend.PressKey(KeyOf(Block.NumberPad, g.CellOf(first)));
        g.T.Frames(1);
        g.Backend.ReleasePointer();
        g.T.Frames(1);

        Assert.Equal(1, g.Game.mNumClickedCount);
        Assert.Equal(g.Game.mNumCount * 1 / 2 * 10, g.Game.mScore);
        Assert.Equal(1, g.T.Audio.Count("click"));
    }

    [Fact]
    public void AKeyOnAnEmptyCell_CostsNothing()
    {
        using var g = new GamePlayHost();
        g.RunUntilPlaying();
        var first = g.TileWith(g.Game.mCreatedNumbers[0]);
        Key(g, KeyOf(Block.Letters, g.CellOf(first)));

        Key(g, KeyOf(Block.Letters, EmptyCell(g)));

        Assert.Equal(State.Playing, g.Game.mGameState);
        Assert.True(g.Game.mRoundStatus);
        Assert.Equal(1, g.Game.mNumClickedCount);
        Assert.Equal(g.Game.mNumCount * 1 / 2 * 10, g.Game.mScore);
        Assert.Equal((1, 0), (g.T.Audio.Count("click"), g.T.Audio.Count("mistake")));
        Assert.All(g.Tiles(), t => Assert.False(t.mShowNum && !t.Clicked));
    }

    [Fact]
    public void KeysTouchNothingBeforePlay_NorWhilePaused()
    {
        using var g = new GamePlayHost();
        var first = () => g.TileWith(g.Game.mCreatedNumbers[0]);
        Key(g, KeyOf(Block.DigitRow, g.CellOf(first()))); // start countdown
        g.RunUntil(() => g.Game.mNumShowCountdown.Active);
        Key(g, KeyOf(Block.DigitRow, g.CellOf(first()))); // numbers shown
        g.RunUntilPlaying();
        g.T.Escape();
        Key(g, KeyOf(Block.DigitRow, g.CellOf(first()))); // paused

        Assert.Equal(0, g.Game.mNumClickedCount);
        Assert.DoesNotContain(g.Tiles(), t => t.Clicked);
        Assert.DoesNotContain(g.T.Audio.Played, x => x.Clip is "click" or "done" or "mistake");

        g.T.Escape();
        Key(g, KeyOf(Block.DigitRow, g.CellOf(first())));
        Assert.Equal(1, g.Game.mNumClickedCount);
    }

    // Every tile's box on the screen, in interface pixels.
    private static List<Rect> TileBoxes(GamePlayHost g)
    {
        var camera = g.Host.World.MainCamera;
        int h = g.Host.Screen.Height;
        return g.Tiles().Select(t =>
        {
            var b = t.GameObject.SpriteRenderer!.Bounds;
            var min = camera.WorldToScreenPoint(b.Min);
            var max = camera.WorldToScreenPoint(b.Max);
            return new Rect(min.X, h - max.Y, max.X - min.X, max.Y - min.Y);
        }).ToList();
    }

    private static List<DrawCommand> Commands(GamePlayHost g)
    {
        var list = new List<DrawCommand>();
        for (int i = 0; i < g.T.DrawList.Count; i++) list.Add(g.T.DrawList[i]);
        return list;
    }

    private static float Area(Rect r) => r.Width * r.Height;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(320, 480)]
    [InlineData(1920, 1080)]
    public void TheGrid_ShowsFromTheFirstCellKey_BetweenTheTiles_AndAMouseOnlyPlayerNeverSeesIt(int width, int height)
    {
        using var g = new GamePlayHost(width, height, store: s => s.SetInt(GameConsts.Prefs.SD_LastNumberCount, 10));
        // A round played with the pointer alone: no line is ever drawn.
        while (g.Game.mGameState != State.Playing)
        {
            Assert.DoesNotContain(Commands(g), c => c.Kind == DrawKind.Line);
            g.T.Frames(1);
        }
        g.ClickAllInOrder();
        g.RunUntilPlaying();
        Assert.DoesNotContain(Commands(g), c => c.Kind == DrawKind.Line);

        // A key on the round's first tile: the two inner lines each way, between the cells' tiles.
        Key(g, KeyOf(Block.NumberPad, g.CellOf(g.TileWith(g.Game.mCreatedNumbers[0]))));
        var lines = Commands(g).Where(c => c.Kind == DrawKind.Line).ToList();
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.True(l.Color.A is > 0f and < 0.3f, "the grid is faint"));
        foreach (var box in TileBoxes(g))
            foreach (var l in lines)
                Assert.True(Area(box.Intersect(l.Rect)) == 0, $"the grid line {l.Rect} crosses the tile {box}");
        // Each tile lies in the column and row of its own cell, as the lines divide them.
        var verticals = lines.Where(l => l.From.X == l.To.X).Select(l => l.From.X).Order().ToArray();
        var horizontals = lines.Where(l => l.From.Y == l.To.Y).Select(l => l.From.Y).Order().ToArray();
        Assert.Equal((2, 2), (verticals.Length, horizontals.Length));
        foreach (var t in g.Tiles())
        {
            var p = g.ScreenPoint(t);
            int column = verticals.Count(x => p.X > x), row = horizontals.Count(y => p.Y > y);
            Assert.Equal(g.CellOf(t), row * 3 + column + 1);
        }

        // It stays for the next rounds, and the finished panel has none.
        g.ClickAllInOrder();
        g.RunUntil(() => g.Game.mGameStartCountdown.Active);
        g.T.Frames(1);
        Assert.Equal(4, Commands(g).Count(c => c.Kind == DrawKind.Line));
    }

    [Theory]
    [InlineData(KeySettings.HintBlock.Letters, 540, 960)]
    [InlineData(KeySettings.HintBlock.DigitRow, 540, 960)]
    [InlineData(KeySettings.HintBlock.NumberPad, 320, 480)]
    [InlineData(KeySettings.HintBlock.DigitRow, 3840, 2160)]
    public void KeyHints_AreKeyCapsOnTheHiddenTilesCorners_OffTheirMiddle_OnlyInPlay(KeySettings.HintBlock block, int width, int height)
    {
        using (var off = new GamePlayHost(width, height))
        {
            off.RunUntilPlaying();
            off.T.Frames(1);
            Assert.DoesNotContain(Commands(off), c => ReferenceEquals(c.Texture, GameAssets.Of(off.Host).KeyCap));
        }

        using var g = new GamePlayHost(width, height, seed: 3, store: s => s.SetInt(GameConsts.Prefs.SD_LastNumberCount, 10));
        var keys = Settings.Of(g.Host).Keys;
        keys.Hints = block;
        var capLook = GameAssets.Of(g.Host).KeyCap;
        while (g.Game.mGameState != State.Playing)
        {
            Assert.DoesNotContain(Commands(g), c => ReferenceEquals(c.Texture, capLook));
            g.T.Frames(1);
        }
        g.T.Frames(1);

        var boxes = TileBoxes(g);
        var tiles = g.Tiles().ToList();
        for (int i = 0; i < tiles.Count; i++)
        {
            var box = boxes[i];
            string name = keys.HintFor(g.CellOf(tiles[i]))!;
            var hint = Commands(g).Single(c => c.Kind == DrawKind.Text && c.Caption == name);
            var cap = Commands(g).Single(c => ReferenceEquals(c.Texture, capLook) && c.Rect == hint.Rect);
            Assert.True(cap.Order < hint.Order, "the cap lies under its key");
            var ink = hint.Text!.Ink;
            Assert.True(ink.X >= cap.Rect.X && ink.XMax <= cap.Rect.XMax && ink.Y >= cap.Rect.Y && ink.YMax <= cap.Rect.YMax,
                $"'{name}' {ink} spills out of its cap {cap.Rect}");
            // On the tile's corner, reaching out past it, and clear of the middle where a number stands.
            Assert.True(cap.Rect.X < box.X && cap.Rect.Y < box.Y, $"the cap {cap.Rect} does not reach past the tile {box}");
            var middle = new Rect(box.X + 0.3f * box.Width, box.Y + 0.3f * box.Height, 0.4f * box.Width, 0.4f * box.Height);
            Assert.True(Area(cap.Rect.Intersect(middle)) == 0, $"the cap {cap.Rect} lies on the middle of the tile {box}");
            Assert.True(hint.FontSize >= 11, $"a key hint of {hint.FontSize} px");
        }

        // A found tile shows its number and loses its cap; after a mistake every cap goes.
        var first = g.TileWith(g.Game.mCreatedNumbers[0]);
        g.Click(first);
        Assert.Equal(tiles.Count - 1, Commands(g).Count(c => ReferenceEquals(c.Texture, capLook)));
        g.Click(g.WrongTile());
        Assert.DoesNotContain(Commands(g), c => ReferenceEquals(c.Texture, capLook));
    }

    [Fact]
    public void AWrongKey_FailsTheRoundLikeAWrongTouch()
    {
        using var g = new GamePlayHost();
        g.RunUntilPlaying();

        Key(g, KeyOf(Block.NumberPad, g.CellOf(g.WrongTile())));

        Assert.False(g.Game.mRoundStatus);
        Assert.Equal(State.Waiting, g.Game.mGameState);
        Assert.Equal(1, g.T.Audio.Count("mistake"));
        Assert.All(g.Tiles(), t => Assert.True(t.mShowNum));
    }
}
