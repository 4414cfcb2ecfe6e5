namespace MemoGrid.Platform;

/// An overlay the player closes with a control of its own, such as a full-screen advert.
public interface IClosableOverlay : IHostOverlay
{
    /// Where the close control was drawn in the last pass, in interface pixels; null while
    /// there is nothing to close.
    Rect? CloseControl { get; }
}
