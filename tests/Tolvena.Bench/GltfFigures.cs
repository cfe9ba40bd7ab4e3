/*
 * Times glTF loading by the engine's importer against a yardstick built from the glTF library and
 * Skia, and reports the result as figures. Run lists the model files, starts one engine runtime
 * over a temporary data folder, and takes the files one at a time. Works first tries each loader
 * once, untimed; a file that either one refuses is only counted. The others are timed in
 * alternating rounds, and each adds a ratio and two medians to the totals. The runtime has to stay
 * up until the last file is done, and is disposed before its folder is deleted.
 */
using System.Diagnostics;
using SharpGLTF.Schema2;
using SkiaSharp;
using Tolvena.Engine;
using Tolvena.Engine.Models;

namespace Tolvena.Bench;

/// <summary>
/// Loading glTF 2 files from the wild: every one that the test-model collection holds, through the importer
/// (read, checked, decoded into meshes, pictures and clips, ready to build), against the yardstick of the glTF
/// library's own load followed by reading every accessor into arrays and decoding every picture with Skia. The
/// two take turns on each file; a file's time is its median, and the figure is the median of the files' ratios.
/// </summary>
public sealed class GltfFigures : IBenchGroup
{
    const string Folder = "/usr/share/assimp/models/glTF2";
    /// <summary>
    /// Rounds 0 and 1 are run but not recorded, so eleven rounds leave nine samples per loader, an
    /// odd number with a true middle value.
    /// </summary>
    const int WarmUp = 2, Runs = 9;

    public string Name => "gltf";

    public IEnumerable<Figure> Run()
    {
        // Without the models the group yields no figures and the run goes on; the message on the
        // error stream is the only sign.
        if (!Directory.Exists(Folder))
        {
            Console.Error.WriteLine("bench: glTF figures need the assimp-testmodels package");
            return [];
        }
        // Ordinal order keeps the sequence of files the same on every machine, whatever its
        // culture or directory order.
        var files = Directory.EnumerateFiles(Folder, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".gltf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".glb", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .ToArray();
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        var engine = Runtime.Start(new EngineOptions { DataFolder = folder, Clock = new ManualClock() });
        try
        {
            var ratios = new List<double>();
            double engineTotal = 0, yardstickTotal = 0;
            int refusedByBoth = 0, refusedByEngine = 0, refusedByYardstick = 0;
            foreach (var file in files)
            {
                var bytes = File.ReadAllBytes(file);
                var dir = Path.GetDirectoryName(file)!;
                // Names inside a glTF file are percent-encoded URIs relative to it, so "a%20b.png"
                // is read as "a b.png" from the model's own folder. The read happens at each call,
                // so disk time for side files falls inside the timings, unlike the main file's
                // bytes.
                byte[] Beside(string name) => File.ReadAllBytes(Path.Combine(dir, Uri.UnescapeDataString(name)));
                var engineLoads = Works(() => GltfModel.Parse(bytes, resources: Beside).Dispose());
                var yardstickLoads = Works(() => Yardstick(bytes, Beside));
                // Both loaders must succeed, or there would be no pair of times to divide.
                if (!engineLoads || !yardstickLoads)
                {
                    if (!engineLoads && !yardstickLoads)
                        refusedByBoth++;
                    else if (!engineLoads)
                        refusedByEngine++;
                    else
                        refusedByYardstick++;
                    continue;
                }
                var ours = new List<double>();
                var theirs = new List<double>();
                var watch = new Stopwatch();
                for (var i = 0; i < WarmUp + Runs; i++)
                {
                    watch.Restart();
                    GltfModel.Parse(bytes, resources: Beside).Dispose();
                    var a = watch.Elapsed.TotalMilliseconds;
                    watch.Restart();
                    Yardstick(bytes, Beside);
                    var b = watch.Elapsed.TotalMilliseconds;
                    if (i >= WarmUp)
                    {
                        ours.Add(a);
                        theirs.Add(b);
                    }
                }
                var (mine, yard) = (ModelFigures.Median(ours), ModelFigures.Median(theirs));
                engineTotal += mine;
                yardstickTotal += yard;
                // Importer time over yardstick time: 3 ms against 2 ms gives 1.5, and below 1 the
                // importer is faster. Each file weighs the same here, while slow files dominate
                // the ratio of the totals.
                ratios.Add(mine / yard);
                // Each file's times, to find the slow ones.
                if (Environment.GetEnvironmentVariable("TOLVENA_BENCH_EACH") is not null)
                    Console.Error.WriteLine($"{mine,8:0.000} {yard,8:0.000} {mine / yard,6:0.00} {Path.GetRelativePath(Folder, file)}");
            }
            return
            [
                new Figure("gltf.load", ModelFigures.Median(ratios), "x"),
                new Figure("gltf.load.files", ratios.Count, "files"),
                new Figure("gltf.load.engine", engineTotal, "ms"),
                new Figure("gltf.load.yardstick", yardstickTotal, "ms"),
                new Figure("gltf.load.total-ratio", engineTotal / yardstickTotal, "x"),
                new Figure("gltf.load.refused-by-both", refusedByBoth, "files"),
                new Figure("gltf.load.refused-by-engine-only", refusedByEngine, "files"),
                new Figure("gltf.load.refused-by-yardstick-only", refusedByYardstick, "files"),
            ];
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Any exception counts as a refusal, except running out of memory, which ends the run.
    /// </summary>
    static bool Works(Action load)
    {
        try
        {
            load();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return false;
        }
    }

    /// <summary>The library's own load, every accessor read into an array and every picture decoded.</summary>
    static void Yardstick(byte[] bytes, Func<string, byte[]> beside)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        var model = ReadContext.Create(name => new ArraySegment<byte>(beside(name))).ReadSchema2(stream);
        var read = 0L;
        foreach (var accessor in model.LogicalAccessors)
        {
            // ToArray forces each element to be read, not just a view to be made. Shapes without
            // an arm, such as MAT3, add 0 and are not read.
            read += accessor.Dimensions switch
            {
                DimensionType.SCALAR => accessor.AsScalarArray().ToArray().Length,
                DimensionType.VEC2 => accessor.AsVector2Array().ToArray().Length,
                DimensionType.VEC3 => accessor.AsVector3Array().ToArray().Length,
                DimensionType.VEC4 => accessor.AsVector4Array().ToArray().Length,
                DimensionType.MAT4 => accessor.AsMatrix4x4Array().ToArray().Length,
                _ => 0,
            };
        }
        foreach (var image in model.LogicalImages)
        {
            using var bitmap = SKBitmap.Decode(image.Content.Content.ToArray());
            // A picture Skia cannot decode gives null and adds 0, so it does not make the file a
            // refused one.
            read += bitmap?.Width ?? 0;
        }
        // Using the sum keeps the reads above from counting as dead work.
        GC.KeepAlive(read);
    }
}
