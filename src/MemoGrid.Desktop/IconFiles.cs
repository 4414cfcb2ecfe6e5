using System.Buffers.Binary;

namespace MemoGrid.Desktop;

/// The icon containers of the other desktops, holding PNG images as both allow: a Windows
/// .ico (for memogrid.exe) and a macOS .icns (for the application bundle).
public static class IconFiles
{
    /// The sizes painted for each container, smallest first.
    public static readonly int[] IcoSizes = [16, 32, 48, 256];
    public static readonly int[] IcnsSizes = [128, 256, 512];

    /// An ICONDIR, one ICONDIRENTRY per image (a size of 256 is written as 0), then the PNGs.
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        const int HeaderSize = 6, EntrySize = 16;
        int total = HeaderSize + EntrySize * images.Count;
        foreach (var (_, png) in images) total += png.Length;
        var ico = new byte[total];
        var span = ico.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        int offset = HeaderSize + EntrySize * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), size, "an .ico image is 1 to 256 px");
            var entry = span.Slice(HeaderSize + EntrySize * i, EntrySize);
            entry[0] = entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return ico;
    }

    /// "icns" and the file's length, then per image its four-letter type and length (both
    /// counting their 8-byte header), big-endian: 'ic07' 128 px, 'ic08' 256, 'ic09' 512.
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        int total = 8;
        foreach (var (_, png) in images) total += 8 + png.Length;
        var icns = new byte[total];
        var span = icns.AsSpan();
        "icns"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)total);
        int offset = 8;
        foreach (var (size, png) in images)
        {
            var type = size switch
            {
                128 => "ic07"u8,
                256 => "ic08"u8,
                512 => "ic09"u8,
                _ => throw new ArgumentOutOfRangeException(nameof(images), size, "an .icns PNG image is 128, 256 or 512 px"),
            };
            type.CopyTo(span[offset..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(8 + png.Length));
            png.CopyTo(span[(offset + 8)..]);
            offset += 8 + png.Length;
        }
        return icns;
    }
}
