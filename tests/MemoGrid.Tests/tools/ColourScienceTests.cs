using MemoGrid.ColourVision;

namespace MemoGrid.Tests.Tools;

/// The colour science the colour-vision measure stands on, against published figures.
public sealed class ColourScienceTests
{
    /// Rows of Table I of Sharma, Wu and Dalal (2005): L*a*b* pairs and their ΔE00 to four
    /// decimals, picked for the cases an implementation gets wrong (hue across 0°/360°, a
    /// neutral colour, large and tiny differences, near-black).
    public static TheoryData<int, double[], double[], double> SharmaPairs() => new()
    {
        { 1, [50.0000, 2.6772, -79.7751], [50.0000, 0.0000, -82.7485], 2.0425 },
        { 4, [50.0000, -1.3802, -84.2814], [50.0000, 0.0000, -82.7485], 1.0000 },
        { 7, [50.0000, 0.0000, 0.0000], [50.0000, -1.0000, 2.0000], 2.3669 },
        { 8, [50.0000, -1.0000, 2.0000], [50.0000, 0.0000, 0.0000], 2.3669 },
        { 9, [50.0000, 2.4900, -0.0010], [50.0000, -2.4900, 0.0009], 7.1792 },
        { 11, [50.0000, 2.4900, -0.0010], [50.0000, -2.4900, 0.0011], 7.2195 },
        { 13, [50.0000, -0.0010, 2.4900], [50.0000, 0.0009, -2.4900], 4.8045 },
        { 15, [50.0000, -0.0010, 2.4900], [50.0000, 0.0011, -2.4900], 4.7461 },
        { 16, [50.0000, 2.5000, 0.0000], [50.0000, 0.0000, -2.5000], 4.3065 },
        { 17, [50.0000, 2.5000, 0.0000], [73.0000, 25.0000, -18.0000], 27.1492 },
        { 19, [50.0000, 2.5000, 0.0000], [56.0000, -27.0000, -3.0000], 31.9030 },
        { 22, [50.0000, 2.5000, 0.0000], [50.0000, 3.2972, 0.0000], 1.0000 },
        { 25, [60.2574, -34.0099, 36.2677], [60.4626, -34.1751, 39.4387], 1.2644 },
        { 28, [35.0831, -44.1164, 3.7933], [35.0232, -40.0716, 1.5901], 1.8645 },
        { 31, [90.8027, -2.0831, 1.4410], [91.1528, -1.6435, 0.0447], 1.4441 },
        { 33, [6.7747, -0.2908, -2.4247], [5.8714, -0.0985, -2.2286], 0.6377 },
        { 34, [2.0776, 0.0795, -1.1350], [0.9033, -0.0636, -0.5514], 0.9082 },
    };

    [Theory]
    [MemberData(nameof(SharmaPairs))]
    public void Ciede2000_MatchesThePublishedTestData(int pair, double[] one, double[] two, double expected)
    {
        double d = Ciede2000.Difference(new CieLab(one[0], one[1], one[2]), new CieLab(two[0], two[1], two[2]));
        Assert.True(Math.Abs(d - expected) < 0.00005, $"pair {pair}: {d:f4}, published {expected:f4}");
    }

    /// A primary under a matrix is the matrix's column, clamped and encoded again; grayscale is
    /// the primary's luminance (0.2126, 0.7152, 0.0722) encoded.
    [Theory]
    [InlineData(Vision.Protanopia, 0xFF0000, 109, 95, 0)]
    [InlineData(Vision.Protanopia, 0x00FF00, 255, 229, 0)]
    [InlineData(Vision.Protanopia, 0x0000FF, 0, 89, 255)]
    [InlineData(Vision.Deuteranopia, 0xFF0000, 163, 144, 0)]
    [InlineData(Vision.Deuteranopia, 0x00FF00, 239, 214, 58)]
    [InlineData(Vision.Deuteranopia, 0x0000FF, 0, 61, 251)]
    [InlineData(Vision.Tritanopia, 0xFF0000, 255, 0, 15)]
    [InlineData(Vision.Tritanopia, 0x00FF00, 0, 247, 217)]
    [InlineData(Vision.Tritanopia, 0x0000FF, 0, 107, 150)]
    [InlineData(Vision.Grayscale, 0xFF0000, 127, 127, 127)]
    [InlineData(Vision.Grayscale, 0x00FF00, 220, 220, 220)]
    [InlineData(Vision.Grayscale, 0x0000FF, 76, 76, 76)]
    public void APrimary_BecomesItsMatrixColumn(Vision vision, int primary, int r, int g, int b)
    {
        var seen = VisionSimulation.Simulate(LinearRgb.FromSrgb(primary), vision).ToSrgb();
        Assert.Equal(((byte)r, (byte)g, (byte)b), seen);
    }

    [Theory]
    [InlineData(Vision.Normal)]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    [InlineData(Vision.Tritanopia)]
    [InlineData(Vision.Grayscale)]
    public void WhiteAndBlack_StayAsTheyAre(Vision vision)
    {
        Assert.Equal(((byte)255, (byte)255, (byte)255), VisionSimulation.Simulate(LinearRgb.FromSrgb(0xFFFFFF), vision).ToSrgb());
        Assert.Equal(((byte)0, (byte)0, (byte)0), VisionSimulation.Simulate(LinearRgb.FromSrgb(0x000000), vision).ToSrgb());
    }

    /// sRGB primaries in CIELAB (D65), as commonly tabulated.
    [Theory]
    [InlineData(0xFFFFFF, 100.00, 0.00, 0.00)]
    [InlineData(0xFF0000, 53.24, 80.09, 67.20)]
    [InlineData(0x00FF00, 87.73, -86.18, 83.18)]
    [InlineData(0x0000FF, 32.30, 79.19, -107.86)]
    [InlineData(0x808080, 53.59, 0.00, 0.00)]
    public void SrgbToLab_GivesTheTabulatedValues(int rgb, double l, double a, double b)
    {
        var lab = CieLab.FromSrgb(rgb);
        Assert.Equal((l, a, b), (Math.Round(lab.L, 2), Math.Round(lab.A, 2), Math.Round(lab.B, 2)));
    }

    [Fact]
    public void TheTransferFunction_RoundTripsEveryByte()
    {
        for (int i = 0; i < 256; i++) Assert.Equal((byte)i, Srgb.ToByte(Srgb.ToLinear((byte)i)));
    }
}
