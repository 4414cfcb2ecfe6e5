using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Desktop;
using MemoGrid.Launch;
using MemoGrid.Platform;
using MemoGrid.Platform.Ads;
using Microsoft.Extensions.Time.Testing;

namespace MemoGrid.Tests.Desktop;

/// The house adverts on a headless host, timed by a clock that moves a frame's length with each
/// test frame (or by the host's frame clock), so no test waits for real time to pass.
public sealed class HouseAdServiceTests : IDisposable
{
    private static readonly TimeSpan sFrame = TimeSpan.FromSeconds(1.0 / 60);
    private readonly FakeTimeProvider mClock = new();
    private TestHost? mT;

    public void Dispose() => mT?.Dispose();

    private static AdRequest Request() => new AdRequest.Builder().Build();

    /// A headless host with the house service; blank screens unless the real menu is asked for.
    private HouseAdService Open(int delayMs, double failureRate = 0, int width = 540, int height = 960, float dpi = 160f,
        bool menu = false, bool frameClock = false)
    {
        mT = new TestHost(width, height, dpi);
        var settings = Settings.Current.Ads;
        settings.LoadDelayMs = delayMs;
        settings.FailureRate = failureRate;
        var ads = new HouseAdService(mT.Host, settings, seed: 7, frameClock ? mT.Host.FrameClock : mClock);
        mT.Host.Ads = ads;
        if (menu)
        {
            // No first-run notice over the menu: its buttons must be reachable.
            mT.Host.Store.SetInt("afterFirstRun", 1);
            GameContent.Register(mT.Host);
            mT.Host.LoadScreenNow(ScreenNames.MainMenu);
        }
        else
        {
            foreach (var name in new[] { ScreenNames.MainMenu, ScreenNames.GamePlay, ScreenNames.Stats })
                mT.Host.RegisterScreen(name, _ => { });
            mT.Host.LoadScreenNow(ScreenNames.MainMenu);
        }
        mT.Frames(1);
        return ads;
    }

