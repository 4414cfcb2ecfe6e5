using MemoGrid.Platform;

namespace MemoGrid.Tests.Platform;

public sealed class Texture2DTests
{
    [Fact]
    public void A_painted_texture_paints_once_when_its_pixels_are_first_read()
    {
        int paints = 0;
        var t = new Texture2D("later", 2, 1, () =>
        {
            paints++;
            return [1, 2, 3, 4, 5, 6, 7, 8];
        });

        Assert.False(t.IsPainted);
        Assert.Equal((2, 1), (t.Width, t.Height));
        Assert.Equal(0, paints);

        Assert.Equal(5, t.Pixels[4]);
        Assert.Same(t.Pixels, t.Pixels);
        Assert.True(t.IsPainted);
        Assert.Equal(1, paints);
    }

    [Fact]
    public void Pixels_of_the_wrong_size_are_refused_when_painted()
    {
        var t = new Texture2D("short", 2, 2, () => new byte[4]);

        var e = Assert.Throws<InvalidOperationException>(() => t.Pixels);
        Assert.Contains("short", e.Message);
    }
}
