using MemoGrid.Config;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// F11 and Alt+Enter on every screen: the window fills the screen or goes back. The game
/// sees a resize, which keeps a running round as it is.
public sealed class FullScreenShortcut : IHostOverlay
{
    private readonly Host mHost;

    public FullScreenShortcut(Host host) => mHost = host;

    public bool CapturesInput => false;

    public void OnGUI(GuiContext gui)
    {
        if (mHost.Backend is IFullScreen window && gui.KeyPressed(Settings.Of(mHost).Keys.FullScreen)) window.ToggleFullScreen();
    }
}
