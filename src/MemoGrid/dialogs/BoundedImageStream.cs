using System.Diagnostics;

namespace MemoGrid.Dialogs;

/// The bytes of an image as the decoder reads them, with a limit on its effort: once it has
/// asked for more than a few bytes past the end, or its time is up, the next read throws.
/// The decoder reads all the way through its work, so this stops it at its next read.
internal sealed class BoundedImageStream(byte[] data, long deadline) : MemoryStream(data, writable: false)
{
    // A decoder pads a short final segment by reading a little past the end.
    private const int MaxReadsPastEnd = 4096;

    private int mReadsPastEnd;

    public static long DeadlineAfter(TimeSpan budget) =>
        Stopwatch.GetTimestamp() + (long)(budget.TotalSeconds * Stopwatch.Frequency);

    public override int ReadByte()
    {
        Check();
        return base.ReadByte();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        Check();
        return base.Read(buffer, offset, count);
    }

    public override int Read(Span<byte> buffer)
    {
        Check();
        return base.Read(buffer);
    }

    public override long Seek(long offset, SeekOrigin loc)
    {
        Check();
        return base.Seek(offset, loc);
    }

    private void Check()
    {
        if (Position >= Length && ++mReadsPastEnd > MaxReadsPastEnd)
            throw new InvalidDataException("damaged image: the decoder keeps reading past the end of the data");
        if (Stopwatch.GetTimestamp() > deadline)
            throw new InvalidDataException("damaged image: it takes too long to decode");
    }
}
