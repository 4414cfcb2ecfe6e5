using System.Globalization;
using System.Xml;
using System.Xml.Linq;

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
    public static XElement? Parse(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var text = new StringReader(data);
        using var reader = XmlReader.Create(text, sReaderSettings);
        // Element values are used exactly as written, white space included.
        var doc = XDocument.Load(reader, LoadOptions.PreserveWhitespace);
        return doc.Root;
    }

    /// The first direct child of that name, or null.
    public static XElement? Child(XElement parent, string name) => parent.Element(name);

    /// A decimal 32-bit integer with an optional sign and surrounding white space;
    /// anything else throws <see cref="FormatException"/> naming the element.
    public static int IntValue(XElement element)
    {
        string value = element.Value;
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int result)) return result;
        throw new FormatException($"element '{element.Name}' is not a whole number: '{Shorten(value)}'");
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
