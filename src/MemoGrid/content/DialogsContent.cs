using MemoGrid.Dialogs;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Puts the main menu's dialogs on the menu's object.
public static class DialogsContent
{
    /// A <paramref name="downloader"/> given stands in for the one that fetches the server document.
    public static void AddTo(GameObject menu, Behaviour? downloader = null)
    {
        var host = menu.Host;
        var skins = Skins.Of(host);
        var look = DialogLook.Of(host);
        // The rules decide first; the downloader sits beside the message it feeds. Drawing
        // follows this order, after the menu's own controls, so the dim lies over the menu.
        menu.AddBehaviour(new DialogRules());
        menu.AddBehaviour(new RateApp { skin = skins.Dialog, skinBold = skins.DialogBold, transpTex = look.Overlay });
        menu.AddBehaviour(new ServerMessage { skin = skins.Dialog, skinBold = skins.DialogBold, transpTex = look.Overlay });
        menu.AddBehaviour(downloader ?? new ServerDataDownloader { placeholderTex = look.IconPlaceholder });
        menu.AddBehaviour(new DataUsageInfo { skin = skins.Dialog, skinBold = skins.DialogBold, transpTex = look.Overlay });
    }
}
