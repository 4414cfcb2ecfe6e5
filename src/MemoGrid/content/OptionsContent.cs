using MemoGrid.Platform;
using MemoGrid.Screens;

namespace MemoGrid.Content;

/// Composes the options screen on the menu's background, with the menu's buttons.
public static class OptionsContent
{
    public static void Compose(Scene scene)
    {
        var host = scene.Host;
        var look = MenuLook.Of(host);

        scene.CreateObject("Background").AddBehaviour(new MenuLook.Backdrop { Background = look.Background });
        scene.CreateObject("Options").AddBehaviour(new OptionsScreen
        {
            GuiSkin = Skins.Of(host).Gui,
            BackTex = look.BackArrow,
        });
    }
}
