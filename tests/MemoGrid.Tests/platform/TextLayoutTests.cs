/*
 * Checks how TextLayouter turns a string, a rect, a style and a colour into positioned glyph runs:
 * rich text tags, anchors, wrapping, measuring, caching and live texts. Most tests lay out a text,
 * then reduce the result with Describe, which shows the look of the runs, or Lines, which shows
 * their places, and compare widths with sums of FontFace advances. Those advances are themselves
 * checked against raylib's glyph loader and against tables read directly from the font bytes. The
 * layouter keeps a cache, so tests about reuse depend on the order of their calls.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Platform;

public class TextLayoutTests
{
    // Distinct from every tag colour below, so a run in the style colour is recognisable.
    private static readonly Color sStyleColor = Color.FromRgba(0x123456FF);
    /// <summary>
    /// The origin is away from zero and the two sides differ, so leaving out the rect's position or
    /// swapping its axes shows up in the anchor checks.
    /// </summary>
    private static readonly Rect sBox = new(100, 50, 300, 200);

    /// <summary>
    /// Each test case runs on its own instance of the class and so begins with an empty cache.
    /// </summary>
    private readonly TextLayouter mLayouter = new();

    private static FontLibrary Fonts => FontLibrary.Default;

    /// <summary>
    /// Every call builds a new Style, so a test may alter its own without affecting another. With
    /// the defaults, tags are read and lines do not wrap.
    /// </summary>
    private static Style MakeStyle(int size = 20, TextAnchor anchor = TextAnchor.UpperLeft, bool rich = true,
        bool wrap = false, FontStyle face = FontStyle.Normal) =>
        new() { FontSize = size, Alignment = anchor, RichText = rich, WordWrap = wrap, FontStyle = face };

    /// Runs as "text{flags}" joined by '|': b for bold, the colour when it is not the style's.
    private static string Describe(TextLayout layout)
    {
        var sb = new StringBuilder();
        foreach (GlyphRun run in layout.Runs)
        {
            if (sb.Length > 0)
                sb.Append('|');
            sb.Append(run.Text);
            // The style colour is left out, so a plain run is just its text. A bold run in opaque
            // blue reads both{b#0000FFFF}, with the colour as RRGGBBAA.
            string flags = (run.Bold ? "b" : "") + (run.Color == sStyleColor ? "" : $"#{run.Color.Rgba:X8}");
            if (flags.Length > 0)
                sb.Append('{').Append(flags).Append('}');
        }
        return sb.ToString();
    }

    /// The layout's lines, top to bottom: the runs of one line share a Y.
    private static List<(float X, float Y, float Width, string Text)> Lines(TextLayout layout)
    {
        // Grouping relies on runs arriving in reading order and on the runs of one line having
        // exactly the same Y. A line without runs gives no entry, so the count can be lower than
        // the number of lines laid out.
        var lines = new List<(float X, float Y, float Width, string Text)>();
        foreach (GlyphRun run in layout.Runs)
        {
            if (lines.Count > 0 && lines[^1].Y == run.Y)
            {
                var last = lines[^1];
                Assert.Equal(last.X + last.Width, run.X); // runs on a line abut exactly
                lines[^1] = (last.X, last.Y, last.Width + run.Width, last.Text + run.Text);
            }
            else
                lines.Add((run.X, run.Y, run.Width, run.Text));
        }
        return lines;
    }

    /// <summary>
    /// Adds up whole-pixel advances with no kerning, which is the rule the layouter is held to. A
    /// surrogate pair is one code point and moves the index by two; a lone surrogate would make
    /// ConvertToUtf32 throw.
    /// </summary>
    private static int TextWidth(string text, int size, FontFace face)
    {
        int sum = 0;
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
            sum += face.Advance(char.ConvertToUtf32(text, i), size);
        return sum;
    }

    /// <summary>
    /// Tags nest, so the inner closing tag in &lt;b&gt;a&lt;b&gt;b&lt;/b&gt;c&lt;/b&gt;d leaves
    /// bold on, and abc comes out as one run because neighbours of equal look are merged. Six
    /// colour digits mean full alpha. A closing tag with nothing open is drawn as text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a<b>bc</b>d", "a|bc{b}|d")]
    [InlineData("<color=#FF000080>red</color> rest", "red{#FF000080}| rest")]
    [InlineData("<color=#00ff00>green</color>", "green{#00FF00FF}")]
    [InlineData("<color=#ff0000>r<color=#00ff00>g</color>r</color>x", "r{#FF0000FF}|g{#00FF00FF}|r{#FF0000FF}|x")]
    [InlineData("<b>a<b>b</b>c</b>d", "abc{b}|d")]
    [InlineData("<b><color=#0000FFFF>both</color></b>", "both{b#0000FFFF}")]
    [InlineData("<b>open to the end", "open to the end{b}")]
    [InlineData("x<b></b>y", "xy")]
    [InlineData("<<b>x</b>", "<|x{b}")]
    [InlineData("<b>x</b></b>", "x{b}|</b>")]
    public void RichTextSplitsIntoRunsOfOneLook(string text, string expected)
    {
        TextLayout layout = mLayouter.Layout(text, sBox, MakeStyle(), sStyleColor);

        Assert.Equal(expected, Describe(layout));
        // Called only for the assertion inside it that runs on a line abut; the returned list is
        // not needed.
        Lines(layout);
        foreach (GlyphRun run in layout.Runs)
            Assert.Equal(TextWidth(run.Text, 20, run.Bold ? Fonts.Bold : Fonts.Regular), run.Width);
    }

    /// <summary>
    /// The expected value is the input itself, with no flags and no bar, so a rejected tag must
    /// neither change the look nor split the text into several runs. Tag names are case sensitive,
    /// and colours need the # and six or eight hex digits.
    /// </summary>
    [Theory]
    [InlineData("<b")]
    [InlineData("a <b b")]
    [InlineData("<color=#12>x")]
    [InlineData("<color=#1234567>x")]
    [InlineData("<color=#GG0000>x")]
    [InlineData("<color=#ff0000ff x")]
    [InlineData("<colour=#ffffffff>x</colour>")]
    [InlineData("<color=ffffff>x")]
    [InlineData("</b> alone")]
    [InlineData("</color> alone")]
    [InlineData("<i>x</i>")]
    [InlineData("<B>x</B>")]
    [InlineData("1 < 2 > 0")]
    public void MalformedTagsAreDrawnAsWritten(string text)
    {
        TextLayout layout = mLayouter.Layout(text, sBox, MakeStyle(), sStyleColor);

        Assert.Equal(text, Describe(layout));
    }

    [Fact]
    public void RichTextOffKeepsTags()
    {
        const string text = "<b>x</b><color=#ff0000>y</color>";
        TextLayout layout = mLayouter.Layout(text, sBox, MakeStyle(rich: false), sStyleColor);

        Assert.Equal(text, Describe(layout));
    }

    [Fact]
    public void BoldStyleMakesEveryRunBold()
    {
        var style = MakeStyle(size: 40, face: FontStyle.Bold);
        TextLayout layout = mLayouter.Layout("Memo<b>Grid</b> words", sBox, style, sStyleColor);

        // The tag adds nothing to a style that is already bold, so there is a single run, and
        // Runs[0] below covers the whole text. The final check shows that the two faces really
        // differ in width, without which the bold one would prove little.
        Assert.Equal("MemoGrid words{b}", Describe(layout));
        Assert.Equal(TextWidth("MemoGrid words", 40, Fonts.Bold), layout.Runs[0].Width);
        Assert.NotEqual(TextWidth("MemoGrid words", 40, Fonts.Regular), layout.Runs[0].Width);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(40)]
    [InlineData(180)]
    public void AdvancesMatchTheRasterisersGlyphs(int size)
    {
        // The renderer's own loader gives each glyph's advance at the pixel size; the
        // layout must place glyphs at exactly those steps.
        int[] codepoints = [.. Enumerable.Range(32, 95), 0xE9, 0xD7, 0x2014, 0x20AC];
        // The code points are the 95 printable ASCII characters from 32 to 126, then é, ×, the em
        // dash and the euro sign, so characters outside ASCII are compared too.
        foreach (FontFace face in new[] { Fonts.Regular, Fonts.Bold })
        {
            int[] expected = RasteriserAdvances(face.Data.ToArray(), size, codepoints);
            int[] actual = codepoints.Select(c => face.Advance(c, size)).ToArray();
            Assert.Equal(expected, actual);
        }
    }

    [Fact]
    public void MissingGlyphsTakeTheAdvanceOfGlyphZero()
    {
        foreach (FontFace face in new[] { Fonts.Regular, Fonts.Bold })
        {
            byte[] file = face.Data.ToArray();
            var (ascender, descender, _) = ReadHhea(file);
            int at = TableOffset(file, "hmtx");
            // The hmtx table starts with the advance of glyph 0, the one shown for characters the
            // font lacks, so its first two bytes are the expected width in font units.
            int notdef = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(at));
            // U+4E00 must really be missing for the test to mean anything, and U+2014 is there to
            // show that HasGlyph does not simply deny everything.
            Assert.False(face.HasGlyph(0x4E00));
            Assert.True(face.HasGlyph(0x2014));
            // Font units are scaled by size / (ascender - descender) and cut to whole pixels, not
            // rounded. With made-up metrics of 800 and -200, an advance of 512 at size 40 gives
            // 20.48 and so 20.
            foreach (int size in new[] { 15, 40, 180 })
                Assert.Equal((int)(notdef * ((float)size / (ascender - descender))), face.Advance(0x4E00, size));
        }
    }

    [Fact]
    public void AdvancesFollowTheFontsOwnMetrics()
    {
        foreach (FontFace face in new[] { Fonts.Regular, Fonts.Bold })
        {
            var (ascender, descender, lineGap) = ReadHhea(face.Data.ToArray());
            Assert.Equal((ascender, descender, lineGap), (face.Ascender, face.Descender, face.LineGap));
            // The descender is normally negative, so subtracting it gives the full height, which
            // is what the font size stands for. The line gap comes on top: with no gap, the line
            // height at 180 is 180.
            Assert.Equal(180f * (ascender - descender + lineGap) / (ascender - descender), face.LineHeight(180), 3);

            FontStyle style = face == Fonts.Bold ? FontStyle.Bold : FontStyle.Normal;
            float Width(string text, int size) => mLayouter.Measure(text, MakeStyle(size: size, face: style)).width;
            // Doubling exactly means that each glyph is cut to whole pixels on its own and that no
            // kerning or fraction carries over to the next.
            foreach (int size in new[] { 15, 40, 180 })
                Assert.Equal(2 * Width("i", size), Width("ii", size));
            // Truncation loses under a pixel per glyph, so ten glyphs scale almost linearly.
            float small = Width("MemoGrid 1", 15), large = Width("MemoGrid 1", 180);
            // 180 is 12 times 15. The small text may lose up to 10 pixels over its ten glyphs,
            // which raises the difference; the large one may also lose up to 10, which lowers it
            // by at most 10/12.
            Assert.InRange(large / 12f - small, -10f / 12f, 10f);
        }
    }

    /// <summary>
    /// fx and fy are the share of the free space that lies before the text: 0 puts it at the near
    /// edge, 0.5 in the middle and 1 at the far edge.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 0.5, 0)]
    [InlineData(TextAnchor.UpperRight, 1, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 0.5)]
    [InlineData(TextAnchor.MiddleCenter, 0.5, 0.5)]
    [InlineData(TextAnchor.MiddleRight, 1, 0.5)]
    [InlineData(TextAnchor.LowerLeft, 0, 1)]
    [InlineData(TextAnchor.LowerCenter, 0.5, 1)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void AnchorsPlaceTheBlockInTheRect(TextAnchor anchor, float fx, float fy)
    {
        TextLayout layout = mLayouter.Layout("Hi\nanchored text", sBox, MakeStyle(size: 37, anchor: anchor), sStyleColor);
        var lines = Lines(layout);

        Assert.Equal(2, lines.Count);
        float lineHeight = MathF.Ceiling(Fonts.Regular.LineHeight(37));
        Assert.Equal(2 * lineHeight, layout.Height);
        Assert.Equal(lineHeight, lines[1].Y - lines[0].Y);
        // The block is placed vertically as a whole, but each line is placed horizontally by its
        // own width. Positions are rounded to whole pixels, as the checks below require, hence the
        // half pixel of tolerance.
        Assert.Equal(sBox.Y + fy * (sBox.Height - layout.Height), lines[0].Y, 0.5f);
        foreach (var line in lines)
        {
            Assert.Equal(sBox.X + fx * (sBox.Width - line.Width), line.X, 0.5f);
            Assert.Equal(MathF.Round(line.X), line.X);
            Assert.Equal(MathF.Round(line.Y), line.Y);
        }
    }

    [Theory]
    [InlineData("the quick brown fox jumps over the lazy dog", 20, 120)]
    [InlineData("<b>bold words</b> then <color=#ff0000>red ones</color> at the end", 24, 150)]
    [InlineData("spaces   between    words  stay   inside lines", 18, 100)]
    public void WrapBreaksAtSpacesWithinTheWidth(string text, int size, float width)
    {
        var box = new Rect(0, 0, width, 500);
        var lines = Lines(mLayouter.Layout(text, box, MakeStyle(size: size, wrap: true), sStyleColor));

        Assert.True(lines.Count > 1);
        foreach (var line in lines)
        {
            Assert.InRange(line.Width, 0, width);
            Assert.False(line.Text.StartsWith(' ') || line.Text.EndsWith(' '), line.Text);
        }
        // The unwrapped layout supplies the text with its tags removed. Comparing words, not
        // characters, allows for the spaces dropped at breaks while still catching a lost,
        // repeated or reordered word.
        TextLayout unwrapped = mLayouter.Layout(text, box, MakeStyle(size: size), sStyleColor);
        Assert.Equal(Words(string.Concat(unwrapped.Runs.ToArray().Select(r => r.Text))),
            Words(string.Join(" ", lines.Select(l => l.Text))));

        static string[] Words(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void WrapFillsEachLineAsFarAsItFits()
    {
        var style = MakeStyle(size: 20, wrap: true);
        // Measured from the same style, so the width is exactly that of the first three words. A
        // line as wide as the rect still fits; one pixel less sends brown to the next line.
        float exact = mLayouter.Measure("the quick brown", style).width;

        string[] Wrapped(float width) =>
            Lines(mLayouter.Layout("the quick brown fox", new Rect(0, 0, width, 100), style, sStyleColor))
                .Select(l => l.Text).ToArray();

        Assert.Equal(["the quick brown", "fox"], Wrapped(exact));
        Assert.Equal(["the quick", "brown fox"], Wrapped(exact - 1));
    }

    [Fact]
    public void WrapKeepsALongWordWholeAndHonoursLineBreaks()
    {
        var style = MakeStyle(size: 20, wrap: true);
        // The long word is wider than 60 and is not split: it gets a line to itself and sticks
        // out. The line break in the text then starts c d afresh although b leaves room, which
        // makes four lines.
        TextLayout layout = mLayouter.Layout("a incomprehensibilities b\nc d", new Rect(0, 0, 60, 100), style, sStyleColor);
        var lines = Lines(layout);

        Assert.Equal(["a", "incomprehensibilities", "b", "c d"], lines.Select(l => l.Text));
        Assert.True(lines[1].Width > 60);
        Assert.Equal(4 * MathF.Ceiling(Fonts.Regular.LineHeight(20)), layout.Height);
    }

    [Fact]
    public void WithoutWrapLinesOverflow()
    {
        const string text = "a line far wider than its narrow box";
        TextLayout layout = mLayouter.Layout(text, new Rect(0, 0, 40, 100), MakeStyle(), sStyleColor);

        Assert.Equal(text, Assert.Single(Lines(layout)).Text);
        Assert.True(layout.Width > 40);
    }

    [Theory]
    [InlineData("Go")]
    [InlineData("A label far longer than the point it is centred on")]
    [InlineData("<b>Two</b> lines\nof <color=#ff0000>rich</color> text, the second longer")]
    public void CentredLabelStaysCentredOnItsPoint(string text)
    {
        var point = new Rect(400, 300, 0, 0);
        TextLayout layout = mLayouter.Layout(text, point, MakeStyle(size: 33, anchor: TextAnchor.MiddleCenter), sStyleColor);

        foreach (var line in Lines(layout))
            Assert.Equal(400f, line.X + line.Width / 2, 0.5f);
        float top = layout.Runs[0].Y;
        Assert.Equal(300f, top + layout.Height / 2, 0.5f);
    }

    [Fact]
    public void MeasureIgnoresWrapAndRect()
    {
        // Wrap is on to show that Measure disregards it. The second line is the wider one and
        // mixes the faces, so its width is a bold sum plus a regular one.
        var style = MakeStyle(size: 40, wrap: true);
        (float width, float height) = mLayouter.Measure("ab\n<b>abcd</b> ef", style);

        Assert.Equal(TextWidth("abcd", 40, Fonts.Bold) + TextWidth(" ef", 40, Fonts.Regular), width);
        Assert.Equal(2 * MathF.Ceiling(Fonts.Regular.LineHeight(40)), height);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NonPositiveFontSizeLaysOutNothing(int size)
    {
        TextLayout layout = mLayouter.Layout("text", sBox, MakeStyle(size: size), sStyleColor);

        Assert.Equal(0, layout.RunCount);
        // Measure has to agree with Layout here and report zero width and height, not the height
        // of an empty line.
        Assert.Equal((0f, 0f), mLayouter.Measure("text", MakeStyle(size: size)));
    }

    [Fact]
    public void WidthCountsAccentsAndSurrogatePairsAsOneGlyphEach()
    {
        // The text is five UTF-16 units but four code points, because U+1F600 takes a surrogate
        // pair; counting units would add a fifth advance.
        const string text = "é×\U0001F600b";
        TextLayout layout = mLayouter.Layout(text, sBox, MakeStyle(), sStyleColor);

        GlyphRun run = Assert.Single(layout.Runs.ToArray());
        Assert.Equal(text, run.Text);
        int expected = Fonts.Regular.Advance(0xE9, 20) + Fonts.Regular.Advance(0xD7, 20)
            + Fonts.Regular.Advance(0x1F600, 20) + Fonts.Regular.Advance('b', 20);
        Assert.Equal(expected, run.Width);
    }

    [Fact]
    public void RepeatedLayoutIsCachedAndDoesNotAllocate()
    {
        var style = MakeStyle(size: 24, anchor: TextAnchor.MiddleCenter, wrap: true);
        string text = "<b>Score</b> <color=#ff8800>1234</color> of 5000";
        TextLayout first = mLayouter.Layout(text, sBox, style, sStyleColor);

        // Same contents in a new string instance still hit the cache.
        Assert.Same(first, mLayouter.Layout(new string(text.AsSpan()), sBox, style, sStyleColor));
        // Colour, rect and style each belong to the cache key. The style object is the same one
        // throughout and is altered in place, so the key has to follow its values and not its
        // reference.
        Assert.NotSame(first, mLayouter.Layout(text, sBox, style, Color.White));
        Assert.NotSame(first, mLayouter.Layout(text, sBox.Offset(1, 0), style, sStyleColor));
        style.FontStyle = FontStyle.Bold;
        Assert.NotSame(first, mLayouter.Layout(text, sBox, style, sStyleColor));
        style.FontStyle = FontStyle.Normal;
        // Run once before the allocation check so that whatever the first Measure of this text
        // sets up is not counted. The layout itself is already cached from above, under the style
        // values just restored.
        mLayouter.Measure(text, style);

        float sum = 0;
        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                TextLayout layout = mLayouter.Layout(text, sBox, style, sStyleColor);
                foreach (GlyphRun run in layout.Runs)
                    sum += run.Width;
                sum += mLayouter.Measure(text, style).width;
            }
        });
        // Shows that the loop went through real runs with real widths, so the allocation check did
        // not pass on empty layouts.
        Assert.True(sum > 0);
    }

    [Fact]
    public void CacheStaysBoundedForChangingTexts()
    {
        var style = MakeStyle();
        // 5000 different texts would overfill a cache limited to 2048 layouts, so older ones must
        // go. The last text is asked for again to show that the result stays correct.
        for (int i = 0; i < 5000; i++)
            mLayouter.Layout(i.ToString(), sBox, style, sStyleColor);

        Assert.InRange(mLayouter.CachedCount, 1, 2048);
        Assert.Equal("4999", Describe(mLayouter.Layout("4999", sBox, style, sStyleColor)));
    }

    /// <summary>
    /// Each entry turns valid font bytes into a broken file. The one filled with x keeps the
    /// original length, so a length check alone cannot reject it, and the renamed tables leave a
    /// directory that is sound but lacks a required tag.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BrokenFonts => new()
    {
        { "empty", _ => [] },
        { "truncated", f => f[..2000] },
        { "not a font", f => Encoding.ASCII.GetBytes(new string('x', f.Length)) },
        { "no cmap", f => RenameTable(f, "cmap", "cmaq") },
        { "no hhea", f => RenameTable(f, "hhea", "hheb") },
    };

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void MalformedFontFilesAreRejected(string name, Func<byte[], byte[]> breakIt)
    {
        // ToArray hands over a new array, which matters because RenameTable writes into the one it
        // is given and the default font is shared by all the tests.
        byte[] broken = breakIt(Fonts.Regular.Data.ToArray());

        var error = Assert.Throws<InvalidDataException>(() => FontFace.Load(broken));
        Assert.False(string.IsNullOrWhiteSpace(error.Message), name);
    }

    private static byte[] RenameTable(byte[] font, string from, string to)
    {
        // A font file holds its table count as a big-endian 16-bit number at byte 4, and 16-byte
        // records, each starting with a four-letter tag, from byte 12. The new tag must also have
        // four letters or it would spill into the checksum. Without a match the bytes come back
        // unchanged.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (Encoding.ASCII.GetString(font, record, 4) == from)
                Encoding.ASCII.GetBytes(to).CopyTo(font, record);
        }
        return font;
    }

    private static int TableOffset(byte[] font, string tag)
    {
        // Walks the same table directory; the table's position in the file is the 32-bit number 8
        // bytes into its record. For the third record, i = 2, the record is at 44 and the position
        // is read from 52.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + 16 * i;
            if (Encoding.ASCII.GetString(font, record, 4) == tag)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        }
        throw new InvalidDataException($"no {tag}");
    }

    /// hhea's ascender, descender and line gap, read straight from the file.
    private static (int, int, int) ReadHhea(byte[] font)
    {
        // The three values are signed, since a descender lies below the baseline, and follow one
        // another from byte 4 of the table in steps of two.
        int at = TableOffset(font, "hhea");
        return (BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(at + 4)),
            BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(at + 6)),
            BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(at + 8)));
    }

    private static int[] RasteriserAdvances(byte[] font, int size, int[] codepoints)
    {
        // Gives back a native array with one entry per code point, in the order asked for. The
        // garbage collector does not own it, so it is released below with the same count, even
        // when reading fails.
        IntPtr glyphs = LoadFontData(font, font.Length, size, codepoints, codepoints.Length, 0);
        Assert.NotEqual(IntPtr.Zero, glyphs);
        try
        {
            // GlyphInfo: value, offsetX, offsetY, advanceX, then an Image.
            int stride = 16 + IntPtr.Size + 16;
            // The stride covers four ints, then an Image of one pointer and four ints: 40 bytes in
            // a 64-bit process, with advanceX 12 bytes into each entry. ToArray forces the lazy
            // Select to read everything before the finally block frees the memory.
            return codepoints.Select((_, i) => Marshal.ReadInt32(glyphs, i * stride + 12)).ToArray();
        }
        finally
        {
            UnloadFontData(glyphs, codepoints.Length);
        }
    }

    [DllImport("raylib")]
    private static extern IntPtr LoadFontData(byte[] fileData, int dataSize, int fontSize, int[] codepoints,
        int codepointCount, int type);

    [DllImport("raylib")]
    private static extern void UnloadFontData(IntPtr glyphs, int glyphCount);

    /// <summary>
    /// Sizes from 1 up to 10 are raised to 11, and 11 and above stay as asked. Zero is not raised,
    /// as the last check shows: it still draws nothing.
    /// </summary>
    [Theory]
    [InlineData(7, 11)]
    [InlineData(10, 11)]
    [InlineData(11, 11)]
    [InlineData(12, 12)]
    public void TextBelowTheLegibleSizeIsDrawnAndMeasuredAtIt(int asked, int drawn)
    {
        var small = MakeStyle(asked);
        var layout = mLayouter.Layout("Overall played 2 games", sBox, small, sStyleColor);

        Assert.All(layout.Runs.ToArray(), r => Assert.Equal(drawn, r.FontSize));
        Assert.Equal(mLayouter.Measure("Overall played 2 games", MakeStyle(drawn)), mLayouter.Measure("Overall played 2 games", small));
        Assert.Equal(0, mLayouter.Layout("hidden", sBox, MakeStyle(0), sStyleColor).RunCount);
    }

    /// <summary>
    /// The columns are the format, its two numbers, rich text and wrapping. Formats without {1}
    /// ignore the second number, which is then 0.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool> LiveFormats => new()
    {
        { "{0}", 7, 0, false, false },
        { "<b>Score: {0}</b>", 1234, 0, true, false },
        { "Round: <b><color=#00ff12ff>{0}/{1}</color></b>", 3, 10, true, false },
        { "Click following <b>{0}</b> numbers in the ascending order", 9, 0, true, true },
    };

    /// A live text lays out exactly as the same string does, and follows its numbers and its
    /// place, in the one layout of its own, without allocating once it has run.
    [Theory]
    [MemberData(nameof(LiveFormats))]
    public void LiveText_LaysOutAsItsStringDoes_InPlace_AndWithoutAllocating(string format, int a, int b, bool rich, bool wrap)
    {
        var style = MakeStyle(24, TextAnchor.MiddleCenter, rich, wrap);
        var live = new LiveText(format, System.Globalization.CultureInfo.InvariantCulture);
        string Text(int x, int y) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, x, y);
        // Compares look, places and overall size, so two separate layout objects count as equal
        // when they would draw the same.
        void AssertSame(TextLayout expected, TextLayout actual)
        {
            Assert.Equal(Describe(expected), Describe(actual));
            Assert.Equal(expected.Runs.ToArray().Select(r => (r.X, r.Y, r.Width)), actual.Runs.ToArray().Select(r => (r.X, r.Y, r.Width)));
            Assert.Equal((expected.Width, expected.Height, expected.LineCount, expected.Ink), (actual.Width, actual.Height, actual.LineCount, actual.Ink));
        }

        TextLayout layout = mLayouter.Layout(live.Set(a, b), sBox, style, sStyleColor);
        Assert.Same(live, layout.Source);
        AssertSame(mLayouter.Layout(Text(a, b), sBox, style, sStyleColor), layout);
        int version = layout.Version;

        // A new number and a moved rect rewrite the same layout object, unlike a plain string,
        // which gets another one. Its Version must therefore change, as a holder could not tell
        // from the reference.
        Assert.Same(layout, mLayouter.Layout(live.Set(a + 1, b), sBox.Offset(3, 5), style, sStyleColor));
        Assert.NotEqual(version, layout.Version);
        AssertSame(mLayouter.Layout(Text(a + 1, b), sBox.Offset(3, 5), style, sStyleColor), layout);
        version = layout.Version;
        // Same number, same place: the layout is left alone, so the version stays put and can be
        // used to tell that nothing changed.
        mLayouter.Layout(live.Set(a + 1, b), sBox.Offset(3, 5), style, sStyleColor);
        Assert.Equal(version, layout.Version);

        // The remainder keeps the numbers below 100 while the rect moves at each step, so text and
        // place both change. Starting from 1234, one pass shows 34 to 83.
        int n = a;
        Allocations.AssertNone(() =>
        {
            for (int i = 0; i < 50; i++)
                mLayouter.Layout(live.Set(n++ % 100, b), sBox.Offset(i, 0), style, sStyleColor);
        });
        // n has already moved past the last number shown, hence n - 1. This confirms that the live
        // text really followed the loop.
        Assert.Equal(Text((n - 1) % 100, b), live.ToString());
    }
}
