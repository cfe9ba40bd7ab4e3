using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Tolvena.Engine.Video;

/// <summary>One decoded picture: RGBA bytes, bottom row first, and when it is due on the player's timeline.</summary>
internal readonly record struct DecodedFrame(double Time, long Index, byte[] Pixels);

/// <summary>
/// Decodes a video's picture on a thread of its own into a small ring of RGBA frames. The decoder runs ahead of the
/// picture shown by at most <see cref="Capacity"/> frames; frames given back with <see cref="Recycle"/> are reused.
/// </summary>
internal sealed class FrameDecoder : IDisposable
{
    public const int Capacity = 4;

    readonly VideoSource source;
    readonly VideoInfo info;
    readonly double start;
    readonly int frameBytes;
    readonly ConcurrentQueue<DecodedFrame> ready = new();
    readonly ConcurrentQueue<byte[]> free = new();
    // One slot more than the ring: the texture hands in its own first buffer once.
    readonly SemaphoreSlim slots = new(Capacity, Capacity + 1);
    readonly CancellationTokenSource cancel = new();
    Process? process;
    volatile bool finished;
    volatile string? error;

    public FrameDecoder(VideoSource source, VideoInfo info, double start, bool loop)
    {
        this.source = source;
        this.info = info;
        this.start = start;
        Loop = loop;
        frameBytes = info.Width * info.Height * 4;
        new Thread(Run) { IsBackground = true, Name = "Video picture: " + source.Name }.Start();
    }

    /// <summary>Read at the end of the file: whether decoding goes on from the start.</summary>
    public volatile bool Loop;

    /// <summary>Frames decoded and waiting.</summary>
    public int Count => ready.Count;

    /// <summary>True once no more frames will come: the end without looping, an error, or disposal.</summary>
    public bool Finished => finished;

    /// <summary>Why decoding stopped early, if it did.</summary>
    public string? Error => error;

    /// <summary>The running tool's id, or 0.</summary>
    public int ProcessId
    {
        get
        {
            try { return Volatile.Read(ref process) is { HasExited: false } p ? p.Id : 0; }
            catch (InvalidOperationException) { return 0; }
        }
    }

    public bool TryPeek(out DecodedFrame frame) => ready.TryPeek(out frame);

    public bool TryTake(out DecodedFrame frame) => ready.TryDequeue(out frame);

    /// <summary>Gives a frame's buffer back once it is no longer shown.</summary>
    public void Recycle(byte[] pixels)
    {
        if (pixels.Length == frameBytes)
            free.Enqueue(pixels);
        try { slots.Release(); }
        catch (SemaphoreFullException) { }
    }

    void Run()
    {
        var offset = 0.0;
        var from = start;
        var rate = info.FrameRate;
        try
        {
            while (true)
            {
                cancel.Token.ThrowIfCancellationRequested();
                var first = (long)Math.Round(from * rate);
                long n = 0;
                var lastError = "";
                var p = ChildProcesses.Start(MediaTools.Ffmpeg, Arguments(from));
                Volatile.Write(ref process, p);
                p.ErrorDataReceived += (_, e) =>
                {
                    if (!string.IsNullOrWhiteSpace(e.Data))
                        lastError = e.Data;
                };
                p.BeginErrorReadLine();
                var output = p.StandardOutput.BaseStream;
                while (true)
                {
                    slots.Wait(cancel.Token);
                    var buffer = free.TryDequeue(out var reused) ? reused : new byte[frameBytes];
                    if (!ReadFrame(output, buffer))
                    {
                        free.Enqueue(buffer);
                        slots.Release();
                        break;
                    }
                    var time = from + n / rate;
                    // A container can hold a frame or two past its stated length; they would overlap the next loop.
                    if (time >= info.Length && n > 0)
                    {
                        Recycle(buffer);
                        continue;
                    }
                    ready.Enqueue(new DecodedFrame(offset + time, first + n, buffer));
                    n++;
                }
                p.WaitForExit();
                var failed = p.ExitCode != 0;
                ChildProcesses.Kill(p);
                Volatile.Write(ref process, null);
                if (cancel.IsCancellationRequested)
                    return;
                if (n == 0)
                {
                    error = VideoInfo.FirstLine(lastError, failed ? "the decoder stopped" : "it holds no pictures");
                    return;
                }
                if (!Loop)
                    return;
                offset += info.Length;
                from = 0;
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (InvalidOperationException) when (cancel.IsCancellationRequested) { }
        catch (IOException e) when (!cancel.IsCancellationRequested) { error ??= e.Message; }
        catch (IOException) { }
        catch (VideoException e) { error = e.Message; }
        finally
        {
            finished = true;
            ChildProcesses.Kill(Volatile.Read(ref process));
        }
    }

    bool ReadFrame(Stream output, byte[] buffer)
    {
        var at = 0;
        while (at < buffer.Length)
        {
            var read = output.Read(buffer, at, buffer.Length - at);
            if (read == 0)
                return false;
            at += read;
        }
        return true;
    }

    IEnumerable<string> Arguments(double from) =>
    [
        "-v", "error", "-nostdin", "-hide_banner",
        .. source.InputArguments(from),
        "-map", "0:v:0", "-an", "-sn", "-dn",
        "-vf", info.Scaled ? string.Create(CultureInfo.InvariantCulture, $"vflip,scale={info.Width}:{info.Height}:flags=area") : "vflip",
        "-pix_fmt", "rgba",
        "-r", info.FrameRate.ToString("0.######", CultureInfo.InvariantCulture),
        "-f", "rawvideo", "pipe:1",
    ];

    /// <summary>Stops decoding and ends the tool at once.</summary>
    public void Dispose()
    {
        cancel.Cancel();
        ChildProcesses.Kill(Volatile.Read(ref process));
    }
}
