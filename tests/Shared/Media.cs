using System.Diagnostics;
using System.Text.Json;
using Tolvena.Engine.Video;

namespace Tolvena.Testing;

/// <summary>Makes test media with ffmpeg's generated sources and reads real files back with ffprobe and ffmpeg.</summary>
internal static class Media
{
    public static string Folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-capture-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Removes a folder made by <see cref="Folder"/>. A phone's local service may still be finishing a demo file
    /// inside it as the phone closes, so a folder that will not go at once is left to the system's temporary files.
    /// </summary>
    public static void Remove(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>How many of the app's media tools have been started and not yet ended.</summary>
    public static int ToolsRunning => ChildProcesses.LiveIdsOf("ffmpeg").Length + ChildProcesses.LiveIdsOf("ffprobe").Length;

    /// <summary>Runs ffmpeg with these arguments and answers its output bytes.</summary>
    public static byte[] Ffmpeg(params string[] arguments)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-hide_banner", "-v", "error", "-nostdin", "-y", .. arguments])
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"ffmpeg failed: {errors.GetAwaiter().GetResult()}");
        return output.ToArray();
    }

    /// <summary>The streams of a file, frames counted.</summary>
    public static JsonElement[] Streams(string path)
    {
        var info = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])["-v", "error", "-count_frames", "-show_streams", "-show_format", "-of", "json", path])
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var root = JsonDocument.Parse(text).RootElement;
        return [.. root.GetProperty("streams").EnumerateArray()];
    }

    public static double Duration(string path)
    {
        var info = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])["-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", path])
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return double.Parse(text.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The first frame of a video as RGBA, rows from the top.</summary>
    public static byte[] FirstFrame(string path) =>
        Ffmpeg("-i", path, "-frames:v", "1", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1");

    /// <summary>RGBA of a solid frame whose bottom half is one colour and top half another (rows from the bottom).</summary>
    public static byte[] Halves(int width, int height, (byte R, byte G, byte B) bottom, (byte R, byte G, byte B) top)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = y < height / 2 ? bottom : top;
                var i = (y * width + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, 255);
            }
        return pixels;
    }

    /// <summary>Rows turned over: top-first pictures from bottom-first ones and back.</summary>
    public static byte[] Flipped(byte[] rgba, int width, int height)
    {
        var result = new byte[rgba.Length];
        var row = width * 4;
        for (var y = 0; y < height; y++)
            Array.Copy(rgba, y * row, result, (height - 1 - y) * row, row);
        return result;
    }
}
