using System.Collections;
using Newtonsoft.Json;
using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// The download cache: one folder of stored files with a JSON index, prepared once per launch, trimmed to
/// <see cref="CACHE_SIZE"/> megabytes while preparing. Files and index are written whole and then renamed into place,
/// so a killed app keeps every download it had finished.
/// </summary>
public sealed class CacheManager
{
    /// <summary>Megabytes the folder may hold when a launch prepares it.</summary>
    public const float CACHE_SIZE = 2048.0f;

    /// <summary>Bytes to megabytes, as the cache has always measured them (a little over 1/1048576).</summary>
    public const double BYTES_TO_MB = 9.536e-07;

    public const string CACHING_VERSION = "4";
    public const string CACHING_VERSION_NAME = "CACHING_VERSION";
    public const string CACHING_JSON_NAME = "CacheData.json";
    public const string CACHE_FOLDER_NAME = "TolvenaCache";

    static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);

    sealed class State
    {
        public CacheManager? Cache;
        public int CurrentCacheSize = -1;
        public Action<string, string, string>? DiagnosticPoster;
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>The stored downloads, oldest first.</summary>
    [JsonProperty("cachedFiles")]
    public List<CachedFile> cachedFiles = [];

    /// <summary>True once this run has prepared the index.</summary>
    [JsonProperty("IsReady")]
    public bool IsReady;

    /// <summary>The prepared index, or none before the first preparation.</summary>
    public static CacheManager? Cache
    {
        get => state.Value.Cache;
        set => state.Value.Cache = value;
    }

    /// <summary>Megabytes of the folder as last measured; −1 until measured and after every index write.</summary>
    public static int currentCacheSize
    {
        get => state.Value.CurrentCacheSize;
        set => state.Value.CurrentCacheSize = value;
    }

    /// <summary>Sends a diagnostic post (message, parameters, colour name); the app-wide controller provides it.</summary>
    public static Action<string, string, string>? DiagnosticPoster
    {
        get => state.Value.DiagnosticPoster;
        set => state.Value.DiagnosticPoster = value;
    }

    public static string CacheDirectory => Path.GetFullPath(Path.Combine(Application.DataFolder, CACHE_FOLDER_NAME));

    public static string CacheJsonPath => Path.Combine(CacheDirectory, CACHING_JSON_NAME);

    public static Task Init()
    {
        PrepareCache();
        return Task.CompletedTask;
    }

    /// <summary>Reads (or starts) the index, applies the size limit and the caching version. Never throws:
    /// an unreadable index or folder leaves a working, empty cache.</summary>
    public static void PrepareCache()
    {
        Cache = null;
        var folder = CacheDirectory;
        var json = CacheJsonPath;
        CacheManager? parsed = null;
        if (File.Exists(json))
        {
            Dev.Log("Cache Json Exist");
            try
            {
                parsed = Parse(File.ReadAllText(json), folder);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Dev.LogError("Unable to preparing Cache - json");
                DiagnosticPoster?.Invoke("Cache Issue", Extensions.Stringify(new Dictionary<string, string> { ["Message: "] = "A" }), "yellow");
            }
        }
        else
        {
            Dev.Log("Cache Json is Missing", Yellow);
            try
            {
                if (Directory.Exists(folder))
                    FilesCaD.DeleteDirectoryFiles(folder, false);
                else
                    Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The download cache folder could not be prepared, so this run stores nothing: {e.Message}");
            }
        }

        if (parsed is not null)
        {
            Cache = parsed;
            CheckCacheLimit();
        }
        else
        {
            SafeDeleteFolderFiles(folder);
            Cache = new CacheManager();
            WriteIndexOrWarn(Cache);
        }
        Cache.IsReady = true;

        if (Preferences.GetString(CACHING_VERSION_NAME) != CACHING_VERSION)
        {
            ClearCache();
            Preferences.SetString(CACHING_VERSION_NAME, CACHING_VERSION);
        }
    }

    /// <summary>Deletes the oldest stored files until the folder is below the limit, then files the index does not know.</summary>
    public static void CheckCacheLimit()
    {
        var cache = Cache;
        if (cache is null)
            return;
        if (cache.cachedFiles.Count == 0)
        {
            RemovedAbandonedFiles();
            return;
        }
        var size = SafeDirectorySize(CacheDirectory) * BYTES_TO_MB;
        if (size < CACHE_SIZE)
            return;
        var kept = new List<CachedFile>(cache.cachedFiles.Count);
        var stopped = false;
        foreach (var entry in cache.cachedFiles)
        {
            if (stopped)
            {
                kept.Add(entry);
                continue;
            }
            if (File.Exists(entry.FilePath))
            {
                if (size < CACHE_SIZE)
                {
                    stopped = true;
                    kept.Add(entry);
                    continue;
                }
                FilesCaD.DeleteFile(entry.FilePath);
            }
            size -= entry.FileSize * BYTES_TO_MB;
        }
        cache.cachedFiles = kept;
        RemovedAbandonedFiles();
        WriteIndexOrWarn(cache);
    }

    /// <summary>Deletes files directly in the folder (other than the index) that no entry names, unless their count matches the entries'.</summary>
    public static void RemovedAbandonedFiles()
    {
        var cache = Cache;
        if (cache is null)
            return;
        string[] files;
        try
        {
            files = [.. Directory.GetFiles(CacheDirectory).Where(f => !f.EndsWith(".json", StringComparison.Ordinal))];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (files.Length == 0 || files.Length == cache.cachedFiles.Count)
            return;
        var known = cache.cachedFiles.Select(c => c.FilePath).ToHashSet(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (!known.Contains(file))
                FilesCaD.DeleteFile(file);
        }
    }

    /// <summary>Deletes every stored file and empties the index.</summary>
    public static void ClearCache()
    {
        if (Cache is not { IsReady: true })
            PrepareCache();
        var cache = Cache!;
        foreach (var entry in cache.cachedFiles)
            FilesCaD.DeleteFile(entry.FilePath);
        cache.cachedFiles.Clear();
        WriteIndexOrWarn(cache);
    }

    /// <summary>Hands the folder's size in whole megabytes to onDone, measuring it only when not remembered.</summary>
    public static IEnumerator GetCacheSize(Action<int> onDone)
    {
        if (currentCacheSize == -1)
            currentCacheSize = (int)(SafeDirectorySize(CacheDirectory) * BYTES_TO_MB);
        onDone(currentCacheSize);
        yield break;
    }

    /// <summary>
    /// The entry stored for exactly this address, or none. An entry whose file is gone, empty or not of its stored
    /// size is dropped (a damaged file with it), so that the file is downloaded again.
    /// </summary>
    public static CachedFile? GetFileByURL(string url)
    {
        var cache = Cache;
        if (cache is null || string.IsNullOrEmpty(url))
            return null;
        var index = cache.cachedFiles.FindIndex(c => string.Equals(c.FileURL, url, StringComparison.Ordinal));
        if (index < 0)
            return null;
        var entry = cache.cachedFiles[index];
        if (entry.IsWhole)
            return entry;
        if (entry.Exists)
            Log.Warning($"The stored copy of {url} is damaged and is downloaded again");
        Forget(entry);
        return null;
    }

    /// <summary>
    /// Drops an entry and deletes its file, so that a stored copy that turned out damaged is downloaded again; the
    /// index is written at its next change, as for a file that went missing.
    /// </summary>
    public static void Forget(CachedFile entry)
    {
        if (Cache is { } cache && cache.cachedFiles.Remove(entry))
            FilesCaD.DeleteFile(entry.FilePath);
    }

    /// <summary>
    /// Stores the bytes of a download and indexes them under url. The file is named by a time stamp (or the
    /// given name) and the extension (given, or taken from url); it always lies directly in the cache folder.
    /// Throws an <see cref="IOException"/> when the file or the index cannot be written; nothing is indexed then.
    /// </summary>
    public static CachedFile CreateCacheFile(byte[] bytes, string url, string? name, string? extension, bool replace = false)
    {
        var cache = Cache ?? throw new InvalidOperationException("The download cache is not prepared");
        if (replace)
        {
            var existing = cache.cachedFiles.Find(c => string.Equals(c.FileURL, url, StringComparison.Ordinal) && File.Exists(c.FilePath));
            if (existing is not null)
            {
                Files.WriteAtomic(existing.FilePath, bytes);
                existing.FileSize = bytes.Length;
                ChangeJsonFile(cache);
                return existing;
            }
        }

        var entry = PlanCacheFile(url, name, extension, bytes.Length);
        Files.WriteAtomic(entry.FilePath, bytes);
        AddCacheFile(entry);
        return entry;
    }

    /// <summary>
    /// The entry that a file for the address will be stored as, its path a new name in the folder: neither written
    /// nor indexed yet, so that a large file can be written off the main thread before <see cref="AddCacheFile"/>.
    /// </summary>
    public static CachedFile PlanCacheFile(string url, string? name, string? extension, long size)
    {
        var cache = Cache ?? throw new InvalidOperationException("The download cache is not prepared");
        if (string.IsNullOrEmpty(extension))
            extension = CacheFileName.ExtensionOf(url);
        extension = CacheFileName.Plain(CacheFileName.VideoRule(extension));
        var folder = CacheDirectory;
        var plainName = CacheFileName.PlainName(name);
        if (plainName.Length == 0)
            plainName = CacheFileName.NextFree(folder, extension, path => cache.cachedFiles.Exists(c => c.FilePath == path));
        return new CachedFile { FileURL = url, FilePath = Path.Combine(folder, plainName + extension), FileSize = size };
    }

    /// <summary>Indexes a planned entry whose file has been written; the file is deleted again when the index cannot be.</summary>
    public static void AddCacheFile(CachedFile entry)
    {
        var cache = Cache ?? throw new InvalidOperationException("The download cache is not prepared");
        cache.cachedFiles.Add(entry);
        try
        {
            ChangeJsonFile(cache);
        }
        catch
        {
            cache.cachedFiles.Remove(entry);
            FilesCaD.DeleteFile(entry.FilePath);
            throw;
        }
    }

    /// <summary>Local time as "yyyyMMddHHmmssffff".</summary>
    public static string GenerateFileName() => CacheFileName.Stamp();

    /// <summary>Bytes of every file in the folder and, recursively, its sub-folders.</summary>
    public static long DirectorySize(DirectoryInfo folder) =>
        folder.EnumerateFiles().Sum(f => f.Length) + folder.EnumerateDirectories().Sum(DirectorySize);

    /// <summary>Writes the whole index (write, then rename) and forgets the measured size.</summary>
    public static void ChangeJsonFile(CacheManager index)
    {
        currentCacheSize = -1;
        Files.WriteAtomic(CacheJsonPath, JsonConvert.SerializeObject(index, Formatting.Indented));
    }

    static CacheManager? Parse(string text, string folder)
    {
        var parsed = JsonConvert.DeserializeObject<CacheManager>(text, new JsonSerializerSettings { NullValueHandling = NullValueHandling.Ignore });
        if (parsed is null)
            return null;
        // An entry must name a file directly in the folder: eviction deletes what the index names.
        parsed.cachedFiles = [.. (parsed.cachedFiles ?? []).Where(c => c is not null && c.FileURL is not null && IsDirectlyIn(c.FilePath, folder))];
        return parsed;
    }

    static bool IsDirectlyIn(string? path, string folder)
    {
        if (string.IsNullOrEmpty(path))
            return false;
        try
        {
            // A full path with no "." or ".." segments, whose folder is the cache folder itself.
            return Path.IsPathFullyQualified(path) && path == Path.GetFullPath(path)
                && string.Equals(Path.GetDirectoryName(path), folder, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    static long SafeDirectorySize(string folder)
    {
        try
        {
            return Directory.Exists(folder) ? DirectorySize(new DirectoryInfo(folder)) : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    static void SafeDeleteFolderFiles(string folder)
    {
        try
        {
            FilesCaD.DeleteDirectoryFiles(folder, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void WriteIndexOrWarn(CacheManager index)
    {
        try
        {
            ChangeJsonFile(index);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The download cache index could not be written, so this run keeps it in memory: {e.Message}");
        }
    }
}
