using MemoGrid.App;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Registers the game's three screens with a host.
public static class GameContent
{
    public static void Register(Host host)
    {
        host.RegisterScreen(ScreenNames.MainMenu, MainMenuContent.Compose);
        host.RegisterScreen(ScreenNames.GamePlay, GamePlayContent.Compose);
        host.RegisterScreen(ScreenNames.Stats, StatsContent.Compose);
        FocusLook.Apply(host);
    }
}
