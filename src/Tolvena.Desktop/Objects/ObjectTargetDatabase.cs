using System.Xml;
using Tolvena.Platform;

namespace Tolvena.Desktop.Objects;

/// <summary>
/// A target database as the desktop engine reads it: an XML file that lists targets by kind and name
/// (<c>&lt;CylinderTarget name="…"/&gt;</c> and the like, anywhere in the document), and beside it a data file of
/// the same name ending in ".dat" whose first line is <see cref="DataHeader"/> and whose other lines are
/// "kind name", one target each. Only targets that both files name can be tracked.
/// </summary>
internal static class ObjectTargetDatabase
{
    public const string DataHeader = "tolvena-object-targets 1";

    /// <summary>A database file larger than this is refused (bytes).</summary>
    public const long MaxFileBytes = 1 << 20;

    public static string ElementOf(ObjectTargetKind kind) => kind switch
    {
        ObjectTargetKind.Cylinder => "CylinderTarget",
        ObjectTargetKind.Multi => "MultiTarget",
        ObjectTargetKind.Model => "ModelTarget",
        _ => "AreaTarget",
    };

    /// <summary>Checks that the database at <paramref name="xmlPath"/> holds the target; throws <see cref="ObjectTargetException"/> saying why not.</summary>
    public static void Check(string xmlPath, ObjectTargetKind kind, string name)
    {
        if (!ListedInXml(xmlPath, ElementOf(kind), name))
            throw new ObjectTargetException($"The database {Path.GetFileName(xmlPath)} has no {ElementOf(kind)} named \"{name}\"");
        var data = Path.ChangeExtension(xmlPath, ".dat");
        if (!File.Exists(data) || new FileInfo(data).Length > MaxFileBytes)
            throw new ObjectTargetException($"The database {Path.GetFileName(xmlPath)} has no data file beside it");
        var lines = File.ReadAllLines(data);
        if (lines.Length == 0 || lines[0].Trim() != DataHeader)
            throw new ObjectTargetException($"{Path.GetFileName(data)} is not a target data file");
        var entry = $"{kind.ToString().ToLowerInvariant()} {name}";
        if (!lines.Skip(1).Any(l => l.Trim() == entry))
            throw new ObjectTargetException($"{Path.GetFileName(data)} holds no data for \"{name}\"");
    }

    static bool ListedInXml(string path, string element, string name)
    {
        if (!File.Exists(path) || new FileInfo(path).Length > MaxFileBytes)
            return false;
        // A database is data from outside: no document type, no entities, nothing fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxFileBytes };
        try
        {
            // From a stream: a path is taken for an address, and "%20" in it for a blank.
            using var stream = File.OpenRead(path);
            using var reader = XmlReader.Create(stream, settings);
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && reader.LocalName == element && reader.GetAttribute("name") == name)
                    return true;
            }
        }
        catch (XmlException)
        {
            return false;
        }
        return false;
    }
}
