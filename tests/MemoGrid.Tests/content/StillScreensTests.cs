using MemoGrid.App;
using MemoGrid.Content;
using MemoGrid.Game;
using MemoGrid.Launch;
using MemoGrid.Tests.Game;
using MemoGrid.Platform;
using State = MemoGrid.Game.GameController.GameState;

namespace MemoGrid.Tests.Content;

/// The game's screens as composed for a player: those with nothing moving let the window
/// wait for input; anything on the clock keeps the frames coming.
public sealed class StillScreensTests : IDisposable
{
    private TestHost? mT;

    public void Dispose() => mT?.Dispose();

    private TestHost Launch(string? mode, bool noticeAnswered)
    {
        mT = new TestHost(540, 960);
        if (noticeAnswered) mT.Host.Store.SetInt("afterFirstRun", 1);
        GameLaunch.Start(mT.Host, new LaunchOptions { StartMode = mode });
        return mT;
    }

    /// Frames run until one is still; how many that took.
    private static int FramesUntilStill(TestHost t, int limit = 600)
    {
        for (int i = 1; i <= limit; i++)
        {
            t.Frames(1);
            if (t.Backend.LastFrameStill) return i;
        }
        throw new Xunit.Sdk.XunitException($"no still frame in {limit} frames");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_with_or_without_the_notice_becomes_still_at_once(bool noticeAnswered)
    {
        var t = Launch(null, noticeAnswered);

        Assert.InRange(FramesUntilStill(t), 1, 5);
        t.Frames(10);
        Assert.True(t.Backend.LastFrameStill);
    }

    [Fact]
    public void The_statistics_screen_becomes_still()
    {
        var t = Launch(null, noticeAnswered: true);
        t.Frames(2);
        t.Host.LoadScreen(ScreenNames.Stats);

        Assert.InRange(FramesUntilStill(t), 1, 5);
    }

    [Fact]
    public void A_game_is_never_still_while_a_countdown_runs_but_is_when_paused()
    {
        var t = Launch("single", noticeAnswered: true);
        var game = GameController.Find(t.Host.CurrentScene)!;
        for (int i = 0; i < 120; i++)
        {
            t.Frames(1);
            Assert.True(game.mGameStartCountdown.Active || game.mNumShowCountdown.Active);
            Assert.False(t.Backend.LastFrameStill, $"frame {t.Host.FrameCount}");
        }

        t.Escape();
        Assert.InRange(FramesUntilStill(t), 1, 5);
        Assert.True(game.mGameStartCountdown.Active || game.mNumShowCountdown.Active);
    }

    [Fact]
    public void The_finished_panel_becomes_still()
    {
        using var g = new GamePlayHost();
        while (true)
        {
            g.RunUntil(() => g.Game.mGameState is State.Playing or State.GameFinished);
            if (g.Game.mGameState == State.GameFinished) break;
            g.ClickAllInOrder();
        }

        // Once what leads into it has played out.
        FramesUntilStill(g.T);
        g.T.Frames(10);
        Assert.True(g.Backend.LastFrameStill);
        Assert.True(g.T.HasText(MemoGrid.Config.Strings.GameFinished));
    }
}
