namespace MemoGrid.Platform;

/// Fills a texture's RGBA bytes, row 0 at the top, alpha not premultiplied.
public delegate void PixelPainter(Span<byte> rgba);
