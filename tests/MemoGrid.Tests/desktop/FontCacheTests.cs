using MemoGrid.Desktop;
using MemoGrid.Platform;
using Raylib_cs;

namespace MemoGrid.Tests.Desktop;

/// The cache's rules, with a stand-in rasteriser that only records what is loaded and unloaded.
public sealed class FontCacheTests
{
    private readonly List<int> mLoaded = new();
    private readonly List<int> mUnloaded = new();
    private readonly FontCache mCache;

    public FontCacheTests() =>
        mCache = new FontCache(FontLibrary.Default,
            (_, _, size, _) => { mLoaded.Add(size); return new Font { BaseSize = size }; },
            font => mUnloaded.Add(font.BaseSize));

    /// One frame in which the regular face is drawn at each of the sizes; the sizes it was drawn with.
    private int[] Frame(params int[] sizes)
    {
        mCache.BeginFrame();
        return sizes.Select(s => mCache.Get(bold: false, s).BaseSize).ToArray();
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
}
