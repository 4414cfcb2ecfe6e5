using System.Runtime.CompilerServices;
using MemoGrid.Config;

namespace MemoGrid.App;

/// The numbers a round's touches found, in the order they came; at most one a tile. Kept in
/// place, so a round is logged and read back without allocating. The history writes it as the
/// numbers in decimal with one space between ("2 5 7").
public struct RoundTouches : IEquatable<RoundTouches>
{
    public const int Capacity = GameConsts.MaxNumbers;

    private Numbers mNumbers;

    public int Count { get; private set; }

    public readonly int this[int index] =>
        (uint)index < (uint)Count ? mNumbers[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// The touches of numbers, in order.
    public static RoundTouches Of(params ReadOnlySpan<int> numbers)
    {
        var touches = new RoundTouches();
        foreach (int n in numbers) touches.Add(n);
        return touches;
    }

    /// A touch on the tile with number, which is 0 to 99; past a tile each, nothing is kept.
    public void Add(int number)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(number);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, 99);
        if (Count == Capacity) return;
        mNumbers[Count++] = (byte)number;
    }

    public override readonly string ToString()
    {
        Span<char> text = stackalloc char[Capacity * 3];
        int n = 0;
        for (int i = 0; i < Count; i++)
        {
            if (i > 0) text[n++] = ' ';
            int v = mNumbers[i];
            if (v >= 10) text[n++] = (char)('0' + v / 10);
            text[n++] = (char)('0' + v % 10);
        }
        return new string(text[..n]);
    }

    /// The history's text exactly as <see cref="ToString"/> writes it: numbers 0 to 99 without
    /// leading zeros, one space between, at most <see cref="Capacity"/>; anything else is refused.
    public static bool TryParse(ReadOnlySpan<byte> text, out RoundTouches touches)
    {
        touches = default;
        int i = 0;
        while (i < text.Length)
        {
            if (touches.Count > 0)
            {
                if (text[i] != (byte)' ') return false;
                i++;
            }
            int start = i, value = 0;
            while (i < text.Length && text[i] is >= (byte)'0' and <= (byte)'9')
                value = value * 10 + (text[i++] - '0');
            int digits = i - start;
            if (digits == 0 || digits > 2 || (digits == 2 && text[start] == (byte)'0') || touches.Count == Capacity)
                return false;
            touches.mNumbers[touches.Count++] = (byte)value;
        }
        return true;
    }

    public readonly bool Equals(RoundTouches other)
    {
        if (Count != other.Count) return false;
        for (int i = 0; i < Count; i++)
        {
            if (mNumbers[i] != other.mNumbers[i]) return false;
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is RoundTouches other && Equals(other);

    public override readonly int GetHashCode()
    {
        var hash = new HashCode();
        for (int i = 0; i < Count; i++) hash.Add(mNumbers[i]);
        return hash.ToHashCode();
    }

    public static bool operator ==(RoundTouches a, RoundTouches b) => a.Equals(b);

    public static bool operator !=(RoundTouches a, RoundTouches b) => !a.Equals(b);

    [InlineArray(Capacity)]
    private struct Numbers
    {
        private byte mFirst;
    }
}
