/*
 * Measures the import of generated sketches: time at 500,000 and 1,000,000 vertices, the ratio of
 * the two, and bytes allocated per byte of file. Write builds a sketch and saves it in the
 * temporary folder, and Best imports that file three times. The engine has to be running
 * meanwhile, since Best runs a frame on Runtime.Current after each import.
 */
using System.Diagnostics;
using System.Numerics;
using Strokeline;
using Tolvena.Engine;

namespace Tolvena.Bench;

/// <summary>Importing painted sketches: time and memory for a large sketch, and how time grows with its size.</summary>
public sealed class SketchFigures : IBenchGroup
{
    public string Name => "sketch";

    public IEnumerable<Figure> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var engine = Runtime.Start(new EngineOptions { DataFolder = folder, Clock = new ManualClock() });
        try
        {
            // A small import whose result is unused takes first-call costs such as JIT compilation
            // ahead of the timings below.
            Import(Write(folder, 20_000));
            var (small, smallBytes, smallFile) = Best(Write(folder, 500_000));
            // Twice the vertices makes the ratio readable: about 2 means time grows in line with
            // size, about 4 that it grows with the square.
            var (large, _, _) = Best(Write(folder, 1_000_000));
            return
            [
                new("sketch.import_500k_vertices", small.TotalMilliseconds, "ms"),
                new("sketch.allocated_per_file_byte", (double)smallBytes / smallFile, "x"),
                new("sketch.import_1m_vertices", large.TotalMilliseconds, "ms"),
                new("sketch.time_ratio_double_vertices", large / small, "x"),
            ];
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>A sketch of ribbons (two vertices a point) with the catalogue's brushes.</summary>
    static string Write(string folder, int vertices)
    {
        const int points = 250;
        var brushes = StrokelineSettings.Instance.BrushManifest.AllBrushes;
        var strokes = new List<Stroke>();
        // The fixed seed repeats the same starts and colours for a given vertex count, so runs
        // import like geometry.
        var random = new Random(1);
        // A stroke has 250 points and so 500 vertices: 500,000 gives 1,000 strokes. Integer
        // division drops a remainder, so 700 would give one stroke.
        for (var s = 0; s < vertices / (2 * points); s++)
        {
            var start = new Vector3(random.NextSingle() * 4 - 2, random.NextSingle() * 2, random.NextSingle() * 4 - 2);
            var line = new Vector3[points];
            // A helix of radius 0.5 that climbs 0.002 a point; adding s to the angle turns each
            // stroke against the one before.
            for (var i = 0; i < points; i++)
                line[i] = start + new Vector3(MathF.Sin(i * 0.05f + s), i * 0.004f, MathF.Cos(i * 0.05f + s)) * 0.5f;
            strokes.Add(new Stroke(brushes[s % brushes.Count].m_Guid, line, new Color(random.NextSingle(), random.NextSingle(), random.NextSingle()), 0.02f));
        }
        var path = Path.Combine(folder, $"sketch-{vertices}.glb");
        File.WriteAllBytes(path, SketchWriter.WriteGlb(strokes));
        return path;
    }

    static GltfImportResult Import(string path)
    {
        var result = ImportGltf.Import(path, new BufferedStreamLoader(path, Path.GetDirectoryName(path)!, 4096), null, GltfImportOptions.Default);
        ImportGltf.Discard(result);
        return result;
    }

    /// <summary>The best of three imports, and the bytes the first one allocated.</summary>
    static (TimeSpan Time, long Allocated, long FileBytes) Best(string path)
    {
        var best = TimeSpan.MaxValue;
        long allocated = 0;
        for (var i = 0; i < 3; i++)
        {
            // Collecting first keeps garbage left by the previous import from being charged to
            // this one's time.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            var result = ImportGltf.Import(path, new BufferedStreamLoader(path, Path.GetDirectoryName(path)!, 4096), null, GltfImportOptions.Default);
            watch.Stop();
            // Read before Discard and Frame, so what those two allocate stays out of the figure.
            if (i == 0)
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            ImportGltf.Discard(result);
            Runtime.Current.Frame();
            best = watch.Elapsed < best ? watch.Elapsed : best;
        }
        return (best, allocated, new FileInfo(path).Length);
    }
}
