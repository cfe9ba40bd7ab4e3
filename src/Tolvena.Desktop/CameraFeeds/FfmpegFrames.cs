/*
 * Runs ffmpeg as a child process and reads raw frames from its output on a background thread
 * started by the constructor. Run takes a buffer, fills it, waits until it is due if the pacing is
 * RealTime, and publishes it; the feed collects it with TakeInto. The buffers change hands through
 * ready and spare under gate, so neither side touches one the other is using. When decoding ends
 * for good without being stopped, Error tells the feed why.
 */
using System.Diagnostics;
using Tolvena.Engine;
using Tolvena.Engine.Video;

namespace Tolvena.Desktop.CameraFeeds;

/// <summary>
/// Decodes frames of one input through ffmpeg on a thread of its own: RGBA, rows from the bottom, of a fixed size.
/// The newest frame waits in a slot for the main thread; a looping input whose decoder ends is opened again.
/// </summary>
internal sealed class FfmpegFrames : IDisposable
{
    readonly string[] arguments;
    readonly int frameBytes;
    readonly float frameRate;
    readonly FeedPacing pacing;
    readonly bool loop;
    readonly object gate = new();
    readonly CancellationTokenSource stop = new();
    readonly Thread thread;
    /// <summary>
    /// Both slots are guarded by gate: ready holds the newest uncollected frame, spare a buffer
    /// free to be filled again.
    /// </summary>
    byte[]? ready;
    byte[]? spare;
    Process? process;

    public FfmpegFrames(IEnumerable<string> input, int width, int height, float frameRate, FeedPacing pacing, bool loop)
    {
        Width = width;
        Height = height;
        // Four bytes a pixel: 1280 by 720 gives 3,686,400 bytes, the exact amount read for each
        // frame.
        frameBytes = width * height * 4;
        this.frameRate = frameRate;
        this.pacing = pacing;
        this.loop = loop;
        arguments =
        [
            "-hide_banner", "-v", "error", "-nostdin", .. input,
            "-map", "0:v:0", "-an", "-sn", "-dn",
            "-vf", $"scale={width}:{height}:flags=bilinear,vflip", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
        ];
        thread = new Thread(Run) { Name = "Camera frames", IsBackground = true };
        thread.Start();
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Why decoding stopped, or null while it runs.</summary>
    public string? Error { get; private set; }

    /// <summary>Copies the newest frame into <paramref name="target"/>; false when none came since the last call.</summary>
    public bool TakeInto(byte[] target)
    {
        lock (gate)
        {
            if (ready is null)
                return false;
            // The target must hold at least frameBytes.
            Buffer.BlockCopy(ready, 0, target, 0, frameBytes);
            spare = ready;
            ready = null;
            // Wakes a decoder that waits in Take under Stepped pacing.
            Monitor.PulseAll(gate);
            return true;
        }
    }

    void Run()
    {
        // Clock and count live outside the loop, so the timing carries on when a looping input is
        // reopened.
        var clock = Stopwatch.StartNew();
        long shown = 0;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var frames = 0;
                var started = ChildProcesses.TryStart("ffmpeg", arguments, out var why)
                    ?? throw new InvalidOperationException($"ffmpeg is not installed ({why})");
                process = started;
                // Cancelling kills ffmpeg, which ends a read that is blocked on its output.
                using var killer = stop.Token.Register(() => ChildProcesses.Kill(started));
                // Keeps the last non-blank line ffmpeg wrote to its error output, used below as
                // the reason.
                string? said = null;
                process.ErrorDataReceived += (_, e) =>
                {
                    if (!string.IsNullOrWhiteSpace(e.Data))
                        said = e.Data.Trim();
                };
                process.BeginErrorReadLine();
                var output = process.StandardOutput.BaseStream;
                while (!stop.IsCancellationRequested)
                {
                    var buffer = Take();
                    if (!ReadFrame(output, buffer))
                        break;
                    frames++;
                    if (pacing == FeedPacing.RealTime)
                    {
                        // At 25 frames a second, frame 50 is due at 2 s; if the clock shows 1.9 s,
                        // the thread waits 0.1 s. The wait is on the stop token, so stopping cuts
                        // it short.
                        var due = TimeSpan.FromSeconds(shown / (double)frameRate);
                        var wait = due - clock.Elapsed;
                        if (wait > TimeSpan.Zero && stop.Token.WaitHandle.WaitOne(wait))
                            break;
                        if (wait < -TimeSpan.FromSeconds(0.5))
                        {
                            // Decoding fell far behind (a slow machine, a paused app): keep time from here.
                            clock.Restart();
                            shown = 0;
                        }
                    }
                    Publish(buffer);
                    shown++;
                }
                process.WaitForExit(1000);
                // The code has to be read before the process is disposed; 0 stands in if it has
                // not exited within the second.
                var exitCode = process.HasExited ? process.ExitCode : 0;
                ChildProcesses.Kill(process);
                process.Dispose();
                process = null;
                if (stop.IsCancellationRequested)
                    break;
                // Checked before loop, because an input that yields no frame would otherwise be
                // reopened endlessly.
                if (frames == 0)
                {
                    Error = said ?? $"ffmpeg ended with code {exitCode} before any frame";
                    break;
                }
                if (!loop)
                {
                    Error = said ?? "the source ended";
                    break;
                }
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            if (!stop.IsCancellationRequested)
                Error = e.Message;
        }
        if (Error is not null)
            Log.Warning($"Camera frames stopped: {Error}");
    }

    byte[] Take()
    {
        lock (gate)
        {
            // Stepped decoding holds back until the last frame is collected, so none is skipped.
            // Monitor.Wait releases gate meanwhile, which lets TakeInto in.
            if (pacing == FeedPacing.Stepped)
                while (ready is not null && !stop.IsCancellationRequested)
                    Monitor.Wait(gate, 100);
            var buffer = spare ?? new byte[frameBytes];
            spare = null;
            return buffer;
        }
    }

    void Publish(byte[] buffer)
    {
        lock (gate)
        {
            // An unclaimed older frame becomes the next buffer to fill.
            spare ??= ready;
            ready = buffer;
        }
    }

    bool ReadFrame(Stream output, byte[] buffer)
    {
        var read = 0;
        // A pipe may hand over part of a frame at a time; an end in mid-frame discards the partial
        // picture.
        while (read < frameBytes)
        {
            var n = output.Read(buffer, read, frameBytes - read);
            if (n == 0)
                return false;
            read += n;
        }
        return true;
    }

    public void Dispose()
    {
        // The order matters: cancel first so the loops see it, then wake Take and kill ffmpeg to
        // end blocking calls, then join, and only then dispose the token source the thread uses.
        stop.Cancel();
        lock (gate)
            Monitor.PulseAll(gate);
        if (process is { } p)
            ChildProcesses.Kill(p);
        thread.Join();
        stop.Dispose();
    }
}
