using System.Numerics;

namespace MemoGrid.Platform;

/// The interface layer of the running host, for behaviours' drawing steps.
public static class Gui
{
    private static GuiContext Ctx => Host.Current.Gui;

    public static Skin Skin { get => Ctx.Skin; set => Ctx.Skin = value; }
    public static int Depth { get => Ctx.Depth; set => Ctx.Depth = value; }

    public static void Label(Rect rect, string text) => Ctx.Label(rect, text);
    public static void Label(Rect rect, string text, Style style) => Ctx.Label(rect, text, style);
    public static bool Button(Rect rect, string text) => Ctx.Button(rect, text);
    public static bool Button(Rect rect, string text, Style style) => Ctx.Button(rect, text, style);
    public static bool Button(Rect rect, Texture2D image) => Ctx.Button(rect, image);
    public static bool Button(Rect rect, Texture2D image, Style style) => Ctx.Button(rect, image, style);
    public static void DrawTexture(Rect rect, Texture2D? texture) => Ctx.DrawTexture(rect, texture);
    public static Rect ModalWindow(int id, Rect rect, Action<int> drawContents, string title) =>
        Ctx.ModalWindow(id, rect, drawContents, title);
    /// The next button is the default one: Enter and Space press it while nothing has the focus.
    public static void MarkDefault() => Ctx.MarkDefault();
    /// The next button shows its focus ring around this rectangle rather than its own.
    public static void FocusArea(Rect rect) => Ctx.FocusArea(rect);
    public static Vector2 CalcSize(Style style, string text) => Ctx.CalcSize(style, text);
}
