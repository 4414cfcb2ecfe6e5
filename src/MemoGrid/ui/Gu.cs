using System.Numerics;
using MemoGrid.Platform;

namespace MemoGrid.Ui;

/// Design units and the few label and button calls every screen makes. The shorter
/// screen side measures 1000, 1250 or 1500 units by its pixel size.
public class Gu
{
    // Gu is static by name, so it has no behaviour at hand: it reaches the host whose frame runs
    // on this thread.
    private static ScreenState Screen => Host.Current.Screen;
    private static GuiContext Gui => Host.Current.Gui;

    /// Converts an amount of design units (its integer part) to whole pixels.
    public static int Dim(float pixels)
    {
        int w = Screen.Width, h = Screen.Height;
        int s = w > h ? h : w;
        int n = (int)pixels;
        int reference = s < 1000 ? 1000 : s < 2000 ? 1250 : 1500;
        return s * n / reference;
    }

    // The kit's named edges. The screens write W − D(n) and the like themselves; these stay
    // for code that reads better with them.
    public static int Left(float units) => Dim(units);
    public static int Right(float units) => Screen.Width - Dim(units);
    public static int Center(float units) => Screen.Width / 2 + Dim(units);
    public static int Top(float units) => Dim(units);
    public static int Middle(float units) => Screen.Height / 2 + Dim(units);
    public static int Bottom(float units) => Screen.Height - Dim(units);

    public static void Label(int x, int y, int fontSize, string text) => Label(x, y, fontSize, text, true);

    /// A label centred on (x, y), or with its top-left corner there.
    public static void Label(int x, int y, int fontSize, string text, bool center) =>
        Gui.Label(LabelRect(x, y, fontSize, center), text);

    /// As above, centred, for a text whose numbers change from frame to frame.
    public static void Label(int x, int y, int fontSize, LiveText text) => Gui.Label(LabelRect(x, y, fontSize, true), text);

    // Sets the label style's size and alignment for the label.
    private static Rect LabelRect(int x, int y, int fontSize, bool center)
    {
        var style = Gui.Skin.Label;
        style.FontSize = fontSize;
        style.Alignment = center ? TextAnchor.MiddleCenter : TextAnchor.UpperLeft;
        return center ? new Rect(x - 2000, y - 2000, 4000, 4000) : new Rect(x, y, 4000, 4000);
    }

    // The greens of the round value, the best score and good news: too light for the light screens.
    // A theme may draw them in colours of its own: the plates follow the runs' drawn colours.
    private static readonly Color sRoundGreen = Color.FromBytes(0x00, 0xFF, 0x12);
    private static readonly Color sBestGreen = Color.FromBytes(0x19, 0xC1, 0x31);

    /// A label in the current skin's label style with <paramref name="plate"/>'s background (a
    /// dark pill, nine-sliced with half its height) behind every run drawn in one of the bright
    /// greens, so the green keeps its colour and still reads. No plate draws the label alone.
    public static void LabelOnPlates(Rect rect, string text, Style? plate)
    {
        var style = Gui.Skin.Label;
        if (plate?.Normal.Background is not null) DrawPlates(Gui.Layouter.Layout(text, rect, style, style.Normal.TextColor), plate);
        Gui.Label(rect, text, style);
    }

    /// As above, for a text whose numbers change from frame to frame.
    public static void LabelOnPlates(Rect rect, LiveText text, Style? plate)
    {
        var style = Gui.Skin.Label;
        if (plate?.Normal.Background is not null) DrawPlates(Gui.Layouter.Layout(text, rect, style, style.Normal.TextColor), plate);
        Gui.Label(rect, text, style);
    }

    private static void DrawPlates(TextLayout layout, Style plate)
    {
        float line = layout.LineCount == 0 ? 0 : layout.Height / layout.LineCount;
        plate.Normal.BackgroundBorder = plate.Normal.Background!.Height / 2;
        Color round = Gui.Layouter.TagColor(sRoundGreen), best = Gui.Layouter.TagColor(sBestGreen);
        foreach (var run in layout.Runs)
        {
            if (run.Color != round && run.Color != best) continue;
            float pad = run.FontSize * 0.15f;
            Gui.Label(new Rect(run.X - pad, run.Y, run.Width + 2 * pad, line), "", plate);
        }
    }

    public static bool Button(int x, int y, int w, int h, int fontSize, string text) => Button(x, y, w, h, fontSize, text, null);

    public static bool Button(int x, int y, int w, int h, int fontSize, string text, Style? style)
    {
        Gui.Skin.Button.FontSize = fontSize;
        var rect = new Rect(x, y, w, h);
        if (style is not null)
        {
            style.FontSize = fontSize;
            return Gui.Button(rect, text, style);
        }
        return Gui.Button(rect, text);
    }

    public static bool Button(int x, int y, int w, int h, Texture2D tex) => Gui.Button(new Rect(x, y, w, h), tex);

    /// The size of <paramref name="s"/> in the skin's first custom style. It sets the label's font
    /// size, not that style's, as the kit always has; no screen measures with it, and it stays
    /// with the kit's other calls.
    public static Vector2 Measure(int fontSize, string s)
    {
        var skin = Gui.Skin;
        skin.Label.FontSize = fontSize;
        return Gui.CalcSize(skin.CustomStyles[0], s);
    }

    public static void SetColor(Color c)
    {
        var skin = Gui.Skin;
        skin.Label.Normal.TextColor = c;
        skin.Button.Normal.TextColor = c;
    }

    public static void SetColor(float r, float g, float b, float a) => SetColor(new Color(r, g, b, a));

    public static void SetColor(float r, float g, float b) => SetColor(new Color(r, g, b, 1f));
}
