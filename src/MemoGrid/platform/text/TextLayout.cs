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
    }

    public ReadOnlySpan<GlyphRun> Runs => mRuns;
    public int RunCount => mRuns.Length;
    /// The widest line, in pixels.
    public float Width { get; }
    /// The line count times the line height.
    public float Height { get; }
    public int LineCount { get; }
}
