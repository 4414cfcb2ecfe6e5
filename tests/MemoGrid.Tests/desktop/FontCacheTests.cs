using MemoGrid.Desktop;
using MemoGrid.Platform;
using Raylib_cs;

namespace MemoGrid.Tests.Desktop;

/// The cache's rules, with a stand-in rasteriser that only records what is loaded and unloaded.
public sealed class FontCacheTests
{
    private readonly List<int> mLoaded = new();
    private readonly List<int> mUnloaded = new();
    private readonly List<string> mGlyphs = new();
    private readonly FontCache mCache;

    public FontCacheTests() =>
        mCache = new FontCache(FontLibrary.Default,
            (_, _, size, cps) =>
            {
                mLoaded.Add(size);
                mGlyphs.Add(string.Concat(cps.Select(char.ConvertFromUtf32)));
                // The glyph count stands in for the texture, so a test can tell two atlases of a size apart.
                return new Font { BaseSize = size, GlyphCount = cps.Length };
            },
            font => mUnloaded.Add(font.BaseSize));

    /// One frame drawing the texts, each at its size; the size and glyph count each was drawn with.
    private (int Size, int Glyphs)[] Draw(params (int Size, string Text)[] texts)
    {
        mCache.BeginFrame();
        return texts.Select(t => mCache.Get(bold: false, t.Size, t.Text)).Select(f => (f.BaseSize, f.GlyphCount)).ToArray();
    }

    /// One frame in which the regular face is drawn at each of the sizes; the sizes it was drawn with.
    private int[] Frame(params int[] sizes)
    {
        mCache.BeginFrame();
        return sizes.Select(s => mCache.Get(bold: false, s, "").BaseSize).ToArray();
    }

    [Fact]
    public void A_size_loads_in_the_second_frame_running_that_asks_for_it_and_is_stood_in_for_before()
    {
        Assert.Equal([20], Frame(20));            // the face's first size: nothing to scale from
        Assert.Equal([20], Frame(30));            // asked once: drawn from the nearest loaded size
        Assert.Equal([30], Frame(30));            // asked again the next frame: loaded
        Assert.Equal([20, 30], mLoaded);

        Assert.Equal([30], Frame(40));
        Frame();                                  // a frame without it: the count starts again
        Assert.Equal([30], Frame(40));
        Assert.Equal([40], Frame(40));
        Assert.Equal([20, 30, 40], mLoaded);
    }

    [Fact]
    public void A_full_cache_drops_the_longest_unused_size_and_never_one_drawn_this_frame()
    {
        var sizes = Enumerable.Range(10, FontCache.MaxEntries).ToArray();
        foreach (int size in sizes)
        {
            Frame(size);
            Frame(size);
        }
        Assert.Equal(FontCache.MaxEntries, mCache.Count);

        // A new size, wanted after every loaded size but the oldest was drawn: the oldest goes.
        Frame(200);
        Frame([.. sizes[1..], 200]);
        Assert.Equal([sizes[0]], mUnloaded);
        Assert.Equal(FontCache.MaxEntries, mCache.Count);

        // Every loaded size drawn before another loads in the frame: their glyphs may still wait
        // in raylib's batch, so none is dropped and the cache grows past its size.
        int[] all = [.. sizes[1..], 200];
        Frame([.. all, 201]);
        Frame([.. all, 201]);
        Assert.Equal([sizes[0]], mUnloaded);
        Assert.Equal(FontCache.MaxEntries + 1, mCache.Count);
    }

    [Fact]
    public void A_large_size_holds_the_digits_and_its_texts_and_loads_again_for_a_new_character()
    {
        const int big = FontCache.FullSetMaxSize + 24;
        Draw((24, "Play"));
        Assert.Equal(95, mGlyphs[0].Length - mGlyphs[0].Count(c => c > '~'));   // a small size: all of ASCII and more

        Draw((big, "Go go"));
        Draw((big, "Go go"));
        Assert.Equal("0123456789Ggo", mGlyphs[1]);

        // A text with a character the atlas lacks: drawn from a size that has it until the
        // size is asked again the next frame, then loaded with the union.
        Assert.Equal([(24, mGlyphs[0].Length)], Draw((big, "Gone 42")));
        Assert.Equal([(big, 15)], Draw((big, "Gone 42")));
        Assert.Equal("0123456789Gegno", mGlyphs[2]);

        // The replaced atlas goes at the next frame, not while its glyphs may still be batched.
        Assert.Empty(mUnloaded);
        Assert.Equal([(big, 15)], Draw((big, "go 7")));
        Assert.Equal([big], mUnloaded);
        Assert.Equal(3, mLoaded.Count);
    }

    [Fact]
    public void Characters_no_size_can_hold_never_cause_a_load()
    {
        const int big = FontCache.FullSetMaxSize + 10;
        Draw((big, "Ab"));
        Assert.Equal([(big, 12)], Draw((big, "Ab \u0416\u4E2D\n\t")));   // Cyrillic, CJK and white space
        Assert.Single(mLoaded);
    }

    [Fact]
    public void A_text_no_loaded_size_holds_loads_at_once_rather_than_draw_from_an_atlas_without_its_characters()
    {
        const int big = FontCache.FullSetMaxSize + 20;
        Draw((big, "42"));
        Draw((big + 8, "7"));
        Draw((big + 8, "7"));
        Assert.Equal(2, mLoaded.Count);

        // Asked once, at a size not steady yet: no loaded atlas has the letters, so it loads now.
        const string notice = "Records not saved";
        var drawn = Draw((big, notice));
        Assert.Equal(3, mLoaded.Count);
        Assert.Equal(big, drawn[0].Size);
        Assert.Equal(mGlyphs[^1].Length, drawn[0].Glyphs);
        Assert.All(notice.Where(c => c != ' '), c => Assert.Contains(c, mGlyphs[^1]));
    }
}
