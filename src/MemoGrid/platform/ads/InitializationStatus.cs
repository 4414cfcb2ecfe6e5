namespace MemoGrid.Platform.Ads;

/// The result handed to the initialisation callback.
public sealed class InitializationStatus
{
    public bool Ready { get; init; } = true;
}
