using System.Diagnostics;
using System.Runtime.InteropServices;
using MemoGrid.Platform;
using Raylib_cs;

namespace MemoGrid.Desktop;

/// Raylib fonts rasterised at the exact pixel size they are drawn at, which is what keeps
/// text crisp from 15 to 180 px. Loading one costs 1–12 ms (more at the largest sizes), so a
/// size is loaded only once it has been asked for in two frames running: text whose size
/// animates (or a window being dragged to a new size) would otherwise load a new font every
/// frame. Until then the text is drawn from the nearest loaded size, scaled. Nothing is
/// loaded before it is drawn: the first size asked of a face is loaded at once, since there
/// is nothing yet to scale from. Large sizes hold only the digits and the characters drawn
/// at that size so far, and are loaded again with more when a text brings a new one: the
/// whole set would take a megabyte at 64 px and eight at 180 px, for a title or a countdown.
internal sealed class FontCache : IDisposable
{
    public const int MaxEntries = 48;
    /// Sizes up to this hold every character the game's texts are likely to use.
    public const int FullSetMaxSize = 40;
    private const string Digits = "0123456789";
    private const int MaxLoadsPerFrame = 2;
    // A second load in one frame only if the first was cheap.
    private static readonly long sSecondLoadBudget = Stopwatch.Frequency * 6 / 1000;

    // ASCII, then what the game's texts and server messages are likely to hold.
    private const string Extras = "×–—‘’“”…•°±←→‹›«»éèêëàâäáçíîïñóôöúùûüßÉ€";

    private readonly FontFace mRegular;
    private readonly FontFace mBold;
    private readonly int[] mCodepoints;
    private readonly HashSet<int> mLoadable;
    private readonly int[] mDigits;
    /// Replaced atlases, unloaded at the next frame: glyphs drawn from them may still wait in raylib's batch.
    private readonly List<Font> mRetired = new();
    private readonly Func<bool, ReadOnlyMemory<byte>, int, int[], Font> mLoad;
    private readonly Action<Font> mUnload;
    private readonly Dictionary<int, Entry> mFonts = new();
    /// Sizes asked for but not loaded, with the last frame they were asked for.
    private readonly Dictionary<int, int> mWanted = new();
    private int mFrame;
    private int mLoadsThisFrame;
    private int mStandInsThisFrame;
    private long mLoadTicksThisFrame;

    public FontCache(FontLibrary library) : this(library, RasteriseWithRaylib, Raylib.UnloadFont) { }

    /// With another rasteriser: the cache's rules can be checked without a window.
    internal FontCache(FontLibrary library, Func<bool, ReadOnlyMemory<byte>, int, int[], Font> load, Action<Font> unload)
    {
        mLoad = load;
        mUnload = unload;
        mRegular = library.Regular;
        mBold = library.Bold;
        var cps = new List<int>(95 + Extras.Length);
        for (int c = 32; c <= 126; c++) cps.Add(c);
        foreach (char c in Extras)
            if (mRegular.HasGlyph(c)) cps.Add(c);
        mCodepoints = cps.ToArray();
        mLoadable = new HashSet<int>(mCodepoints);
        mDigits = Digits.Select(static c => (int)c).ToArray();
    }

    public int Count => mFonts.Count;
    public int LoadCount { get; private set; }
    /// When set, every size is loaded at once: for a screenshot, which is taken once and must be crisp.
    public bool LoadEverything { get; set; }

    public void BeginFrame()
    {
        foreach (var font in mRetired) mUnload(font);
        mRetired.Clear();
        mFrame++;
        mLoadsThisFrame = 0;
        mStandInsThisFrame = 0;
        mLoadTicksThisFrame = 0;
    }

    /// Every text of the frame was drawn at its exact size; none waits for its font to load.
    public bool Settled => mStandInsThisFrame == 0;

    public FontFace Face(bool bold) => bold ? mBold : mRegular;

    /// The font to draw <paramref name="text"/> at a size with; its BaseSize equals
    /// <paramref name="size"/> when it is exact.
    public Font Get(bool bold, int size, string text) => Get(bold, size, text.AsMemory());

