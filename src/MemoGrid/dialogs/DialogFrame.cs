using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Dialogs;

/// The parts the three dialogs share: the dimmed screen, the centred window, the bold title,
/// the body text and the row of buttons along the window's bottom.
internal static class DialogFrame
{
    /// The rate prompt's and the notice's window: D(900) wide, two thirds of that high.
    public static int StandardWidth => Gu.Dim(900);
    public static int StandardHeight => 2 * Gu.Dim(900) / 3;

    /// The dimmed screen, then the modal window of the dialog centred on it, filled by <paramref name="drawContents"/>.
    public static void Show(DialogWindow id, Skin skin, Texture2D? transpTex, int windowWidth, int windowHeight, Action<int> drawContents)
    {
        Gui.Skin = skin;
        DrawOverlay(transpTex);
        Gui.ModalWindow((int)id, Centered(windowWidth, windowHeight), drawContents, "");
    }

    public static void DrawOverlay(Texture2D? transpTex) =>
        Gui.DrawTexture(new Rect(0, 0, Screen.Width, Screen.Height), transpTex);

    /// A window of the given size centred on the screen, in whole pixels.
    public static Rect Centered(int windowWidth, int windowHeight) =>
        new(Screen.Width / 2 - windowWidth / 2, Screen.Height / 2 - windowHeight / 2, windowWidth, windowHeight);

    /// Draws a title with the bold skin's label, upper centre, then makes the normal skin current again.
    public static void DrawTitle(Skin skinBold, Skin skin, Rect rect, string title, int? fontSize = null)
    {
        Gui.Skin = skinBold;
        var style = skinBold.Label;
        style.FontSize = fontSize ?? Gu.Dim(55);
        style.Alignment = TextAnchor.UpperCenter;
        style.FontStyle = FontStyle.Bold;
        Gui.Label(rect, title);
        Gui.Skin = skin;
    }

    /// The body text, D(50) from the upper left, D(40) in from the window's sides, below the title.
    public static void DrawBody(Skin skin, int windowWidth, int windowHeight, string body)
    {
        int margin = Gu.Dim(40);
        var style = skin.Label;
        style.FontSize = Gu.Dim(50);
        style.Alignment = TextAnchor.UpperLeft;
        style.FontStyle = FontStyle.Normal;
        Gui.Label(new Rect(margin, Gu.Dim(150), windowWidth - 2 * margin, windowHeight - Gu.Dim(300)), body);
    }

    /// Top of the buttons, D(14) above the window's bottom edge.
    public static int ButtonTop(int windowHeight) => windowHeight - Gu.Dim(120) - Gu.Dim(14);
}
