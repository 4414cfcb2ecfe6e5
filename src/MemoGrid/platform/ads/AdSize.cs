namespace MemoGrid.Platform.Ads;

/// Banner size in density-independent units.
public readonly record struct AdSize(int Width, int Height)
{
    /// Width marker: the banner spans the full screen width.
    public const int FullWidth = -1;
}