    public Font Get(bool bold, int size, ReadOnlyMemory<char> text)
    {
        int key = Key(bold, size);
        bool have = mFonts.TryGetValue(key, out var e);
        if (have && Covers(e!, text))
        {
            e!.LastUsed = mFrame;
            return e.Font;
        }
        bool steady = mWanted.TryGetValue(key, out int lastAsked) && lastAsked == mFrame - 1;
        if (lastAsked != mFrame) mWanted[key] = mFrame;
        // A stand-in only if one holds every character: a missing one would be drawn as another.
        Entry? standIn = ((steady || LoadEverything) && MayLoad()) ? null : Nearest(bold, size, text);
        if (standIn is null)
        {
            mWanted.Remove(key);
            return Load(bold, size, e, text).Font;
        }
        mStandInsThisFrame++;
        standIn.LastUsed = mFrame;
        return standIn.Font;
    }

    /// Whether the atlases can hold the character at all; one they cannot is left undrawn.
    public bool CanDraw(int codepoint) => mLoadable.Contains(codepoint);

    /// The characters of <paramref name="text"/> that this cache can load at all are in the entry's atlas.
    private bool Covers(Entry entry, ReadOnlyMemory<char> text)
    {
        if (entry.Codepoints is null) return true;
        // Only a string's characters stay as they were; a live text's buffer changes in place.
        bool lasting = MemoryMarshal.TryGetString(text, out _, out _, out _);
        if (lasting && text.Equals(entry.CoveredText)) return true;
        var chars = text.Span;
        for (int i = 0; i < chars.Length; i++)
            if (Drawn(chars, ref i) is int cp && Array.BinarySearch(entry.Codepoints, cp) < 0) return false;
        if (lasting) entry.CoveredText = text;
        return true;
    }

    /// What a size's atlas holds: everything for small sizes; for large ones the digits, what it
    /// held before and the new text's characters.
    private int[]? CodepointsFor(int size, Entry? before, ReadOnlySpan<char> text)
    {
        if (size <= FullSetMaxSize) return null;
        var set = new SortedSet<int>(before?.Codepoints ?? mDigits);
        for (int i = 0; i < text.Length; i++)
            if (Drawn(text, ref i) is int cp) set.Add(cp);
        return [.. set];
    }

    /// The character at <paramref name="i"/>, a surrogate pair as one (i then ends on its second
    /// half), if it is drawn from an atlas: not white space, and one this cache can load at all.
    private int? Drawn(ReadOnlySpan<char> text, ref int i)
    {
        int cp = text[i];
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            cp = char.ConvertToUtf32(text[i], text[++i]);
        return cp is not (' ' or '\n' or '\t') && mLoadable.Contains(cp) ? cp : null;
    }

    private bool MayLoad() =>
        LoadEverything || mLoadsThisFrame == 0 || (mLoadsThisFrame < MaxLoadsPerFrame && mLoadTicksThisFrame < sSecondLoadBudget);

    /// The smallest loaded size above, else the largest below, of those that hold the text's
    /// characters; null when none does.
    private Entry? Nearest(bool bold, int size, ReadOnlyMemory<char> text)
    {
        Entry? above = null, below = null;
        foreach (var e in mFonts.Values)
        {
            if (e.Bold != bold || e.Size == size || !Covers(e, text)) continue;
            if (e.Size > size) { if (above is null || e.Size < above.Size) above = e; }
            else if (below is null || e.Size > below.Size) below = e;
        }
        return above ?? below;
    }

    private Entry Load(bool bold, int size, Entry? before, ReadOnlyMemory<char> text)
    {
        long start = Stopwatch.GetTimestamp();
        int[]? codepoints = CodepointsFor(size, before, text.Span);
        Font font = mLoad(bold, Face(bold).Data, size, codepoints ?? mCodepoints);
        var entry = new Entry(font, bold, size, codepoints) { LastUsed = mFrame };
        if (before is not null) mRetired.Add(before.Font);
        else EvictIfFull();
        mFonts[Key(bold, size)] = entry;
        LoadCount++;
        mLoadsThisFrame++;
        mLoadTicksThisFrame += Stopwatch.GetTimestamp() - start;
        return entry;
    }

