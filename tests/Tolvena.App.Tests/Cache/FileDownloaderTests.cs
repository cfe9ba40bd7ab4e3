/*
 * Runs FileDownloader against a local file server that counts its hits, with an engine stepped by
 * hand, a switchable network and the real CacheManager. LoadFromCacheOrDownload returns at once;
 * frames must then run until isDone, which the Done helper takes care of. Afterwards errored,
 * isCached, the bytes and the hit count together tell whether the result came from the server,
 * from the cache or not at all. Downloads wait their turn behind other live runners, so tests that
 * count runners first step a frame to let finished ones go. The second class repeats the store and
 * read cycle in folders with awkward names.
 */
using Tolvena.App.Core;
using Tolvena.Platform;
using static Tolvena.App.Core.FileDownloader;

namespace Tolvena.App.Tests.Cache;

public sealed class FileDownloaderTests : IDisposable
{
    static readonly byte[] Png = [137, 80, 78, 71, 1, 2, 3];
    static readonly byte[] Gif = [71, 73, 70, 56, 57, 97];

    /// <summary>
    /// xUnit creates a new instance for each test, so server, engine and network are not shared
    /// between tests.
    /// </summary>
    readonly LocalFiles server = new();
    readonly TestEngine run = new();
    readonly SwitchableNetwork network = new();

    public FileDownloaderTests()
    {
        // The network is registered once the engine exists and before a download asks for it;
        // PrepareCache then opens the cache in the engine's folder.
        Services.Set<INetworkReachability>(network);
        CacheManager.PrepareCache();
    }

    public void Dispose()
    {
        run.Dispose();
        server.Dispose();
    }

    FileDownloader Done(FileDownloader downloader)
    {
        // isDone covers failure as well as success, so callers still have to check errored.
        run.FramesUntil(() => downloader.isDone);
        return downloader;
    }

    [Fact]
    public void A_stored_download_is_read_from_the_cache_the_next_time()
    {
        var url = server.Add("media/model.glb", Png);

        var first = Done(LoadFromCacheOrDownload(url, FileType.Glb, saveInCache: true));
        Assert.False(first.errored);
        Assert.False(first.isCached);
        Assert.Equal(1, first.progress);
        Assert.Equal(CacheManager.CacheDirectory, Path.GetDirectoryName(first.FilePath));
        Assert.Equal(Png, File.ReadAllBytes(first.FilePath));

        var second = Done(LoadFromCacheOrDownload(url, FileType.Glb, saveInCache: true));
        Assert.True(second.isCached);
        Assert.Equal(first.FilePath, second.FilePath);
        Assert.Equal(Png, second.GetBytes());
        // One hit for two loads: the second did not contact the server.
        Assert.Equal(1, server.Hits("media/model.glb"));
        Assert.Single(CacheManager.Cache!.cachedFiles);
        run.Frame();
        Assert.Empty(RoutineRunner.CurrentRunners);
        Assert.Empty(run.Errors);
    }

