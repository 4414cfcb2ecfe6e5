using MemoGrid.Platform;
using StbImageSharp;

namespace MemoGrid.Dialogs;

/// Turns the bytes of a downloaded icon into a texture: PNG and JPEG only, and no larger
/// than a fixed number of pixels a side, checked before the pixels are decoded.
public static class IconDecoder
{
    public const int MaxSide = 1024;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    /// The icon as a texture; throws <see cref="InvalidDataException"/> for anything else.
    public static Texture2D Decode(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var head = data.AsSpan();
        if (!head.StartsWith(PngSignature) && !head.StartsWith(JpegSignature))
            throw new InvalidDataException("not a PNG or JPEG image");
        ImageInfo? info;
        using (var probe = new MemoryStream(data, writable: false)) info = ImageInfo.FromStream(probe);
        if (info is not { } i || i.Width <= 0 || i.Height <= 0) throw new InvalidDataException("unreadable image header");
        if (i.Width > MaxSide || i.Height > MaxSide)
            throw new InvalidDataException($"image is {i.Width}x{i.Height} pixels, more than {MaxSide}x{MaxSide}");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damaged data with plain exceptions of its own.
            throw new InvalidDataException("damaged image: " + e.Message, e);
        }
        if (image.Width != i.Width || image.Height != i.Height || image.Data.Length != image.Width * image.Height * 4)
            throw new InvalidDataException("damaged image");
        return new Texture2D(name, image.Width, image.Height, image.Data);
    }
}
