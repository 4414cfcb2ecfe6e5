using MemoGrid.Platform;
using MemoGrid.Screens;

namespace MemoGrid.Content;

/// Composes the main menu: the background with the game's name, then the menu object,
/// which also carries the dialogs so they draw over the menu.
public static class MainMenuContent
{
    public static void Compose(Scene scene) => Compose(scene, downloader: null);

    /// With a stand-in for the server-data downloader, for a run that feeds the message itself.
    public static void Compose(Scene scene, Behaviour? downloader)
    {
        var host = scene.Host;
        var skins = Skins.Of(host);
        var look = MenuLook.Of(host);

        scene.CreateObject("Background").AddBehaviour(new MenuLook.Backdrop { Background = look.Background, Emblem = look.Emblem });

        var menu = scene.CreateObject("MainMenu");
        menu.AddBehaviour(new MainMenuGUI
        {
            GuiSkin = skins.Gui,
            TransparentSkin = skins.Transparent,
            SoundTex = look.SoundOn,
            NoSoundTex = look.SoundOff,
            OptionsTex = look.OptionsIcon,
        });
        DialogsContent.AddTo(menu, downloader);
    }
}
