using System.Text;
using System.Xml;

namespace Tolvena.Desktop.Speech;

/// <summary>
/// What an SSML document says: its text in order, with a break as a pause (a full stop between sentences), and the
/// voice it names. The style elements only frame the text. No document type or outside entity is read.
/// </summary>
internal static class SsmlText
{
    /// <summary>The text, or null when the document is not well-formed XML.</summary>
    public static string? Read(string ssml) => Read(ssml, out _);

    /// <summary>The text, or null when the document is not well-formed XML; and the name of its first voice element, or null.</summary>
    public static string? Read(string ssml, out string? voice)
    {
        voice = null;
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
                else if (reader.NodeType == XmlNodeType.Element && reader.LocalName == "voice")
                    voice ??= reader.GetAttribute("name");
            }
        }
        catch (XmlException)
        {
            return null;
        }
        return string.Join(' ', text.ToString().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
    }
}
