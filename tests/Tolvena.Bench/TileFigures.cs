/*
 * Measures the real time of one frame of a twelve-tile catalogue page in an offscreen desktop
 * window. Run opens the host, builds the page once, lets it settle for the warm-up frames, then
 * averages the measured ones. Time inside the app comes from a manual clock that Step moves by
 * 1/60 s, while a stopwatch takes the cost. If an environment variable names a folder, the page is
 * also saved there as a PNG.
 */
using System.Diagnostics;
using SkiaSharp;
using Tolvena.App.Look;
using Tolvena.Desktop.Window;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.Bench;

/// <summary>A catalogue page of twelve tiles (picture, name, caption) drawn on the phone's screen with real GL.</summary>
public sealed class TileFigures : IBenchGroup
{
    /// <summary>
    /// These frames are run but not timed, so one-off work such as first layout and texture upload
    /// does not raise the average.
    /// </summary>
    const int WarmUpFrames = 60;
    const int MeasuredFrames = 300;

    public string Name => "engine.tiles";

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
            BuildPage();
            for (var i = 0; i < WarmUpFrames; i++)
                Step(host, clock);
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                Step(host, clock);
                // Finish blocks until the GL commands are done, so the time covers the drawing
                // itself and not only the queuing of commands.
                host.Device.Gl.Finish();
            }
            var elapsed = watch.Elapsed.TotalMilliseconds / MeasuredFrames;
            // The capture comes after the average has been taken, so asking for a picture does not
            // change the figure.
            if (Environment.GetEnvironmentVariable("TOLVENA_BENCH_SHOTS") is { Length: > 0 } shots)
                Shot(host.StepAndCapture(), host.Device.Width, host.Device.Height, Path.Combine(shots, "tiles-12.png"));
            yield return new Figure("engine.tiles-12.frame", elapsed, "ms");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Step(DesktopHost host, ManualClock clock)
    {
        clock.Advance(1.0 / 60);
        host.Step();
    }

    /// <summary>Writes what the page showed, so that a figure can be checked against the picture it measured.</summary>
    static void Shot(byte[] rgba, int width, int height, string path)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The buffer is copied whole, so it must hold exactly width × height × 4 bytes in RGBA
        // order, the size of the bitmap's memory.
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data.ToArray());
    }

    static void BuildPage()
    {
        var tiles = new Component[12];
        for (var i = 0; i < tiles.Length; i++)
        {
            var picture = Ui.Surface(Color.White, Metrics.CornerRadius).Height(300);
            picture.Sprite = Picture(i);
            // Each tile has its own texts, so no two are alike: the first reads "Experience 1" and
            // "137 views", the last "Experience 12" and "1644 views".
            tiles[i] = Ui.Column(Metrics.Unit / 2, picture, Ui.Heading("", $"Experience {i + 1}"), Ui.Caption("", $"{(i + 1) * 137} views"));
        }
        var grid = Ui.Node("Grid");
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new System.Numerics.Vector2(468, 460);
            g.Spacing = new System.Numerics.Vector2(Metrics.Gap, Metrics.Gap);
            g.Padding = new RectOffset(Metrics.Padding);
            g.Constraint = GridConstraint.FixedColumnCount;
            // Two fixed columns put the twelve tiles in six rows.
            g.ConstraintCount = 2;
        });
        Ui.Add(grid, tiles);
        Ui.Screen("Catalogue", null, Ui.Fill(grid.Transform));
    }

    static SKImage Picture(int seed)
    {
        using var surface = SKSurface.Create(new SKImageInfo(256, 160));
        // Twelve seeds step round the colour circle by 30°, from 0 to 330. The second colour lies
        // 40° further and wraps: seed 11 goes from 330 to 10.
        var hue = seed * 30 % 360;
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(256, 160),
                [SKColor.FromHsl(hue, 70, 60), SKColor.FromHsl((hue + 40) % 360, 70, 40)], SKShaderTileMode.Clamp),
        };
        surface.Canvas.DrawRect(0, 0, 256, 160, paint);
        // The snapshot stays valid after the surface is disposed on return, and it now belongs to
        // the caller.
        return surface.Snapshot();
    }
}
