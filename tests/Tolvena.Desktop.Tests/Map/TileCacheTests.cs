/*
 * Checks what the tile cache shows, stores and asks for again when a server or the disk fails it.
 * Each test points a cache at a loopback server and a temporary folder, then polls with Collect
 * followed by Get until the picture comes or the time is up. Fetching takes real time, while the
 * pause before a retry is measured on the clock handed to the cache, so a test can move or stop
 * that clock by itself.
 */
using SkiaSharp;
using Tolvena.Desktop.Map;
using Tolvena.Testing;

namespace Tolvena.Desktop.Tests.Map;

public sealed class TileCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case finds tiles stored by another.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tiles-").FullName;

    static byte[] Tile()
    {
        using var bitmap = new SKBitmap(256, 256);
        bitmap.Erase(new SKColor(120, 180, 120));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Fact]
    public void A_tile_that_could_not_be_had_stays_blank_for_a_pause_then_is_asked_for_again()
    {
        var png = Tile();
        var requests = 0;
        using var server = new LoopbackServer(_ => ++requests == 1
            ? Reply.Json(500, "{}")
            : new Reply { Raw = [.. System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {png.Length}\r\nConnection: close\r\n\r\n"), .. png] });
        // The lambda captures the variable, so adding to now moves the cache's clock without any
        // waiting.
        var now = TimeSpan.Zero;
        var tiles = new TileCache(server.Base + "tiles/{z}/{x}/{y}.png", folder, () => now);

        // Polls for the given real seconds and returns as soon as the tile is there; null means it
        // stayed blank all that time.
        SKImage? Poll(double seconds)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                tiles.Collect();
                if (tiles.Get(3, 1, 2) is { } image)
                    return image;
                Thread.Sleep(10);
            }
            return null;
        }

        // The tile is asked for many times in this second, yet only the first Get may lead to a
        // request while the pause runs.
        Assert.Null(Poll(1));
        Assert.Equal(1, requests);
        // One second short of the pause: still no new request.
        now += TileCache.RetryPause - TimeSpan.FromSeconds(1);
        Assert.Null(Poll(0.3));
        Assert.Equal(1, requests);

        // Now one second past the pause, so the next Get may fetch again.
        now += TimeSpan.FromSeconds(2);
        Assert.NotNull(Poll(10));
        Assert.Equal(2, requests);
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("unkept")]
    public void A_stored_tile_that_is_damaged_is_fetched_again_and_one_that_cannot_be_kept_is_shown_all_the_same(string fault)
    {
        var png = Tile();
        var requests = 0;
        using var server = new LoopbackServer(_ =>
        {
            Interlocked.Increment(ref requests);
            return new Reply { Raw = [.. System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {png.Length}\r\nConnection: close\r\n\r\n"), .. png] };
        });
        var tiles = new TileCache(server.Base + "tiles/{z}/{x}/{y}.png", folder);
        // Tiles are stored as column folder and row file under the zoom's folder, so Get(3, 1, 2)
        // belongs to 1/2.png.
        var stored = Path.Combine(tiles.FolderOf(3), "1", "2.png");
        if (fault == "damaged")
        {
            // Cut short: the picture's start without the rest.
            Directory.CreateDirectory(Path.GetDirectoryName(stored)!);
            // Forty bytes hold the PNG signature and header chunk (8 + 25) and little more, so the
            // file looks like a PNG but has no whole picture.
            File.WriteAllBytes(stored, png[..40]);
        }
        else
        {
            // The zoom's folder cannot be made: a file stands in its place.
            Directory.CreateDirectory(Path.GetDirectoryName(tiles.FolderOf(3))!);
            File.WriteAllText(tiles.FolderOf(3), "a file where a folder belongs");
        }

        SKImage? shown = null;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (shown is null && watch.Elapsed.TotalSeconds < 10)
        {
            tiles.Collect();
            shown = tiles.Get(3, 1, 2);
            Thread.Sleep(10);
        }

        // One request in both cases: the damaged file leads to a single fetch, and a tile that
        // could not be stored is not fetched over and over.
        Assert.Equal(1, requests);
        Assert.NotNull(shown);
        if (fault == "damaged")
            Assert.Equal(png, File.ReadAllBytes(stored));
    }

    [Fact]
    public void Answers_that_are_no_pictures_leave_those_tiles_blank_and_the_others_still_come()
    {
        var png = Tile();
        // Columns 0 to 7 answer text with 200, as a misconfigured server may; column 8 a picture.
        using var server = new LoopbackServer(request => request.Path.Contains("/3/8/", StringComparison.Ordinal)
            ? new Reply { Raw = [.. System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nContent-Length: {png.Length}\r\nConnection: close\r\n\r\n"), .. png] }
            : Reply.Json(200, "{\"not\": \"a picture\"}"));
        // The clock stands still, so the pause never ends and the failed tiles are not retried
        // during the test.
        var tiles = new TileCache(server.Base + "tiles/{z}/{x}/{y}.png", folder, () => TimeSpan.Zero);

        SKImage? eighth = null;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (eighth is null && watch.Elapsed.TotalSeconds < 10)
        {
            tiles.Collect();
            // The eight bad columns are asked for before the good one in each round, so failures
            // that held up later fetches would keep column 8 blank.
            for (var x = 0; x < 8; x++)
                Assert.Null(tiles.Get(3, x, 0));
            eighth = tiles.Get(3, 8, 0);
            Thread.Sleep(10);
        }

        Assert.NotNull(eighth);
        // The text answer must not reach the disk, where it would be taken for a stored tile
        // later.
        Assert.False(Directory.Exists(Path.Combine(tiles.FolderOf(3), "0")));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
