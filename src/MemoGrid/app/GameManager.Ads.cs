using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Platform.Ads;

namespace MemoGrid.App;

/// The advert half of the application object: a banner on the menu screens and an
/// interstitial at a game's end, with a fixed budget of automatic reloads.
public sealed partial class GameManager
{
    private IBannerView? mBannerView;
    private bool mBannerShowed;
    private bool mBannerLoaded;
    private int mBannerLoadTries;
    private IInterstitialAd? mInterstitialAd;
    private int mInterstitialLoadTries;
    private Action<InitializationStatus>? mInitCallback;

    private IAdService? Service => mHost.Ads;

    public bool BannerVisible { get => mBannerShowed; set => mBannerShowed = value; }

    internal IBannerView? BannerView => mBannerView;
    internal bool BannerLoaded => mBannerLoaded;

    public void InitializeAds()
    {
        mInitCallback ??= _ => { };
        Service?.Initialize(mInitCallback);
    }

    public void ShowBanner()
    {
        if (mBannerView is not null && mBannerLoaded)
        {
            mBannerView.Show();
            mBannerShowed = true;
        }
        else
        {
            LoadBanner();
        }
    }

    private void LoadBanner()
    {
        if (mBannerView is null)
        {
            mBannerLoaded = false;
            RequestBanner();
        }
        else if (mBannerShowed)
        {
            mBannerView.Hide();
            mBannerShowed = false;
            mBannerLoaded = false;
            mBannerView.LoadAd(createAdRequest());
        }
        else
        {
            mBannerLoaded = false;
            mBannerView.LoadAd(createAdRequest());
        }
    }

    private void RequestBanner()
    {
        var service = Service;
        if (service is null) return;
        var size = service.GetAnchoredAdaptiveBannerSize(mHost.Screen.Orientation, AdSize.FullWidth);
        mBannerLoadTries = 0;
        mBannerView = service.CreateBannerView(Settings.Of(mHost).Ads.BannerUnitId, size, AdPosition.Bottom);
        mBannerView.OnAdLoaded += HandleAdLoaded;
        mBannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        mBannerView.OnAdOpening += HandleAdOpened;
        mBannerView.OnAdClosed += HandleAdClosed;
        mBannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        mBannerView.LoadAd(createAdRequest());
    }

    public void LoadInterstitial()
    {
        if (mInterstitialAd is not null) mInterstitialAd.LoadAd(createAdRequest());
        else RequestInterstitial();
    }

    private void RequestInterstitial()
    {
        var service = Service;
        if (service is null) return;
        mInterstitialLoadTries = 0;
        mInterstitialAd = service.CreateInterstitial(Settings.Of(mHost).Ads.InterstitialUnitId);
        mInterstitialAd.OnAdLoaded += HandleInterstitialLoaded;
        mInterstitialAd.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        mInterstitialAd.OnAdOpening += HandleInterstitialOpened;
        mInterstitialAd.OnAdClosed += HandleInterstitialClosed;
        mInterstitialAd.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        mInterstitialAd.LoadAd(createAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (mInterstitialAd is not null && mInterstitialAd.IsLoaded()) mInterstitialAd.Show();
    }

    private AdRequest createAdRequest() => new AdRequest.Builder().Build();

    /// Banner height estimate in density-independent units.
    public int BannerTypeHeight()
    {
        var screen = mHost.Screen;
        var o = screen.Orientation;
        if ((o == ScreenOrientation.Portrait || o == ScreenOrientation.PortraitUpsideDown) && screen.Width < 720) return GameConsts.AD.BANNER_HEIGHT_UNDER_720;
        if (screen.Height <= 400) return GameConsts.AD.BANNER_HEIGHT_UNDER_400;
        if (screen.Height <= 720) return GameConsts.AD.BANNER_HEIGHT_UNDER_720;
        return GameConsts.AD.BANNER_HEIGHT_OVER_720;
    }

    /// Height of the shown banner in pixels; 0 while none is shown.
    public float BannerHeight()
    {
        if (!mBannerShowed) return 0f;
        if (mBannerView is not null)
        {
            float h = mBannerView.GetHeightInPixels();
            if (h > 0) return h;
        }
        int t = BannerTypeHeight();
        var screen = mHost.Screen;
        return screen.Height < 1440 ? screen.Dpi / 160f * t : 2f * t;
    }

    public void CleanAd()
    {
        // A destroyed advert must not be shown, hidden or loaded again, nor counted as on screen.
        if (mBannerView is not null)
        {
            mBannerView.Destroy();
            mBannerView = null;
            mBannerShowed = false;
            mBannerLoaded = false;
        }
        if (mInterstitialAd is not null)
        {
            mInterstitialAd.Destroy();
            mInterstitialAd = null;
        }
    }

    public void HandleAdLoaded(object? sender, EventArgs args)
    {
        mBannerLoaded = true;
        if (mInGame)
        {
            mBannerView?.Hide();
            mBannerShowed = false;
        }
        else
        {
            mBannerView?.Show();
            mBannerShowed = true;
        }
    }

    public void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        mBannerLoaded = false;
        int n = mBannerLoadTries;
        mBannerLoadTries = n + 1;
        if (n < GameConsts.AD.BANNER_LOAD_TRIES) LoadBanner();
    }

    public void HandleAdOpened(object? sender, EventArgs args) { }

    public void HandleAdClosed(object? sender, EventArgs args) { }

    public void HandleAdLeftApplication(object? sender, EventArgs args) { }

    public void HandleInterstitialLoaded(object? sender, EventArgs args) { }

    public void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        int n = mInterstitialLoadTries;
        mInterstitialLoadTries = n + 1;
        if (n < GameConsts.AD.INTERSTITIAL_LOAD_TRIES) mInterstitialAd?.LoadAd(createAdRequest());
    }

    public void HandleInterstitialOpened(object? sender, EventArgs args) { }

    public void HandleInterstitialClosed(object? sender, EventArgs args) { }

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) { }
}
