using MemoGrid.Platform;
using MemoGrid.Screens;

namespace MemoGrid.Content;

/// Composes the statistics screen on the menu's background.
public static class StatsContent
{
    public static void Compose(Scene scene)
    {
        var host = scene.Host;
        var look = MenuLook.Of(host);

        scene.CreateObject("Background").AddBehaviour(new MenuLook.Backdrop { Background = look.Background });
        scene.CreateObject("Stats").AddBehaviour(new StatsScreen
        {
            GuiSkin = Skins.Of(host).Stats,
            BackTex = look.BackArrow,
            DotTex = look.ChartDot,
            ValuePlateTex = GameScreenLook.Of(host).ValuePlate,
        });
    }
}
