namespace MemoGrid.Platform;

/// Splits a label's text into spans of one look. It understands <b>, </b>,
/// <color=#RRGGBBAA>, <color=#RRGGBB> and </color>; anything else that looks
/// like a tag, and a closing tag with nothing open, stays in the text as written.
/// One instance reuses its buffers from parse to parse.
public sealed class RichText
{
    /// Length characters of the original string from Start, drawn bold or not,
    /// in Color or, when that is null, in the style's colour. Line breaks stay inside spans.
    public readonly record struct Span(int Start, int Length, bool Bold, Color? Color);

    private const string BoldOpen = "<b>";
    private const string BoldClose = "</b>";
    private const string ColorOpen = "<color=#";
    private const string ColorClose = "</color>";

    private readonly List<Span> mSpans = new();
    private readonly List<Color> mColors = new();

    public IReadOnlyList<Span> Spans => mSpans;

    /// Parses text into Spans. With rich off the whole text is one plain span.
    public void Parse(ReadOnlySpan<char> text, bool rich)
    {
        mSpans.Clear();
        mColors.Clear();
        if (!rich)
        {
            if (text.Length > 0)
                mSpans.Add(new Span(0, text.Length, false, null));
            return;
        }

        int bold = 0;
        int literalStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }
            ReadOnlySpan<char> rest = text[i..];
            int tagLength;
            if (rest.StartsWith(BoldOpen, StringComparison.Ordinal))
            {
                Flush(text, literalStart, i, bold);
                bold++;
                tagLength = BoldOpen.Length;
            }
            else if (bold > 0 && rest.StartsWith(BoldClose, StringComparison.Ordinal))
            {
                Flush(text, literalStart, i, bold);
                bold--;
                tagLength = BoldClose.Length;
            }
            else if (mColors.Count > 0 && rest.StartsWith(ColorClose, StringComparison.Ordinal))
            {
                Flush(text, literalStart, i, bold);
                mColors.RemoveAt(mColors.Count - 1);
                tagLength = ColorClose.Length;
            }
            else if (TryColorTag(rest, out Color color, out tagLength))
            {
                Flush(text, literalStart, i, bold);
                mColors.Add(color);
            }
            else
            {
                // Not a tag: the '<' is text, and whatever follows is scanned afresh.
                i++;
                continue;
            }
            i += tagLength;
            literalStart = i;
        }
        Flush(text, literalStart, text.Length, bold);
    }

    private void Flush(ReadOnlySpan<char> text, int start, int end, int bold)
    {
        if (end > start)
            mSpans.Add(new Span(start, end - start, bold > 0, mColors.Count > 0 ? mColors[^1] : null));
    }

    private static bool TryColorTag(ReadOnlySpan<char> s, out Color color, out int length)
    {
        color = default;
        length = 0;
        if (!s.StartsWith(ColorOpen, StringComparison.Ordinal))
            return false;
        int digits = 0;
        uint value = 0;
        int at = ColorOpen.Length;
        while (at < s.Length && digits < 9)
        {
            int v = HexValue(s[at]);
            if (v < 0)
                break;
            value = (value << 4) | (uint)v;
            digits++;
            at++;
        }
        if ((digits != 6 && digits != 8) || at >= s.Length || s[at] != '>')
            return false;
        if (digits == 6)
            value = (value << 8) | 0xFF;
        color = Color.FromRgba(value);
        length = at + 1;
        return true;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
