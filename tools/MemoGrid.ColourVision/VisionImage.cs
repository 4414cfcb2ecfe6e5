namespace MemoGrid.ColourVision;

/// Pixels of an image, RGBA 8 bits each, seen under a <see cref="Vision"/>; alpha is kept.
public static class VisionImage
{
    private static readonly double[] sLinear = LinearTable();

    public static byte[] Simulate(ReadOnlySpan<byte> rgba, Vision vision)
    {
        var output = new byte[rgba.Length];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            var c = VisionSimulation.Simulate(new LinearRgb(sLinear[rgba[i]], sLinear[rgba[i + 1]], sLinear[rgba[i + 2]]), vision);
            var (r, g, b) = c.ToSrgb();
            output[i] = r; output[i + 1] = g; output[i + 2] = b; output[i + 3] = rgba[i + 3];
        }
        return output;
    }

    private static double[] LinearTable()
    {
        var table = new double[256];
        for (int i = 0; i < 256; i++) table[i] = Srgb.ToLinear((byte)i);
        return table;
    }
}
