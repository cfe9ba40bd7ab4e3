using System.Collections.Concurrent;
using SkiaSharp;
using Tolvena.Engine;

namespace Tolvena.Desktop.Map;

/// <summary>
/// Map tiles by zoom, column and row: kept decoded in memory (the most recently used), kept as files on disk, and
/// fetched from the tile address off the main thread. A tile that cannot be had is simply absent.
/// </summary>
public sealed class TileCache : IDisposable
{
    const int MemoryTiles = 192;
    const int ParallelLoads = 6;

    static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    readonly string template;
    readonly string folder;
    readonly Dictionary<(int, int, int), (SKImage Image, long Used)> memory = [];
    readonly HashSet<(int, int, int)> loading = [];
    /// <summary>Tiles that could not be had, each with the time from which it is asked for again.</summary>
    readonly Dictionary<(int, int, int), TimeSpan> failed = [];
    readonly Func<TimeSpan> clock;
    readonly ConcurrentQueue<((int, int, int) Key, SKImage? Image)> arrived = new();
    long uses;

    /// <param name="template">The tile address with {z}, {x} and {y}.</param>
    /// <param name="folder">Where tiles are kept on disk; one folder per address template.</param>
    /// <param name="clock">The time, for the pause before a failed tile is asked for again; by default the engine's.</param>
    public TileCache(string template, string folder, Func<TimeSpan>? clock = null)
    {
        this.template = template;
        this.clock = clock ?? (() => TimeSpan.FromSeconds(Engine.Time.Realtime));
        this.folder = Path.Combine(folder, ((uint)StableHash(template)).ToString("x8", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The disk folder of one zoom level's tiles: one folder per column, one file per row.</summary>
    public string FolderOf(int z) => Path.Combine(folder, z.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Raised on the main thread when a requested tile arrived.</summary>
    public event Action? TileArrived;

    public string Address(int z, int x, int y) => template.Replace("{z}", z.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .Replace("{x}", x.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .Replace("{y}", y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The tile if it is in memory; otherwise starts loading it (when <paramref name="load"/>) and answers null.</summary>
    public SKImage? Get(int z, int x, int y, bool load = true)
    {
        var key = (z, x, y);
        if (memory.TryGetValue(key, out var entry))
        {
            memory[key] = (entry.Image, ++uses);
            return entry.Image;
        }
        if (load && loading.Count < ParallelLoads && !(failed.TryGetValue(key, out var again) && clock() < again) && loading.Add(key))
            _ = Task.Run(() => Load(key));
        return null;
    }

    /// <summary>Takes in the tiles that arrived since the last call; runs on the main thread.</summary>
    public void Collect()
    {
        var any = false;
        while (arrived.TryDequeue(out var item))
        {
            loading.Remove(item.Key);
            if (item.Image is null)
            {
                failed[item.Key] = clock() + RetryPause;
                continue;
            }
            memory[item.Key] = (item.Image, ++uses);
            any = true;
        }
        while (memory.Count > MemoryTiles)
        {
            var oldest = memory.MinBy(e => e.Value.Used);
            oldest.Value.Image.Dispose();
            memory.Remove(oldest.Key);
        }
        if (any)
            TileArrived?.Invoke();
    }

    /// <summary>How long a tile that could not be had stays blank before it is asked for again.</summary>
    public static readonly TimeSpan RetryPause = TimeSpan.FromSeconds(5);

    /// <summary>Forgets the failures, so that tiles missing while offline are asked for again at once.</summary>
    public void Retry() => failed.Clear();

    async Task Load((int Z, int X, int Y) key)
    {
        SKImage? image = null;
        try
        {
            var file = Path.Combine(FolderOf(key.Z), $"{key.X}", $"{key.Y}.png");
            if (File.Exists(file))
            {
                image = Decode(await File.ReadAllBytesAsync(file).ConfigureAwait(false));
                // A stored tile that is no picture (cut short, or written over) goes, and the tile is fetched again.
                if (image is null)
                    Files.TryDelete(file);
            }
            if (image is null)
            {
                using var response = await Http.GetAsync(Address(key.Z, key.X, key.Y)).ConfigureAwait(false);
                if (response.IsSuccessStatusCode)
                {
                    var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                    image = Decode(bytes);
                    if (image is not null)
                        Store(file, bytes);
                }
            }
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or UnauthorizedAccessException or UriFormatException or InvalidOperationException)
        {
            image = null;
        }
        finally
        {
            // Always: a load that never reports keeps its slot, and six of them would stop every tile.
            arrived.Enqueue((key, image));
        }
    }

    /// <summary>Keeps a fetched tile on disk; one that cannot be kept (a full or read-only disk) is shown all the same.</summary>
    static void Store(string file, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            Files.WriteAtomic(file, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"A map tile could not be kept: {e.Message}");
        }
    }

    /// <summary>The picture, or null for bytes that are none (Skia throws on some, such as a PNG cut short).</summary>
    static SKImage? Decode(byte[] bytes)
    {
        try
        {
            using var bitmap = SKBitmap.Decode(bytes);
            return bitmap is null ? null : SKImage.FromBitmap(bitmap);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException)
        {
            return null;
        }
    }

    static int StableHash(string text)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var c in text)
                h = (h ^ c) * 16777619;
            return h;
        }
    }

    public void Dispose()
    {
        foreach (var entry in memory.Values)
            entry.Image.Dispose();
        memory.Clear();
        while (arrived.TryDequeue(out var item))
            item.Image?.Dispose();
    }
}
