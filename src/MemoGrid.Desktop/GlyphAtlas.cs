namespace MemoGrid.Desktop;

/// Where each glyph goes in a font's texture: rows of glyphs, each with clear padding all
/// round so filtering never picks up a neighbour. Sized for what it holds, so a handful of
/// large glyphs gets a small texture and a hundred small ones a square one.
internal static class GlyphAtlas
{
    /// The top-left corner of each glyph's image, and the texture's size.
    public static (int X, int Y)[] Pack(ReadOnlySpan<(int Width, int Height)> glyphs, int padding, out int width, out int height)
    {
        long area = 0;
        int widest = 0;
        foreach (var (w, h) in glyphs)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        // The narrowest power of two that holds the widest glyph and keeps the texture no taller than twice its width.
        width = 16;
        while (width < widest || (long)width * width < area) width *= 2;
        var at = new (int X, int Y)[glyphs.Length];
        while ((height = Place(glyphs, padding, width, at)) > 2 * width) width *= 2;
        return at;
    }

    private static int Place(ReadOnlySpan<(int Width, int Height)> glyphs, int padding, int width, (int X, int Y)[] at)
    {
        int x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var (w, h) = glyphs[i];
            if (x + w + 2 * padding > width)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }
            at[i] = (x + padding, y + padding);
            x += w + 2 * padding;
            rowHeight = Math.Max(rowHeight, h + 2 * padding);
        }
        return Math.Max(1, y + rowHeight);
    }
}
