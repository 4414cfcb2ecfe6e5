using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Platform;

namespace MemoGrid.Tests.App;

public sealed class AdvertTests : IDisposable
{
    private TestHost? mT;
    private ScriptedAdService mAds = new();

    public void Dispose() => mT?.Dispose();

    /// A host whose three screens are blank, so only the advert rules act.
    private GameManager Open(int width = 540, int height = 960, float dpi = 160f, bool withAds = true)
    {
        mT = new TestHost(width, height, dpi);
        if (withAds) mT.Host.Ads = mAds;
        foreach (var name in new[] { ScreenNames.MainMenu, ScreenNames.GamePlay, ScreenNames.Stats })
            mT.Host.RegisterScreen(name, _ => { });
        return GameManager.Instance;
    }

    private static string State(GameManager gm) => (gm.BannerView is not null, gm.BannerLoaded, gm.BannerVisible) switch
    {
        (false, false, false) => "none",
        (true, false, false) => "waiting",
        (true, true, true) => "shown",
        (true, true, false) => "hidden",
        (true, false, true) => "stale",
        var other => "impossible " + other,
    };

    private void Step(GameManager gm, string step)
    {
        switch (step)
        {
            case "show": gm.ShowBanner(); break;
            case "loaded": mAds.Banner.FireLoaded(); break;
            case "failed": mAds.Banner.FireFailedToLoad(); break;
            case "opening": mAds.Banner.FireOpening(); break;
            case "closed": mAds.Banner.FireClosed(); break;
            case "leaving": mAds.Banner.FireLeavingApplication(); break;
            case "start": gm.StartGame(); break;
            case "stats": gm.ShowStats(); break;
            case "menu": gm.ShowMainMenu(); break;
            case "quit": gm.QuitToMenu(); break;
            default: throw new ArgumentException(step);
        }
    }

    [Theory]
    // none
    [InlineData("show", "waiting", "GetAnchoredAdaptiveBannerSize(Portrait,-1) CreateBannerView(house-banner,-1x50,Bottom) banner.LoadAd")]
    [InlineData("start", "none", "")]
    // waiting
    [InlineData("show loaded", "waiting shown", "banner.Show")]
    [InlineData("show start loaded", "waiting waiting hidden", "banner.Hide")]
    [InlineData("show failed", "waiting waiting", "banner.LoadAd")]
    [InlineData("show show", "waiting waiting", "banner.LoadAd")]
    // shown
    [InlineData("show loaded start", "waiting shown hidden", "banner.Hide")]
    [InlineData("show loaded show", "waiting shown shown", "banner.Show")]
    [InlineData("show loaded loaded", "waiting shown shown", "banner.Show")]
    [InlineData("show loaded stats", "waiting shown shown", "")]
    [InlineData("show loaded failed", "waiting shown waiting", "banner.Hide banner.LoadAd")]
    [InlineData("show failed failed failed loaded failed", "waiting waiting waiting waiting shown stale", "")]
    [InlineData("show loaded opening closed leaving", "waiting shown shown shown shown", "")]
    // hidden
    [InlineData("show start loaded show", "waiting waiting hidden shown", "banner.Show")]
    [InlineData("show start loaded menu", "waiting waiting hidden shown", "banner.Show")]
    [InlineData("show start loaded quit", "waiting waiting hidden shown", "banner.Show")]
    [InlineData("show start loaded stats", "waiting waiting hidden hidden", "")]
    [InlineData("show start loaded stats loaded", "waiting waiting hidden hidden shown", "banner.Show")]
    [InlineData("show start loaded failed", "waiting waiting hidden waiting", "banner.LoadAd")]
    // stale
    [InlineData("show failed failed failed loaded failed show", "waiting waiting waiting waiting shown stale waiting", "banner.Hide banner.LoadAd")]
    [InlineData("show failed failed failed loaded failed start", "waiting waiting waiting waiting shown stale waiting", "banner.Hide")]
    public void BannerStatesFollowTheTable(string steps, string states, string lastStepCalls)
    {
        var gm = Open();
        var seen = new List<string>();
        int before = 0;
        foreach (var step in steps.Split(' '))
        {
            before = mAds.Calls.Count;
            Step(gm, step);
            seen.Add(State(gm));
        }
        Assert.Equal(states, string.Join(' ', seen));
        Assert.Equal(lastStepCalls, string.Join(' ', mAds.Calls.Skip(before)));
        // One banner view serves the whole table: only a size change replaces it.
        Assert.Equal(seen[^1] == "none" ? 0 : 1, mAds.Banners.Count);
    }

