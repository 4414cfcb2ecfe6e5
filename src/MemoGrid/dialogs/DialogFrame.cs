using MemoGrid.App;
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
    public static void Show(Host host, MenuDialog id, Skin skin, Texture2D? transpTex, int windowWidth, int windowHeight, Action<int> drawContents)
    {
        var gui = host.Gui;
        gui.Skin = skin;
        gui.DrawTexture(new Rect(0, 0, host.Screen.Width, host.Screen.Height), transpTex);
        gui.ModalWindow((int)id, Centered(host.Screen, windowWidth, windowHeight), drawContents, "");
    }

    /// A window of the given size centred on the screen, in whole pixels.
    public static Rect Centered(ScreenState screen, int windowWidth, int windowHeight) =>
        new(screen.Width / 2 - windowWidth / 2, screen.Height / 2 - windowHeight / 2, windowWidth, windowHeight);

    /// Draws a title with the bold skin's label, upper centre, then makes the normal skin current again.
    public static void DrawTitle(GuiContext gui, Skin skinBold, Skin skin, Rect rect, string title, int? fontSize = null)
    {
        gui.Skin = skinBold;
        var style = skinBold.Label;
        style.FontSize = fontSize ?? Gu.Dim(55);
        style.Alignment = TextAnchor.UpperCenter;
        style.FontStyle = FontStyle.Bold;
        gui.Label(rect, title);
        gui.Skin = skin;
    }

    /// The window's height for a body text that may need more room than <paramref name="height"/>
    /// gives it: tall enough for the body from D(150), half a margin, and the buttons.
    public static int FitBody(GuiContext gui, Skin skin, int windowWidth, int height, string body)
    {
        int margin = Margin;
        var style = skin.Label;
        style.FontSize = Gu.Dim(50);
        style.Alignment = TextAnchor.UpperLeft;
        style.FontStyle = FontStyle.Normal;
        var layout = gui.Layouter.Layout(body, new Rect(0, 0, windowWidth - 2 * margin, 4000), style, style.Normal.TextColor);
        int needed = Gu.Dim(150) + (int)MathF.Ceiling(layout.Ink.YMax) + margin / 2 + ButtonHeight + margin;
        return Math.Max(height, needed);
    }

    /// The body text, D(50) from the upper left, D(40) in from the window's sides, below the title.
    public static void DrawBody(GuiContext gui, Skin skin, int windowWidth, int windowHeight, string body)
    {
        int margin = Gu.Dim(40);
        var style = skin.Label;
        style.FontSize = Gu.Dim(50);
        style.Alignment = TextAnchor.UpperLeft;
        style.FontStyle = FontStyle.Normal;
        gui.Label(new Rect(margin, Gu.Dim(150), windowWidth - 2 * margin, windowHeight - Gu.Dim(300)), body);
    }

    /// The window's own margin: the body text's inset from its sides, and the buttons' from its
    /// sides, its bottom and each other.
    public static int Margin => Gu.Dim(40);
    public static int ButtonHeight => Gu.Dim(120);

    /// Top of the buttons, the margin above the window's bottom edge.
    public static int ButtonTop(int windowHeight) => windowHeight - ButtonHeight - Margin;

    /// The <paramref name="index"/>-th of <paramref name="count"/> equal buttons along the window's
    /// bottom, the margin from the frame and from each other; the last one ends exactly a margin
    /// from the right edge.
    public static Rect Button(int windowWidth, int windowHeight, int index, int count)
    {
        int m = Margin;
        int w = (windowWidth - (count + 1) * m) / count;
        int x = index == count - 1 ? windowWidth - m - w : m + index * (w + m);
        return new Rect(x, ButtonTop(windowHeight), w, ButtonHeight);
    }

    /// The signature's box, its text set to the lower right: it ends half a margin above the buttons.
    /// Its 300 are pixels, room for one line at any size.
    public static Rect Signature(int windowWidth, int windowHeight)
    {
        int m = Margin;
        return new Rect(m, ButtonTop(windowHeight) - m / 2 - 300, windowWidth - 2 * m, 300);
    }
}
