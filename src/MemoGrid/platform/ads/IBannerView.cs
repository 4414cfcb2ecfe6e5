namespace MemoGrid.Platform.Ads;

/// A banner advert anchored to an edge of the screen.
public interface IBannerView
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
    /// 0 while the service does not know the height yet.
    float GetHeightInPixels();
}
