using System.IO.Compression;
using System.Xml;
using Tolvena.App.Experiences;

namespace Tolvena.App.AR;

/// <summary>
/// A downloaded target database: a zip whose top-level XML file names the target, beside the tracking engine's
/// own files. Unpacking keeps every entry inside the folder and stops at <see cref="MaxEntries"/> entries and
/// <see cref="MaxTotalBytes"/> bytes unpacked; the XML is read as plain data, without a document type or entities.
/// Every failure is an <see cref="InvalidDataException"/> that says what is wrong.
/// </summary>
public static class TargetDatabaseArchive
{
    /// <summary>Entries an archive may hold, folders included.</summary>
    public const int MaxEntries = 256;

    /// <summary>Bytes an archive may unpack to, all entries together: 64 MiB.</summary>
    public const long MaxTotalBytes = 64L << 20;

    /// <summary>Characters the database's XML file may hold: 4 MiB.</summary>
    public const long MaxXmlCharacters = 4L << 20;

    /// <summary>Where in the document a tracker type's target is named.</summary>
    public static string PathOf(ObjectTrackerType type) => type switch
    {
        ObjectTrackerType.Cylinder => "//CylinderTarget",
        ObjectTrackerType.Cube => "//MultiTarget",
        ObjectTrackerType.Object => "//ModelTarget",
        _ => "//AreaTarget",
    };

    /// <summary>Unpacks the archive into <paramref name="folder"/>, which must exist.</summary>
    public static void Extract(string archivePath, string folder)
    {
        var root = Path.GetFullPath(folder);
        if (!root.EndsWith(Path.DirectorySeparatorChar))
            root += Path.DirectorySeparatorChar;
        ZipArchive zip;
        try
        {
            zip = ZipFile.OpenRead(archivePath);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"the target database is not a zip archive ({e.Message})", e);
        }
        using (zip)
        {
            if (zip.Entries.Count > MaxEntries)
                throw new InvalidDataException($"the target database holds {zip.Entries.Count} entries, more than {MaxEntries}");
            long total = 0;
            foreach (var entry in zip.Entries)
            {
                // Archives made on Windows may part their paths with backslashes: read them as separators everywhere.
                var name = entry.FullName.Replace('\\', '/');
                if (name.Any(char.IsControl))
                    throw new InvalidDataException($"the entry \"{entry.FullName}\" has a control character in its name");
                var target = Path.GetFullPath(Path.Combine(root, name));
                if (!target.StartsWith(root, StringComparison.Ordinal))
                    throw new InvalidDataException($"the entry \"{entry.FullName}\" would land outside the unpack folder");
                try
                {
                    if (name.EndsWith('/'))
                    {
                        Directory.CreateDirectory(target);
                        continue;
                    }
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A file and a folder of one name, say.
                    throw new InvalidDataException($"the entry \"{entry.FullName}\" cannot be unpacked ({e.Message})", e);
                }
                total = Copy(entry, target, total);
            }
        }
    }

    // Counts the bytes really unpacked: an entry's declared length may lie.
    static long Copy(ZipArchiveEntry entry, string target, long total)
    {
        try
        {
            using var input = entry.Open();
            using var output = File.Create(target);
            var buffer = new byte[81920];
            int read;
            while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += read;
                if (total > MaxTotalBytes)
                    throw new InvalidDataException($"the target database unpacks to more than {MaxTotalBytes} bytes");
                output.Write(buffer, 0, read);
            }
            return total;
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"the entry \"{entry.FullName}\" cannot be unpacked ({e.Message})", e);
        }
    }

    /// <summary>Among the files directly in the folder, in the order listed, the last whose path contains ".xml"; null when none does.</summary>
    public static string? FindDatabase(string folder) =>
        Directory.GetFiles(folder).LastOrDefault(f => f.Contains(".xml", StringComparison.Ordinal));

    /// <summary>The "name" of the first element that names the tracker type's target, anywhere in the document.</summary>
    public static string ReadTargetName(string xmlPath, ObjectTrackerType type)
    {
        var path = PathOf(type);
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxXmlCharacters,
            MaxCharactersFromEntities = 0,
        };
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            // From a stream: a path is taken for an address, and "%20" in it for a blank.
            using var stream = File.OpenRead(xmlPath);
            using var reader = XmlReader.Create(stream, settings);
            document.Load(reader);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{Path.GetFileName(xmlPath)} cannot be read as XML ({e.Message})", e);
        }
        var node = document.SelectSingleNode(path);
        var name = node?.Attributes?["name"]?.Value;
        if (string.IsNullOrEmpty(name))
            throw new InvalidDataException($"{Path.GetFileName(xmlPath)} names no {path[2..]}");
        return name;
    }
}
