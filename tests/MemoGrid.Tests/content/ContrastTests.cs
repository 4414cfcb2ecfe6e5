using System.Globalization;
using MemoGrid.App;
using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Content;

/// The mistake moment reads for everyone: contrast ratios by the WCAG 2 formula, and tile
/// looks that differ in shape, not only in colour.
public sealed class ContrastTests : IDisposable
{
    private const double Needed = 4.5;
    private readonly TestHost mT = new(540, 960);

    public void Dispose() => mT.Dispose();

    private static double Channel(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Luminance(double r, double g, double b) =>
        0.2126 * Channel(r) + 0.7152 * Channel(g) + 0.0722 * Channel(b);

    private static double Ratio(double l1, double l2) => (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);

    /// The colour of a <c>&lt;color=#rrggbbaa&gt;</c> tag in a text.
    private static (double R, double G, double B) TagColour(string text)
    {
        int i = text.IndexOf("#", StringComparison.Ordinal);
        double Hex(int at) => int.Parse(text.AsSpan(i + 1 + at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255.0;
        return (Hex(0), Hex(2), Hex(4));
    }

    private static (double R, double G, double B) Pixel(Texture2D t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i] / 255.0, t.Pixels[i + 1] / 255.0, t.Pixels[i + 2] / 255.0);
    }

    // "over" in sRGB values, as the renderer blends.
    private static (double R, double G, double B) Over((double R, double G, double B) top, double alpha, (double R, double G, double B) under) =>
        (top.R * alpha + under.R * (1 - alpha), top.G * alpha + under.G * (1 - alpha), top.B * alpha + under.B * (1 - alpha));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheResultMessage_ReadsOnItsBand(bool correct)
    {
        var look = GameScreenLook.Of(mT.Host);
        var band = correct ? look.CorrectBand : look.WrongBand;
        var text = TagColour(correct ? Strings.Correct : Strings.WrongNumber);
        var fill = Pixel(band, band.Width / 2, band.Height / 2);

        double ratio = Ratio(Luminance(text.R, text.G, text.B), Luminance(fill.R, fill.G, fill.B));
        Assert.True(ratio >= Needed, $"{(correct ? "Correct!" : "Wrong number")} on its card: {ratio:f2}:1");
    }

    public static TheoryData<Theme, int, bool> TileLooks()
    {
        var data = new TheoryData<Theme, int, bool>();
        foreach (var theme in Enum.GetValues<Theme>())
            for (int look = 0; look < 4; look++)
            {
                data.Add(theme, look, false);
                data.Add(theme, look, true);
            }
        return data;
    }

    // Where a number stands on a tile: two bold digits fill at most the middle 64 % of its width
    // and 42 % of its height (the font is at most 0.56 of the tile at any window size).
    [Theory]
    [MemberData(nameof(TileLooks))]
    public void TheNumber_ReadsOnEveryTileLook_AlsoUnderTheResultDim_InEveryTheme(Theme theme, int lookIndex, bool dimmed)
    {
        StoredKeys.Theme.Set(mT.Host.Store, (int)theme);
        var colors = ActiveTheme.Of(mT.Host).Colors;
        var tile = GameAssets.Of(mT.Host).NumSprites[lookIndex].Texture;
        var dim = GameScreenLook.Of(mT.Host).Semi;
        var dimColour = Pixel(dim, 0, 0);
        double dimAlpha = dim.Pixels[3] / 255.0;
        var background = (colors.Background.R8 / 255.0, colors.Background.G8 / 255.0, colors.Background.B8 / 255.0);
        var number = colors.Tiles.Number;
        double numberLuminance = Luminance(number.R8 / 255.0, number.G8 / 255.0, number.B8 / 255.0);

        double worst = double.MaxValue;
        int s = tile.Width;
        for (int y = (int)(s * 0.29); y < (int)(s * 0.71); y++)
        {
            for (int x = (int)(s * 0.18); x < (int)(s * 0.82); x++)
            {
                var p = Over(Pixel(tile, x, y), tile.Pixels[(y * s + x) * 4 + 3] / 255.0, background);
                if (dimmed) p = Over(dimColour, dimAlpha, p);
                worst = Math.Min(worst, Ratio(numberLuminance, Luminance(p.R, p.G, p.B)));
            }
        }
        Assert.True(worst >= Needed, $"{theme}: the number on look {lookIndex}{(dimmed ? " dimmed" : "")}: {worst:f2}:1");
    }

    [Fact]
    public void TheFourLooks_DifferInGrayscale_CorrectAndWrongByShape()
    {
        var looks = GameAssets.Of(mT.Host).NumSprites.Select(sp => sp.Texture).ToArray();
        int s = looks[0].Width;
        double Gray(Texture2D t, int x, int y)
        {
            var (r, g, b) = Pixel(t, x, y);
            return 255 * (0.299 * r + 0.587 * g + 0.114 * b);
        }
        // Share of the tile's pixels whose grey differs by more than 40 levels.
        double Apart(Texture2D a, Texture2D b)
        {
            int n = 0, differ = 0;
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++, n++)
                    if (Math.Abs(Gray(a, x, y) - Gray(b, x, y)) > 40) differ++;
            return differ / (double)n;
        }

        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                Assert.True(Apart(looks[i], looks[j]) >= 0.01, $"looks {i} and {j} are alike in grayscale");
        // The tick and the cross above the number: there the correct and wrong looks differ in
        // shape, where their colours alone would give about the same grey.
        int inBadge = 0, differ = 0;
        for (int y = (int)(s * 0.06); y < (int)(s * 0.28); y++)
            for (int x = (int)(s * 0.36); x < (int)(s * 0.64); x++, inBadge++)
                if (Math.Abs(Gray(looks[2], x, y) - Gray(looks[3], x, y)) > 60) differ++;
        Assert.True(differ >= inBadge / 10, $"tick and cross differ in {differ} of {inBadge} pixels of their mark");
    }
}
