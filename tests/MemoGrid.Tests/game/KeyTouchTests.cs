using MemoGrid.Config;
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

    [Fact]
    public void KeyHints_AreOffByDefault_AndWhenOnShowOnlyOnTilesStillHiddenInPlay()
    {
        var letters = new KeySettings().LetterCells.Select(k => k.Key.ToString()).ToArray();
        using (var off = new GamePlayHost())
        {
            off.RunUntilPlaying();
            off.T.Frames(1);
            Assert.DoesNotContain(letters, off.T.HasText);
        }

        using var g = new GamePlayHost();
        bool AnyHint() => letters.Any(g.T.HasText);
        Settings.Of(g.Host).Keys.Hints = KeySettings.HintBlock.Letters;
        g.RunUntil(() => g.Tile(0).mShowNum);
        while (g.Game.mGameState != State.Playing)
        {
            Assert.False(AnyHint(), "a hint showed over the numbers");
            g.T.Frames(1);
        }
        g.T.Frames(1);
        foreach (var t in g.Tiles())
            Assert.Equal(g.ScreenPoint(t), Centre(g.T.TextRect(letters[g.CellOf(t) - 1])));

        var first = g.TileWith(g.Game.mCreatedNumbers[0]);
        Key(g, KeyOf(Block.Letters, g.CellOf(first)));
        Assert.False(g.T.HasText(letters[g.CellOf(first) - 1]));
        Assert.True(g.T.HasText(letters[g.CellOf(g.TileWith(g.Game.mCreatedNumbers[1])) - 1]));
    }

    private static System.Numerics.Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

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
