using System.Xml;

namespace Tolvena.App.Core;

/// <summary>
/// Reads a language asset into an id-to-text table. Every child of the root is a group and every child of
/// a group an entry: its first attribute is the id and its second the text, whatever their names. Entries
/// with fewer than two attributes are skipped, and the first entry of an id wins.
/// </summary>
public static class LanguageAssetReader
{
    static readonly XmlReaderSettings settings = new()
    {
        // A text asset is plain data: no document type, so no entity can expand or reach outside.
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
    };

    /// <summary>Adds the asset's entries to <paramref name="table"/>, keeping ids it already holds.</summary>
    /// <exception cref="XmlException">The asset is not well-formed XML, or declares a document type.</exception>
    public static void ReadInto(string xml, IDictionary<string, string> table)
    {
        using var reader = XmlReader.Create(new StringReader(xml), settings);
        while (reader.Read())
        {
            // Depth 0 is the root, 1 a group, 2 an entry.
            if (reader.NodeType != XmlNodeType.Element || reader.Depth != 2 || reader.AttributeCount < 2)
                continue;
            var id = reader.GetAttribute(0);
            var text = reader.GetAttribute(1);
            table.TryAdd(id, text);
        }
    }

    public static Dictionary<string, string> Read(string xml)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        ReadInto(xml, table);
        return table;
    }
}
