using System.Diagnostics;

namespace Tolvena.Engine.Tests.Video;

/// <summary>
/// Clips made by ffmpeg once for the video tests: 64 × 48 at 10 frames a second for 1.2 s with a 440 Hz tone,
/// each frame's red level 20 × its number, so a picture tells which frame it is.
/// </summary>
public sealed class VideoClips : IDisposable
{
    public const double Rate = 10, Length = 1.2;
    public const int Frames = 12;

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "tolvena-clips-" + Guid.NewGuid().ToString("N"));

    public VideoClips()
    {
        Directory.CreateDirectory(Folder);
        Make(Clip,
            "-f", "lavfi", "-i", "color=c=black:s=64x48:r=10:d=1.2,format=rgb24,geq=r='N*20':g='128':b='255-N*20'",
            "-f", "lavfi", "-i", "sine=frequency=440:duration=1.2",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest");
        var bytes = File.ReadAllBytes(Clip);
        File.WriteAllBytes(Damaged, [.. bytes.Take(64), .. Enumerable.Range(0, 4000).Select(i => (byte)(i * 7919 >> 3))]);
        File.WriteAllText(Playlist, "#EXTM3U\n#EXTINF:1.2,\nclip.mp4\n");
        File.WriteAllText(DisguisedPlaylist, "#EXTM3U\n#EXTINF:1.2,\nclip.mp4\n");
    }

    public string Clip => Path.Combine(Folder, "clip.mp4");

    public string Damaged => Path.Combine(Folder, "damaged.mp4");

    public string Playlist => Path.Combine(Folder, "list.m3u8");

    public string DisguisedPlaylist => Path.Combine(Folder, "list.mp4");

    /// <summary>
    /// A 64 × 48 clip of ffmpeg's test pattern (no two corners alike) stored as it was filmed and marked to be shown
    /// turned by <paramref name="degrees"/>, as a phone marks what it films held upright.
    /// </summary>
    public string Turned(int degrees)
    {
        var path = Path.Combine(Folder, $"turned-{degrees}.mp4");
        if (File.Exists(path))
            return path;
        var plain = Path.Combine(Folder, "pattern.mp4");
        if (!File.Exists(plain))
            Make(plain, "-f", "lavfi", "-i", "testsrc2=size=64x48:rate=10:duration=0.5", "-c:v", "libx264", "-pix_fmt", "yuv444p");
        Make(path, "-i", plain, "-c", "copy", "-metadata:s:v:0", $"rotate={degrees}");
        return path;
    }

    /// <summary>A 4096 × 2304 clip, red on its left half and blue on its right, of one second at 5 frames a second.</summary>
    public string Vast()
    {
        var path = Path.Combine(Folder, "vast.mp4");
        if (!File.Exists(path))
            Make(path, "-f", "lavfi", "-i", "color=red:s=2048x2304:d=1:r=5", "-f", "lavfi", "-i", "color=blue:s=2048x2304:d=1:r=5",
                "-filter_complex", "hstack", "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p");
        return path;
    }

    static void Make(string path, params string[] arguments)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-v", "error", "-nostdin", .. arguments, "-y", path])
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg failed: " + error);
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
