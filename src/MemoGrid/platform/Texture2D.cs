namespace MemoGrid.Platform;

/// An image the game can draw: RGBA pixels, row 0 at the top. The renderer uploads
/// it on first use and again whenever <see cref="Version"/> changes. Pixels can be painted
/// on first read, so a look made up front costs nothing until something shows it; the first
/// upload of such a look can paint straight into the renderer's buffer, so its pixels are
/// kept only by the GPU.
public sealed class Texture2D
{
    private static int sNextId;

    public int Id { get; } = Interlocked.Increment(ref sNextId);
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    private byte[]? mPixels;
    private PixelPainter? mPaint;
    private bool mPaintedInto;

    /// Width × Height × 4 bytes, red, green, blue, alpha; alpha not premultiplied.
    public byte[] Pixels => mPixels ?? PaintNow();
    /// Whether the pixels exist yet.
    public bool IsPainted => mPixels is not null;
    public int Version { get; private set; }

    public Texture2D(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        mPixels = pixels ?? new byte[width * height * 4];
        if (mPixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
    }

    /// A texture whose pixels <paramref name="paint"/> makes when they are first read, on that thread.
    public Texture2D(string name, int width, int height, PixelPainter paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Name = name;
        Width = width;
        Height = height;
        mPaint = paint ?? throw new ArgumentNullException(nameof(paint));
    }

    private byte[] PaintNow()
    {
        var pixels = new byte[Width * Height * 4];
        mPaint!(pixels);
        mPaint = null;
        mPixels = pixels;
        return pixels;
    }

    /// Whether <see cref="TryPaintInto"/> would paint.
    public bool CanPaintInto => mPixels is null && mPaint is not null && !mPaintedInto;

    /// Paints the pixels into <paramref name="target"/> without keeping them, the first time
    /// it is asked of a look not yet painted. Otherwise false: read <see cref="Pixels"/>, which
    /// keeps them, so a look uploaded again is not painted over and over.
    public bool TryPaintInto(Span<byte> target)
    {
        if (!CanPaintInto) return false;
        if (target.Length != Width * Height * 4) throw new ArgumentException("target does not match the size", nameof(target));
        mPaint!(target);
        mPaintedInto = true;
        return true;
    }

    /// Takes <paramref name="other"/>'s pixels (or its painter) as its own, for a look painted
    /// again in other colours: whatever holds this texture shows the new look. Returns this.
    public Texture2D Become(Texture2D other)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException("texture size differs", nameof(other));
        mPixels = other.mPixels;
        mPaint = other.mPaint;
        mPaintedInto = false;
        Version++;
        return this;
    }

    /// Call after changing <see cref="Pixels"/>.
    public void MarkChanged() => Version++;

    public static Texture2D Solid(string name, Color c, int width = 4, int height = 4)
    {
        var t = new Texture2D(name, width, height);
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = c.R8; t.Pixels[i + 1] = c.G8; t.Pixels[i + 2] = c.B8; t.Pixels[i + 3] = c.A8;
        }
        return t;
    }

    public override string ToString() => $"Texture2D({Name}, {Width}x{Height})";
}
