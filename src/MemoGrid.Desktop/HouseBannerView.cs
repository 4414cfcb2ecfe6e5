using MemoGrid.Platform;
using MemoGrid.Platform.Ads;

namespace MemoGrid.Desktop;

/// A house banner anchored to the bottom edge. It is on screen while it holds an advert
/// and has been told to show and not to hide since.
public sealed class HouseBannerView : IBannerView
{
    private const string NoFill = "no house advert available";

    private readonly HouseAdService mService;
    private int mLoadGeneration;
    private bool mHasAd;
    private bool mShown;
    private float mHeightPx;

    internal HouseBannerView(HouseAdService service, string unitId, AdSize size, AdPosition position)
    {
        mService = service;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    // A house banner opens nothing and never leaves the game, so these never fire.
    public event EventHandler<EventArgs>? OnAdOpening { add { } remove { } }
    public event EventHandler<EventArgs>? OnAdClosed { add { } remove { } }
    public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public int LoadRequests { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsVisible => mShown && mHasAd && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        // Only the latest request reports: an earlier one still in flight is superseded.
        int generation = ++mLoadGeneration;
        LoadRequests++;
        mService.BeginLoad(ok => Finish(generation, ok));
    }

    public void Show()
    {
        if (!IsDestroyed) mShown = true;
    }

    public void Hide() => mShown = false;

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        mShown = false;
        mService.Forget(this);
    }

    public float GetHeightInPixels() => mHasAd && !IsDestroyed ? mHeightPx : 0f;

    /// Where the banner lies on a screen of this size: the bottom edge, full width unless
    /// its size asks for less, centred.
    internal Rect ScreenRect(int screenWidth, int screenHeight)
    {
        float w = Size.Width == AdSize.FullWidth
            ? screenWidth
            : MathF.Min(screenWidth, MathF.Round(Size.Width * mService.Dpi / 160f));
        float x = MathF.Floor((screenWidth - w) / 2f);
        return new Rect(x, screenHeight - mHeightPx, w, mHeightPx);
    }

    private void Finish(int generation, bool ok)
    {
        if (IsDestroyed || generation != mLoadGeneration) return;
        if (ok)
        {
            mHasAd = true;
            mHeightPx = MathF.Round(Size.Height * mService.Dpi / 160f);
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            // A failed refresh keeps the advert already shown, as a real banner does.
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs { Message = NoFill });
        }
    }
}
