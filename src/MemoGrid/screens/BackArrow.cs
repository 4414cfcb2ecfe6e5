using MemoGrid.Config;
using MemoGrid.Platform;
using MemoGrid.Ui;

namespace MemoGrid.Screens;

/// The menu screens' back control in the top-left corner: the arrow, "Back" under it, and a
/// focus ring around both, though only the arrow takes a press.
internal static class BackArrow
{
    /// The arrow's rectangle, which takes the press.
    public static Rect Area => new(Gu.Dim(20), Gu.Dim(20), Gu.Dim(128), Gu.Dim(64));

    /// Draws it with <paramref name="label"/> (its size, colour and alignment are set here);
    /// true in the pass that reports its press.
    public static bool Draw(GuiContext gui, Texture2D arrow, Style label, Style hitArea, Color caption)
    {
        var back = Area;
        gui.DrawTexture(back, arrow);
        label.FontSize = Gu.Dim(40);
        label.Normal.TextColor = caption;
        label.Alignment = TextAnchor.UpperCenter;
        // The caption's 400 are pixels: it only has to be tall enough for one line.
        gui.Label(new Rect(Gu.Dim(20), Gu.Dim(64) + Gu.Dim(20) / 2, Gu.Dim(128), 400), Strings.Back, label);
        gui.FocusArea(new Rect(back.X, back.Y, back.Width, Gu.Dim(64) + Gu.Dim(20) / 2 + Gu.Dim(52) - Gu.Dim(20)));
        return gui.Button(back, "", hitArea);
    }
}
