namespace MemoGrid.ColourVision;

/// The sRGB transfer function (IEC 61966-2-1): 8-bit or 0–1 encoded values to linear light and back.
public static class Srgb
{
    public static double ToLinear(double encoded) =>
        encoded <= 0.04045 ? encoded / 12.92 : Math.Pow((encoded + 0.055) / 1.055, 2.4);

    public static double ToLinear(byte encoded) => ToLinear(encoded / 255.0);

    /// Clamped to 0–1 first: a simulation may leave the gamut a little.
    public static double FromLinear(double linear)
    {
        double v = Math.Clamp(linear, 0.0, 1.0);
        return v <= 0.0031308 ? 12.92 * v : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055;
    }

    public static byte ToByte(double linear) => (byte)Math.Round(FromLinear(linear) * 255.0);
}
