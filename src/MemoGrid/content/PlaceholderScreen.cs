using MemoGrid.Platform;

namespace MemoGrid.Content;

/// Shows a screen's name until the real screen is built.
public sealed class PlaceholderScreen : Behaviour
{
    public string Title = "";

    protected internal override void OnGUI()
    {
        var style = Skins.Of(Host.Current).Gui.Label;
        style.FontSize = Math.Max(16, Screen.Width / 14);
        style.Alignment = TextAnchor.MiddleCenter;
        Gui.Label(new Rect(0, 0, Screen.Width, Screen.Height), Title, style);
    }
}
