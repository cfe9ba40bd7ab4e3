using System.Collections;
using System.Text;
using Tolvena.Engine;
using Tolvena.Engine.Networking;

namespace Tolvena.App.Core;

/// <summary>
/// Loads one remote file, from the cache when it holds the address, else over HTTP or HTTPS. At most six runners
/// live before a transfer may start, so requests and other runners hold downloads back; cached files skip the queue.
/// Callers poll <see cref="isDone"/>, <see cref="errored"/> and <see cref="progress"/>, then read a result.
/// </summary>
public sealed class FileDownloader : IDisposable
{
    public enum FileType
    {
        Unknown = 0,
        Video = 1,
        Audio = 2,
        Image = 3,
        Bundle = 4,
        Glb = 5,
        Zip = 6,
    }

    /// <summary>Seconds without a byte after which a transfer ends as failed, as a backend call's does.</summary>
    public const float StallSeconds = 30;

    /// <summary>Live runners allowed ahead of a download's own before it starts.</summary>
    public const int MaxConcurrentRunners = 6;

    public readonly string Url;
    public readonly FileType Type;

    /// <summary>The local path once cached or stored, else the remote address.</summary>
    public string FilePath;

    public bool isCached;
    public float progress;
    public bool isDone;
    public bool errored;

    /// <summary>The file arrived whole but is no picture or sound that can be decoded (with <see cref="errored"/>).</summary>
    public bool undecodable;

    readonly bool saveInCache;
    readonly RoutineRunner runner;
    readonly QueueWait queued;
    WebRequest? request;
    byte[]? bytes;
    object? decoded;
    object? package;
    bool disposed;

    FileDownloader(string url, FileType type, bool saveInCache)
    {
        Url = url;
        Type = type;
        FilePath = url;
        this.saveInCache = saveInCache;
        runner = RoutineRunner.Create("FileDownloader", false);
        queued = new QueueWait(runner);
    }

    /// <summary>Creates the downloader and starts loading at once.</summary>
    public static FileDownloader LoadFromCacheOrDownload(string url, FileType type, bool saveInCache)
    {
        var downloader = new FileDownloader(url ?? "", type, saveInCache);
        downloader.runner.StartRoutine(downloader.Load());
        return downloader;
    }

    /// <summary>The transfer has been sent (it left the queue).</summary>
    internal bool Started => request is not null;

    /// <summary>The decoded picture of an image other than a GIF, when a decoder is installed.</summary>
    public object? GetTexture() => Readable && Type == FileType.Image && !IsGif ? decoded : null;

    /// <summary>The raw bytes of the file.</summary>
    public byte[]? GetBytes() => Readable ? bytes : null;

    /// <summary>The file read as UTF-8 text.</summary>
    public string? GetText() => Readable && bytes is not null ? Encoding.UTF8.GetString(bytes) : null;

    /// <summary>The decoded sound of an audio file, when a decoder is installed.</summary>
    public object? GetAudioClip() => Readable && Type == FileType.Audio ? decoded : null;

    /// <summary>The content package loaded from the bytes, when a loader is installed; loaded on first use.</summary>
    public object? GetAssetBundle()
    {
        if (!Readable || Type != FileType.Bundle || bytes is null)
            return null;
        return package ??= MediaDecoders.Package?.Invoke(bytes);
    }

