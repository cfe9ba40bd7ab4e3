/*
 * Measures the mean time of a map frame during a scripted camera pan, with markers and tiles in
 * place. Run opens an offscreen host, BuildMap puts the map and its markers on a screen, and
 * WriteTiles fills the tile folder before the first frame is stepped. Step then moves the camera
 * as a pure function of the frame number, so each run pans the same way. As Run is an iterator,
 * none of this happens until its result is enumerated.
 */
using System.Diagnostics;
using SkiaSharp;
using Tolvena.App.Look;
using Tolvena.Desktop.Map;
using Tolvena.Desktop.Window;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.Bench;

/// <summary>The map with 10,000 geopoints around the demo's city, panned across its tiles, drawn with real GL.</summary>
public sealed class MapFigures : IBenchGroup
{
    const int Geopoints = 10_000;
    const int Zoom = 14;
    const int WarmUpFrames = 60;
    const int MeasuredFrames = 300;
    /// <summary>
    /// The map's cache and the one that writes the tiles are both made from this template and the
    /// same folder. They must stay alike, or the tiles would be written where the map does not
    /// look.
    /// </summary>
    const string Template = "bench:{z}/{x}/{y}";

    static readonly GeoPoint Centre = new(40.185027, 44.514959);

    public string Name => "map";

    public IEnumerable<Figure> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        using var host = DesktopHost.Open(new HostOptions
        {
            DataFolder = folder,
            Clock = clock,
            VideoDriver = "offscreen",
            WindowSize = HostOptions.PhoneSize,
        });
        try
        {
            var tiles = Path.Combine(folder, "tiles");
            var map = BuildMap(tiles);
            // Every tile the pan crosses is on disk already, as after a first visit.
            WriteTiles(new TileCache(Template, tiles));
            for (var i = 0; i < WarmUpFrames; i++)
                Step(host, clock, map, i);
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                // The frame number carries on from the warm-up, so the first measured frame is 60
                // and the camera does not jump back.
                Step(host, clock, map, WarmUpFrames + i);
                // Finish waits until the GPU is done, so the drawing itself is timed and not just
                // the handing over of commands.
                host.Device.Gl.Finish();
            }
            // The time is read before the optional screenshot, whose extra frame and encoding must
            // not count.
            var elapsed = watch.Elapsed.TotalMilliseconds / MeasuredFrames;
            if (Environment.GetEnvironmentVariable("TOLVENA_BENCH_SHOTS") is { Length: > 0 } shots)
                Shot(host.StepAndCapture(), host.Device.Width, host.Device.Height, Path.Combine(shots, "map-10000.png"));
            yield return new Figure("map.pan-10000-geopoints.frame", elapsed, "ms");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A frame of a steady pan to the east and north, as a finger drags the map.</summary>
    static void Step(DesktopHost host, ManualClock clock, SlippyMap map, int frame)
    {
        // One unit of t is 60 frames. Longitude grows by 0.0012 degrees a unit, while latitude
        // follows a sine: it peaks 0.004 degrees north near frame 94, then comes back and ends
        // south of the centre.
        var t = frame / 60.0;
        map.MoveCamera(new GeoPoint(Centre.Latitude + 0.004 * Math.Sin(t), Centre.Longitude + 0.006 * t / 5), Zoom);
        clock.Advance(1.0 / 60);
        host.Step();
    }

    static SlippyMap BuildMap(string tiles)
    {
        var node = Ui.Node("MapView");
        var map = node.AddComponent<SlippyMap>(m => m.Tiles = new TileCache(Template, tiles));
        Ui.Screen("Map", null, Ui.Rect(node));
        Ui.Rect(node).Stretch();
        map.SetStyle("""{"theme":"light"}""");
        map.MyLocationEnabled = true;
        map.MyLocation = Centre;
        // The fixed seed puts the markers in the same places on every run, which keeps figures
        // comparable.
        var random = new Random(7);
        var markers = new MapMarker[Geopoints];
        for (var i = 0; i < markers.Length; i++)
        {
            // Spread over some 20 km, denser towards the centre.
            var r = Math.Pow(random.NextDouble(), 1.5) * 0.1;
            // The power of 1.5 crowds markers inwards: a draw of 0.5 gives r = 0.035 degrees, so
            // about half of them lie within a third of the full 0.1. The 1.3 below makes up for a
            // degree of longitude being shorter than one of latitude here, which keeps the cloud
            // round on the ground.
            var a = random.NextDouble() * Math.Tau;
            markers[i] = new MapMarker(new GeoPoint(Centre.Latitude + r * Math.Sin(a), Centre.Longitude + r * 1.3 * Math.Cos(a)), $"geo-{i}", i == 0 ? MarkerKind.Near : MarkerKind.Far, i == 0 ? 1 : 0.7f);
        }
        map.SetMarkers(markers);
        map.MoveCamera(Centre, Zoom);
        return map;
    }

    static void WriteTiles(TileCache cache)
    {
        using var surface = SKSurface.Create(new SKImageInfo(256, 256));
        var c = surface.Canvas;
        c.Clear(new SKColor(236, 238, 241));
        using var park = new SKPaint { Color = new SKColor(206, 230, 200), IsAntialias = true };
        c.DrawCircle(80, 90, 60, park);
        using var road = new SKPaint { Color = SKColors.White, StrokeWidth = 8, IsAntialias = true, Style = SKPaintStyle.Stroke };
        for (var i = 0; i < 5; i++)
        {
            c.DrawLine(0, 30 + i * 50, 256, 10 + i * 55, road);
            c.DrawLine(20 + i * 55, 0, 40 + i * 45, 256, road);
        }
        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 90);
        // The picture is encoded once and the same bytes go to all 255 tiles, 15 columns by 17
        // rows.
        var bytes = png.ToArray();
        var (x, y) = WebMercator.ToWorld(Centre);
        // ToWorld gives fractions of the whole map, and at zoom 14 there are 16,384 tiles a side.
        // The centre's x of about 0.62365 becomes column 10217. The block reaches further east
        // than west because the pan heads east.
        var n = 1 << Zoom;
        int cx = (int)(x * n), cy = (int)(y * n);
        var root = cache.FolderOf(Zoom);
        for (var tx = cx - 6; tx <= cx + 8; tx++)
            for (var ty = cy - 8; ty <= cy + 8; ty++)
            {
                var file = Path.Combine(root, $"{tx}", $"{ty}.png");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, bytes);
            }
    }

    static void Shot(byte[] rgba, int width, int height, string path)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The copy takes its length from the array, not from the bitmap, so rgba must hold exactly
        // width × height × 4 bytes.
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data.ToArray());
    }
}
