/*
 * Compares the frame time of a short and a long page of experience tiles, to show what the number
 * of tiles costs. Run calls Measure for both sizes in each round; Measure opens an offscreen host
 * with its own data folder, builds the page with BuildPage and scrolls it frame by frame with
 * Step. The times of all rounds are pooled per size before the medians are taken. Run is an
 * iterator, so nothing is measured until its result is enumerated.
 */
using System.Diagnostics;
using Tolvena.App.Experiences;
using Tolvena.App.Look;
using Tolvena.App.Screens;
using Tolvena.Desktop.Window;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.Bench;

/// <summary>
/// The catalogue's own experience tiles in its scrolling grid: 20 tiles against 1,000, scrolled each frame. The two
/// pages take turns over several rounds, so that the machine's other work weighs on both alike; frames are medians.
/// </summary>
public sealed class CatalogueFigures : IBenchGroup
{
    const int WarmUpFrames = 60;
    const int MeasuredFrames = 120;
    /// <summary>
    /// Three rounds of 120 frames give 360 times for each page size.
    /// </summary>
    const int Rounds = 3;

    public string Name => "catalogue";

    public IEnumerable<Figure> Run()
    {
        List<double> few = [], many = [];
        long memory = 0;
        for (var round = 0; round < Rounds; round++)
        {
            few.AddRange(Measure(20, out _));
            many.AddRange(Measure(1000, out var m));
            // Keeps the highest reading of the large page's rounds; the small page's is discarded.
            memory = Math.Max(memory, m);
        }
        var a = Median(few);
        var b = Median(many);
        yield return new Figure("catalogue.tiles-20.frame", a, "ms");
        yield return new Figure("catalogue.tiles-1000.frame", b, "ms");
        yield return new Figure("catalogue.tiles-1000.ratio", b / a, "x");
        yield return new Figure("catalogue.tiles-1000.memory", memory / (1024.0 * 1024), "MB");
    }

    static double Median(List<double> values)
    {
        // Sorts the caller's list in place, which is harmless here because order no longer matters
        // once the times are pooled. For 360 values the result is the mean of those at index 179
        // and 180.
        values.Sort();
        var n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    /// <summary>Frame times of a page of that many tiles, and the process's memory after them.</summary>
    static List<double> Measure(int count, out long memory)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        // Each frame advances engine time by exactly 1/60 s however long it takes, so a slow
        // machine runs the same frames.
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
            var list = BuildPage(count);
            for (var i = 0; i < WarmUpFrames; i++)
                Step(host, clock, list, i);
            var times = new List<double>(MeasuredFrames);
            var watch = new Stopwatch();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                watch.Restart();
                // The frame number goes on from the warm-up, so the scrolling continues without a
                // jump.
                Step(host, clock, list, WarmUpFrames + i);
                // Makes the stopwatch wait for the drawing to finish, not just for its commands to
                // be sent.
                host.Device.Gl.Finish();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            // The working set of the whole process, read while the page is still open.
            memory = Process.GetCurrentProcess().WorkingSet64;
            return times;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>One frame with the list moved a little, so that layout and drawing see a scrolling page.</summary>
    static void Step(DesktopHost host, ManualClock clock, ScrollRect list, int frame)
    {
        // The sine keeps the position within 0 and 1, the two ends of the list. A full swing takes
        // 2π / 0.05, about 126 frames, so the 120 measured ones cover nearly the whole page.
        list.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin(frame * 0.05f);
        clock.Advance(1.0 / 60);
        host.Step();
    }

    static ScrollRect BuildPage(int count)
    {
        var list = Ui.List(out var page);
        var grid = Ui.Node("Tiles").AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new System.Numerics.Vector2(StoreLayout.TileWidth, StoreLayout.TileHeight);
            g.Spacing = new System.Numerics.Vector2(Metrics.Gap, Metrics.Padding);
            g.Constraint = GridConstraint.FixedColumnCount;
            // Two columns make 10 rows of 20 tiles and 500 rows of 1,000.
            g.ConstraintCount = 2;
        });
        Ui.Add(page, grid);
        // Culling needs both the visible area and the parent of the tiles; the tiles are added to
        // that parent further down.
        list.SceneObject.AddComponent<TileCulling>(c =>
        {
            c.Viewport = Ui.Rect(list);
            c.Container = grid.Transform;
        });
        Ui.Screen("Catalogue", null, Ui.Fill(list.Transform));
        for (var i = 0; i < count; i++)
        {
            var tile = StoreLayout.MediaTemplate.Instantiate(grid.Transform);
            tile.SceneObject.SetActive(true);
            // The data depends only on the index, so the first 20 tiles are the same on both pages
            // and in each round.
            tile.Init(new Experience { Id = "e" + i, Name = { ["en"] = $"Experience {i + 1}" }, ViewCount = i * 137, IsActive = true });
        }
        return list;
    }
}
