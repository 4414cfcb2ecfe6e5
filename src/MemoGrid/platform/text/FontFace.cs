using System.Buffers.Binary;
using System.Collections.Concurrent;

namespace MemoGrid.Platform;

/// The metrics of one TrueType face: vertical metrics, glyph advances and the
/// character map, read from the same bytes the renderer rasterises.
public sealed class FontFace
{
    private const int LatinCount = 256;

    private readonly ReadOnlyMemory<byte> mData;
    private readonly int[] mGlyphAdvance;
    private readonly int mCmap;
    private readonly int mCmapFormat;
    private readonly ConcurrentDictionary<int, int[]> mLatinAdvances = new();
    private readonly ConcurrentDictionary<long, int> mOtherAdvances = new();

    private FontFace(ReadOnlyMemory<byte> data, int unitsPerEm, int ascender, int descender, int lineGap,
        int[] glyphAdvance, int cmap, int cmapFormat)
    {
        mData = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        mGlyphAdvance = glyphAdvance;
        mCmap = cmap;
        mCmapFormat = cmapFormat;
    }

    /// The file's bytes, for the renderer.
    public ReadOnlyMemory<byte> Data => mData;
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    /// Negative below the baseline, as stored in the file.
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount => mGlyphAdvance.Length;

    public static FontFace Load(byte[] ttf)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        return Load(new ReadOnlyMemory<byte>(ttf));
    }

    /// A face over bytes it does not copy, such as a resource mapped with the program.
    public static FontFace Load(ReadOnlyMemory<byte> data)
    {
        ReadOnlySpan<byte> ttf = data.Span;
        if (ttf.Length < 12)
            throw new InvalidDataException("Font file is too short for a table directory.");
        uint version = U32(ttf, 0);
        if (version == 0x74746366) // 'ttcf'
            throw new InvalidDataException("Font collections are not supported; pass a single face.");
        if (version != 0x00010000 && version != 0x74727565 && version != 0x4F54544F) // 1.0, 'true', 'OTTO'
            throw new InvalidDataException($"Not a TrueType or OpenType font (version 0x{version:X8}).");

        int numTables = U16(ttf, 4);
        if (12 + numTables * 16 > ttf.Length)
            throw new InvalidDataException($"Table directory of {numTables} tables runs past the end of the file.");

        (int head, _) = FindTable(ttf, numTables, "head", 54);
        (int hhea, _) = FindTable(ttf, numTables, "hhea", 36);
        (int maxp, _) = FindTable(ttf, numTables, "maxp", 6);
        (int hmtx, int hmtxLength) = FindTable(ttf, numTables, "hmtx", 4);
        (int cmap, int cmapLength) = FindTable(ttf, numTables, "cmap", 4);

        int unitsPerEm = U16(ttf, head + 18);
        if (unitsPerEm == 0)
            throw new InvalidDataException("head.unitsPerEm is zero.");
        int ascender = S16(ttf, hhea + 4);
        int descender = S16(ttf, hhea + 6);
        int lineGap = S16(ttf, hhea + 8);
        if (ascender - descender <= 0)
            throw new InvalidDataException($"hhea ascender {ascender} and descender {descender} leave no line height.");
        int numberOfHMetrics = U16(ttf, hhea + 34);
        int numGlyphs = U16(ttf, maxp + 4);
        if (numGlyphs == 0)
            throw new InvalidDataException("maxp.numGlyphs is zero.");
        if (numberOfHMetrics == 0 || numberOfHMetrics > numGlyphs)
            throw new InvalidDataException($"hhea.numberOfHMetrics {numberOfHMetrics} does not fit {numGlyphs} glyphs.");
        if (numberOfHMetrics * 4 > hmtxLength)
            throw new InvalidDataException($"hmtx is {hmtxLength} bytes, too short for {numberOfHMetrics} metrics.");

        // Glyphs past the last long metric share its advance.
        var advance = new int[numGlyphs];
        for (int g = 0; g < numGlyphs; g++)
            advance[g] = S16(ttf, hmtx + 4 * Math.Min(g, numberOfHMetrics - 1));

        (int subtable, int format) = ChooseCmap(ttf, cmap, cmapLength);
        return new FontFace(data, unitsPerEm, ascender, descender, lineGap, advance, subtable, format);
    }

    /// The glyph the character map gives a codepoint; 0 (the missing glyph) when none.
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF)
            return 0;
        int glyph = mCmapFormat == 4 ? LookupFormat4(codepoint) : LookupFormat12(codepoint);
        return glyph < mGlyphAdvance.Length ? glyph : 0;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// The advance in font units; a codepoint without a glyph gets the missing glyph's.
    public int AdvanceUnits(int codepoint) => mGlyphAdvance[GlyphIndex(codepoint)];

    /// The whole-pixel advance at a pixel size, truncated after a single-precision
    /// multiply so it matches the advance the rasteriser stores for the glyph.
    public int Advance(int codepoint, int pixelSize)
    {
        if (pixelSize <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "Pixel size must be positive.");
        if ((uint)codepoint < LatinCount)
        {
            if (!mLatinAdvances.TryGetValue(pixelSize, out int[]? latin))
                latin = mLatinAdvances.GetOrAdd(pixelSize, static (size, face) => face.BuildLatin(size), this);
            return latin[codepoint];
        }
        long key = ((long)pixelSize << 32) | (uint)codepoint;
        if (!mOtherAdvances.TryGetValue(key, out int value))
        {
            value = Scaled(AdvanceUnits(codepoint), Scale(pixelSize));
            mOtherAdvances.TryAdd(key, value);
        }
        return value;
    }

    /// The distance between baselines at a pixel size.
    public float LineHeight(int pixelSize) =>
        pixelSize * (float)(Ascender - Descender + LineGap) / (Ascender - Descender);

    private float Scale(int pixelSize) => (float)pixelSize / (Ascender - Descender);

    private static int Scaled(int units, float scale) => (int)(float)(units * scale);

    private int[] BuildLatin(int pixelSize)
    {
        float scale = Scale(pixelSize);
        var table = new int[LatinCount];
        for (int c = 0; c < LatinCount; c++)
            table[c] = Scaled(AdvanceUnits(c), scale);
        return table;
    }

    private int LookupFormat4(int codepoint)
    {
        if (codepoint > 0xFFFF)
            return 0;
        ReadOnlySpan<byte> d = mData.Span;
        int segCount = U16(d, mCmap + 6) / 2;
        int endCodes = mCmap + 14;
        int startCodes = endCodes + 2 * segCount + 2;
        int deltas = startCodes + 2 * segCount;
        int rangeOffsets = deltas + 2 * segCount;

        // First segment whose end code is at or past the codepoint.
        int lo = 0, hi = segCount - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (U16(d, endCodes + 2 * mid) < codepoint)
                lo = mid + 1;
            else
                hi = mid;
        }
        if (U16(d, endCodes + 2 * lo) < codepoint)
            return 0;
        int start = U16(d, startCodes + 2 * lo);
        if (codepoint < start)
            return 0;
        int delta = U16(d, deltas + 2 * lo);
        int rangeOffset = U16(d, rangeOffsets + 2 * lo);
        if (rangeOffset == 0)
            return (codepoint + delta) & 0xFFFF;
        int at = rangeOffsets + 2 * lo + rangeOffset + 2 * (codepoint - start);
        if (at + 2 > d.Length)
            return 0;
        int glyph = U16(d, at);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int LookupFormat12(int codepoint)
    {
        ReadOnlySpan<byte> d = mData.Span;
        int groups = mCmap + 16;
        int lo = 0, hi = (int)U32(d, mCmap + 12) - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int g = groups + 12 * mid;
            uint start = U32(d, g), end = U32(d, g + 4);
            if ((uint)codepoint < start)
                hi = mid - 1;
            else if ((uint)codepoint > end)
                lo = mid + 1;
            else
                return (int)Math.Min((long)U32(d, g + 8) + ((uint)codepoint - start), int.MaxValue);
        }
        return 0;
    }

    private static (int Offset, int Length) FindTable(ReadOnlySpan<byte> d, int numTables, string tag, int minLength)
    {
        uint wanted = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        for (int i = 0; i < numTables; i++)
        {
            int record = 12 + 16 * i;
            if (U32(d, record) != wanted)
                continue;
            uint offset = U32(d, record + 8), length = U32(d, record + 12);
            if ((ulong)offset + length > (ulong)d.Length)
                throw new InvalidDataException($"Table '{tag}' ({length} bytes at {offset}) runs past the end of the file.");
            if (length < minLength)
                throw new InvalidDataException($"Table '{tag}' is {length} bytes, shorter than its {minLength}-byte header.");
            return ((int)offset, (int)length);
        }
        throw new InvalidDataException($"Font has no '{tag}' table.");
    }

    /// Takes the last Unicode subtable the way the rasteriser does, so both map
    /// a codepoint to the same glyph; other Unicode subtables are the fallback.
    private static (int Offset, int Format) ChooseCmap(ReadOnlySpan<byte> d, int cmap, int cmapLength)
    {
        int count = U16(d, cmap + 2);
        if (4 + 8 * count > cmapLength)
            throw new InvalidDataException($"cmap lists {count} subtables but is only {cmapLength} bytes.");
        int chosen = -1, chosenFormat = 0;
        bool sawUnicode = false;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + 8 * i;
            int platform = U16(d, record), encoding = U16(d, record + 2);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
                continue;
            sawUnicode = true;
            uint offset = U32(d, record + 4);
            if (offset + 2 > (uint)cmapLength)
                throw new InvalidDataException($"cmap subtable {i} starts past the end of the cmap table.");
            int at = cmap + (int)offset;
            int format = U16(d, at);
            if (format == 4 || format == 12)
            {
                CheckSubtable(d, at, format, cmap + cmapLength);
                chosen = at;
                chosenFormat = format;
            }
        }
        if (chosen < 0)
            throw new InvalidDataException(sawUnicode
                ? "cmap has no Unicode subtable in format 4 or 12."
                : "cmap has no Unicode subtable.");
        return (chosen, chosenFormat);
    }

    private static void CheckSubtable(ReadOnlySpan<byte> d, int at, int format, int cmapEnd)
    {
        if (format == 4)
        {
            if (at + 14 > cmapEnd)
                throw new InvalidDataException("cmap format 4 header runs past the cmap table.");
            int segX2 = U16(d, at + 6);
            if (segX2 == 0 || (segX2 & 1) != 0)
                throw new InvalidDataException($"cmap format 4 has a bad segment count ({segX2} / 2).");
            if (at + 16 + 4 * segX2 > cmapEnd)
                throw new InvalidDataException("cmap format 4 segments run past the cmap table.");
        }
        else
        {
            if (at + 16 > cmapEnd)
                throw new InvalidDataException("cmap format 12 header runs past the cmap table.");
            uint groups = U32(d, at + 12);
            if (at + 16 + 12L * groups > cmapEnd)
                throw new InvalidDataException($"cmap format 12 lists {groups} groups past the cmap table.");
        }
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
