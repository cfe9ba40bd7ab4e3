using Newtonsoft.Json;

namespace Tolvena.App.Core;

/// <summary>One stored download in the cache index.</summary>
public sealed class CachedFile
{
    /// <summary>The remote address exactly as it was requested.</summary>
    [JsonProperty("FileURL")]
    public string FileURL = "";

    /// <summary>The absolute path of the stored file.</summary>
    [JsonProperty("FilePath")]
    public string FilePath = "";

    /// <summary>The stored size in bytes.</summary>
    [JsonProperty("FileSize")]
    public float FileSize;

    /// <summary>
    /// The file holds the bytes it was stored with: as many as <see cref="FileSize"/> says (compared as the index keeps
    /// it, a 32-bit float), when the index gives a size. A file cut short behind the app's back is not whole.
    /// </summary>
    [JsonIgnore]
    public bool IsWhole
    {
        get
        {
            try
            {
                var info = new FileInfo(FilePath);
                return info.Exists && info.Length > 0 && (FileSize <= 0 || (float)info.Length == FileSize);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return false;
            }
        }
    }

    /// <summary>The file is there and holds at least one byte.</summary>
    [JsonIgnore]
    public bool Exists
    {
        get
        {
            try
            {
                var info = new FileInfo(FilePath);
                return info.Exists && info.Length > 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return false;
            }
        }
    }
}
