using System.Globalization;
using System.Xml;
using MemoGrid.Platform;

namespace MemoGrid.Dialogs;

/// Reads the server message document: a strict XML parse that never fetches anything
/// the document points at, and the element and integer rules of the message format.
public static class ServerDocument
{
    private static readonly XmlReaderSettings sReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// The document's root element, or null for a document without one.
    /// Throws <see cref="XmlException"/> for a text that is not well-formed XML, including
    /// any document that carries a DTD.
    public static XmlElement? Parse(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var text = new StringReader(data);
        using var reader = XmlReader.Create(text, sReaderSettings);
        // Element values are used exactly as written, white space included.
        var doc = new XmlDocument { PreserveWhitespace = true, XmlResolver = null };
        try
        {
            doc.Load(reader);
        }
        catch (ArgumentException e)
        {
            // The reader throws this for some malformed declarations (version="1.0a"): it is a
            // malformed document like any other.
            throw new XmlException(e.Message, e);
        }
        return doc.DocumentElement;
    }

    /// The first direct child with that name, or null. Names are matched as the document
    /// writes them: a default namespace leaves "id" an "id", a prefix makes it another name.
    public static XmlElement? Child(XmlElement parent, string name) => parent[name];

    /// Every direct child with that name, in document order.
    public static IEnumerable<XmlElement> Children(XmlElement parent, string name)
    {
        for (var n = parent.FirstChild; n is not null; n = n.NextSibling)
            if (n is XmlElement e && e.Name == name) yield return e;
    }

    /// All the text inside the element, concatenated, untrimmed.
    public static string Value(XmlElement element) => element.InnerText;

    /// A decimal 32-bit integer with an optional sign and surrounding white space;
    /// anything else throws <see cref="FormatException"/> naming the element.
    public static int IntValue(XmlElement element)
    {
        string value = Value(element);
        if (int.TryParse(value, NumberStyles.Integer, Invariant.Numbers, out int result)) return result;
        throw new FormatException($"element '{element.Name}' is not a whole number: '{Shorten(value)}'");
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
