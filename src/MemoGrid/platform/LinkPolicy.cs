namespace MemoGrid.Platform;

/// Which addresses the game may hand to the desktop: absolute http and https only.
public static class LinkPolicy
{
    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        address = u;
        return true;
    }

    private const int PrintableLength = 200;

    /// The address as one short, safe line for a warning: it may come from a server, so
    /// control characters (line breaks, terminal escapes) are shown as \uXXXX and a long one
    /// is cut.
    public static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var shown = new System.Text.StringBuilder(Math.Min(text.Length, PrintableLength) + 8);
        foreach (char c in text)
        {
            if (shown.Length >= PrintableLength)
            {
                shown.Append('…');
                break;
            }
            if (char.IsControl(c)) shown.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else shown.Append(c);
        }
        return shown.ToString();
    }
}
