using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Platform;
using State = MemoGrid.Game.GameController.GameState;

namespace MemoGrid.Tests.Game;

/// The game screen's buttons from the keyboard: the finished panel, the pause overlay and
/// the back button of the start countdown.
public sealed class GameKeysTests
{
    [Theory]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.NumpadEnter)]
    [InlineData(KeyCode.Space)]
    public void OnTheFinishedPanel_EnterOrSpacePlaysAgain(KeyCode key)
    {
        using var s = new GameScreen();
        s.Finish(2);

        s.T.Key(key);

        Assert.Equal(State.Waiting, s.Gc.mGameState);
        Assert.True(s.Gc.mGameStartCountdown.Active);
        Assert.Equal(1, s.Gc.mRoundNum);
        Assert.Equal(ScreenNames.GamePlay, s.SceneName);
    }

    [Fact]
    public void OnTheFinishedPanel_TheFocusedBackButtonTakesEnterAlone()
    {
        using var s = new GameScreen();
        s.Finish(2);

        Assert.Equal([Strings.PlayAgain, "", Strings.PlayAgain, ""], s.T.TabThrough(4));
        s.T.Key(KeyCode.Enter);

        Assert.Equal(ScreenNames.MainMenu, s.SceneName);
        Assert.False(GameManager.Instance.InGame);
    }

    [Fact]
    public void InThePauseOverlay_EnterResumes_TabReachesMenu()
    {
        using var s = new GameScreen();
        s.ToPlaying();
        s.T.Escape();
        Assert.True(s.Pause.mIsPaused);

        s.T.Key(KeyCode.Enter);
        Assert.False(s.Pause.mIsPaused);
        Assert.Equal(1f, s.T.Host.Time.TimeScale);
        Assert.Equal(State.Playing, s.Gc.mGameState);

        s.T.Escape();
        Assert.Equal([Strings.ResumeGame, Strings.QuitGame, Strings.ResumeGame], s.T.TabThrough(3));
        s.T.Key(KeyCode.Left);
        s.T.Key(KeyCode.Space);
        Assert.Equal(ScreenNames.MainMenu, s.SceneName);
        Assert.Equal(1f, s.T.Host.Time.TimeScale);
    }

    [Fact]
    public void DuringTheStartCountdown_TheBackButtonTakesTheFocus_AndPauses()
    {
        using var s = new GameScreen();
        s.Step(1f);

        Assert.Equal([""], s.T.TabThrough(1));
        s.T.Key(KeyCode.Enter);

        Assert.True(s.Pause.mIsPaused);
        Assert.Equal(0f, s.T.Host.Time.TimeScale);
        Assert.Equal(GameConsts.GameStartTime - 1f, s.Gc.mGameStartCountdown.Remaining, 3);
    }
}
