using MemoGrid.App;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Registers the game's screens with a host: a name and a composition each, and after every
/// composition the duties all screens share.
public static class GameContent
{
    public static void Register(Host host)
    {
        Screen(host, ScreenNames.MainMenu, MainMenuContent.Compose);
        Screen(host, ScreenNames.GamePlay, GamePlayContent.Compose);
        Screen(host, ScreenNames.TimedTest, GamePlayContent.ComposeTimedTest);
        Screen(host, ScreenNames.Stats, StatsContent.Compose);
        Screen(host, ScreenNames.Options, OptionsContent.Compose);
        Screen(host, ScreenNames.Practice, OptionsContent.ComposePractice);
        FocusLook.Apply(host);
    }

    /// A screen whose update steps end with the <see cref="ScreenDuties"/>.
    public static void Screen(Host host, string name, Action<Scene> compose) =>
        host.RegisterScreen(name, scene =>
        {
            compose(scene);
            scene.CreateObject("ScreenDuties").AddBehaviour(new ScreenDuties());
        });
}
