namespace MemoGrid.Platform;

/// A piece of one line drawn in one face and colour. X, Y is the top-left corner of
/// the line box in screen pixels, y down; Width is the sum of the glyphs' whole-pixel
/// advances, so the next run on the line starts at X + Width. Chars lie in a string of the
/// layout's, or in a <see cref="LiveText"/>'s buffer, which changes when it is laid out again.
public readonly record struct GlyphRun(ReadOnlyMemory<char> Chars, float X, float Y, int FontSize, bool Bold, Color Color, float Width)
{
    /// The characters as a string of their own, for tests and tools; drawing reads Chars.
    public string Text => Chars.ToString();
}
