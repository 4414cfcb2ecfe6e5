namespace MemoGrid.Platform;

/// Text placed in a rectangle: the runs to draw and the size of the whole block.
/// A layout is shared by every caller that asks for the same text in the same place, except
/// a <see cref="LiveText"/>'s, which is its own and is laid out again in place.
public sealed class TextLayout
{
    public static readonly TextLayout Empty = new([], 0, 0, 0);

    private GlyphRun[] mRuns;
    private int mRunCount;

    internal TextLayout(GlyphRun[] runs, float width, float height, int lineCount)
    {
        mRuns = runs;
        Set(runs.Length, width, height, lineCount);
    }

    internal TextLayout(LiveText source)
    {
        Source = source;
        mRuns = new GlyphRun[4];
    }

    /// The live text this layout belongs to; null for a shared layout, which never changes.
    public LiveText? Source { get; }

    /// Moves on each time the layout is laid out again in place, so that a frame drawing it
    /// is not taken for the same as the last.
    public int Version { get; private set; }

    public ReadOnlySpan<GlyphRun> Runs => mRuns.AsSpan(0, mRunCount);
    public int RunCount => mRunCount;
    /// The widest line, in pixels.
    public float Width { get; private set; }
    /// The line count times the line height.
    public float Height { get; private set; }
    public int LineCount { get; private set; }
    /// Where the text lies: the union of its runs' line boxes, in the rectangle's coordinates.
    /// Empty for no text.
    public Rect Ink { get; private set; }

    /// Takes these runs in place of the ones held, growing only past the most held before.
    internal void Replace(ReadOnlySpan<GlyphRun> runs, float width, float height, int lineCount)
    {
        if (mRuns.Length < runs.Length) mRuns = new GlyphRun[Math.Max(runs.Length, mRuns.Length * 2)];
        runs.CopyTo(mRuns);
        Set(runs.Length, width, height, lineCount);
    }

    private void Set(int runCount, float width, float height, int lineCount)
    {
        mRunCount = runCount;
        Width = width;
        Height = height;
        LineCount = lineCount;
        Ink = InkOf(Runs, lineCount == 0 ? 0 : height / lineCount);
        Version++;
    }

    private static Rect InkOf(ReadOnlySpan<GlyphRun> runs, float lineHeight)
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
