using System.Diagnostics;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Testing;

namespace Tolvena.Bench;

/// <summary>
/// Our GIF decoder against Skia's, both composing every frame onto the whole canvas as the standard says, on clips as
/// ffmpeg writes them (partial frames over a kept canvas, with transparency). Then long GIFs as users make them from
/// a video, opened in the whole app in the demo GIF's place: the longest frame from the tap until it has played five
/// seconds, against the longest from the tap until the demo's own small GIF showed; how many of its frames it showed meanwhile; and
/// how much memory it holds while it plays.
/// </summary>
public sealed class GifFigures : IBenchGroup
{
    const int Rounds = 30;

    public string Name => "gif";

    public IEnumerable<Figure> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var clips = new[]
            {
                ("testsrc2=size=320x240:rate=30:duration=2", "320x240"),
                ("testsrc2=size=720x528:rate=15:duration=2", "720x528"),
            };
            double ours = 0, skia = 0;
            foreach (var (graph, size) in clips)
            {
                var path = Path.Combine(folder, size + ".gif");
                MediaFigures.Make("-f", "lavfi", "-i", graph, "-y", path);
                var (frames, o, s) = Decode(File.ReadAllBytes(path));
                ours += o;
                skia += s;
                yield return new Figure($"gif.decode.{size}.frames", frames, "frames");
                yield return new Figure($"gif.decode.{size}.ours", o, "ms");
                yield return new Figure($"gif.decode.{size}.skia", s, "ms");
            }
            yield return new Figure("gif.decode", ours / skia, "x Skia");

            foreach (var (graph, size) in LongClips)
            {
                var path = Path.Combine(folder, size + ".gif");
                MediaFigures.Make("-f", "lavfi", "-i", graph, "-y", path);
                foreach (var figure in Open(folder, size, File.ReadAllBytes(path)))
                    yield return figure;
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static readonly (string Graph, string Size)[] LongClips =
    [
        ("testsrc2=size=1280x720:rate=30:duration=10", "1280x720x300"),
        ("testsrc2=size=720x528:rate=27:duration=10", "720x528x270"),
    ];

    const string Experience = "sunny-loop";
    const int PlayingFrames = 300;

    static IEnumerable<Figure> Open(string folder, string size, byte[] gif)
    {
        var data = Path.Combine(folder, "data-" + size);
        var clock = new ManualClock();
        var (host, app) = OpenFigures.Launch(data, clock);
        try
        {
            // The demo's own small GIF opens first, twice from an empty download cache, the second time the yardstick; its
            // file, made at its first download, is then replaced by the long one, fetched the same way.
            var small = new List<double>();
            for (var i = 0; i < 2; i++)
            {
                CacheManager.ClearCache();
                small.Clear();
                OpenFigures.Place(host, clock, Experience, small);
                SceneLoader.LoadScene(TolvenaScenes.Home);
                OpenFigures.OnHome(host, clock);
            }
            var file = Directory.GetFiles(Path.Combine(data, "service", "files"), "sun.gif", SearchOption.AllDirectories).Single();
            File.WriteAllBytes(file, gif);
            CacheManager.ClearCache();

            var frames = new List<double>();
            var memoryBefore = Memory();
            var seconds = OpenFigures.Place(host, clock, Experience, frames);
            var image = SceneObject.FindObjects<ARImageController>().Single();
            var shown = 0;
            var last = image.mCurFrame;
            for (var i = 0; i < PlayingFrames; i++)
            {
                OpenFigures.Step(host, clock, frames);
                if (image.mCurFrame != last)
                    shown++;
                last = image.mCurFrame;
            }
            var memory = Memory();
            SceneLoader.LoadScene(TolvenaScenes.Home);
            OpenFigures.OnHome(host, clock);
            return
            [
                new Figure($"gif.open.{size}.longest-frame", frames.Max(), "ms"),
                new Figure($"gif.open.{size}.demo-gif-longest-frame", small.Max(), "ms"),
                new Figure($"gif.open.{size}.first-frame", seconds * 1000, "ms"),
                new Figure($"gif.open.{size}.frames-shown-in-5s", shown, "frames"),
                new Figure($"gif.open.{size}.managed-memory", (memory.Managed - memoryBefore.Managed) / 1e6, "MB"),
                new Figure($"gif.open.{size}.resident-memory", (memory.Resident - memoryBefore.Resident) / 1e6, "MB"),
            ];
        }
        finally
        {
            app.Dispose();
            host.Dispose();
        }
    }

    /// <summary>Managed memory after a full collection, and the process's resident memory.</summary>
    static (long Managed, long Resident) Memory()
    {
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        return (managed, process.WorkingSet64);
    }

    /// <summary>The fastest of several rounds of each decoder, in turn.</summary>
    static (int Frames, double Ours, double Skia) Decode(byte[] data)
    {
        var frames = 0;
        double ours = double.MaxValue, skia = double.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            GC.Collect();
            var watch = Stopwatch.StartNew();
            frames = DecodeOurs(data);
            ours = Math.Min(ours, watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            var skiaFrames = SkiaGif.Decode(data);
            skia = Math.Min(skia, watch.Elapsed.TotalMilliseconds);
            if (skiaFrames != frames)
                throw new InvalidOperationException($"The decoders disagree: {frames} frames against Skia's {skiaFrames}");
        }
        return (frames, ours, skia);
    }

    static int DecodeOurs(byte[] data)
    {
        using var decoder = new Tolvena.Gif.Decoder(data);
        var n = 0;
        while (decoder.NextImage() is not null)
            n++;
        return n;
    }
}
