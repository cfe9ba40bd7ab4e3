using SkiaSharp;
using Tolvena.Desktop.Map;
using Tolvena.Testing;

namespace Tolvena.Desktop.Tests.Map;

public sealed class TileCacheTests : IDisposable
{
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
        var now = TimeSpan.Zero;
        var tiles = new TileCache(server.Base + "tiles/{z}/{x}/{y}.png", folder, () => now);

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

        Assert.Null(Poll(1));
        Assert.Equal(1, requests);
        now += TileCache.RetryPause - TimeSpan.FromSeconds(1);
        Assert.Null(Poll(0.3));
        Assert.Equal(1, requests);

        now += TimeSpan.FromSeconds(2);
        Assert.NotNull(Poll(10));
        Assert.Equal(2, requests);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
