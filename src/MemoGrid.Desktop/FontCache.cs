using System.Diagnostics;
using MemoGrid.Platform;
using Raylib_cs;

namespace MemoGrid.Desktop;

/// Raylib fonts rasterised at the exact pixel size they are drawn at, which is what keeps
/// text crisp from 15 to 180 px. Loading one costs 1–12 ms (more at the largest sizes), so a
/// size is loaded only once it has been asked for in two frames running: text whose size
/// animates (or a window being dragged to a new size) would otherwise load a new font every
/// frame. Until then the text is drawn from the nearest loaded size, scaled. Nothing is
/// loaded before it is drawn: the first size asked of a face is loaded at once, since there
/// is nothing yet to scale from.
internal sealed class FontCache : IDisposable
{
    public const int MaxEntries = 48;
    private const int MaxLoadsPerFrame = 2;
    // A second load in one frame only if the first was cheap.
    private static readonly long sSecondLoadBudget = Stopwatch.Frequency * 6 / 1000;

    // ASCII, then what the game's texts and server messages are likely to hold.
    private const string Extras = "×–—‘’“”…•°±←→éèêëàâäáçíîïñóôöúùûüßÉ€";

    private readonly FontFace mRegular;
    private readonly FontFace mBold;
    private readonly int[] mCodepoints;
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
    }

    public int Count => mFonts.Count;
    public int LoadCount { get; private set; }
    /// When set, every size is loaded at once: for a screenshot, which is taken once and must be crisp.
    public bool LoadEverything { get; set; }

    public void BeginFrame()
    {
        mFrame++;
        mLoadsThisFrame = 0;
        mStandInsThisFrame = 0;
        mLoadTicksThisFrame = 0;
    }

    /// Every text of the frame was drawn at its exact size; none waits for its font to load.
    public bool Settled => mStandInsThisFrame == 0;

    public FontFace Face(bool bold) => bold ? mBold : mRegular;

    /// The font to draw a size with; its BaseSize equals <paramref name="size"/> when it is exact.
    public Font Get(bool bold, int size)
    {
        int key = Key(bold, size);
        if (mFonts.TryGetValue(key, out var e))
        {
            e.LastUsed = mFrame;
            return e.Font;
        }
        bool steady = mWanted.TryGetValue(key, out int lastAsked) && lastAsked == mFrame - 1;
        if (lastAsked != mFrame) mWanted[key] = mFrame;
        if (((steady || LoadEverything) && MayLoad()) || !HasAny(bold))
        {
            mWanted.Remove(key);
            return Load(bold, size).Font;
        }
        mStandInsThisFrame++;
        return Nearest(bold, size);
    }

    private bool MayLoad() =>
        LoadEverything || mLoadsThisFrame == 0 || (mLoadsThisFrame < MaxLoadsPerFrame && mLoadTicksThisFrame < sSecondLoadBudget);

    private bool HasAny(bool bold)
    {
        foreach (var e in mFonts.Values)
            if (e.Bold == bold) return true;
        return false;
    }

    /// The smallest loaded size above, else the largest below.
    private Font Nearest(bool bold, int size)
    {
        Entry? above = null, below = null;
        foreach (var e in mFonts.Values)
        {
            if (e.Bold != bold) continue;
            if (e.Size > size) { if (above is null || e.Size < above.Size) above = e; }
            else if (below is null || e.Size > below.Size) below = e;
        }
        var pick = above ?? below!;
        pick.LastUsed = mFrame;
        return pick.Font;
    }

    private Entry Load(bool bold, int size)
    {
        long start = Stopwatch.GetTimestamp();
        Font font = mLoad(bold, Face(bold).Data, size, mCodepoints);
        var entry = new Entry(font, bold, size) { LastUsed = mFrame };
        EvictIfFull();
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

    private static unsafe Font RasteriseWithRaylib(bool bold, ReadOnlyMemory<byte> face, int size, int[] codepoints)
    {
        Font font;
        using (var data = face.Pin())
        fixed (int* cps = codepoints)
        {
            // The file type needs its dot; stb_truetype reads the face in place.
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            font = Raylib.LoadFontFromMemory(type, (byte*)data.Pointer, face.Length, size, cps, codepoints.Length);
        }
        if (!(bool)Raylib.IsFontValid(font) || font.BaseSize != size)
            throw new InvalidOperationException($"raylib could not rasterise the {(bold ? "bold" : "regular")} face at {size} px");
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        foreach (var e in mFonts.Values) mUnload(e.Font);
        mFonts.Clear();
    }

    private sealed class Entry(Font font, bool bold, int size)
    {
        public readonly Font Font = font;
        public readonly bool Bold = bold;
        public readonly int Size = size;
        public int LastUsed;
    }
}
