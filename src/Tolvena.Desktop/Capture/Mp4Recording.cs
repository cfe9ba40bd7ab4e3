using System.Diagnostics;
using System.Globalization;
using Tolvena.Engine;
using Tolvena.Engine.Video;
using Tolvena.Platform;

namespace Tolvena.Desktop.Capture;

/// <summary>
/// One recording: raw RGBA frames go down a pipe into ffmpeg, which writes H.264 (yuv420p) at a constant frame
/// rate. Frames are placed by time: a picture committed at t fills the frames from t until the next picture, so
/// the file lasts as long as the recording did however unevenly pictures came. Sound is kept as raw samples beside
/// it, placed by time the same way, and muxed in as AAC when the recording finishes.
/// </summary>
public sealed class Mp4Recording : IMp4Recording
{
    /// <summary>Pictures waiting for the pipe; past this the newest stands in for those it replaces.</summary>
    const int MaxQueued = 4;

    /// <summary>
    /// Room the disk keeps while recording: below it the recording ends where it is, so that ffmpeg can still write
    /// the frames it holds and the file's index, and the file plays. A disk that fills up otherwise leaves nothing.
    /// </summary>
    public const long ReserveBytes = 8 << 20;

    /// <summary>Recording seconds between looks at the disk's room.</summary>
    const double SpaceCheckSeconds = 0.5;

    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly string videoPath;
    readonly string audioPath;
    readonly string outputPath;
    readonly int frameBytes;
    readonly int inputWidth;
    readonly int inputHeight;
    readonly object gate = new();
    readonly Queue<(byte[] Picture, int Repeats)> queue = new();
    readonly Thread writer;
    readonly Func<long> freeSpace;
    double nextSpaceCheck;
    Process? process;
    volatile string? lastError;
    byte[]? latest;
    long framesPlaced;
    bool closing;
    FileStream? audio;
    long samplesWritten;
    Task<string>? finishing;
    string? error;

    /// <param name="settings">What the recording is made of.</param>
    /// <param name="workFolder">Where its files are written until it is finished.</param>
    /// <param name="freeSpace">Bytes free on the work folder's disk; by default the disk's own answer.</param>
    internal Mp4Recording(Mp4Settings settings, string workFolder, Func<string, long>? freeSpace = null)
    {
        if (settings.Width < 2 || settings.Height < 2 || settings.FrameRate < 1)
            throw new ArgumentException($"A {settings.Width}×{settings.Height} recording at {settings.FrameRate} frames a second cannot be made");
        Settings = settings;
        (inputWidth, inputHeight) = settings.InputWidth > 0 && settings.InputHeight > 0 ? (settings.InputWidth, settings.InputHeight) : (settings.Width, settings.Height);
        frameBytes = inputWidth * inputHeight * 4;
        Directory.CreateDirectory(workFolder);
        var measure = freeSpace ?? FreeSpace;
        this.freeSpace = () => measure(workFolder);
        if (this.freeSpace() < ReserveBytes)
            throw new IOException("The disk is full: there is no room for a video");
        var id = Guid.NewGuid().ToString("N")[..12];
        videoPath = Path.Combine(workFolder, $"recording-{id}.video.mp4");
        audioPath = Path.Combine(workFolder, $"recording-{id}.sound.raw");
        outputPath = Path.Combine(workFolder, $"recording-{id}.mp4");
        writer = new Thread(Write) { Name = "MP4 frames", IsBackground = true };
        try
        {
            process = ChildProcesses.TryStart("ffmpeg", VideoArguments(settings, inputWidth, inputHeight, H264Encoders.Choose(), videoPath), out var why, input: true, output: false)
                ?? throw new InvalidOperationException($"ffmpeg is not installed ({why})");
            // The encoder yields to the app: the view keeps its frame rate, and the encoder catches up in between.
            try { process.PriorityClass = ProcessPriorityClass.BelowNormal; }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
            process.ErrorDataReceived += (_, e) =>
            {
                if (!string.IsNullOrWhiteSpace(e.Data))
                    lastError = e.Data.Trim();
            };
            process.BeginErrorReadLine();
        }
        catch (InvalidOperationException e)
        {
            Fail($"Video cannot be recorded: {e.Message}");
        }
        writer.Start();
    }

    public Mp4Settings Settings { get; }

    public double Time => clock.Elapsed.TotalSeconds;

    public string? Error
    {
        get
        {
            lock (gate)
                return error;
        }
    }

    public bool IsFinished
    {
        get
        {
            lock (gate)
                return closing;
        }
    }

    /// <summary>Frames sent to the encoder so far, repeats included.</summary>
    public long FramesPlaced
    {
        get
        {
            lock (gate)
                return framesPlaced;
        }
    }

