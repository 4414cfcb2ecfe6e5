using MemoGrid.Desktop;

namespace MemoGrid.Tests.Desktop;

public sealed class GlyphAtlasTests
{
    public static TheoryData<string, (int, int)[]> Sets => new()
    {
        // Ten digits at 180 px: more than raylib's own sizing holds.
        { "large digits", Enumerable.Repeat((110, 180), 10).ToArray() },
        { "a whole set at 32 px", Enumerable.Range(0, 140).Select(i => (8 + i % 13, 20 + i % 11)).ToArray() },
        { "one wide glyph", [(300, 40)] },
        { "blanks among glyphs", [(0, 0), (12, 30), (0, 0), (25, 8)] },
        { "a tall thin run", Enumerable.Repeat((2, 200), 64).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_fits_with_clear_padding_and_none_overlap(string set, (int, int)[] glyphs)
    {
        const int pad = 4;
        var at = GlyphAtlas.Pack(glyphs, pad, out int width, out int height);

        Assert.True(width > 0 && (width & (width - 1)) == 0, $"{set}: width {width} is not a power of two");
        Assert.InRange(height, 1, 2 * width);
        var boxes = glyphs.Select((g, i) => (X0: at[i].X - pad, Y0: at[i].Y - pad, X1: at[i].X + g.Item1 + pad, Y1: at[i].Y + g.Item2 + pad)).ToArray();
        foreach (var b in boxes)
            Assert.True(b.X0 >= 0 && b.Y0 >= 0 && b.X1 <= width && b.Y1 <= height, $"{set}: {b} outside {width}x{height}");
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
            {
                var (a, b) = (boxes[i], boxes[j]);
                bool apart = a.X1 <= b.X0 || b.X1 <= a.X0 || a.Y1 <= b.Y0 || b.Y1 <= a.Y0;
                Assert.True(apart, $"{set}: glyphs {i} and {j} overlap");
            }
        // Sized for what it holds: at most three times the glyphs' padded area.
        long used = boxes.Sum(b => (long)(b.X1 - b.X0) * (b.Y1 - b.Y0));
        Assert.True((long)width * height <= 3 * used, $"{set}: {width}x{height} for {used} px of glyphs");
    }
}
