/*
 * Turns frames into a GIF file in the background and reports the outcome through a task. Encode
 * checks its arguments on the caller's thread, then starts a thread on which Run creates the
 * folder, has GifWriter fill a ".part" file, moves that over the target and completes the task.
 * The frames are read and progress is called on that thread, so the frames must stay unchanged
 * until the task ends.
 */
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Capture;

/// <summary>
/// Encodes each GIF on a thread of its own at the highest priority, into a temporary file beside the target that
/// is renamed into place once whole; a failed or cancelled encoding leaves no file.
/// </summary>
public sealed class GifEncoderThread : IGifEncoder
{
    public Task<string> Encode(string path, IReadOnlyList<GifFrame> frames, GifOptions options, Action<float>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(options);
        // Awaiting code resumes on another thread, not inside SetResult on the highest-priority
        // encoder thread.
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() => Run(path, frames, options, progress, cancel, done))
        {
            Name = "GIF encoder",
            IsBackground = true,
            Priority = ThreadPriority.Highest,
        };
        thread.Start();
        return done.Task;
    }

    static void Run(string path, IReadOnlyList<GifFrame> frames, GifOptions options, Action<float>? progress, CancellationToken cancel, TaskCompletionSource<string> done)
    {
        var temporary = path + ".part";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                GifWriter.Write(file, frames, options, progress, cancel);
                file.Flush(flushToDisk: true);
            }
            // The using block has closed the file by now, which was opened without sharing. A GIF
            // already at the path is replaced.
            File.Move(temporary, path, overwrite: true);
            done.SetResult(path);
        }
        catch (OperationCanceledException)
        {
            Remove(temporary);
            done.SetCanceled(cancel);
        }
        catch (Exception e)
        {
            Remove(temporary);
            Log.Warning($"The GIF {Path.GetFileName(path)} could not be written: {e.Message}");
            done.SetException(e);
        }
    }

    static void Remove(string file)
    {
        // Failures are swallowed so that the encoding's own outcome still reaches the task.
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