    public void CommitFrame(byte[] rgba, double? time = null)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != frameBytes)
            throw new ArgumentException($"A {inputWidth}×{inputHeight} frame is {frameBytes} bytes, not {rgba.Length}");
        var at = time ?? Time;
        var picture = rgba;
        lock (gate)
        {
            if (closing)
                return;
            if (at >= nextSpaceCheck)
            {
                nextSpaceCheck = at + SpaceCheckSeconds;
                if (freeSpace() < ReserveBytes)
                {
                    // What was recorded is kept: the recording ends here, as if it had been finished now.
                    error ??= $"The disk is full: the recording ended after {at:0.0} s";
                    Log.Warning(error);
                    Close(at);
                    return;
                }
            }
            PlaceUntil(at);
            latest = picture;
        }
    }

    static long FreeSpace(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A disk that does not say how full it is is not held to a reserve.
            return long.MaxValue;
        }
    }

    public void CommitSamples(ReadOnlySpan<float> samples, double? time = null)
    {
        var at = time ?? Time;
        var channels = Math.Max(1, Settings.AudioChannels);
        lock (gate)
        {
            if (closing)
                return;
            try
            {
                audio ??= new FileStream(audioPath, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
                // Within a tenth of a second the blocks simply follow each other; a longer gap is silence.
                var due = (long)Math.Round(at * Settings.AudioSampleRate) * channels;
                if (due - samplesWritten > Settings.AudioSampleRate * channels / 10)
                    WriteSilence(due - samplesWritten);
                audio.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples));
                samplesWritten += samples.Length;
            }
            catch (IOException e)
            {
                error ??= $"Sound cannot be kept: {e.Message}";
                audio?.Dispose();
                audio = null;
            }
        }
    }

    public Task<string> Finish(double? time = null)
    {
        lock (gate)
        {
            if (finishing is not null)
                return finishing;
            Close(time ?? Time);
            return finishing = Task.Run(Complete);
        }
    }

    /// <summary>Finishes on this thread: for the app's last moments, when no frame will run a continuation.</summary>
    public string FinishNow()
    {
        Task<string>? running;
        lock (gate)
        {
            running = finishing;
            if (running is null)
            {
                Close(Time);
                finishing = Task.FromResult("");
            }
        }
        if (running is not null)
        {
            // Another thread finishes it: wait for the file it makes.
            ((IAsyncResult)running).AsyncWaitHandle.WaitOne();
            return running.IsCompletedSuccessfully ? outputPath : "";
        }
        var path = Complete();
        finishing = Task.FromResult(path);
        return path;
    }

    string Complete()
    {
        writer.Join();
        if (process is null)
            return "";
        try
        {
            process.WaitForExit();
            if (process.ExitCode != 0 || !File.Exists(videoPath))
            {
                Fail($"The video could not be written: {LastLine() ?? $"ffmpeg ended with code {process.ExitCode}"}");
                return "";
            }
            if (samplesWritten > 0 && File.Exists(audioPath) && Mux())
                return outputPath;
            File.Move(videoPath, outputPath, overwrite: true);
            return outputPath;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException)
        {
            Fail($"The video could not be written: {e.Message}");
            return "";
        }
        finally
        {
            Remove(videoPath);
            Remove(audioPath);
            Remove(outputPath + ".part");
            ChildProcesses.Kill(process);
        }
    }

    /// <summary>Adds the sound; when that cannot be done (a full disk has no room for the copy) the video is kept without it.</summary>
    bool Mux()
    {
        var part = outputPath + ".part";
        try
        {
            ChildProcesses.RunNow("ffmpeg", MuxArguments(Settings, videoPath, audioPath, part));
            File.Move(part, outputPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException)
        {
            Remove(part);
            Fail($"The sound could not be added, so the video is kept without it: {e.Message}");
            return false;
        }
    }

    /// <summary>Ends the recording without a file and stops its encoder.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (!closing)
            {
                closing = true;
                queue.Clear();
                Monitor.PulseAll(gate);
            }
            audio?.Dispose();
            audio = null;
        }
        if (finishing is null && process is not null)
        {
            ChildProcesses.Kill(process);
            writer.Join();
            Remove(videoPath);
            Remove(audioPath);
        }
    }

    // Called under the gate; a recording that ended by itself is closed already.
    void Close(double at)
    {
        if (closing)
            return;
        PlaceUntil(at);
        // The last picture stays until the end: the frame that holds the end is written too.
        var end = (long)Math.Ceiling(at * Settings.FrameRate - 1e-6);
        if (latest is not null && end > framesPlaced)
            Enqueue(latest, (int)(end - framesPlaced));
        closing = true;
        audio?.Flush();
        if (audio is not null && samplesWritten < (long)Math.Round(at * Settings.AudioSampleRate) * Math.Max(1, Settings.AudioChannels))
            WriteSilence((long)Math.Round(at * Settings.AudioSampleRate) * Math.Max(1, Settings.AudioChannels) - samplesWritten);
        audio?.Dispose();
        audio = null;
        Monitor.PulseAll(gate);
    }

    // Under the gate: the frames before `at` show the picture committed before it.
    void PlaceUntil(double at)
    {
        var due = (long)Math.Floor(at * Settings.FrameRate + 1e-6);
        if (due <= framesPlaced)
            return;
        if (latest is null)
        {
            // Nothing to show yet: the first picture starts the video.
            return;
        }
        Enqueue(latest, (int)(due - framesPlaced));
    }

    void Enqueue(byte[] picture, int repeats)
    {
        framesPlaced += repeats;
        if (queue.Count >= MaxQueued)
        {
            // The encoder is behind: the newest picture takes the place of the last waiting one, keeping the time.
            var last = queue.Count;
            var items = queue.ToArray();
            queue.Clear();
            for (var i = 0; i < last - 1; i++)
                queue.Enqueue(items[i]);
            queue.Enqueue((picture, items[last - 1].Repeats + repeats));
        }
        else
            queue.Enqueue((picture, repeats));
        Monitor.PulseAll(gate);
    }

    void WriteSilence(long count)
    {
        Span<byte> zeros = stackalloc byte[4096];
        var bytes = count * sizeof(float);
        while (bytes > 0)
        {
            var n = (int)Math.Min(bytes, zeros.Length);
            audio!.Write(zeros[..n]);
            bytes -= n;
        }
        samplesWritten += count;
    }

    void Write()
    {
        var pipe = process?.StandardInput.BaseStream;
        try
        {
            while (true)
            {
                (byte[] Picture, int Repeats) item;
                lock (gate)
                {
                    while (queue.Count == 0 && !closing)
                        Monitor.Wait(gate);
                    if (queue.Count == 0)
                        break;
                    item = queue.Dequeue();
                }
                for (var i = 0; i < item.Repeats && pipe is not null; i++)
                    pipe.Write(item.Picture);
            }
        }
        catch (IOException e)
        {
            Fail($"The video encoder stopped: {e.Message}");
        }
        finally
        {
            try { pipe?.Close(); }
            catch (IOException) { }
        }
    }

    void Fail(string message)
    {
        lock (gate)
            error ??= message;
        Log.Warning(message);
    }

    static string[] VideoArguments(Mp4Settings s, int inputWidth, int inputHeight, string encoder, string path)
    {
        var rate = s.FrameRate.ToString(CultureInfo.InvariantCulture);
        var args = new List<string>
        {
            "-hide_banner", "-v", "error", "-nostdin",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{inputWidth}x{inputHeight}", "-r", rate, "-i", "pipe:0",
            // yuv420p halves the colour planes: an odd side loses its last line.
            "-vf", $"scale={s.Width}:{s.Height}:flags=bicubic,crop=trunc(iw/2)*2:trunc(ih/2)*2",
            "-c:v", encoder, "-pix_fmt", "yuv420p",
            "-b:v", s.VideoBitRate.ToString(CultureInfo.InvariantCulture),
            "-g", (s.FrameRate * Math.Max(1, s.KeyFrameInterval)).ToString(CultureInfo.InvariantCulture),
        };
        if (encoder == "libx264")
            args.AddRange(["-preset", "veryfast", "-threads", "4"]);
        args.AddRange(["-r", rate, "-f", "mp4", "-y", path]);
        return [.. args];
    }

    static string[] MuxArguments(Mp4Settings s, string video, string sound, string path) =>
    [
        "-hide_banner", "-v", "error", "-nostdin",
        "-protocol_whitelist", "file", "-i", video,
        "-f", "f32le", "-ar", s.AudioSampleRate.ToString(CultureInfo.InvariantCulture), "-ac", Math.Max(1, s.AudioChannels).ToString(CultureInfo.InvariantCulture),
        "-protocol_whitelist", "file", "-i", sound,
        "-map", "0:v:0", "-map", "1:a:0", "-c:v", "copy", "-c:a", "aac", "-b:a", s.AudioBitRate.ToString(CultureInfo.InvariantCulture),
        "-shortest", "-movflags", "+faststart", "-f", "mp4", "-y", path,
    ];

    string? LastLine() => lastError;

    static void Remove(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
