namespace Tolvena.Engine.Packages;

/// <summary>
/// How far a content package may unpack. A package beyond any of these is refused as a whole, before
/// anything is built, so that a hostile archive cannot fill memory.
/// </summary>
public static class PackageLimits
{
    /// <summary>All entries together, unpacked: 256 MB.</summary>
    public const long MaxTotalBytes = 256L * 1024 * 1024;

    /// <summary>One entry, unpacked: 64 MB.</summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;

    /// <summary>Entries in the archive, folders included.</summary>
    public const int MaxEntries = 10_000;

    /// <summary>Unpacked size over packed size, checked for entries larger than <see cref="RatioCheckedFrom"/>.</summary>
    public const int MaxCompressionRatio = 200;

    /// <summary>Below this unpacked size (64 KB) an entry's ratio is not held against it: small runs of zeros pack very well.</summary>
    public const long RatioCheckedFrom = 64 * 1024;

    /// <summary>Nesting of package.json.</summary>
    public const int MaxJsonDepth = 64;
}
