using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Dialogs;

/// The parts the three dialogs share: the dimmed screen, the centred window, the bold title
/// and the row of buttons along the window's bottom.
internal static class DialogFrame
{
    public static void DrawOverlay(Texture2D? transpTex) =>
        Gui.DrawTexture(new Rect(0, 0, Screen.Width, Screen.Height), transpTex);

    /// A window of the given size centred on the screen, in whole pixels.
    public static Rect Centered(int windowWidth, int windowHeight) =>
        new(Screen.Width / 2 - windowWidth / 2, Screen.Height / 2 - windowHeight / 2, windowWidth, windowHeight);

    /// Draws a title with the bold skin's label, upper centre, then makes the normal skin current again.
    public static void DrawTitle(Skin skinBold, Skin skin, Rect rect, string title)
    {
        Gui.Skin = skinBold;
        var style = skinBold.Label;
        style.FontSize = Gu.Dim(55);
        style.Alignment = TextAnchor.UpperCenter;
        style.FontStyle = FontStyle.Bold;
        Gui.Label(rect, title);
        Gui.Skin = skin;
    }

    /// Top of the buttons, D(14) above the window's bottom edge.
    public static int ButtonTop(int windowHeight) => windowHeight - Gu.Dim(120) - Gu.Dim(14);
}