    [Fact]
    public void FourFailedLoadsOfOneBannerViewGiveThreeReloads()
    {
        var gm = Open();
        gm.ShowBanner();
        for (int i = 0; i < 4; i++) mAds.Banner.FireFailedToLoad();
        Assert.Equal(1 + 3, mAds.Banner.LoadRequests);

        // The menu asks again regardless of the spent budget, but the budget is not refilled.
        gm.ShowBanner();
        Assert.Equal(5, mAds.Banner.LoadRequests);
        mAds.Banner.FireFailedToLoad();
        Assert.Equal(5, mAds.Banner.LoadRequests);
        Assert.Single(mAds.Banners);
    }

    [Fact]
    public void AResizeReplacesTheBannerViewWithOneSizedForTheNewOrientationAndAFreshBudget()
    {
        var gm = Open(540, 960);
        Assert.False(gm.checkOrientationChange());
        Assert.Empty(mAds.Calls);

        gm.ShowBanner();
        mAds.Banner.FireFailedToLoad();
        mAds.Banner.FireFailedToLoad();
        mAds.Banner.FireLoaded();
        var old = mAds.Banner;
        Assert.Equal("shown", State(gm));

        mT!.Backend.Resize(960, 540);
        mT.Frames(1);
        int before = mAds.Calls.Count;
        Assert.True(gm.checkOrientationChange());
        Assert.Equal(
            "banner.Hide banner.Destroy GetAnchoredAdaptiveBannerSize(LandscapeLeft,-1) CreateBannerView(house-banner,-1x32,Bottom) banner.LoadAd",
            string.Join(' ', mAds.Calls.Skip(before)));
        Assert.True(old.Destroyed);
        Assert.NotSame(old, mAds.Banner);
        Assert.Equal("waiting", State(gm));
        Assert.Equal(0f, gm.BannerHeight());
        Assert.False(gm.checkOrientationChange());

        // The old view had spent two of its reloads; the new one gets all three.
        for (int i = 0; i < 4; i++) mAds.Banner.FireFailedToLoad();
        Assert.Equal(1 + 3, mAds.Banner.LoadRequests);
        mAds.Banner.FireLoaded();
        Assert.Equal("shown", State(gm));
    }

    [Fact]
    public void AResizeDuringAGameGivesABannerThatStaysHiddenUntilTheMenu()
    {
        var gm = Open(540, 960);
        gm.StartGame();
        mT!.Backend.Resize(600, 960);
        mT.Frames(1);
        // No banner view existed; the size change still asks for one.
        Assert.True(gm.checkOrientationChange());
        Assert.Equal("waiting", State(gm));
        mAds.Banner.FireLoaded();
        Assert.Equal("hidden", State(gm));
        Assert.False(mAds.Banner.Shown);
        gm.QuitToMenu();
        Assert.Equal("shown", State(gm));
        Assert.True(mAds.Banner.Shown);
    }

    [Fact]
    public void UnitIdentifiersReachTheServiceUnchanged()
    {
        var gm = Open();
        Settings.Current.Ads.BannerUnitId = "ca-app-pub-0000/1111 ünit";
        Settings.Current.Ads.InterstitialUnitId = " inter/2222 ";
        gm.ShowBanner();
        gm.LoadInterstitial();
        Assert.Equal("ca-app-pub-0000/1111 ünit", mAds.Banner.UnitId);
        Assert.Equal(" inter/2222 ", mAds.Interstitial.UnitId);
    }

