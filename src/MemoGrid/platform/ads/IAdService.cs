namespace MemoGrid.Platform.Ads;

/// A mobile-style advertising service: banner views and interstitial adverts.
/// Events may be raised on any thread; the service brings them onto the frame loop's
/// thread (through the host's queue) before raising them.
public interface IAdService
{
    void Initialize(Action<InitializationStatus> onComplete);

    /// Banner size for the orientation; <see cref="AdSize.FullWidth"/> spans the whole screen.
    AdSize GetAnchoredAdaptiveBannerSize(ScreenOrientation orientation, int width);

    IBannerView CreateBannerView(string unitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);
}
