using System.Diagnostics;
using System.IO.Compression;
using System.Text;

namespace Tolvena.App.Tests.Experiences;

/// <summary>Content packages and a short clip made for the package tests.</summary>
static class PackageMedia
{
    static readonly Lazy<byte[]> clip = new(MakeClip);

    /// <summary>A 32 × 24 clip of 0.5 s at 10 frames a second, made by ffmpeg once per run.</summary>
    public static byte[] Clip => clip.Value;

    public static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return memory.ToArray();
    }

    static byte[] MakeClip()
    {
        var path = Path.Combine(Path.GetTempPath(), "tolvena-package-clip-" + Guid.NewGuid().ToString("N") + ".mp4");
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-v", "error", "-nostdin", "-f", "lavfi", "-i", "testsrc2=size=32x24:rate=10:duration=0.5",
                     "-c:v", "libx264", "-pix_fmt", "yuv420p", "-y", path])
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg failed: " + error);
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }
}

/// <summary>A package component that writes down what the package's events tell it.</summary>
public sealed class Tally : Behaviour
{
    [NotStored] public readonly List<string> Heard = [];

    public void Hear(string what) => Heard.Add(what);
}
