namespace MemoGrid.Platform.Ads;

/// Why a load failed, as the service tells it.
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public string Message { get; init; } = "";
}
