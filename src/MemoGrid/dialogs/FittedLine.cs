using MemoGrid.Platform;

namespace MemoGrid.Dialogs;

/// A text from the server kept on one line of the room it has: drawn smaller, down to
/// <see cref="MinShare"/> of its size, and past that cut short with an ellipsis. Worked out
/// again only when the text, the room or the size changes.
internal sealed class FittedLine
{
    public const float MinShare = 0.75f;
    private const string Ellipsis = "…";

    private string? mText;
    private float mRoom;
    private int mAskedSize;

    public int FontSize { get; private set; }
    public string Text { get; private set; } = "";

    /// Measured with <paramref name="style"/> as it is set, but for its font size, which is left as it was.
    public void Fit(GuiContext gui, Style style, string text, float room, int fontSize)
    {
        if (ReferenceEquals(mText, text) && room == mRoom && fontSize == mAskedSize) return;
        mText = text;
        mRoom = room;
        mAskedSize = fontSize;

        int saved = style.FontSize;
        int size = fontSize, smallest = Math.Max(1, (int)(fontSize * MinShare));
        style.FontSize = size;
        float wide = gui.CalcSize(style, text.ReplaceLineEndings(" ")).X;
        if (wide > room) size = Math.Max(smallest, (int)(fontSize * room / wide));
        style.FontSize = size;
        // One line: a break in the server's text would run into what lies below it.
        string shown = text.ReplaceLineEndings(" ");
        if (gui.CalcSize(style, shown).X > room)
        {
            // The longest start that fits with the ellipsis after it.
            int lo = 0, hi = shown.Length;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (gui.CalcSize(style, string.Concat(shown.AsSpan(0, mid).TrimEnd(), Ellipsis)).X <= room) lo = mid;
                else hi = mid - 1;
            }
            shown = string.Concat(shown.AsSpan(0, lo).TrimEnd(), Ellipsis);
        }
        style.FontSize = saved;
        FontSize = size;
        Text = shown;
    }
}