    [Fact]
    public void TheInterstitialHasThreeReloadsForTheWholeRun()
    {
        var gm = Open();
        gm.LoadInterstitial();
        Assert.Equal("CreateInterstitial(house-interstitial) interstitial.LoadAd", string.Join(' ', mAds.Calls));
        for (int i = 0; i < 4; i++) mAds.Interstitial.FireFailedToLoad();
        Assert.Equal(1 + 3, mAds.Interstitial.LoadRequests);

        // The next game-play start loads the same object again, with no budget left.
        gm.LoadInterstitial();
        Assert.Equal(5, mAds.Interstitial.LoadRequests);
        mAds.Interstitial.FireFailedToLoad();
        Assert.Equal(5, mAds.Interstitial.LoadRequests);
        gm.LoadInterstitial();
        mAds.Interstitial.FireFailedToLoad();
        Assert.Equal(6, mAds.Interstitial.LoadRequests);
        Assert.Single(mAds.Interstitials);
        Assert.Equal(1, mAds.Count("CreateInterstitial(house-interstitial)"));
    }

    [Fact]
    public void TheInterstitialIsShownOnlyWhenLoadedAndOncePerLoad()
    {
        var gm = Open();
        gm.ShowInterstitialAd();
        Assert.Empty(mAds.Calls);

        gm.LoadInterstitial();
        gm.ShowInterstitialAd();
        Assert.Equal(0, mAds.Interstitial.ShowCount);

        mAds.Interstitial.FireLoaded();
        gm.ShowInterstitialAd();
        gm.ShowInterstitialAd();
        Assert.Equal(1, mAds.Interstitial.ShowCount);

        // The silent events change nothing; the next visit of the game-play screen loads again.
        mAds.Interstitial.FireOpening();
        mAds.Interstitial.FireClosed();
        mAds.Interstitial.FireLeavingApplication();
        gm.LoadInterstitial();
        mAds.Interstitial.FireLoaded();
        gm.ShowInterstitialAd();
        Assert.Equal(2, mAds.Interstitial.ShowCount);
        Assert.Single(mAds.Interstitials);
    }

    [Fact]
    public void EveryEventOfBothAdvertsIsSubscribed()
    {
        var gm = Open();
        gm.ShowBanner();
        gm.LoadInterstitial();
        Assert.Equal(5, mAds.Banner.SubscribedEvents);
        Assert.Equal(5, mAds.Interstitial.SubscribedEvents);
    }

    [Fact]
    public void InitializingReusesOneCallback()
    {
        var gm = Open();
        gm.InitializeAds();
        var first = mAds.InitCallback;
        gm.InitializeAds();
        Assert.NotNull(first);
        Assert.Same(first, mAds.InitCallback);
        Assert.Equal(2, mAds.Count("Initialize"));
        first!(new MemoGrid.Platform.Ads.InitializationStatus());
        Assert.Equal("none", State(gm));
    }

    [Theory]
    [InlineData(480, 800, 160f, 50, 50f)]
    [InlineData(800, 480, 160f, 50, 50f)]
    [InlineData(1280, 720, 160f, 50, 50f)]
    [InlineData(1280, 720, 240f, 50, 75f)]
    [InlineData(1920, 1080, 160f, 90, 90f)]
    [InlineData(1920, 1080, 320f, 90, 180f)]
    [InlineData(800, 400, 160f, 32, 32f)]
    [InlineData(640, 360, 320f, 32, 64f)]
    [InlineData(400, 400, 160f, 32, 32f)]   // square counts as landscape
    [InlineData(360, 400, 160f, 50, 50f)]   // narrow portrait wins over the low screen
    [InlineData(720, 1280, 320f, 90, 180f)] // 720 wide is not narrow
    [InlineData(1080, 1920, 480f, 90, 180f)] // 1440 high or more: twice the units, whatever the density
    [InlineData(2560, 1440, 480f, 90, 180f)]
    [InlineData(2560, 1439, 480f, 90, 270f)]
    public void BannerHeightEstimates(int width, int height, float dpi, int typeHeight, float bannerHeight)
    {
        var gm = Open(width, height, dpi, withAds: false);
        Assert.Equal(typeHeight, gm.BannerTypeHeight());
        Assert.Equal(0f, gm.BannerHeight());
        gm.BannerVisible = true;
        Assert.Equal(bannerHeight, gm.BannerHeight(), 3);
    }

