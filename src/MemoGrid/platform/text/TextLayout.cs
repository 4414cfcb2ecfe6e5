namespace MemoGrid.Platform;

/// Text placed in a rectangle: the runs to draw and the size of the whole block.
/// A layout is shared by every caller that asks for the same text in the same place.
public sealed class TextLayout
{
    public static readonly TextLayout Empty = new([], 0, 0, 0);

    private readonly GlyphRun[] mRuns;

    internal TextLayout(GlyphRun[] runs, float width, float height, int lineCount)
    {
        mRuns = runs;
        Width = width;
        Height = height;
        LineCount = lineCount;
        Ink = InkOf(runs, lineCount == 0 ? 0 : height / lineCount);
    }

    public ReadOnlySpan<GlyphRun> Runs => mRuns;
    public int RunCount => mRuns.Length;
    /// The widest line, in pixels.
    public float Width { get; }
    /// The line count times the line height.
    public float Height { get; }
    public int LineCount { get; }
    /// Where the text lies: the union of its runs' line boxes, in the rectangle's coordinates.
    /// Empty for no text.
    public Rect Ink { get; }

    private static Rect InkOf(GlyphRun[] runs, float lineHeight)
    {
        if (runs.Length == 0) return default;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (GlyphRun run in runs)
        {
            x0 = MathF.Min(x0, run.X);
            y0 = MathF.Min(y0, run.Y);
            x1 = MathF.Max(x1, run.X + run.Width);
            y1 = MathF.Max(y1, run.Y + lineHeight);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
