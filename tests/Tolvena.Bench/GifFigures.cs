using System.Diagnostics;
using Tolvena.Testing;

namespace Tolvena.Bench;

/// <summary>
/// Our GIF decoder against Skia's, both composing every frame onto the whole canvas as the standard says, on clips as
/// ffmpeg writes them (partial frames over a kept canvas, with transparency).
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
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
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
