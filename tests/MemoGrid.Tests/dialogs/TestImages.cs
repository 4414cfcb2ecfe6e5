/*
 * Builds image bytes in memory so that tests need no image files. The public Png fills
 * uncompressed rows with one colour and PngBomb supplies a zeroed buffer of any length; both hand
 * over to the private Png, which compresses the data and writes the signature and three chunks.
 * Chunk adds the length and checksum that a PNG reader expects around each part. The JPEG is a
 * constant, decoded again at each read.
 */
using System.IO.Compression;
using System.Text;

namespace MemoGrid.Tests.Dialogs;

/// Small images made in the tests: PNG of any size in one colour, and a fixed JPEG.
public static class TestImages
{
    /// 8x6 baseline JPEG: left half red (230, 20, 20), right half blue (20, 40, 220).
    public static byte[] Jpeg8x6 => Convert.FromBase64String(
        "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/" +
        "2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAGAAgDASIAAhEBAxEB/8QA" +
        "HwAAAQUBAQEBAQEAAAAAAAAAAAECAwQFBgcICQoL/8QAtRAAAgEDAwIEAwUFBAQAAAF9AQIDAAQRBRIhMUEGE1FhByJxFDKBkaEII0KxwRVS0fAkM2JyggkK" +
        "FhcYGRolJicoKSo0NTY3ODk6Q0RFRkdISUpTVFVWV1hZWmNkZWZnaGlqc3R1dnd4eXqDhIWGh4iJipKTlJWWl5iZmqKjpKWmp6ipqrKztLW2t7i5usLDxMXG" +
        "x8jJytLT1NXW19jZ2uHi4+Tl5ufo6erx8vP09fb3+Pn6/8QAHwEAAwEBAQEBAQEBAQAAAAAAAAECAwQFBgcICQoL/8QAtREAAgECBAQDBAcFBAQAAQJ3AAEC" +
        "AxEEBSExBhJBUQdhcRMiMoEIFEKRobHBCSMzUvAVYnLRChYkNOEl8RcYGRomJygpKjU2Nzg5OkNERUZHSElKU1RVVldYWVpjZGVmZ2hpanN0dXZ3eHl6goOE" +
        "hYaHiImKkpOUlZaXmJmaoqOkpaanqKmqsrO0tba3uLm6wsPExcbHyMnK0tPU1dbX2Nna4uPk5ebn6Onq8vP09fb3+Pn6/9oADAMBAAIRAxEAPwD4T+M3/MN/" +
        "7bf+yUUUV/en0W/+TE5R/wAzH/qVXPe+lP8A8n4zf/uX/wDUWgf/2Q==");

    public static byte[] Png(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        // Every row starts with a filter byte, followed by four bytes per pixel. That byte stays
        // 0, meaning no filter, so the colours are stored as they are. A 2x1 image takes 9 bytes,
        // with its pixels at 1 and 5.
        var raw = new byte[height * (1 + width * 4)];
        for (int y = 0; y < height; y++)
        {
            int row = y * (1 + width * 4);
            for (int x = 0; x < width; x++)
            {
                int i = row + 1 + x * 4;
                raw[i] = r; raw[i + 1] = g; raw[i + 2] = b; raw[i + 3] = a;
            }
        }
        return Png(width, height, raw);
    }

    /// A small PNG whose image data inflates to <paramref name="inflated"/> bytes, whatever its
    /// declared size needs: a few kilobytes that a decoder would blow up to megabytes.
    public static byte[] PngBomb(int width, int height, int inflated) => Png(width, height, new byte[inflated]);

    /// <summary>
    /// Does not compare the length of raw with what width and height call for. PngBomb depends on
    /// that, so a length check here would break it.
    /// </summary>
    private static byte[] Png(int width, int height, byte[] raw)
    {
        using var packed = new MemoryStream();
        // The inner using closes the compressor before packed is read below. Until then the end of
        // the data and its checksum may be missing. PNG requires the zlib wrapping, not bare
        // deflate data.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, width);
        WriteBigEndian(header, 4, height);
        // Eight bits per channel and colour type 6, which is RGBA and matches the four bytes per
        // pixel. The last three header bytes stay 0: standard compression, standard filtering, no
        // interlacing.
        header[8] = 8; header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum in that order. The length counts the data alone, so
    /// the empty IEND chunk has length 0 but takes 12 bytes. The type must be four ASCII
    /// characters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, data.Length);
        Encoding.ASCII.GetBytes(type, 0, 4, head, 4);
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and the data but not the length, so the first four bytes of
        // head are skipped.
        WriteBigEndian(crc, 0, (int)Crc32(head.AsSpan(4), data));
        s.Write(crc);
    }

    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        // Runs both parts through one running value, as if they were joined. For IEND without data
        // the result is AE426082. The spans are copied because an array cannot hold spans.
        foreach (var span in new[] { type.ToArray(), data.ToArray() })
            foreach (byte v in span)
            {
                c ^= v;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Writes the highest byte first, as PNG requires: 258 becomes 0, 0, 1, 2. The array needs four
    /// bytes from at onwards.
    /// </summary>
    private static void WriteBigEndian(byte[] into, int at, int v)
    {
        into[at] = (byte)(v >> 24); into[at + 1] = (byte)(v >> 16); into[at + 2] = (byte)(v >> 8); into[at + 3] = (byte)v;
    }
}
