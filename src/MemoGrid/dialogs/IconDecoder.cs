using System.Buffers.Binary;
using System.IO.Compression;
using MemoGrid.Platform;
using StbImageSharp;

namespace MemoGrid.Dialogs;

/// Turns the bytes of a downloaded icon into a texture: PNG and JPEG only, no larger than a
/// dialog's icon ever needs (checked from the header before any pixel is decoded), and within
/// a bounded effort. The decoder loops for ever on some damaged JPEG headers, reading past the
/// end of the data, so it reads through a <see cref="BoundedImageStream"/> that stops it.
public static class IconDecoder
{
    /// An icon is drawn at most about 230 px a side, on the largest screens.
    public const int MaxSide = 512;
    /// Time one icon may take to decode; a real one of the size allowed takes a few milliseconds,
    /// and the margin is for a machine busy with other work. Well under what the hostile-icon
    /// runs allow one icon.
    public static readonly TimeSpan Budget = TimeSpan.FromMilliseconds(400);

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> JpegSignature => [0xFF, 0xD8, 0xFF];

    // Compiling the decoders' code at the first icon of a kind takes tens of milliseconds,
    // far more on a loaded machine: that is done once, on small images of our own, outside
    // any icon's budget.
    private static readonly Lazy<bool> sCompiled = new(static () =>
    {
        long never = long.MaxValue;
        Decode("warm-up", Convert.FromBase64String(
            "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAYEBQYFBAYGBQYHBwYIChAKCgkJChQODwwQFxQYGBcUFhYaHSUfGhsjHBYWICwgIyYnKSopGR8tMC0oMCUoKSj/"
            + "2wBDAQcHBwoIChMKChMoGhYaKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCj/wAARCAAQABADASIAAhEBAxEB/8QA"
            + "FgABAQEAAAAAAAAAAAAAAAAAAAYH/8QAFhAAAwAAAAAAAAAAAAAAAAAAABRh/8QAFAEBAAAAAAAAAAAAAAAAAAAABv/EABYRAAMAAAAAAAAAAAAAAAAAAAAW"
            + "Yv/aAAwDAQACEQMRAD8Aytyhyk85Q5RgiSPXOj//2Q=="), never);
        Decode("warm-up", Convert.FromBase64String(
            "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAFElEQVQI12PkOiFXz8DAwMDEAAUAFhQBc2pxGCwAAAAASUVORK5CYII="), never);
        return true;
    });

    /// The icon as a texture; throws <see cref="InvalidDataException"/> for anything else.
    public static Texture2D Decode(string name, byte[] data)
    {
        _ = sCompiled.Value;
        return Decode(name, data, BoundedImageStream.DeadlineAfter(Budget));
    }

    private static Texture2D Decode(string name, byte[] data, long deadline)
    {
        ArgumentNullException.ThrowIfNull(data);
        var head = data.AsSpan();
        bool png = head.StartsWith(PngSignature);
        if (!png && !head.StartsWith(JpegSignature)) throw new InvalidDataException("not a PNG or JPEG image");
        ImageInfo? info;
        try
        {
            using var probe = new BoundedImageStream(data, deadline);
            info = ImageInfo.FromStream(probe);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw Damaged(e);
        }
        if (info is not { } i || i.Width <= 0 || i.Height <= 0) throw new InvalidDataException("unreadable image header");
        if (i.Width > MaxSide || i.Height > MaxSide)
            throw new InvalidDataException($"image is {i.Width}x{i.Height} pixels, more than {MaxSide}x{MaxSide}");
        // The decoder inflates a PNG's data whatever its size; a small file can hold gigabytes.
        if (png) CheckInflatedSize(data, i.Width, i.Height);
        ImageResult image;
        try
        {
            using var pixels = new BoundedImageStream(data, deadline);
            image = ImageResult.FromStream(pixels, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw Damaged(e);
        }
        if (image.Width != i.Width || image.Height != i.Height || image.Data.Length != image.Width * image.Height * 4)
            throw new InvalidDataException("damaged image");
        return new Texture2D(name, image.Width, image.Height, image.Data);
    }

    // The decoder reports damaged data with plain exceptions of its own.
    private static InvalidDataException Damaged(Exception e) =>
        e as InvalidDataException ?? new InvalidDataException("damaged image: " + e.Message, e);

    /// The image data of a PNG, inflated no further than its declared size allows at 16 bits
    /// and four channels a pixel: anything beyond is refused.
    private static void CheckInflatedSize(byte[] data, int width, int height)
    {
        long most = (long)height * (1 + (long)width * 8);
        using var idat = new MemoryStream();
        int at = PngSignature.Length;
        while (at + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            if (length < 0 || at + 12L + length > data.Length) break;
            if (data.AsSpan(at + 4, 4).SequenceEqual("IDAT"u8)) idat.Write(data, at + 8, length);
            at += 12 + length;
        }
        idat.Position = 0;
        var buffer = new byte[16 * 1024];
        long total = 0;
        try
        {
            using var inflate = new ZLibStream(idat, CompressionMode.Decompress);
            int n;
            while ((n = inflate.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += n;
                if (total > most) throw new InvalidDataException($"image data inflates past its declared {width}x{height} pixels");
            }
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            throw Damaged(e);
        }
    }
}
