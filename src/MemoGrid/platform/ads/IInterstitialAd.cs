namespace MemoGrid.Platform.Ads;

/// A full-screen advert shown between games.
public interface IInterstitialAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
    /// A shown advert is no longer loaded.
    bool IsLoaded();
    void Show();
    void Destroy();
}
