/*
 * Paints frames one at a time with a caller's callback and feeds their raw pixels to an ffmpeg
 * child process, then returns the finished file as bytes. Mp4 and Gif differ only in the output
 * arguments, the extension and the optional sound; Encode does the work for both. It blocks until
 * ffmpeg exits, and it keeps the sound and the result in a temporary folder of its own, which it
 * tries to delete on success and failure alike.
 */
using System.Diagnostics;
using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// Turns frames painted with Skia (and a sound) into the demo's videos and animated GIFs through ffmpeg: the frames
/// go to it raw through a pipe, the sound as a WAV file beside them.
/// </summary>
internal static class MediaEncoder
{
    /// <summary>An H.264 MP4 of <paramref name="frames"/> pictures, with an AAC sound track when <paramref name="sound"/> is given.</summary>
    public static byte[] Mp4(int width, int height, int fps, int frames, Action<SKCanvas, int> paint, float[]? sound = null) =>
        Encode(width, height, fps, frames, paint, sound, ".mp4",
            ["-c:v", "libx264", "-preset", "veryfast", "-crf", "22", "-pix_fmt", "yuv420p", "-g", fps.ToString(), "-movflags", "+faststart"]);

    /// <summary>An animated GIF that loops for ever, with one palette made for all its frames.</summary>
    public static byte[] Gif(int width, int height, int fps, int frames, Action<SKCanvas, int> paint) =>
        Encode(width, height, fps, frames, paint, null, ".gif",
            ["-filter_complex", "[0:v]split[a][b];[a]palettegen=stats_mode=full[p];[b][p]paletteuse=dither=sierra2_4a", "-loop", "0"]);

    static byte[] Encode(int width, int height, int fps, int frames, Action<SKCanvas, int> paint, float[]? sound, string extension, string[] output)
    {
        // The random name keeps encodes that run at the same time out of each other's files.
        var work = Path.Combine(Path.GetTempPath(), "tolvena-demo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var target = Path.Combine(work, "out" + extension);
            var start = new ProcessStartInfo("ffmpeg")
            {
                RedirectStandardInput = true,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // Raw video carries no header, so pixel format, size and rate must be stated before
            // the input they describe. They have to agree with the bitmap painted below.
            foreach (var a in (string[])["-hide_banner", "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba",
                         "-s", $"{width}x{height}", "-r", fps.ToString(), "-i", "pipe:0"])
                start.ArgumentList.Add(a);
            // The sound becomes the second input, so its arguments must follow the pipe's. With
            // -shortest the clip ends with the shorter of picture and sound.
            if (sound is not null)
            {
                var wav = Path.Combine(work, "sound.wav");
                File.WriteAllBytes(wav, Tunes.Wav(sound));
                foreach (var a in (string[])["-i", wav, "-c:a", "aac", "-b:a", "128k", "-shortest"])
                    start.ArgumentList.Add(a);
            }
            foreach (var a in output)
                start.ArgumentList.Add(a);
            start.ArgumentList.Add(target);

            Process process;
            try
            {
                process = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException($"ffmpeg is not installed, so the demo's videos cannot be made ({e.Message})", e);
            }
            using (process)
            {
                // Both outputs are drained while the frames are written; a full pipe would stall
                // ffmpeg, and then the writes to it.
                var errors = process.StandardError.ReadToEndAsync();
                _ = process.StandardOutput.ReadToEndAsync();
                // Disposal runs in reverse, so leaving this block closes ffmpeg's input first.
                // That marks the end of the video and must come before WaitForExit, or each
                // process would wait for the other. A 640 by 360 frame is 640 * 360 * 4 = 921,600
                // bytes.
                using (var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
                using (var canvas = new SKCanvas(bitmap))
                using (var input = process.StandardInput.BaseStream)
                {
                    for (var i = 0; i < frames; i++)
                    {
                        canvas.Clear(SKColors.Black);
                        canvas.Save();
                        paint(canvas, i);
                        canvas.Restore();
                        canvas.Flush();
                        input.Write(bitmap.GetPixelSpan());
                    }
                }
                process.WaitForExit();
                if (process.ExitCode != 0)
                    throw new InvalidOperationException($"ffmpeg could not make a demo video: {errors.GetAwaiter().GetResult().Trim()}");
            }
            return File.ReadAllBytes(target);
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }
}
