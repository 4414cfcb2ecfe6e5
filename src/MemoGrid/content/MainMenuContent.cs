using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Composes the MainMenu screen: its objects, behaviours and assets.
public static class MainMenuContent
{
    public static void Compose(Scene scene)
    {
        var o = scene.CreateObject("MainMenu");
        o.AddBehaviour(new PlaceholderScreen { Title = scene.Name });
    }
}
