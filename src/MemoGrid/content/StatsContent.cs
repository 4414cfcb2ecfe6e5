using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Composes the Stats screen: its objects, behaviours and assets.
public static class StatsContent
{
    public static void Compose(Scene scene)
    {
        var o = scene.CreateObject("Stats");
        o.AddBehaviour(new PlaceholderScreen { Title = scene.Name });
    }
}
