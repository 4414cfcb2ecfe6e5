namespace MemoGrid.Platform.Ads;

/// The result handed to the initialisation callback.
public sealed class InitializationStatus
{
    public bool Ready { get; init; } = true;
}

/// A request for one advert; the game asks for no options.
public sealed class AdRequest
{
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

public enum AdPosition { Bottom }

/// Banner size in density-independent units.
public readonly record struct AdSize(int Width, int Height)
{
    /// Width marker: the banner spans the full screen width.
    public const int FullWidth = -1;
}

/// Why a load failed, as the service tells it.
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public string Message { get; init; } = "";
}
