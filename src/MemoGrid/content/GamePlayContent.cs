using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Composes the GamePlay screen: its objects, behaviours and assets.
public static class GamePlayContent
{
    public static void Compose(Scene scene)
    {
        var o = scene.CreateObject("GamePlay");
        o.AddBehaviour(new PlaceholderScreen { Title = scene.Name });
    }
}
