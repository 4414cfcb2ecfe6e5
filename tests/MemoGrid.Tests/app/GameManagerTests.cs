using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;

namespace MemoGrid.Tests.App;

public sealed class GameManagerTests
{
    // A blank first screen: the real ones watch the screen size themselves.
    private static TestHost Host(Action<TestHost>? before = null)
    {
        var t = new TestHost(720, 1280);
        before?.Invoke(t);
        GameContent.Register(t.Host);
        t.Host.RegisterScreen("blank", _ => { });
        t.Host.LoadScreenNow("blank");
        return t;
    }

    [Theory]
    [InlineData(null, true, 1)]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 1)]
    [InlineData(7, true, 1)]
    [InlineData(-1, false, -1)]
    public void StoredSound_AnythingButMinusOneIsOn_AndIsWrittenBackAtOnce(int? stored, bool on, int after)
    {
        using var t = Host(h => { if (stored is int s) h.Host.Store.SetInt(GameConsts.Pref.SOUND, s); });
        Assert.Equal(on, GameManager.Instance.Sound);
        Assert.Equal(after, t.Host.Store.GetInt(GameConsts.Pref.SOUND));
    }

    [Fact]
    public void SettingSound_WritesTheStoreImmediately()
    {
        using var t = Host();
        GameManager.Instance.Sound = false;
        Assert.Equal(-1, t.Host.Store.GetInt(GameConsts.Pref.SOUND));
        GameManager.Instance.Sound = true;
        Assert.Equal(1, t.Host.Store.GetInt(GameConsts.Pref.SOUND));
    }

    [Fact]
    public void OrientationChange_ReportedOncePerChangeOfSize()
    {
        using var t = Host();
        var gm = GameManager.Instance;
        Assert.False(gm.checkOrientationChange());
        t.Backend.Resize(1280, 720);
        t.Frames(1);
        Assert.True(gm.checkOrientationChange());
        Assert.False(gm.checkOrientationChange());
        Assert.Equal((1280, 720), (gm.ScreenWidth, gm.ScreenHeight));
        t.Backend.Resize(1280, 721);
        t.Frames(1);
        Assert.True(gm.checkOrientationChange());
        Assert.Equal(0f, gm.BannerHeight());
    }

    [Fact]
    public void Navigation_SetsTheInGameFlag_AndLoadsTheScreenAtTheFrameEnd()
    {
        using var t = Host();
        var gm = GameManager.Instance;
        Assert.Equal(GameManager.NumType.SingleDigit, gm.mNumType);

        gm.StartGame();
        Assert.True(gm.InGame);
        Assert.Equal("blank", t.Host.CurrentScene!.Name);
        t.Frames(1);
        Assert.Equal(ScreenNames.GamePlay, t.Host.CurrentScene!.Name);

        gm.ShowStats();
        t.Frames(1);
        Assert.Equal((false, ScreenNames.Stats), (gm.InGame, t.Host.CurrentScene!.Name));

        gm.StartGame();
        t.Frames(1);
        gm.QuitToMenu();
        t.Frames(1);
        Assert.Equal((false, ScreenNames.MainMenu), (gm.InGame, t.Host.CurrentScene!.Name));
    }

    [Fact]
    public void DialogFlags_ArePlainSwitches()
    {
        using var t = Host();
        var gm = GameManager.Instance;
        gm.RateAppVisible = true;
        Assert.Equal((false, true, false, false), (gm.ServerMessageVisible, gm.RateAppVisible, gm.DataUsageInfoVisible, gm.InGame));
        gm.DataUsageInfoVisible = true;
        gm.ServerMessageVisible = true;
        gm.RateAppVisible = false;
        Assert.Equal((true, false, true), (gm.ServerMessageVisible, gm.RateAppVisible, gm.DataUsageInfoVisible));
    }

    [Fact]
    public void EachHost_GetsItsOwnInstance_StartingInSingleDigitMode()
    {
        GameManager first;
        using (var a = Host())
        {
            first = GameManager.Instance;
            first.mNumType = GameManager.NumType.DoubleDigit;
            Assert.Same(first, GameManager.Instance);
        }
        using var b = Host();
        Assert.NotSame(first, GameManager.Instance);
        Assert.Equal(GameManager.NumType.SingleDigit, GameManager.Instance.mNumType);
    }
}
