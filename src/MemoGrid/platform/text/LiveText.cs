using System.Globalization;

namespace MemoGrid.Platform;

/// A label's text with numbers that change from frame to frame (a counted-up score, a
/// countdown's seconds) or a place that moves (a tile's number): formatted into a buffer of
/// its own and laid out again in place, where a plain label would leave a new string and a
/// new layout behind for every value and every place. Nothing is allocated once its buffers
/// hold its longest text.
public sealed class LiveText
{
    // The format as the text before each number, the number's index (0 or 1) and the rest.
    private readonly string[] mLiterals;
    private readonly int[] mHoles;
    private readonly IFormatProvider? mProvider;
    private char[] mChars = new char[32];
    private int mLength;
    private bool mFormatted;
    private int mA, mB;
    private IFormatProvider? mCulture;

    /// A composite format with up to two integers, {0} and {1}, in the player's number format
    /// unless <paramref name="provider"/> names another.
    public LiveText(string format, IFormatProvider? provider = null)
    {
        (mLiterals, mHoles) = Parse(format);
        mProvider = provider;
        Layout = new TextLayout(this);
    }

    internal TextLayout Layout { get; }
    /// Moves whenever the characters change.
    internal int TextVersion { get; private set; }
    /// What the layout was last laid out for: the text's version and the shape.
    internal int LaidOutVersion = -1;
    internal LayoutShape LaidOutShape;
    /// The characters drawn, tags removed: the layout's runs point into it.
    internal char[] Visible = new char[32];

    public ReadOnlySpan<char> Chars => mChars.AsSpan(0, mLength);
    public int Length => mLength;

    /// Formats the numbers in, unless they and the culture are what they were.
    public LiveText Set(int a, int b = 0)
    {
        IFormatProvider culture = mProvider ?? CultureInfo.CurrentCulture;
        if (mFormatted && a == mA && b == mB && ReferenceEquals(culture, mCulture)) return this;
        int written;
        while (!TryWrite(mChars, culture, a, b, out written))
            mChars = new char[mChars.Length * 2];
        mLength = written;
        mFormatted = true;
        mA = a;
        mB = b;
        mCulture = culture;
        TextVersion++;
        return this;
    }

    // Each number through int.TryFormat: composite formatting's generic path boxes them until
    // the JIT has optimised it.
    private bool TryWrite(Span<char> to, IFormatProvider culture, int a, int b, out int written)
    {
        written = 0;
        for (int k = 0; k < mLiterals.Length; k++)
        {
            if (!mLiterals[k].TryCopyTo(to[written..])) return false;
            written += mLiterals[k].Length;
            if (k == mHoles.Length) break;
            if (!(mHoles[k] == 0 ? a : b).TryFormat(to[written..], out int n, default, culture)) return false;
            written += n;
        }
        return true;
    }

    private static (string[] literals, int[] holes) Parse(string format)
    {
        var literals = new List<string>();
        var holes = new List<int>();
        var literal = new System.Text.StringBuilder();
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if ((c == '{' || c == '}') && i + 1 < format.Length && format[i + 1] == c)
            {
                literal.Append(c);
                i++;
            }
            else if (c == '{' && i + 2 < format.Length && format[i + 1] is '0' or '1' && format[i + 2] == '}')
            {
                literals.Add(literal.ToString());
                literal.Clear();
                holes.Add(format[i + 1] - '0');
                i += 2;
            }
            else if (c is '{' or '}')
                throw new FormatException($"'{format}': only {{0}} and {{1}} may stand in braces");
            else
                literal.Append(c);
        }
        literals.Add(literal.ToString());
        return (literals.ToArray(), holes.ToArray());
    }

    /// A string of the text, for tests and tools.
    public override string ToString() => new(Chars);
}
