namespace MemoGrid.Platform;

/// A colour with red, green, blue and alpha from 0 to 1.
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// Packed as 0xRRGGBBAA, the order of the rich-text colour tags.
    public uint Rgba => ((uint)R8 << 24) | ((uint)G8 << 16) | ((uint)B8 << 8) | A8;

    public static Color FromRgba(uint rgba) =>
        FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"RGBA({R8}, {G8}, {B8}, {A8})";
}
