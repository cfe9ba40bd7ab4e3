using System.IO.Compression;
using SkiaSharp;

namespace Tolvena.Engine.Tests.Packages;

/// <summary>Packages made in memory for the tests: zips, a small picture and a short sound.</summary>
static class PackageFiles
{
    public static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                using var stream = entry.Open();
                stream.Write(data);
            }
        }
        return memory.ToArray();
    }

    public static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>A 2 × 2 PNG: red, green on the top row; blue, white below.</summary>
    public static byte[] Png()
    {
        using var bitmap = new SKBitmap(2, 2);
        bitmap.SetPixel(0, 0, SKColors.Red);
        bitmap.SetPixel(1, 0, SKColors.Lime);
        bitmap.SetPixel(0, 1, SKColors.Blue);
        bitmap.SetPixel(1, 1, SKColors.White);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A mono 16-bit WAV of <paramref name="frames"/> samples at 8 kHz.</summary>
    public static byte[] Wav(int frames = 800)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8);
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(8000 * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (var i = 0; i < frames; i++)
            w.Write((short)(Math.Sin(i * 0.3) * 8000));
        return m.ToArray();
    }

    /// <summary>The package.json of the authors' guide, as the guide gives it.</summary>
    public static string GuideExample()
    {
        var guide = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Packages", "content-packages.md"));
        const string fence = "```json\n";
        var start = guide.IndexOf(fence, StringComparison.Ordinal);
        Assert.True(start >= 0, "The guide has no JSON example");
        start += fence.Length;
        return guide[start..guide.IndexOf("```", start, StringComparison.Ordinal)];
    }
}
