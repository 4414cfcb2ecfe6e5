using MemoGrid.Platform;
using MemoGrid.Screens;

namespace MemoGrid.Content;

/// Composes the options screen, and the practice screen it opens, on the menu's background,
/// with the menu's buttons.
public static class OptionsContent
{
    public static void Compose(Scene scene)
    {
        var look = Backdrop(scene);
        scene.CreateObject("Options").AddBehaviour(new OptionsScreen { GuiSkin = Skins.Of(scene.Host).Gui, BackTex = look.BackArrow });
    }

    public static void ComposePractice(Scene scene)
    {
        var look = Backdrop(scene);
        scene.CreateObject("Practice").AddBehaviour(new PracticeScreen { GuiSkin = Skins.Of(scene.Host).Gui, BackTex = look.BackArrow });
    }

    private static MenuLook Backdrop(Scene scene)
    {
        var look = MenuLook.Of(scene.Host);
        scene.CreateObject("Background").AddBehaviour(new MenuLook.Backdrop { Background = look.Background });
        return look;
    }
}
