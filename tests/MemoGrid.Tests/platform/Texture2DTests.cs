/*
 * Checks when a Texture2D built from a paint callback runs that callback: at the first read of
 * Pixels, or straight into an upload buffer through TryPaintInto. Counted wraps the callback so
 * that a test can count its runs, and sLook holds the bytes every comparison expects.
 */
using MemoGrid.Platform;

namespace MemoGrid.Tests.Platform;

public sealed class Texture2DTests
{
    /// <summary>
    /// Eight bytes fill a 2 × 1 texture at four bytes a pixel.
    /// </summary>
    private static readonly byte[] sLook = [1, 2, 3, 4, 5, 6, 7, 8];

    private static Texture2D Counted(Action painted) => new("later", 2, 1, rgba =>
    {
        painted();
        sLook.CopyTo(rgba);
    });

    [Fact]
    public void A_painted_texture_paints_once_when_its_pixels_are_first_read()
    {
        int paints = 0;
        var t = Counted(() => paints++);

        Assert.False(t.IsPainted);
        Assert.Equal((2, 1), (t.Width, t.Height));
        Assert.Equal(0, paints);

        Assert.Equal(5, t.Pixels[4]);
        Assert.Same(t.Pixels, t.Pixels);
        Assert.True(t.IsPainted);
        Assert.Equal(1, paints);
        // Pixels are held by now, so TryPaintInto declines with false.
        Assert.False(t.TryPaintInto(new byte[8]));
    }

    [Fact]
    public void The_first_upload_can_take_the_pixels_without_the_texture_keeping_them()
    {
        int paints = 0;
        var t = Counted(() => paints++);
        var target = new byte[8];

        Assert.True(t.TryPaintInto(target));
        Assert.Equal(sLook, target);
        Assert.False(t.IsPainted);

        // Asked again, the pixels are painted once more and kept, rather than painted for every upload.
        Assert.False(t.TryPaintInto(new byte[8]));
        Assert.Equal(sLook, t.Pixels);
        Assert.True(t.IsPainted);
        Assert.Equal(2, paints);
        // Four bytes cannot hold the eight that 2 × 1 pixels need.
        Assert.Throws<ArgumentException>(() => Counted(() => { }).TryPaintInto(new byte[4]));
    }

    [Fact]
    public void A_texture_made_with_its_pixels_is_never_painted_into() =>
        Assert.False(new Texture2D("plain", 2, 1, (byte[])sLook.Clone()).TryPaintInto(new byte[8]));
}
