/*
 * Holds the list of feed clips and makes their missing video files by running ffmpeg once per
 * clip. EnsureAsync walks the list under a lock, writes each clip to a partial file and renames it
 * when ffmpeg succeeds. RunAsync turns a failed or missing ffmpeg into a log line and false, which
 * ends the walk.
 */
using System.Diagnostics;

namespace Tolvena.LocalService;

/// <summary>One clip of the video feed: its id, the experience it offers to try, and its caption.</summary>
internal sealed record FeedVideo(string Id, string ExperienceId, string Title, string Caption, string Source)
{
    /// <summary>
    /// Serves both as the file's place in the store and as the source of its URL: "aurora" gives
    /// "feed/1/aurora.mp4".
    /// </summary>
    public string Path => $"{FeedVideos.Root}/{Id}.mp4";
}

/// <summary>
/// The feed's short clips, made by ffmpeg from its own generators the first time the service starts. Without ffmpeg
/// the feed page draws each clip's colours itself.
/// </summary>
internal static class FeedVideos
{
    public const string Root = "feed/1";

    public static readonly IReadOnlyList<FeedVideo> All =
    [
        new("aurora", "northern-lights", "Northern Lights", "Hang the sky on your wall.",
            "gradients=s=360x640:r=30:c0=0x0B1D3A:c1=0x1A75F1:c2=0x3FD6A0:c3=0x8E6BD0:n=4:speed=0.03"),
        new("lift-off", "rocket-launch", "Rocket Launch", "Count down from your table.",
            "gradients=s=360x640:r=30:c0=0x2A1B5C:c1=0xE8722C:c2=0xF6D365:n=3:speed=0.05"),
        new("garden", "dancing-cactus", "Dancing Cactus", "A little dance on the floor.",
            "gradients=s=360x640:r=30:c0=0xFFF7E0:c1=0x5FA052:c2=0xF4D9A0:n=3:speed=0.04"),
    ];

    /// <summary>
    /// Admits one caller at a time; a second one waits, then skips the clips the first has made.
    /// </summary>
    static readonly SemaphoreSlim Making = new(1, 1);

    /// <summary>Makes the clips that are missing; a failure is logged and leaves the page's drawn stand-ins.</summary>
    public static async Task EnsureAsync(ContentFiles files, Action<string> log)
    {
        // Stays outside the try, so that the finally releases only what was really acquired.
        await Making.WaitAsync();
        try
        {
            foreach (var video in All)
            {
                if (files.Exists(video.Path))
                    continue;
                var target = files.PathOf(video.Path);
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                // The name still ends in .mp4 because ffmpeg picks the container from the
                // extension. A half-written clip never bears the final name.
                var partial = target + ".part.mp4";
                if (!await RunAsync(["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", video.Source, "-t", "4",
                        "-c:v", "libx264", "-preset", "medium", "-crf", "20", "-tune", "animation", "-pix_fmt", "yuv420p", "-movflags", "+faststart", partial], log))
                {
                    // Deleting a file that was never created does not throw, which covers a
                    // missing ffmpeg.
                    File.Delete(partial);
                    // Gives up on the remaining clips too; those already made stay.
                    return;
                }
                File.Move(partial, target, overwrite: true);
            }
        }
        catch (Exception e)
        {
            log($"The feed clips could not be made: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Making.Release();
        }
    }

    static async Task<bool> RunAsync(string[] arguments, Action<string> log)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start)!;
            // Reading errors starts before output is drained, since a full pipe on either one
            // would block ffmpeg and the wait for it.
            var errors = process.StandardError.ReadToEndAsync();
            await process.StandardOutput.ReadToEndAsync();
            await process.WaitForExitAsync();
            if (process.ExitCode == 0)
                return true;
            log($"ffmpeg could not make a feed clip: {(await errors).Trim()}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            log("ffmpeg is not installed: the feed draws its clips itself.");
        }
        return false;
    }
}
