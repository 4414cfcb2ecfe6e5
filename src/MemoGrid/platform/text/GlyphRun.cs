namespace MemoGrid.Platform;

/// A piece of one line drawn in one face and colour. X, Y is the top-left corner of
/// the line box in screen pixels, y down; Width is the sum of the glyphs' whole-pixel
/// advances, so the next run on the line starts at X + Width.
public readonly record struct GlyphRun(string Text, float X, float Y, int FontSize, bool Bold, Color Color, float Width);
