namespace MemoGrid.ColourVision;

/// A colour in linear-light sRGB primaries, each channel 0–1.
public readonly record struct LinearRgb(double R, double G, double B)
{
    public static LinearRgb FromSrgb(byte r, byte g, byte b) => new(Srgb.ToLinear(r), Srgb.ToLinear(g), Srgb.ToLinear(b));

    /// From 0xRRGGBB.
    public static LinearRgb FromSrgb(int rgb) => FromSrgb((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public (byte R, byte G, byte B) ToSrgb() => (Srgb.ToByte(R), Srgb.ToByte(G), Srgb.ToByte(B));

    /// Relative luminance Y (Rec. 709 / sRGB primaries, D65 white = 1).
    public double Luminance => 0.2126 * R + 0.7152 * G + 0.0722 * B;

    public override string ToString()
    {
        var (r, g, b) = ToSrgb();
        return $"#{r:X2}{g:X2}{b:X2}";
    }
}
