using MemoGrid.Platform.Ads;

namespace MemoGrid.Desktop;

/// A full-screen house advert. Once shown it is no longer loaded, and it takes all input
/// until the player closes it.
public sealed class HouseInterstitial : IInterstitialAd
{
    private const string NoFill = "no house advert available";

    private readonly HouseAdService mService;
    private int mLoadGeneration;
    private bool mLoaded;

    internal HouseInterstitial(HouseAdService service, string unitId)
    {
        mService = service;
        UnitId = unitId;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    // The house advert links nowhere, so it never leaves the game.
    public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }

    public string UnitId { get; }
    public int LoadRequests { get; private set; }
    public int ShowCount { get; private set; }
    public bool IsShowing { get; private set; }
    public bool IsDestroyed { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        int generation = ++mLoadGeneration;
        LoadRequests++;
        mService.BeginLoad(ok => Finish(generation, ok));
    }

    public bool IsLoaded() => mLoaded && !IsDestroyed;

    public void Show()
    {
        if (!IsLoaded() || IsShowing) return;
        mLoaded = false;
        IsShowing = true;
        ShowCount++;
        mService.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    /// The player closed the advert.
    internal void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        mService.Raise(() =>
        {
            if (!IsDestroyed) OnAdClosed?.Invoke(this, EventArgs.Empty);
        });
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsShowing = false;
        mLoaded = false;
        mService.Forget(this);
    }

    private void Finish(int generation, bool ok)
    {
        if (IsDestroyed || generation != mLoadGeneration) return;
        if (ok)
        {
            mLoaded = true;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            // An advert loaded earlier and not yet shown stays available.
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs { Message = NoFill });
        }
    }
}
