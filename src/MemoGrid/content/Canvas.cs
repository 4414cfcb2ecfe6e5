using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The shapes of one look, composited when its pixels are made. Painted a band of rows at a
/// time through a buffer of a few rows, so a 256-px look needs 32 KB of working floats rather
/// than a megabyte for the whole image (which would stay in the large-object heap until a full
/// collection). Each band sees every shape in order, so the pixels are those of a whole-image pass.
internal sealed class Canvas(int width, int height)
{
    // Rows per band; also the block size of the edge test, so a band holds whole blocks.
    private const int Block = 8;

    private readonly List<Shape> mShapes = [];

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// Composites "over" the shapes so far. Softness widens the edge ramp for shadows.
    public void Paint(Func<float, float, float> sdf, Color color, float softness = 1f) =>
        mShapes.Add(new Shape(sdf, _ => color, softness));

    /// The same with a colour by row, which is all the gradients need.
    public void Paint(Func<float, float, float> sdf, Func<float, Color> rowColor, float softness = 1f) =>
        mShapes.Add(new Shape(sdf, rowColor, softness));

    /// Straight-alpha RGBA bytes into <paramref name="o"/>, Width × Height × 4 of them; fully
    /// transparent pixels take the matte colour so bilinear filtering does not pull in dark fringes.
    public void Render(Color matte, Span<byte> o)
    {
        int w = Width, h = Height;
        if (o.Length != w * h * 4) throw new ArgumentException("target does not match the canvas", nameof(o));
        var band = new float[w * Block * 4];
        for (int by = 0; by < h; by += Block)
        {
            int rows = Math.Min(Block, h - by);
            Array.Clear(band);
            foreach (var shape in mShapes) PaintBand(band, by, rows, shape);
            ToBytes(band.AsSpan(0, w * rows * 4), o.Slice(by * w * 4, w * rows * 4), matte);
        }
    }

    // The distance is first taken once per block: a block far enough from the edge is wholly
    // outside (skipped) or wholly inside (no per-pixel distance), which keeps generation fast.
    private void PaintBand(float[] band, int by, int rows, Shape shape)
    {
        int w = Width;
        var sdf = shape.Sdf;
        float softness = shape.Softness;
        float reach = (Block - 1) * 0.5f * MathF.Sqrt(2f) + 0.5f * softness;
        for (int bx = 0; bx < w; bx += Block)
        {
            float d = sdf(bx + Block * 0.5f, by + Block * 0.5f);
            if (d >= reach) continue;
            bool inside = d <= -reach;
            int xEnd = Math.Min(bx + Block, w);
            for (int row = 0; row < rows; row++)
            {
                float cy = by + row + 0.5f;
                var c = shape.RowColor(cy);
                for (int x = bx; x < xEnd; x++)
                {
                    float cover = inside ? 1f : Math.Clamp(0.5f - sdf(x + 0.5f, cy) / softness, 0f, 1f);
                    if (cover > 0f) Over(band, (row * w + x) * 4, c, cover);
                }
            }
        }
    }

    private static void Over(float[] px, int i, Color c, float cover)
    {
        float a = c.A * cover;
        px[i] = c.R * a + px[i] * (1f - a);
        px[i + 1] = c.G * a + px[i + 1] * (1f - a);
        px[i + 2] = c.B * a + px[i + 2] * (1f - a);
        px[i + 3] = a + px[i + 3] * (1f - a);
    }

    private static void ToBytes(ReadOnlySpan<float> px, Span<byte> o, Color matte)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3];
            if (a < 0.5f / 255f)
            {
                o[i] = matte.R8; o[i + 1] = matte.G8; o[i + 2] = matte.B8; o[i + 3] = 0;
                continue;
            }
            o[i] = ToByte(px[i] / a);
            o[i + 1] = ToByte(px[i + 1] / a);
            o[i + 2] = ToByte(px[i + 2] / a);
            o[i + 3] = ToByte(a);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private readonly record struct Shape(Func<float, float, float> Sdf, Func<float, Color> RowColor, float Softness);
}
