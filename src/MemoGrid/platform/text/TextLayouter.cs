using System.Runtime.InteropServices;

namespace MemoGrid.Platform;

/// Places text in a rectangle the same way on every backend. Layouts are cached by
/// everything that shapes them, so a label drawn every frame is laid out once.
/// One layouter serves one host and is not safe to share between threads.
public sealed class TextLayouter
{
    // Screens draw a few hundred labels at most; past this the cache is thrown away
    // rather than grown, which also drops the layouts of texts that keep changing.
    private const int MaxCached = 2048;

    private readonly FontLibrary mFonts;
    // Grows with the texts shown: a rehash only comes with a new layout, which allocates anyway.
    // Sizing it for MaxCached up front would cost 160 KB before the first frame.
    private readonly Dictionary<LayoutKey, TextLayout> mCache = new(64);
    private readonly RichText mRich = new();
    private readonly List<int> mLineStart = new();
    private readonly List<int> mLineEnd = new();
    private readonly List<GlyphRun> mRuns = new();
    private Color[] mTagFrom = [];
    private Color[] mTagTo = [];
    // Moves with every recolouring, so no layout of the old colours is taken for a new one.
    private int mTagGeneration;

    // The characters left once tags are removed, each with its advance and its span.
    private char[] mChars = new char[64];
    private int[] mAdvance = new int[64];
    private int[] mSpanOf = new int[64];

    public TextLayouter() : this(FontLibrary.Default) { }

    public TextLayouter(FontLibrary fonts) => mFonts = fonts;

    public FontLibrary Fonts => mFonts;

    internal int CachedCount => mCache.Count;

    /// Text smaller than this many pixels does not read on a screen: a smaller size is drawn at
    /// this one. Zero or less still draws nothing.
    public const int MinFontSize = 11;

    /// The size a text of the given size is drawn at.
    public static int Legible(int fontSize) => fontSize <= 0 ? fontSize : Math.Max(fontSize, MinFontSize);

    /// Draws every colour tag naming from[i] in to[i] instead, for a theme that chooses its own
    /// colours for the texts' tags; other tags keep theirs. Empty lists draw tags as written.
    public void RecolorTags(ReadOnlySpan<Color> from, ReadOnlySpan<Color> to)
    {
        if (from.Length != to.Length) throw new ArgumentException("every colour needs its replacement", nameof(to));
        if (from.SequenceEqual(mTagFrom) && to.SequenceEqual(mTagTo)) return;
        mTagFrom = from.ToArray();
        mTagTo = to.ToArray();
        mTagGeneration++;
        mCache.Clear();
    }

    /// The colour a tag naming <paramref name="color"/> is drawn in.
    public Color TagColor(Color color)
    {
        for (int i = 0; i < mTagFrom.Length; i++)
            if (mTagFrom[i] == color) return mTagTo[i];
        return color;
    }

    /// Lays text out in rect with the style's size, alignment, face, rich text and
    /// wrapping. Text without a colour tag takes textColor.
    public TextLayout Layout(string text, Rect rect, Style style, Color textColor) =>
        GetOrBuild(new LayoutKey(text ?? "", Shape(rect, style, textColor)));

    /// The live text's own layout, laid out again in place only when its text or shape changed.
    public TextLayout Layout(LiveText text, Rect rect, Style style, Color textColor)
    {
        LayoutShape shape = Shape(rect, style, textColor);
        TextLayout layout = text.Layout;
        if (text.LaidOutVersion == text.TextVersion && text.LaidOutShape == shape) return layout;
        text.LaidOutVersion = text.TextVersion;
        text.LaidOutShape = shape;
        if (shape.FontSize <= 0)
        {
            layout.Replace([], 0, 0, 0);
            return layout;
        }
        var (width, height, lines) = Build(text.Chars, null, shape, text);
        layout.Replace(CollectionsMarshal.AsSpan(mRuns), width, height, lines);
        return layout;
    }

    /// The size of the text on its own lines, without wrapping.
    public (float width, float height) Measure(string text, Style style)
    {
        TextLayout layout = GetOrBuild(new LayoutKey(text ?? "", new LayoutShape(default, Legible(style.FontSize),
            TextAnchor.UpperLeft, style.FontStyle, style.RichText, false, Color.White, mTagGeneration)));
        return (layout.Width, layout.Height);
    }

    private LayoutShape Shape(Rect rect, Style style, Color textColor) =>
        new(rect, Legible(style.FontSize), style.Alignment, style.FontStyle, style.RichText, style.WordWrap, textColor, mTagGeneration);

    private TextLayout GetOrBuild(in LayoutKey key)
    {
        if (key.Shape.FontSize <= 0)
            return TextLayout.Empty;
        if (mCache.TryGetValue(key, out TextLayout? layout))
            return layout;
        var (width, height, lines) = Build(key.Text, key.Text, key.Shape, null);
        layout = new TextLayout(mRuns.ToArray(), width, height, lines);
        if (mCache.Count >= MaxCached)
            mCache.Clear();
        mCache.Add(key, layout);
        return layout;
    }