    /// Drops the least recently used size; never one drawn this frame, whose glyphs may
    /// still be waiting in raylib's batch.
    private void EvictIfFull()
    {
        if (mFonts.Count < MaxEntries) return;
        int victimKey = 0;
        Entry? victim = null;
        foreach (var (key, e) in mFonts)
        {
            if (e.LastUsed >= mFrame || IsLastOfFace(e)) continue;
            if (victim is null || e.LastUsed < victim.LastUsed)
            {
                victim = e;
                victimKey = key;
            }
        }
        if (victim is null) return;
        mUnload(victim.Font);
        mFonts.Remove(victimKey);
    }

    // A face keeps at least one size, so the nearest-size stand-in always has one to draw from.
    private bool IsLastOfFace(Entry entry)
    {
        foreach (var e in mFonts.Values)
            if (e.Bold == entry.Bold && !ReferenceEquals(e, entry)) return false;
        return true;
    }

    private static int Key(bool bold, int size) => size * 2 + (bold ? 1 : 0);

    // raylib's own atlas is sized for many glyphs: a few large ones overflow it and go missing.
    private const int GlyphPadding = 4;

    private static unsafe Font RasteriseWithRaylib(bool bold, ReadOnlyMemory<byte> face, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        using (var data = face.Pin())
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData((byte*)data.Pointer, face.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs is null)
            throw new InvalidOperationException($"raylib could not rasterise the {(bold ? "bold" : "regular")} face at {size} px");
        int count = codepoints.Length;
        // Until the font holds them, the glyphs, their rectangles and the pixels are this call's to free.
        byte* pixels = null;
        Rectangle* recs = null;
        Raylib_cs.Texture2D texture;
        try
        {
            var sizes = new (int, int)[count];
            for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
            var at = GlyphAtlas.Pack(sizes, GlyphPadding, out int width, out int height);

            // Grey and alpha, as raylib's own atlases are: white ink whose alpha is the coverage.
            // Outside the managed heap, and freed once uploaded.
            int bytes = width * height * 2;
            pixels = (byte*)NativeMemory.Alloc((nuint)bytes);
            for (int k = 0; k < bytes; k += 2)
            {
                pixels[k] = 255;
                pixels[k + 1] = 0;
            }
            recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            for (int i = 0; i < count; i++)
            {
                ref Image image = ref glyphs[i].Image;
                var (x0, y0) = at[i];
                var ink = (byte*)image.Data;
                for (int y = 0; y < image.Height; y++)
                    for (int x = 0; x < image.Width; x++)
                        pixels[((y0 + y) * width + x0 + x) * 2 + 1] = ink[y * image.Width + x];
                recs[i] = new Rectangle(x0, y0, image.Width, image.Height);
                // Only the texture draws; the font's unloading frees what is left.
                Raylib.UnloadImage(image);
                image = default;
            }
            texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
            });
        }
        catch
        {
            if (recs is not null) Raylib.MemFree(recs);
            // The images not yet copied, and the glyph array.
            Raylib.UnloadFontData(glyphs, count);
            throw;
        }
        finally
        {
            if (pixels is not null) NativeMemory.Free(pixels);
        }
        var font = new Font
        {
            BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs,
        };
        if (!(bool)Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
            throw new InvalidOperationException($"raylib could not make the {(bold ? "bold" : "regular")} face's texture at {size} px");
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        foreach (var font in mRetired) mUnload(font);
        mRetired.Clear();
        foreach (var e in mFonts.Values) mUnload(e.Font);
        mFonts.Clear();
    }

    private sealed class Entry(Font font, bool bold, int size, int[]? codepoints)
    {
        public readonly Font Font = font;
        public readonly bool Bold = bold;
        public readonly int Size = size;
        /// Sorted; null for the whole set.
        public readonly int[]? Codepoints = codepoints;
        /// The last text found in the atlas, so a label drawn every frame is looked through once.
        public ReadOnlyMemory<char> CoveredText;
        public int LastUsed;
    }
}
