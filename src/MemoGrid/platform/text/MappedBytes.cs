using System.Buffers;

namespace MemoGrid.Platform;

/// Bytes that live for the whole run outside the managed heap, such as constant data stored
/// with the program: read where they are instead of copied.
internal sealed unsafe class MappedBytes(byte* start, int length) : MemoryManager<byte>
{
    public override Span<byte> GetSpan() => new(start, length);

    // Never moves and is never freed.
    public override MemoryHandle Pin(int elementIndex = 0) => new(start + elementIndex);

    public override void Unpin() { }

    protected override void Dispose(bool disposing) { }
}
