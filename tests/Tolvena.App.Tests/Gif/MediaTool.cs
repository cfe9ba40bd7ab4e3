/*
 * Runs ffmpeg, which must be on the path, into a uniquely named temporary file and returns its
 * bytes.
 */
using System.Diagnostics;

namespace Tolvena.App.Tests.Gif;

/// <summary>Makes media fixtures with ffmpeg's generated sources, in a temporary file.</summary>
static class MediaTool
{
    public static byte[] Make(string extension, params string[] arguments)
    {
        var path = Path.Combine(Path.GetTempPath(), "tolvena-fixture-" + Guid.NewGuid().ToString("N") + extension);
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-v", "error", "-nostdin", .. arguments, "-y", path])
            start.ArgumentList.Add(a);
        using (var p = Process.Start(start)!)
        {
            // Errors are read to the end before waiting, since ffmpeg would block on a full pipe
            // while this side waited for it to exit.
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, "ffmpeg failed: " + error);
        }
        try { return File.ReadAllBytes(path); }
        finally { File.Delete(path); }
    }
}
