using System.IO.Compression;

namespace Tolvena.Engine.Packages;

/// <summary>
/// The files of a content package, unpacked into memory. Every entry must stay inside the archive (no "..",
/// no absolute path, no link) and the whole must stay within <see cref="PackageLimits"/>; sizes are checked
/// as declared and again while reading, since a damaged or hostile header may lie.
/// </summary>
public sealed class PackageArchive
{
    readonly Dictionary<string, byte[]> files;

    PackageArchive(Dictionary<string, byte[]> files) => this.files = files;

    public IReadOnlyCollection<string> Names => files.Keys;

    public long TotalBytes { get; private init; }

    public bool Contains(string name) => files.ContainsKey(Normalize(name));

    /// <summary>The bytes of an entry by its path inside the archive ("media/wood.png").</summary>
    public byte[]? Get(string name) => files.GetValueOrDefault(Normalize(name));

    /// <summary>One spelling of a path: forward slashes, no empty or "." parts.</summary>
    static string Normalize(string name) =>
        string.Join('/', name.Replace('\\', '/').Split('/').Where(p => p.Length > 0 && p != "."));

    /// <exception cref="PackageException">Not a zip, or an entry escapes it or unpacks beyond the limits.</exception>
    public static PackageArchive Open(byte[] zip)
    {
        ArgumentNullException.ThrowIfNull(zip);
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(zip, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new PackageException("This is no content package: the data is not a zip archive", e);
        }
        try
        {
            // The central directory is read on first use; a damaged one is as much no zip as a missing one.
            _ = archive.Entries;
        }
        catch (InvalidDataException e)
        {
            archive.Dispose();
            throw new PackageException("This is no content package: the data is not a zip archive (its directory is damaged)", e);
        }
        using (archive)
        {
            if (archive.Entries.Count > PackageLimits.MaxEntries)
                throw new PackageException($"The package holds {archive.Entries.Count} entries; at most {PackageLimits.MaxEntries} are allowed");
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            foreach (var entry in archive.Entries)
            {
                var name = CheckName(entry);
                if (name is null)
                    continue;
                if (entry.Length > PackageLimits.MaxEntryBytes)
                    throw new PackageException($"The package entry \"{name}\" unpacks to {entry.Length} bytes; at most {PackageLimits.MaxEntryBytes} are allowed");
                if (entry.Length > PackageLimits.RatioCheckedFrom && entry.Length > (long)PackageLimits.MaxCompressionRatio * Math.Max(1, entry.CompressedLength))
                    throw new PackageException($"The package entry \"{name}\" is compressed more than {PackageLimits.MaxCompressionRatio} to 1, which no real media is");
                total += entry.Length;
                if (total > PackageLimits.MaxTotalBytes)
                    throw new PackageException($"The package unpacks to more than {PackageLimits.MaxTotalBytes} bytes");
                if (files.ContainsKey(name))
                    throw new PackageException($"The package holds \"{name}\" twice");
                files[name] = Read(entry, name);
            }
            return new PackageArchive(files) { TotalBytes = total };
        }
    }

    /// <summary>The entry's path, or null for a folder; refuses names that would land outside the archive.</summary>
    static string? CheckName(ZipArchiveEntry entry)
    {
        var name = entry.FullName;
        // The upper half of the external attributes holds the Unix mode where the archiver recorded one.
        var unixType = (entry.ExternalAttributes >> 16) & 0xF000;
        if (unixType == 0xA000)
            throw new PackageException($"The package entry \"{name}\" is a link, which a package may not hold");
        var parts = name.Replace('\\', '/').Split('/');
        if (name.Length == 0 || name.Contains('\0') || name[0] is '/' or '\\' || name.Length > 1 && name[1] == ':' || parts.Any(p => p == ".."))
            throw new PackageException($"The package entry \"{name}\" points outside the package");
        if (name.EndsWith('/') || name.EndsWith('\\'))
            return null;
        return Normalize(name);
    }

    static byte[] Read(ZipArchiveEntry entry, string name)
    {
        if (entry.IsEncrypted)
            throw new PackageException($"The package entry \"{name}\" is encrypted; a package's entries are stored or deflated, without a password");
        var data = new byte[entry.Length];
        try
        {
            using var stream = entry.Open();
            var read = 0;
            while (read < data.Length)
            {
                var n = stream.Read(data, read, data.Length - read);
                if (n == 0)
                    break;
                read += n;
            }
            if (read != data.Length || stream.ReadByte() != -1)
                throw new PackageException($"The package entry \"{name}\" is not the size its header gives");
        }
        catch (InvalidDataException e)
        {
            throw new PackageException($"The package entry \"{name}\" cannot be unpacked: {e.Message}", e);
        }
        // The archive keeps a check sum of each entry; the reader does not compare it.
        if (Crc32.Of(data) != entry.Crc32)
            throw new PackageException($"The package entry \"{name}\" is damaged: its contents do not match the check sum the archive keeps");
        return data;
    }
}

/// <summary>The CRC-32 of zip archives (the polynomial 0xEDB88320, reflected).</summary>
static class Crc32
{
    static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
            c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static uint Of(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
            crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }
}