    [Theory]
    // Cut short, as a disk or another program may leave it: the index knows its size.
    [InlineData(FileType.Glb, "short")]
    // Of the right size but no longer a picture: its decoder says so.
    [InlineData(FileType.Image, "garbled")]
    public void A_stored_copy_that_was_damaged_is_downloaded_again_and_stored_whole(FileType type, string damage)
    {
        // Accepts only the exact sample bytes and throws for anything else, which is how the
        // garbled picture is detected; its length alone looks right.
        MediaDecoders.Image = bytes => bytes.AsSpan().SequenceEqual(Png) ? "texture" : throw new InvalidDataException("not a picture");
        var url = server.Add("media/piece.png", Png);
        var first = Done(LoadFromCacheOrDownload(url, type, saveInCache: true));
        Assert.False(first.errored);
        // "short" keeps three of the seven bytes. "garbled" inverts every bit, for example 137
        // becomes 118, and leaves the length at seven.
        File.WriteAllBytes(first.FilePath, damage == "short" ? Png[..3] : [.. Png.Select(b => (byte)~b)]);

        var again = Done(LoadFromCacheOrDownload(url, type, saveInCache: true));

        Assert.False(again.errored);
        Assert.False(again.isCached);
        Assert.Equal(Png, again.GetBytes());
        // One hit for the first download and one for the repair.
        Assert.Equal(2, server.Hits("media/piece.png"));
        var stored = Assert.Single(CacheManager.Cache!.cachedFiles);
        Assert.Equal(Png, File.ReadAllBytes(stored.FilePath));
        // The damaged file must be gone, unless the new copy was stored under the same path.
        Assert.False(File.Exists(first.FilePath) && first.FilePath != stored.FilePath);
        // A third load from the cache shows that the repaired copy is usable, and the empty error
        // list shows that the repair is not reported as a failure.
        Assert.True(Done(LoadFromCacheOrDownload(url, type, saveInCache: true)).isCached);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_gif_is_delivered_as_bytes_and_other_pictures_through_the_image_decoder()
    {
        var decoded = new List<byte[]>();
        MediaDecoders.Image = bytes =>
        {
            decoded.Add(bytes);
            return "texture";
        };

        var gif = Done(LoadFromCacheOrDownload(server.Add("a.gif", Gif), FileType.Image, saveInCache: false));
        var png = Done(LoadFromCacheOrDownload(server.Add("b.png", Png), FileType.Image, saveInCache: false));

        Assert.Null(gif.GetTexture());
        Assert.Equal(Gif, gif.GetBytes());
        Assert.Equal("texture", png.GetTexture());
        // The decoder saw the second picture only, so the gif bypassed it; that is why its texture
        // is null while its bytes are there.
        Assert.Equal([Png], decoded);
    }

    [Fact]
    public void Unreadable_picture_data_ends_as_errored_and_is_not_stored()
    {
        // A decoder that throws makes the download fail even though the transfer itself succeeded,
        // and the bytes must not enter the cache.
        MediaDecoders.Image = _ => throw new InvalidDataException("not a picture");

        var downloader = Done(LoadFromCacheOrDownload(server.Add("broken.png", [1]), FileType.Image, saveInCache: true));

        Assert.True(downloader.errored);
        Assert.Empty(CacheManager.Cache!.cachedFiles);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("ftp://files.test/a.png")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_fetched(string url)
    {
        var downloader = LoadFromCacheOrDownload(url, FileType.Unknown, saveInCache: true);

        // No frame has run, so a refused address ends inside the call itself, before it is queued
        // or started.
        Assert.True(downloader.isDone);
        Assert.True(downloader.errored);
        Assert.False(downloader.Started);
        Assert.Null(downloader.GetBytes());
    }

    /// <summary>
    /// A file served with zero bytes counts as a failure just like a missing one, and each logs a
    /// single error.
    /// </summary>
    [Theory]
    [InlineData("empty.bin", true)]
    [InlineData("missing.bin", false)]
    public void An_empty_or_failed_download_ends_as_errored_with_nothing_stored(string path, bool served)
    {
        var url = served ? server.Add(path, []) : server.Root + path;

        var downloader = Done(LoadFromCacheOrDownload(url, FileType.Unknown, saveInCache: true));

        Assert.True(downloader.errored);
        Assert.Empty(CacheManager.Cache!.cachedFiles);
        Assert.Single(run.Errors);
    }

    [Fact]
    public void A_download_that_stalls_ends_as_errored_once_nothing_arrived_for_half_a_minute()
    {
        var url = server.AddStalled("media/stuck.glb");

        var downloader = LoadFromCacheOrDownload(url, FileType.Glb, saveInCache: true);
        // The request must have reached the server before engine time moves, so that the wait
        // measured next is for data that does not come.
        run.FramesUntil(() => server.Hits("media/stuck.glb") == 1);
        // Stops one second short of the limit, where the download must still be alive. The further
        // two seconds go past it, and the frame after that lets the download react.
        run.Frame(StallSeconds - 1);
        run.Frame();
        Assert.False(downloader.isDone);
        run.Frame(2);
        run.Frame();

        Assert.True(downloader.isDone && downloader.errored);
        Assert.Empty(CacheManager.Cache!.cachedFiles);
        Assert.Contains("stalled", Assert.Single(run.Errors).Message, StringComparison.Ordinal);
        run.Frame();
        Assert.Empty(RoutineRunner.CurrentRunners);
    }

    [Fact]
    public void A_download_that_cannot_be_stored_ends_as_errored()
    {
        // Replacing the index file with a folder makes storing fail, although the download itself
        // arrives whole.
        File.Delete(CacheManager.CacheJsonPath);
        Directory.CreateDirectory(CacheManager.CacheJsonPath);

        var downloader = Done(LoadFromCacheOrDownload(server.Add("a.bin", Png), FileType.Unknown, saveInCache: true));

        Assert.True(downloader.errored);
        Assert.Empty(CacheManager.Cache!.cachedFiles);
    }

    [Fact]
    public void Only_six_runners_may_live_ahead_of_a_download_before_it_starts()
    {
        var urls = Enumerable.Range(0, 8).Select(i => server.Add($"{i}.bin", [(byte)(i + 1)])).ToList();

        var downloads = urls.Select(u => LoadFromCacheOrDownload(u, FileType.Unknown, saveInCache: true)).ToList();

        // Read before a frame has run: the first six start at once, while the seventh and eighth
        // find six runners ahead of them and wait.
        Assert.Equal([true, true, true, true, true, true, false, false], downloads.Select(d => d.Started));
        run.FramesUntil(() => downloads.All(d => d.isDone));
        Assert.Empty(run.Errors.Select(e => e.Message));
        // Sorted because parallel downloads may finish in any order; the addresses 0.bin to 7.bin
        // are already in sorted order.
        Assert.Equal(urls, CacheManager.Cache!.cachedFiles.Select(c => c.FileURL).Order());
    }

    [Fact]
    public void Other_runners_hold_a_download_back_and_a_cached_file_skips_the_queue()
    {
        var cachedUrl = server.Add("cached.bin", Png);
        Done(LoadFromCacheOrDownload(cachedUrl, FileType.Unknown, saveInCache: true));
        // Lets the runner of the first download go, so that exactly the six created next stand in
        // the way.
        run.Frame();
        // These runners are not downloads, yet they count towards the limit all the same.
        var others = Enumerable.Range(0, 6).Select(i => RoutineRunner.Create("RequestMaker", false)).ToList();

        var queued = LoadFromCacheOrDownload(server.Add("new.bin", Png), FileType.Unknown, saveInCache: true);
        var cached = LoadFromCacheOrDownload(cachedUrl, FileType.Unknown, saveInCache: true);
        run.Frames(3);
        Assert.False(queued.Started);
        Assert.True(cached.Started);

        // Finishing any one of those ahead is enough, here the third. The two frames leave time
        // for it to be removed and for the queued download to start.
        others[2].Finished = true;
        run.Frame();
        run.Frame();
        Assert.True(queued.Started);
        Done(queued);
        Assert.False(queued.errored);
    }

    [Fact]
    public void Offline_a_download_waits_and_starts_once_the_network_is_back()
    {
        network.Reachability = NetworkReachability.NotReachable;
        var downloader = LoadFromCacheOrDownload(server.Add("a.bin", Png), FileType.Unknown, saveInCache: false);
        run.Frames(10);
        Assert.False(downloader.Started);
        Assert.Contains(run.Logged, l => l.Message == "Not connected to network");

        // Mobile data counts as connected, just like the local network the other tests use.
        network.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Done(downloader);
        Assert.Equal(Png, downloader.GetBytes());
    }

    [Fact]
    public void Disposing_releases_the_results_and_the_runner()
    {
        var downloader = Done(LoadFromCacheOrDownload(server.Add("a.txt", "hello"u8.ToArray()), FileType.Unknown, saveInCache: false));
        Assert.Equal("hello", downloader.GetText());

        var waiting = LoadFromCacheOrDownload(server.Add("b.txt", Png), FileType.Unknown, saveInCache: false);
        // Disposed before its result was used, so its runner has to be released without the
        // download being completed.
        waiting.Dispose();
        downloader.Dispose();
        run.Frame();

        Assert.Null(downloader.GetBytes());
        Assert.Empty(RoutineRunner.CurrentRunners);
    }
}

/// <summary>Downloads kept in a data folder whose name reads like an escaped address.</summary>
public sealed class OddFolderDownloadTests
{
    static readonly byte[] Glb = [103, 108, 84, 70, 2, 0];

    /// <summary>
    /// "%20", "%41", "#" and "?" have a meaning of their own in addresses. If the folder path were
    /// treated as an address without escaping, "%20" would turn into a space and "#" would cut the
    /// path short, and the stored file would not be found.
    /// </summary>
    [Theory]
    [InlineData("Tolvena ü%20")]
    [InlineData("Tolvena #1 ?%41")]
    public void A_stored_download_is_read_back_from_its_folder(string name)
    {
        var root = Path.Combine(Path.GetTempPath(), $"tolvena-test-{Guid.NewGuid():N}");
        using var server = new LocalFiles();
        try
        {
            using var run = new TestEngine(Path.Combine(root, name));
            Services.Set<INetworkReachability>(new SwitchableNetwork());
            CacheManager.PrepareCache();
            var url = server.Add("media/odd.glb", Glb);
            var first = LoadFromCacheOrDownload(url, FileType.Glb, saveInCache: true);
            run.FramesUntil(() => first.isDone);
            Assert.False(first.errored);

            var again = LoadFromCacheOrDownload(url, FileType.Glb, saveInCache: true);
            run.FramesUntil(() => again.isDone);

            Assert.False(again.errored);
            Assert.True(again.isCached);
            Assert.Equal(Glb, again.GetBytes());
            // A single hit confirms that the second load really read the file from the oddly named
            // folder.
            Assert.Equal(1, server.Hits("media/odd.glb"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
