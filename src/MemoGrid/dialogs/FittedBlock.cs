using MemoGrid.Platform;

namespace MemoGrid.Dialogs;

/// A text from the server kept within the room of a block: as many of its lines as fit, the
/// last cut short with an ellipsis. Worked out again only when the text, the room or the size
/// changes.
internal sealed class FittedBlock
{
    private const string Ellipsis = "…";

    private string? mText;
    private float mWidth, mHeight;
    private int mFontSize;

    public string Text { get; private set; } = "";

    /// Laid out with <paramref name="style"/> as it is set, in a block <paramref name="width"/> wide.
    public void Fit(GuiContext gui, Style style, string text, float width, float height)
    {
        if (ReferenceEquals(mText, text) && width == mWidth && height == mHeight && style.FontSize == mFontSize) return;
        mText = text;
        mWidth = width;
        mHeight = height;
        mFontSize = style.FontSize;
        if (Fits(gui, style, text, width, height))
        {
            Text = text;
            return;
        }
        // The longest start that fits with the ellipsis after it; none when not one line fits.
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Fits(gui, style, Cut(text, mid), width, height)) lo = mid;
            else hi = mid - 1;
        }
        Text = lo == 0 ? "" : Cut(text, lo);
    }

    private static string Cut(string text, int length) => string.Concat(text.AsSpan(0, length).TrimEnd(), Ellipsis);

    // A word longer than the line is not broken: it is as wide as it is.
    private static bool Fits(GuiContext gui, Style style, string text, float width, float height)
    {
        Rect ink = gui.Layouter.Layout(text, new Rect(0, 0, width, 100_000), style, style.Normal.TextColor).Ink;
        return ink.YMax <= height && ink.XMax <= width + 0.5f;
    }
}
