using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Platform.Ads;
using MemoGrid.Ui;

namespace MemoGrid.Desktop;

/// The advertising service of the desktop game: house adverts for MemoGrid itself, drawn
/// by the game above every screen. Loads finish after a short delay, timed by a clock that is
/// the wall clock in a window and the host's frame clock in a headless run (so a seeded
/// headless run shows the same adverts at the same frames every time), and are delivered on
/// the frame loop's thread; a share of them can be made to fail.
public sealed class HouseAdService : IAdService
{
    /// Tablets and large windows get the tall banner.
    private const float LargeScreenShortSideDp = 600f;
    private const int BannerHeightDp = 50;
    private const int LargeBannerHeightDp = 90;
    /// The least height of the banner in the game's design units.
    private const int BannerHeightUnits = 90;

    private readonly Host mHost;
    private readonly Settings.AdSettings mSettings;
    private readonly Random mRandom;
    private readonly List<HouseBannerView> mBanners = new();
    private readonly List<HouseInterstitial> mInterstitials = new();
    private readonly TimeProvider mClock;
    // Loads waiting for their delay; held so no timer is collected before it fires.
    private readonly List<ITimer> mLoadTimers = new();

    /// <param name="seed">Fixes which loads fail when <see cref="Settings.AdSettings.FailureRate"/> is between 0 and 1.</param>
    /// <param name="clock">Times the load delay; the wall clock when not given.</param>
    public HouseAdService(Host host, Settings.AdSettings settings, int? seed = null, TimeProvider? clock = null)
    {
        mClock = clock ?? TimeProvider.System;
        mHost = host ?? throw new ArgumentNullException(nameof(host));
        mSettings = settings ?? throw new ArgumentNullException(nameof(settings));
        mRandom = seed is int s ? new Random(s) : new Random();
        Overlay = new HouseAdOverlay(this, host);
        host.AddOverlay(Overlay);
    }

    internal HouseAdOverlay Overlay { get; }

    public int InitializeCount { get; private set; }

    /// Loads started and not yet delivered to the frame loop.
    public int PendingLoads { get; private set; }

    /// Banner views not destroyed, oldest first.
    public IReadOnlyList<HouseBannerView> Banners => mBanners;

    /// Interstitials not destroyed, oldest first.
    public IReadOnlyList<HouseInterstitial> Interstitials => mInterstitials;

    /// The interstitial on screen, if any.
    public HouseInterstitial? ShowingInterstitial
    {
        get
        {
            for (int i = 0; i < mInterstitials.Count; i++)
                if (mInterstitials[i].IsShowing) return mInterstitials[i];
            return null;
        }
    }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        InitializeCount++;
        mHost.Queue.Post(() => onComplete(new InitializationStatus()));
    }

    public AdSize GetAnchoredAdaptiveBannerSize(ScreenOrientation orientation, int width)
    {
        // The banner's height depends on the device class, not on which way it is held; being
        // ours, it also grows with the window like the game's own text, so it reads on a 4K screen.
        var screen = mHost.Screen;
        float scale = screen.Dpi / 160f;
        float shortSideDp = Math.Min(screen.Width, screen.Height) / scale;
        int height = shortSideDp >= LargeScreenShortSideDp ? LargeBannerHeightDp : BannerHeightDp;
        int followsWindow = (int)MathF.Ceiling(Gu.Dim(BannerHeightUnits) / scale);
        return new AdSize(width, Math.Max(height, followsWindow));
    }

    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        var view = new HouseBannerView(this, unitId, size, position);
        mBanners.Add(view);
        return view;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new HouseInterstitial(this, unitId);
        mInterstitials.Add(ad);
        return ad;
    }

    internal float Dpi => mHost.Screen.Dpi;

    /// Decides the outcome now, on the frame loop's thread, so a seeded run fails the same
    /// loads every time; the clock only waits, and the result comes back through the queue.
    internal void BeginLoad(Action<bool> deliver)
    {
        double rate = mSettings.FailureRate;
        bool ok = !(rate > 0 && mRandom.NextDouble() < rate);
        var delay = TimeSpan.FromMilliseconds(Math.Max(0, mSettings.LoadDelayMs));
        var queue = mHost.Queue;
        PendingLoads++;
        ITimer? timer = null;
        // The wall clock fires on a worker; the frame clock on the frame loop's thread. The
        // posted step always runs on the frame loop's thread, after this method has returned.
        timer = mClock.CreateTimer(_ => queue.Post(() =>
        {
            mLoadTimers.Remove(timer!);
            timer!.Dispose();
            PendingLoads--;
            deliver(ok);
        }), null, delay, Timeout.InfiniteTimeSpan);
        mLoadTimers.Add(timer);
    }

    /// Raises an event from the queue, so no handler runs in the middle of a frame step.
    internal void Raise(Action raise) => mHost.Queue.Post(raise);

    internal void Forget(HouseBannerView view) => mBanners.Remove(view);

    internal void Forget(HouseInterstitial ad) => mInterstitials.Remove(ad);
}