    /// Runs frames with the clock moving a frame's length before each, as time passes in a window.
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            mClock.Advance(sFrame);
            mT!.Frames(1);
        }
    }

    /// Runs such frames until the condition holds, for at most ten seconds of the test's clock.
    private void FramesUntil(Func<bool> done)
    {
        for (int i = 0; !done(); i++)
        {
            if (i >= 600) throw new Xunit.Sdk.XunitException("no advert load within 10 s");
            Frames(1);
        }
    }

    /// Overlay commands of the last pass.
    private List<DrawCommand> OverlayCommands()
    {
        var list = new List<DrawCommand>();
        for (int i = 0; i < mT!.DrawList.Count; i++)
            if (mT.DrawList[i].Layer == DrawLayer.Overlay) list.Add(mT.DrawList[i]);
        return list;
    }

    [Fact]
    public void ALoadFinishesAfterTheDelayOnTheFrameThread()
    {
        var ads = Open(delayMs: 200);
        var banner = ads.CreateBannerView("unit", new AdSize(AdSize.FullWidth, 50), AdPosition.Bottom);
        int frameThread = Environment.CurrentManagedThreadId;
        int loadedOn = -1;
        banner.OnAdLoaded += (_, _) => loadedOn = Environment.CurrentManagedThreadId;
        banner.LoadAd(Request());
        Assert.Equal(-1, loadedOn);
        Assert.Equal(1, ads.PendingLoads);
        Assert.Equal(0f, banner.GetHeightInPixels());

        mClock.Advance(TimeSpan.FromMilliseconds(199));
        mT!.Frames(1);
        Assert.Equal(-1, loadedOn);
        // The delay runs out in the clock's own callback; the load is handed over in the next frame.
        mClock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(-1, loadedOn);
        mT.Frames(1);
        Assert.Equal(frameThread, loadedOn);
        Assert.Equal(0, ads.PendingLoads);
        Assert.Equal(50f, banner.GetHeightInPixels());
    }

    [Fact]
    public void OnTheFrameClock_ALoadFinishesInTheFrameItsDelayEnds_HoweverLongFramesTakeToRun()
    {
        var ads = Open(delayMs: 400, frameClock: true);
        var banner = ads.CreateBannerView("unit", new AdSize(AdSize.FullWidth, 50), AdPosition.Bottom);
        int loadedAt = -1;
        banner.OnAdLoaded += (_, _) => loadedAt = mT!.Host.FrameCount;
        int start = mT!.Host.FrameCount;
        banner.LoadAd(Request());

        // 400 ms are 24 frames of 1/60 s, however little wall-clock time those frames take.
        mT.Frames(24);
        Assert.Equal(-1, loadedAt);
        mT.Frames(1);
        Assert.Equal(start + 24 + 1, loadedAt);
        Assert.Equal(0, ads.PendingLoads);
    }

    /// A seeded headless run with adverts on and the demo playing, as `memogrid --headless` runs it.
    private static (string Records, int Shown, int Frames) DemoRun(int seed, int games)
    {
        using var t = new TestHost(540, 960, seed: seed);
        t.Host.Store.SetInt("afterFirstRun", 1);
        var ads = new HouseAdService(t.Host, Settings.Current.Ads, seed, t.Host.FrameClock);
        t.Host.Ads = ads;
        GameLaunch.Start(t.Host, new LaunchOptions { StartMode = "single", Demo = "random", Games = games });
        t.Host.Run(maxFrames: 60 * 90 * games);
        Assert.True(t.Host.QuitRequested, "the demo did not finish its games: stuck behind an advert?");
        var p = GameConsts.Prefs.SD_PrevGamesScore;
        var store = t.Host.Store;
        var records = string.Join(";",
            store.GetInt(GameConsts.Prefs.SD_GamesPlayedCount), store.GetInt(GameConsts.Prefs.SD_Highscore),
            store.GetInt(GameConsts.Prefs.SD_LastNumberCount), store.GetFloat(GameConsts.Prefs.SD_PrevScoreAverage),
            store.GetFloat(GameConsts.Prefs.SD_PrevImprovement), string.Join(",", Enumerable.Range(0, 6).Select(i => store.GetInt(p + i))));
        return (records, ads.Interstitials.Sum(a => a.ShowCount), t.Host.FrameCount);
    }

    [Fact]
    public void TheDemoClosesTheInterstitial_AndASeededHeadlessRunRepeats()
    {
        var first = DemoRun(seed: 1, games: 3);
        Assert.Equal(1, first.Shown);
        Assert.Equal(first, DemoRun(seed: 1, games: 3));
    }

    [Fact]
    public void ALaterLoadSupersedesOneInFlightAndADestroyedViewReportsNothing()
    {
        var ads = Open(delayMs: 20);
        var banner = ads.CreateBannerView("unit", new AdSize(AdSize.FullWidth, 50), AdPosition.Bottom);
        int loaded = 0;
        banner.OnAdLoaded += (_, _) => loaded++;
        banner.LoadAd(Request());
        banner.LoadAd(Request());
        FramesUntil(() => ads.PendingLoads == 0);
        Assert.Equal(1, loaded);

        banner.LoadAd(Request());
        banner.Destroy();
        FramesUntil(() => ads.PendingLoads == 0);
        Assert.Equal(1, loaded);
        Assert.Empty(ads.Banners);
        Assert.Equal(0f, banner.GetHeightInPixels());
    }

    [Theory]
    [InlineData(540, 960, 160f, 50f)]    // a phone-sized window: 50 units
    [InlineData(1080, 1920, 480f, 150f)] // a phone at 480 dpi: 50 units, three pixels each
    [InlineData(1536, 2048, 160f, 110f)] // a tablet: 90 units, but never below D(90) of the window
    [InlineData(2048, 1536, 320f, 180f)]
    [InlineData(3840, 2160, 96f, 129f)]  // a 4K monitor: D(90), where 90 units would be 54 pixels
    public void TheMenuBannerLiesAlongTheBottomEdgeAndHidesInTheGame(int width, int height, float dpi, float bannerHeight)
    {
        var ads = Open(delayMs: 0, width: width, height: height, dpi: dpi);
        var gm = GameManager.Instance;
        Settings.Current.Ads.BannerUnitId = "banner/unit 1";
        gm.ShowBanner();
        Assert.Empty(OverlayCommands());
        FramesUntil(() => gm.BannerVisible);
        Assert.Equal("banner/unit 1", ((HouseBannerView)gm.BannerView!).UnitId);
        Assert.Equal(bannerHeight, gm.BannerHeight());

        mT!.Frames(1);
        var strip = new Rect(0, height - bannerHeight, width, bannerHeight);
        Assert.Contains(OverlayCommands(), c => c.Kind == DrawKind.Fill && c.Rect == strip && c.Color == ThemeColors.Light.Button);
        Assert.Contains(OverlayCommands(), c => c.Kind == DrawKind.Text && c.Caption!.Contains("MemoGrid"));
        // Its text grows with the strip: a third of its height.
        Assert.Contains(OverlayCommands(), c => c.Kind == DrawKind.Text && c.Caption!.Contains("MemoGrid") && c.FontSize >= bannerHeight / 3);
        Assert.All(OverlayCommands(), c => Assert.True(c.Rect.Y >= strip.Y && c.Rect.YMax <= height, $"{c.Kind} at {c.Rect} leaves the strip"));

        gm.StartGame();
        mT.Frames(1);
        Assert.Equal(ScreenNames.GamePlay, mT.Host.CurrentScene!.Name);
        mT.Frames(1);
        Assert.Empty(OverlayCommands());

        gm.QuitToMenu();
        mT.Frames(2);
        Assert.Contains(OverlayCommands(), c => c.Kind == DrawKind.Fill && c.Rect == strip);
    }

    [Fact]
    public void FailedLoadsReachTheFailureHandlersAndUseUpTheRetries()
    {
        var ads = Open(delayMs: 0, failureRate: 1.0);
        var gm = GameManager.Instance;
        gm.ShowBanner();
        gm.LoadInterstitial();
        var banner = (HouseBannerView)gm.BannerView!;
        var interstitial = ads.Interstitials.Single();
        int bannerFailures = 0, interstitialFailures = 0;
        banner.OnAdFailedToLoad += (_, _) => bannerFailures++;
        interstitial.OnAdFailedToLoad += (_, _) => interstitialFailures++;

        FramesUntil(() => ads.PendingLoads == 0);
        Frames(10);
        Assert.Equal(4, bannerFailures);
        Assert.Equal(4, banner.LoadRequests);
        Assert.Equal(4, interstitialFailures);
        Assert.Equal(4, interstitial.LoadRequests);
        Assert.False(gm.BannerVisible);
        Assert.False(interstitial.IsLoaded());
        Assert.Empty(OverlayCommands());
    }

    [Fact]
    public void ASeededShareOfLoadsFailsTheSameWayEveryRun()
    {
        string Outcomes()
        {
            var ads = Open(delayMs: 0, failureRate: 0.5);
            var banner = ads.CreateBannerView("unit", new AdSize(AdSize.FullWidth, 50), AdPosition.Bottom);
            var seen = new System.Text.StringBuilder();
            banner.OnAdLoaded += (_, _) => seen.Append('+');
            banner.OnAdFailedToLoad += (_, _) => seen.Append('-');
            for (int i = 0; i < 24; i++)
            {
                banner.LoadAd(Request());
                FramesUntil(() => ads.PendingLoads == 0);
            }
            mT!.Dispose();
            mT = null;
            return seen.ToString();
        }

        string first = Outcomes(), second = Outcomes();
        Assert.Equal(24, first.Length);
        Assert.Equal(first, second);
        Assert.Contains('+', first);
        Assert.Contains('-', first);
    }

    [Fact]
    public void TheInterstitialTakesAllInputUntilItsCloseButtonIsPressed()
    {
        var ads = Open(delayMs: 0, menu: true);
        var gm = GameManager.Instance;
        Settings.Current.Ads.InterstitialUnitId = "inter/unit 2";
        gm.LoadInterstitial();
        var ad = ads.Interstitials.Single();
        Assert.Equal("inter/unit 2", ad.UnitId);
        FramesUntil(ad.IsLoaded);
        int opened = 0, closed = 0;
        ad.OnAdOpening += (_, _) => opened++;
        ad.OnAdClosed += (_, _) => closed++;

        gm.ShowInterstitialAd();
        gm.ShowInterstitialAd();
        Assert.Equal(1, ad.ShowCount);
        Assert.False(ad.IsLoaded());
        Assert.Equal(0, opened); // raised from the queue, not inside the game's step
        mT!.Frames(1);
        Assert.Equal(1, opened);
        Assert.Contains(OverlayCommands(), c => c.Kind == DrawKind.Fill && c.Rect == new Rect(0, 0, 540, 960));

        var single = mT.TextRect(Strings.SingleDigit);
        mT.Click(single);
        mT.Frames(1);
        Assert.Equal(ScreenNames.MainMenu, mT.Host.CurrentScene!.Name);
        Assert.False(gm.InGame);

        var close = ads.Overlay.CloseButton;
        Assert.True(close.XMax <= 540 && close.Y < 960 / 4f && close.X > 540 / 2f, $"close button at {close}");
        mT.Click(close);
        Assert.False(ad.IsShowing);
        Assert.Equal(0, closed);
        mT.Frames(1);
        Assert.Equal(1, closed);
        Assert.DoesNotContain(OverlayCommands(), c => c.Kind == DrawKind.Fill && c.Rect == new Rect(0, 0, 540, 960));

        mT.Click(single);
        Assert.True(gm.InGame);
        Assert.Equal(ScreenNames.GamePlay, mT.Host.CurrentScene!.Name);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Enter)]
    [InlineData(KeyCode.NumpadEnter)]
    public void TheInterstitialClosesOnEscapeOrEnter_AndTheMenuBehindSeesNeither(KeyCode key)
    {
        var ads = Open(delayMs: 0, menu: true);
        var gm = GameManager.Instance;
        gm.LoadInterstitial();
        var ad = ads.Interstitials.Single();
        FramesUntil(ad.IsLoaded);
        gm.ShowInterstitialAd();
        mT!.Frames(2);
        // The menu's own shortcuts and focus stay behind the advert.
        mT.Key(KeyCode.Digit1);
        mT.Key(KeyCode.Tab);
        Assert.True(ad.IsShowing);
        Assert.Equal(ScreenNames.MainMenu, mT.Host.CurrentScene!.Name);

        mT.Key(key);

        Assert.False(ad.IsShowing);
        mT.Frames(1);
        Assert.Equal(ScreenNames.MainMenu, mT.Host.CurrentScene!.Name);
        Assert.False(mT.Host.QuitRequested);
    }

    [Fact]
    public void DrawingTheAdvertsDoesNotAllocate()
    {
        var ads = Open(delayMs: 0);
        var gm = GameManager.Instance;
        gm.ShowBanner();
        gm.LoadInterstitial();
        FramesUntil(() => gm.BannerVisible && ads.Interstitials[0].IsLoaded());
        gm.ShowInterstitialAd();
        mT!.Frames(10);
        Assert.NotEmpty(OverlayCommands());

        Allocations.AssertNone(() => mT.Frames(40));
    }
}