    /// <summary>Releases the web request and finishes the runner; results are gone afterwards.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        request?.Dispose();
        request = null;
        bytes = null;
        decoded = null;
        package = null;
        Finish();
    }

    bool Readable => isDone && !errored && !disposed;

    bool IsGif => FilePath.Contains(".gif", StringComparison.Ordinal);

    IEnumerator Load()
    {
        if (CacheManager.Cache is not { IsReady: true })
        {
            _ = CacheManager.Init();
            if (CacheManager.Cache is not { IsReady: true })
                yield return Wait.Until(() => CacheManager.Cache is { IsReady: true });
        }

        var entry = CacheManager.GetFileByURL(Url);
        // A stored copy that cannot be decoded is damaged: it is dropped and the file fetched once more.
        while (true)
        {
            isCached = entry is not null;
            FilePath = entry?.FilePath ?? Url;

            string address;
            if (isCached)
            {
                address = Files.FileUri(FilePath);
            }
            else
            {
                // Authored content names these addresses: only the network is fetched, never this device's files.
                if (!IsRemote(Url))
                {
                    Fail($"Only http and https addresses are downloaded: {Url}");
                    yield break;
                }
                address = Url;
                if (queued.KeepWaiting)
                    yield return queued;
            }

            if (!InternetConnectionChecker.IsOnline())
            {
                Dev.Log("Not connected to network");
                do
                {
                    yield return Wait.Until(InternetConnectionChecker.IsOnline);
                    yield return Wait.Seconds(0.1f);
                }
                while (!InternetConnectionChecker.IsOnline());
            }

            request = WebRequest.Get(address).Send();
            var received = 0L;
            var lastArrival = Time.Realtime;
            while (!request.IsDone)
            {
                progress = request.DownloadProgress;
                if (request.DownloadedBytes != received)
                {
                    received = request.DownloadedBytes;
                    lastArrival = Time.Realtime;
                }
                else if (Time.Realtime - lastArrival > StallSeconds)
                {
                    // A server that takes the request and sends nothing would otherwise hold the item's build for ever.
                    request.Abort();
                    Fail($"The download of {Url} stalled: nothing arrived for {StallSeconds} s");
                    yield break;
                }
                yield return null;
            }

            if (request.Result != WebResult.Success)
            {
                Fail(request.Error ?? "The download failed");
                yield break;
            }

            var data = request.Data;
            if (Decode(data) is { } why)
            {
                if (entry is not null)
                {
                    Log.Warning($"The stored copy of {Url} could not be decoded and is downloaded again: {why}");
                    CacheManager.Forget(entry);
                    entry = null;
                    request.Dispose();
                    request = null;
                    continue;
                }
                undecodable = true;
                Fail(why);
                yield break;
            }

            if (!isCached && saveInCache)
            {
                // An empty answer would never count as stored: end it here rather than wait for it.
                if (data.Length == 0)
                {
                    Fail($"The download of {Url} is empty");
                    yield break;
                }
                // A large file takes long to reach the disk: it is written off the main thread, and indexed once it is there.
                var stored = CacheManager.PlanCacheFile(Url, null, null, data.Length);
                var writing = Task.Run(() => Files.WriteAtomic(stored.FilePath, data));
                while (!writing.IsCompleted)
                    yield return null;
                try
                {
                    if (writing.Exception?.InnerException is { } failed)
                        throw failed;
                    CacheManager.AddCacheFile(stored);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Fail($"The download of {Url} could not be stored: {e.Message}");
                    yield break;
                }
                FilePath = stored.FilePath;
            }

            bytes = data;
            Finish();
            progress = 1;
            isDone = true;
            yield break;
        }
    }

    /// <summary>Decodes a picture or a sound; null when that worked or nothing needs decoding, else why it failed.</summary>
    string? Decode(byte[] data)
    {
        Func<object?>? decode = Type switch
        {
            FileType.Image when !IsGif && MediaDecoders.Image is { } image => () => image(data),
            FileType.Audio when MediaDecoders.Audio is { } audio => () => audio(data, FilePath),
            _ => null,
        };
        if (decode is null)
            return null;
        try
        {
            decoded = decode();
        }
        catch (Exception e)
        {
            return $"{Url} could not be decoded: {e.Message}";
        }
        return decoded is null ? $"{Url} could not be decoded" : null;
    }

    void Fail(string error)
    {
        Dev.LogError(error);
        isDone = true;
        errored = true;
        Finish();
    }

    void Finish()
    {
        if (runner.Exists())
            runner.Finished = true;
    }

    static bool IsRemote(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Holds a download while its runner is not among the first six live ones: a look at six slots, however long the queue.</summary>
    sealed class QueueWait(RoutineRunner runner) : IWait
    {
        public bool KeepWaiting
        {
            get
            {
                var live = RoutineRunner.CurrentRunners;
                var ahead = Math.Min(MaxConcurrentRunners, live.Count);
                for (var i = 0; i < ahead; i++)
                {
                    if (ReferenceEquals(live[i], runner))
                        return false;
                }
                return live.Count >= MaxConcurrentRunners;
            }
        }
    }
}
