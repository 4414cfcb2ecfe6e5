using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Content;

/// A look's working memory while it is painted: its pixels and a few rows, never a second
/// copy of the whole image, which would sit in the large-object heap long after the upload.
public sealed class PaintMemoryTests
{
    // A band of eight rows of floats at the widest look below, with room for the shapes' closures.
    private const long Working = 8 * 540 * 4 * sizeof(float) + 16 * 1024;

    public static TheoryData<string> Looks => new(["speaker", "app-icon", "tile", "plate", "wide-panel", "focus-ring"]);

    private static Texture2D Make(string look) => look switch
    {
        "speaker" => TextureFactory.Speaker(256, withWaves: true, ThemeColors.Light.Icon),
        "app-icon" => TextureFactory.AppIcon(256),
        "tile" => TextureFactory.Tile("tile", 256, Color.White, ThemeColors.Light.Button),
        "plate" => TextureFactory.Plate("plate", 256, Color.White, ThemeColors.Light.Button),
        "wide-panel" => TextureFactory.RoundedRect("panel", 540, 300, 24, ThemeColors.Light.Panel, ThemeColors.Light.Mistake, 4),
        "focus-ring" => TextureFactory.FocusRing("ring", 128, 24, 8, ThemeColors.Light.Text, ThemeColors.Light.Panel),
        _ => throw new ArgumentOutOfRangeException(nameof(look)),
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Painting_NeedsItsPixelsAndAFewRows(string look)
    {
        var texture = Make(look);
        long before = GC.GetAllocatedBytesForCurrentThread();
        byte[] pixels = texture.Pixels;
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(texture.Width * texture.Height * 4, pixels.Length);
        Assert.InRange(used, pixels.Length, pixels.Length + Working);
    }
}
