using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Puts the main menu's dialogs on the menu's object.
public static class DialogsContent
{
    public static void AddTo(GameObject menu)
    {
    }
}
