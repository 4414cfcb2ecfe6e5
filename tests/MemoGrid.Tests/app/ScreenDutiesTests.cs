using MemoGrid.App;
using MemoGrid.Content;

namespace MemoGrid.Tests.App;

public sealed class ScreenDutiesTests
{
    [Theory]
    [InlineData(ScreenNames.MainMenu)]
    [InlineData(ScreenNames.GamePlay)]
    [InlineData(ScreenNames.Stats)]
    public void Every_screen_takes_in_a_new_window_size_in_the_frame_it_comes(string screen)
    {
        using var t = new TestHost(540, 960);
        t.Host.Store.SetInt("afterFirstRun", 1);
        GameContent.Register(t.Host);
        t.Host.LoadScreenNow(screen);
        t.Frames(2);
        var gm = GameManager.Of(t.Host);
        Assert.Equal((540, 960), (gm.ScreenWidth, gm.ScreenHeight));

        t.Backend.Resize(960, 540);
        t.Frames(1);

        // The size the banner was last built for: the banner follows the window.
        Assert.Equal((960, 540), (gm.ScreenWidth, gm.ScreenHeight));
    }
}
