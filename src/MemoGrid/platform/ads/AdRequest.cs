namespace MemoGrid.Platform.Ads;

/// A request for one advert; the game asks for no options.
public sealed class AdRequest
{
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
