using System.Diagnostics;
using Tolvena.App.Experiences;
using Tolvena.App.Look;
using Tolvena.App.Screens;
using Tolvena.Desktop.Window;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.Bench;

/// <summary>The catalogue's own experience tiles in its scrolling grid: 20 tiles against 1,000, scrolled each frame.</summary>
public sealed class CatalogueFigures : IBenchGroup
{
    const int WarmUpFrames = 60;
    const int MeasuredFrames = 240;

    public string Name => "catalogue";

    public IEnumerable<Figure> Run()
    {
        var few = Measure(20, out _);
        var many = Measure(1000, out var memory);
        yield return new Figure("catalogue.tiles-20.frame", few, "ms");
        yield return new Figure("catalogue.tiles-1000.frame", many, "ms");
        yield return new Figure("catalogue.tiles-1000.ratio", many / few, "x");
        yield return new Figure("catalogue.tiles-1000.memory", memory / (1024.0 * 1024), "MB");
    }

    static double Measure(int count, out long memory)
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
            var list = BuildPage(count);
            for (var i = 0; i < WarmUpFrames; i++)
                Step(host, clock, list, i);
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < MeasuredFrames; i++)
            {
                Step(host, clock, list, i);
                host.Device.Gl.Finish();
            }
            memory = Process.GetCurrentProcess().WorkingSet64;
            return watch.Elapsed.TotalMilliseconds / MeasuredFrames;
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
            g.ConstraintCount = 2;
        });
        Ui.Add(page, grid);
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
            tile.Init(new Experience { Id = "e" + i, Name = { ["en"] = $"Experience {i + 1}" }, ViewCount = i * 137, IsActive = true });
        }
        return list;
    }
}
