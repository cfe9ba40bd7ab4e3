using System.Text;
using System.Xml;

namespace Tolvena.Desktop.Speech;

/// <summary>
/// What an SSML document says: its text in order, with a break as a pause (a full stop between sentences). The voice
/// and style elements only frame the text; the desktop has one voice. No document type or outside entity is read.
/// </summary>
internal static class SsmlText
{
    /// <summary>The text, or null when the document is not well-formed XML.</summary>
    public static string? Read(string ssml)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true };
        var text = new StringBuilder();
        try
        {
            using var reader = XmlReader.Create(new StringReader(ssml), settings);
            while (reader.Read())
            {
                if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace or XmlNodeType.Whitespace)
                    text.Append(reader.Value);
                else if (reader.NodeType == XmlNodeType.Element && reader.LocalName == "break")
                    text.Append(". ");
            }
        }
        catch (XmlException)
        {
            return null;
        }
        return string.Join(' ', text.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
    }
}
