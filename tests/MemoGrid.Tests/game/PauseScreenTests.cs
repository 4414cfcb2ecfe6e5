using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Game;

public sealed class PauseScreenTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private GameScreen? mS;

    public void Dispose() => mS?.Dispose();

    private GameScreen Open(int width = 1080, int height = 1920) => mS = new GameScreen(width, height);

    private static bool OverlayShown(GameScreen s) => s.T.HasText(Strings.GamePaused);

    /// Everything that moves with the game's clock.
    private static (float, float, float, bool, bool, bool, float, float) Clocks(GameController gc) =>
        (gc.mGameStartCountdown.Remaining, gc.mNumShowCountdown.Remaining, gc.mNextRoundCountdown.Remaining,
         gc.mGameStartCountdown.Active, gc.mNumShowCountdown.Active, gc.mNextRoundCountdown.Active,
         gc.mDisplayedScore.Value, gc.mTextSizeAnimation.Value);

    private static void ClickTile(GameScreen s, GameObject tile)
    {
        var (x, y) = s.TilePoint(tile);
        s.T.Click(x, y);
    }

    // Worked layout with D(n) = n × 1080 / 1250: title at H/2 − 112, buttons 276 × 172 at H/2 − 43,
    // "Resume" from W/2 + 25, "Menu" from W/2 − 302.
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Overlay_WorkedLayout(int width, int height)
    {
        var s = Open(width, height);
        s.T.Escape();

        int cx = width / 2, cy = height / 2;
        var background = s.Texture(GameScreenLook.Of(s.T.Host).PauseBackground);
        Assert.Equal(new Rect(0, 0, width, height), background.Rect);
        Assert.True(background.Order > s.Text("3").Order, "the overlay lies over the game screen");

        var title = s.Text(Strings.GamePaused);
        Assert.Equal(GameScreen.Centred(cx, cy - 112), title.Rect);
        Assert.Equal((69, Color.Black), (title.FontSize, title.Color));

        var resume = s.Text(Strings.ResumeGame);
        Assert.Equal(new Rect(cx + 25, cy - 43, 276, 172), resume.Rect);
        Assert.Equal((43, Color.White), (resume.FontSize, resume.Color));
        var menu = s.Text(Strings.QuitGame);
        Assert.Equal(new Rect(cx - 302, cy - 43, 276, 172), menu.Rect);
        Assert.Equal((43, Color.White), (menu.FontSize, menu.Color));
    }

    [Fact]
    public void Overlay_HidesEveryTileAndNumber_WhilePausedInTheShowPhase()
    {
        var s = Open(540, 960);
        s.Step(GameConsts.GameStartTime);
        Assert.True(s.Gc.mNumShowCountdown.Active);
        s.T.Escape();

        var background = s.Texture(GameScreenLook.Of(s.T.Host).PauseBackground);
        Assert.Equal(new Rect(0, 0, 540, 960), background.Rect);
        var px = background.Texture!.Pixels;
        for (int i = 3; i < px.Length; i += 4) Assert.Equal(255, px[i]);
        // The tiles are world sprites, drawn before the whole interface; their numbers lie behind
        // the overlay by depth.
        var numbers = s.Commands().Where(c => c.Kind == DrawKind.Text && c.Depth == 1).ToList();
        Assert.Equal(s.Gc.mNumCount, numbers.Count);
        Assert.All(numbers, n => Assert.True(n.Depth > background.Depth));
    }

    public enum Phase { Countdown, NumbersShown, Playing, RoundResult }

    private static void Enter(GameScreen s, Phase phase)
    {
        s.Gc.mScore = 1500; // something for the shown score to count up to
        s.Step(Frame);
        if (phase == Phase.NumbersShown) s.Step(GameConsts.GameStartTime);
        if (phase is Phase.Playing or Phase.RoundResult) s.ToPlaying();
        if (phase == Phase.RoundResult)
        {
            var wrong = s.Gc.mNumbersObjects.First(o => o.GetBehaviour<NumberController>()!.Number != s.Gc.mCreatedNumbers[0]);
            ClickTile(s, wrong);
            s.Step(Frame);
            Assert.True(s.Gc.mNextRoundCountdown.Active);
        }
    }

    [Theory]
    [InlineData(Phase.Countdown)]
    [InlineData(Phase.NumbersShown)]
    [InlineData(Phase.Playing)]
    [InlineData(Phase.RoundResult)]
    public void BackKey_PausesAndFreezesEveryClock_SecondPressResumes(Phase phase)
    {
        var s = Open();
        Enter(s, phase);
        s.T.Backend.FixedDeltaTime = Frame;

        s.T.Escape();
        Assert.Equal(0f, s.T.Host.Time.TimeScale);
        Assert.True(OverlayShown(s));
        var frozen = Clocks(s.Gc);
        var captions = s.Captions();

        s.T.Frames(30);
        Assert.Equal(frozen, Clocks(s.Gc));
        Assert.Equal(captions, s.Captions());

        s.T.Escape();
        Assert.Equal(1f, s.T.Host.Time.TimeScale);
        Assert.False(s.Pause.mIsPaused);
        Assert.False(OverlayShown(s));
        s.T.Frames(1);
        Assert.Equal(Frame, s.T.Host.Time.DeltaTime);
        // While touching tiles no clock runs; in every other phase one moves again.
        if (phase != Phase.Playing) Assert.NotEqual(frozen, Clocks(s.Gc));
    }

    [Fact]
    public void BackKey_OnTheFinishedPanel_LeavesWithoutTheOverlay()
    {
        var s = Open();
        s.Finish(2);

        s.T.Escape();

        Assert.False(OverlayShown(s));
        Assert.False(s.Pause.mIsPaused);
        Assert.Equal(1f, s.T.Host.Time.TimeScale);
        Assert.Equal(ScreenNames.MainMenu, s.SceneName);
    }

    [Fact]
    public void BackButton_Pauses_AndAgainWhilePausedChangesNothing()
    {
        var s = Open();
        var back = s.Text(Strings.Back).Rect;

        s.T.Click(back);
        Assert.True(s.Pause.mIsPaused);
        Assert.Equal(0f, s.T.Host.Time.TimeScale);

        s.T.Click(back);
        Assert.True(s.Pause.mIsPaused);
        Assert.Equal(0f, s.T.Host.Time.TimeScale);
        Assert.True(OverlayShown(s));
    }

    [Fact]
    public void ResumeButton_ResumesInThePassOfThePress()
    {
        var s = Open();
        s.T.Escape();

        s.T.Click(s.Text(Strings.ResumeGame).Rect);

        Assert.Equal(1f, s.T.Host.Time.TimeScale);
        Assert.False(s.Pause.mIsPaused);
        Assert.DoesNotContain(Strings.QuitGame, s.Captions());
        s.T.Frames(1);
        Assert.False(OverlayShown(s));
        Assert.Equal(ScreenNames.GamePlay, s.SceneName);
    }

    [Fact]
    public void MenuButton_RestoresTheClockThenLeaves()
    {
        var s = Open();
        s.T.Escape();

        s.T.Click(s.Text(Strings.QuitGame).Rect);

        Assert.Equal(ScreenNames.MainMenu, s.SceneName);
        Assert.Equal(1f, s.T.Host.Time.TimeScale);
    }

    public enum PausedPress { OnATile, ResumeOverATile, HeldAcrossTheResume, TouchScreen, RightAfterTheResume }

    // A press made while the overlay shows never reaches a tile: not then, not after the game
    // resumes. Each case aims at the tile expected next, so a leak would score.
    [Theory]
    [InlineData(PausedPress.OnATile)]
    [InlineData(PausedPress.ResumeOverATile)]
    [InlineData(PausedPress.HeldAcrossTheResume)]
    [InlineData(PausedPress.TouchScreen)]
    [InlineData(PausedPress.RightAfterTheResume)]
    public void WhilePaused_NoTouchIsMatched(PausedPress press)
    {
        var s = Open();
        s.ToPlaying();
        var next = s.TileWith(s.Gc.mCreatedNumbers[0]);
        var (x, y) = s.TilePoint(next);
        s.T.Escape();

        switch (press)
        {
            case PausedPress.OnATile:
                s.T.Click(x, y);
                Assert.True(s.Pause.mIsPaused);
                s.T.Escape();
                break;
            case PausedPress.ResumeOverATile:
                // The tile is moved under the middle of "Resume", where a player would press.
                var resume = s.Text(Strings.ResumeGame).Rect;
                var world = s.T.Host.World.MainCamera.ScreenToWorldPoint(
                    new System.Numerics.Vector3(resume.X + resume.Width / 2, s.H - (resume.Y + resume.Height / 2), 0));
                next.Transform.Position = world with { Z = 0 };
                s.T.Click(resume);
                Assert.False(s.Pause.mIsPaused);
                break;
            case PausedPress.HeldAcrossTheResume:
                s.T.Backend.MovePointer(x, y);
                s.T.Backend.PressPointer();
                s.T.Frames(1);
                s.T.Escape();
                Assert.False(s.Pause.mIsPaused);
                s.T.Frames(2);
                s.T.Backend.ReleasePointer();
                s.T.Frames(1);
                break;
            case PausedPress.TouchScreen:
                s.T.Backend.AddTouch(1, TouchPhase.Began, x, y);
                s.T.Frames(1);
                s.T.Backend.AddTouch(1, TouchPhase.Stationary, x, y);
                s.T.Escape();
                s.T.Backend.AddTouch(1, TouchPhase.Ended, x, y);
                s.T.Frames(1);
                break;
            case PausedPress.RightAfterTheResume:
                // The last frame the player saw still showed the overlay.
                s.T.Escape();
                s.T.Click(x, y);
                break;
        }

        Assert.False(next.GetBehaviour<NumberController>()!.Clicked);
        Assert.Equal((0, 0, GameController.GameState.Playing), (s.Gc.mNumClickedCount, s.Gc.mScore, s.Gc.mGameState));

        // Once the pointer has been seen up, touches count again.
        s.T.Frames(1);
        s.T.Click(s.TilePoint(next).X, s.TilePoint(next).Y);
        Assert.Equal(1, s.Gc.mNumClickedCount);
    }
}
