using System.Globalization;
using System.Text;

namespace MemoGrid.Platform;

/// Text from outside the game (a server's document, an address) made fit for one line on a
/// terminal: control characters such as line breaks and terminal escapes are shown as \uXXXX,
/// and a long text is cut with an ellipsis.
public static class SafeText
{
    public static string OneLine(string? text, int maxLength = 500)
    {
        if (string.IsNullOrEmpty(text)) return "";
        bool clean = text.Length <= maxLength;
        foreach (char c in text)
        {
            if (char.IsControl(c))
            {
                clean = false;
                break;
            }
        }
        if (clean) return text;
        var shown = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        foreach (char c in text)
        {
            if (shown.Length >= maxLength)
            {
                shown.Append('…');
                break;
            }
            if (char.IsControl(c)) shown.Append(Invariant.Numbers, $"\\u{(int)c:x4}");
            else shown.Append(c);
        }
        return shown.ToString();
    }
}
