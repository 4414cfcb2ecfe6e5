namespace MemoGrid.Platform;

/// Something drawn above every screen, such as an advert. One that captures input
/// takes every press until it lets go.
public interface IHostOverlay
{
    bool CapturesInput { get; }
    void OnGUI(GuiContext gui);
}