    [Fact]
    public void BannerHeightPrefersTheServicesHeight()
    {
        var gm = Open(1080, 1920, 480f);
        gm.ShowBanner();
        mAds.BannerHeightInPixels = 150f;
        Assert.Equal(0f, gm.BannerHeight());
        mAds.Banner.FireLoaded();
        Assert.Equal(150f, gm.BannerHeight());
        mAds.BannerHeightInPixels = 0f;
        Assert.Equal(180f, gm.BannerHeight());
        gm.StartGame();
        Assert.Equal(0f, gm.BannerHeight());
    }

    [Fact]
    public void CleanAdLeavesNoAdvertToShow()
    {
        var gm = Open();
        gm.ShowBanner();
        mAds.Banner.FireLoaded();
        gm.LoadInterstitial();
        mAds.Interstitial.FireLoaded();
        gm.CleanAd();
        Assert.True(mAds.Banner.Destroyed);
        Assert.True(mAds.Interstitial.Destroyed);
        Assert.Equal("none", State(gm));
        Assert.Equal(0f, gm.BannerHeight());

        int before = mAds.Calls.Count;
        gm.StartGame();
        gm.ShowInterstitialAd();
        Assert.Equal(before, mAds.Calls.Count);
        // Asking again builds new ones rather than touching the destroyed ones.
        gm.ShowMainMenu();
        gm.LoadInterstitial();
        Assert.Equal(2, mAds.Banners.Count);
        Assert.Equal(2, mAds.Interstitials.Count);
    }

    [Fact]
    public void WithoutAServiceNoAdvertIsShownAndNothingFails()
    {
        var gm = Open(withAds: false);
        gm.InitializeAds();
        gm.ShowBanner();
        gm.LoadInterstitial();
        gm.ShowInterstitialAd();
        gm.StartGame();
        mT!.Backend.Resize(960, 540);
        mT.Frames(1);
        Assert.True(gm.checkOrientationChange());
        gm.QuitToMenu();
        Assert.Equal("none", State(gm));
        Assert.Equal(0f, gm.BannerHeight());
    }

    /// The main menu as the game composes it, with the scripted service behind it.
    private TestHost OpenMenu(int width, int height, float dpi)
    {
        mT = new TestHost(width, height, dpi);
        mT.Host.Ads = mAds;
        GameContent.Register(mT.Host);
        mT.Host.LoadScreenNow(ScreenNames.MainMenu);
        mT.Frames(1);
        return mT;
    }

    [Theory]
    [InlineData(540, 960, 160f, 120f, 60f)] // the service's height
    [InlineData(540, 960, 160f, 0f, 25f)]   // the estimate: 50 units at 160 dpi
    [InlineData(1080, 1920, 480f, 0f, 90f)] // the estimate: twice 90 units
    public void MenuButtonsMoveUpByHalfTheBannerOnceItShows(int width, int height, float dpi, float reported, float shift)
    {
        var t = OpenMenu(width, height, dpi);
        Assert.Equal(1, mAds.Count("Initialize"));
        Assert.Equal(1, mAds.Count("banner.LoadAd"));
        var before = t.TextRect(Strings.SingleDigit);
        var statsBefore = t.TextRect(Strings.Stats);
        // The block is centred on the screen while no banner shows.
        Assert.Equal(height / 2f, (before.Y + statsBefore.YMax) / 2f, 0);

        mAds.BannerHeightInPixels = reported;
        mAds.Banner.FireLoaded();
        t.Frames(1);
        var after = t.TextRect(Strings.SingleDigit);
        Assert.Equal(before.Y - shift, after.Y, 3);
        Assert.Equal(before.X, after.X);
        Assert.Equal(statsBefore.Y - shift, t.TextRect(Strings.Stats).Y, 3);
    }
}
