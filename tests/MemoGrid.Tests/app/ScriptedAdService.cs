using MemoGrid.Platform;
using MemoGrid.Platform.Ads;

namespace MemoGrid.Tests.App;

/// An advertising service for tests: it records every call in order and raises an event
/// only when the test fires it. Height queries are answered from <see cref="BannerHeightInPixels"/>
/// and not recorded, since the menu layout asks in every drawing pass.
public sealed class ScriptedAdService : IAdService
{
    public List<string> Calls { get; } = new();
    public List<ScriptedBanner> Banners { get; } = new();
    public List<ScriptedInterstitial> Interstitials { get; } = new();
    public Action<InitializationStatus>? InitCallback { get; private set; }

    /// What every banner view reports as its height; 0 means the service does not know it.
    public float BannerHeightInPixels { get; set; }

    /// Banner loads succeed the moment they are asked for, instead of when a test fires them.
    public bool BannersLoadAtOnce { get; set; }

    /// The latest banner view created.
    public ScriptedBanner Banner => Banners.Count > 0 ? Banners[^1] : throw new InvalidOperationException("no banner view was created");

    /// The latest interstitial created.
    public ScriptedInterstitial Interstitial => Interstitials.Count > 0 ? Interstitials[^1] : throw new InvalidOperationException("no interstitial was created");

    public int Count(string call) => Calls.Count(c => c == call);

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Calls.Add("Initialize");
        InitCallback = onComplete;
    }

    /// Banners are 50 units high in portrait and 32 in landscape, so a test can tell which orientation was asked for.
    public AdSize GetAnchoredAdaptiveBannerSize(ScreenOrientation orientation, int width)
    {
        Calls.Add($"GetAnchoredAdaptiveBannerSize({orientation},{width})");
        bool portrait = orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        return new AdSize(width, portrait ? 50 : 32);
    }

    public IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position)
    {
        Calls.Add($"CreateBannerView({unitId},{size.Width}x{size.Height},{position})");
        var b = new ScriptedBanner(this, unitId, size);
        Banners.Add(b);
        return b;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        Calls.Add($"CreateInterstitial({unitId})");
        var i = new ScriptedInterstitial(this, unitId);
        Interstitials.Add(i);
        return i;
    }

    /// The five events both kinds of advert raise, and a way for a test to fire each.
    public abstract class ScriptedAdEvents
    {
        public event EventHandler<EventArgs>? OnAdLoaded;
        public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
        public event EventHandler<EventArgs>? OnAdOpening;
        public event EventHandler<EventArgs>? OnAdClosed;
        public event EventHandler<EventArgs>? OnAdLeavingApplication;

        /// How many of the five events have a handler.
        public int SubscribedEvents =>
            (OnAdLoaded is null ? 0 : 1) + (OnAdFailedToLoad is null ? 0 : 1) + (OnAdOpening is null ? 0 : 1)
            + (OnAdClosed is null ? 0 : 1) + (OnAdLeavingApplication is null ? 0 : 1);

        public void FireLoaded()
        {
            LoadFinished(true);
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }

        public void FireFailedToLoad()
        {
            LoadFinished(false);
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs { Message = "scripted failure" });
        }

        public void FireOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
        public void FireClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
        public void FireLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);

        /// Runs before the loaded or failed event reaches the handlers.
        protected virtual void LoadFinished(bool loaded) { }
    }

    public sealed class ScriptedBanner : ScriptedAdEvents, IBannerView
    {
        private readonly ScriptedAdService mService;

        internal ScriptedBanner(ScriptedAdService service, string unitId, AdSize size)
        {
            mService = service;
            UnitId = unitId;
            Size = size;
        }

        public string UnitId { get; }
        public AdSize Size { get; }
        public int LoadRequests { get; private set; }
        public bool Shown { get; private set; }
        public bool Destroyed { get; private set; }
        /// Runs when the banner is told to hide, so a test can look at the state at that moment.
        public Action? Hidden;

        public void LoadAd(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            mService.Calls.Add("banner.LoadAd");
            LoadRequests++;
            if (mService.BannersLoadAtOnce) FireLoaded();
        }

        public void Show()
        {
            mService.Calls.Add("banner.Show");
            Shown = true;
        }

        public void Hide()
        {
            mService.Calls.Add("banner.Hide");
            Shown = false;
            Hidden?.Invoke();
        }

        public void Destroy()
        {
            mService.Calls.Add("banner.Destroy");
            Destroyed = true;
        }

        public float GetHeightInPixels() => mService.BannerHeightInPixels;

    }

    public sealed class ScriptedInterstitial : ScriptedAdEvents, IInterstitialAd
    {
        private readonly ScriptedAdService mService;

        internal ScriptedInterstitial(ScriptedAdService service, string unitId)
        {
            mService = service;
            UnitId = unitId;
        }

        public string UnitId { get; }
        public bool Loaded { get; set; }
        public int LoadRequests { get; private set; }
        public int ShowCount { get; private set; }
        public bool Destroyed { get; private set; }

        public void LoadAd(AdRequest request)
        {
            ArgumentNullException.ThrowIfNull(request);
            mService.Calls.Add("interstitial.LoadAd");
            LoadRequests++;
        }

        public bool IsLoaded()
        {
            mService.Calls.Add("interstitial.IsLoaded");
            return Loaded;
        }

        /// Like a real service: a shown advert is no longer loaded.
        public void Show()
        {
            mService.Calls.Add("interstitial.Show");
            ShowCount++;
            Loaded = false;
        }

        public void Destroy()
        {
            mService.Calls.Add("interstitial.Destroy");
            Destroyed = true;
            Loaded = false;
        }

        // The service's loaded state follows its load events.
        protected override void LoadFinished(bool loaded) => Loaded = loaded;
    }
}
