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
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(OverlayShown(s));
        var frozen = Clocks(s.Gc);
        var captions = s.Captions();

        s.T.Frames(30);
        Assert.Equal(frozen, Clocks(s.Gc));
        Assert.Equal(captions, s.Captions());

        s.T.Escape();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(s.Pause.mIsPaused);
        Assert.False(OverlayShown(s));
        s.T.Frames(1);
        Assert.Equal(Frame, Time.DeltaTime);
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
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(ScreenNames.MainMenu, s.SceneName);
    }

    [Fact]
    public void BackButton_Pauses_AndAgainWhilePausedChangesNothing()
    {
        var s = Open();
        var back = s.Text(Strings.Back).Rect;

        s.T.Click(back);
        Assert.True(s.Pause.mIsPaused);
        Assert.Equal(0f, Time.TimeScale);

        s.T.Click(back);
        Assert.True(s.Pause.mIsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(OverlayShown(s));
    }

    [Fact]
    public void ResumeButton_ResumesInThePassOfThePress()
    {
        var s = Open();
        s.T.Escape();

        s.T.Click(s.Text(Strings.ResumeGame).Rect);

        Assert.Equal(1f, Time.TimeScale);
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
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void WhilePausedInPlaying_ATouchOnATileStillCounts()
    {
        var s = Open();
        s.ToPlaying();
        s.T.Escape();

        var first = s.TileWith(s.Gc.mCreatedNumbers[0]);
        ClickTile(s, first);

        Assert.True(first.GetBehaviour<NumberController>()!.Clicked);
        Assert.Equal(1, s.Gc.mNumClickedCount);
        Assert.True(s.Gc.mScore > 0);
        Assert.Equal(0f, Time.TimeScale);
    }
}