    /// Lays the text out into mRuns. A run's characters are <paramref name="whole"/> itself for a
    /// plain one-line label, else a string of their own, or for a live text its Visible buffer.
    private (float width, float height, int lines) Build(ReadOnlySpan<char> text, string? whole, in LayoutShape key, LiveText? live)
    {
        bool baseBold = key.FontStyle == FontStyle.Bold;
        mRich.Parse(text, key.Rich);
        int count = Collect(text, key.FontSize, baseBold);
        if (live is not null)
        {
            if (live.Visible.Length < count) live.Visible = new char[Math.Max(count, live.Visible.Length * 2)];
            mChars.AsSpan(0, count).CopyTo(live.Visible);
        }

        mLineStart.Clear();
        mLineEnd.Clear();
        float maxWidth = key.Wrap ? key.Rect.Width : float.PositiveInfinity;
        int hardStart = 0;
        for (int i = 0; i <= count; i++)
        {
            if (i == count || mChars[i] == '\n')
            {
                BreakLine(hardStart, i, maxWidth);
                hardStart = i + 1;
            }
        }

        float lineHeight = MathF.Ceiling(mFonts.Get(key.FontStyle).LineHeight(key.FontSize));
        int lines = mLineStart.Count;
        float height = lines * lineHeight;
        float top = key.Rect.Y + Offset((int)key.Alignment / 3, key.Rect.Height, height);
        float width = 0;
        mRuns.Clear();
        for (int l = 0; l < lines; l++)
        {
            int start = mLineStart[l], end = mLineEnd[l];
            int lineWidth = SumAdvances(start, end);
            width = MathF.Max(width, lineWidth);
            float left = key.Rect.X + Offset((int)key.Alignment % 3, key.Rect.Width, lineWidth);
            AddRuns(key, whole, live, count, start, end, left, top + l * lineHeight, baseBold);
        }
        return (width, height, lines);
    }

    /// Copies the visible characters of every span with their advances in the span's face.
    private int Collect(ReadOnlySpan<char> text, int size, bool baseBold)
    {
        if (mChars.Length < text.Length)
        {
            int capacity = Math.Max(text.Length, mChars.Length * 2);
            mChars = new char[capacity];
            mAdvance = new int[capacity];
            mSpanOf = new int[capacity];
        }
        IReadOnlyList<RichText.Span> spans = mRich.Spans;
        int n = 0;
        for (int s = 0; s < spans.Count; s++)
        {
            RichText.Span span = spans[s];
            FontFace face = baseBold || span.Bold ? mFonts.Bold : mFonts.Regular;
            int end = span.Start + span.Length;
            for (int i = span.Start; i < end; i++)
            {
                char c = text[i];
                int advance;
                if (c == '\n')
                    advance = 0;
                else if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
                {
                    // One glyph for the pair: the first half carries its advance.
                    advance = face.Advance(char.ConvertToUtf32(c, text[i + 1]), size);
                    mChars[n] = c;
                    mAdvance[n] = advance;
                    mSpanOf[n] = s;
                    n++;
                    c = text[++i];
                    advance = 0;
                }
                else
                    advance = face.Advance(c, size);
                mChars[n] = c;
                mAdvance[n] = advance;
                mSpanOf[n] = s;
                n++;
            }
        }
        return n;
    }

    /// Splits one hard line at spaces so each piece fits maxWidth. A word wider than
    /// maxWidth keeps a line of its own; the spaces where a line is broken are dropped.
    private void BreakLine(int start, int end, float maxWidth)
    {
        int lineStart = start;
        int breakEnd = -1, breakNext = -1;
        int x = 0;
        int i = start;
        while (i < end)
        {
            if (mChars[i] == ' ')
            {
                int j = i;
                while (j < end && mChars[j] == ' ')
                    x += mAdvance[j++];
                // Leading spaces are indentation, not a place to break.
                if (i > lineStart)
                {
                    breakEnd = i;
                    breakNext = j;
                }
                i = j;
                continue;
            }
            if (breakEnd >= 0 && x + mAdvance[i] > maxWidth)
            {
                mLineStart.Add(lineStart);
                mLineEnd.Add(breakEnd);
                lineStart = breakNext;
                breakEnd = -1;
                x = SumAdvances(lineStart, i);
            }
            x += mAdvance[i];
            i++;
        }
        mLineStart.Add(lineStart);
        mLineEnd.Add(end);
    }

    private void AddRuns(in LayoutShape key, string? whole, LiveText? live, int count, int start, int end, float left, float top, bool baseBold)
    {
        IReadOnlyList<RichText.Span> spans = mRich.Spans;
        float x = left;
        int i = start;
        while (i < end)
        {
            RichText.Span first = spans[mSpanOf[i]];
            bool bold = baseBold || first.Bold;
            Color color = Tagged(first.Color) ?? key.Color;
            int j = i, width = 0;
            while (j < end)
            {
                RichText.Span span = spans[mSpanOf[j]];
                if ((baseBold || span.Bold) != bold || (Tagged(span.Color) ?? key.Color) != color)
                    break;
                width += mAdvance[j++];
            }
            ReadOnlyMemory<char> text = live is not null ? live.Visible.AsMemory(i, j - i)
                // A plain one-line label draws its own string.
                : i == 0 && j == count && count == whole!.Length ? whole.AsMemory()
                : new string(mChars, i, j - i).AsMemory();
            mRuns.Add(new GlyphRun(text, x, top, key.FontSize, bold, color, width));
            x += width;
            i = j;
        }
    }

    private Color? Tagged(Color? color) => color is { } c ? TagColor(c) : null;

    private int SumAdvances(int start, int end)
    {
        int sum = 0;
        for (int i = start; i < end; i++)
            sum += mAdvance[i];
        return sum;
    }

    /// Where a block of size inner starts in a box of size outer: at the start, centred
    /// on a whole pixel, or at the end, for anchor column or row 0, 1 or 2.
    private static float Offset(int place, float outer, float inner) => place switch
    {
        0 => 0f,
        1 => MathF.Round((outer - inner) / 2f, MidpointRounding.AwayFromZero),
        _ => outer - inner,
    };

    private readonly record struct LayoutKey(string Text, LayoutShape Shape);
}
