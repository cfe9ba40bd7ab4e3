using System.Collections.Concurrent;
using System.Diagnostics;
using Tolvena.Engine.Video;
using Tolvena.Platform;

namespace Tolvena.Desktop.Speech;

/// <summary>
/// Continuous recognition by pocketsphinx: 16 kHz 16-bit mono samples go to its input and each utterance it hears
/// comes back as a line. A thread feeds it (from the microphone, or a sound file decoded by ffmpeg and then silence,
/// as a quiet room would give) and a thread reads it; the events are raised on those threads.
/// </summary>
internal sealed class PocketsphinxRecognizer : ISpeechRecognizer
{
    public const int SampleRate = 16000;

    public const string Recogniser = "pocketsphinx_continuous";

    /// <summary>
    /// Seconds of quiet that end an utterance. Read speech recorded from people pauses up to a quarter of a second
    /// between words and phrases and about 0.4 to 1 s between sentences; a question ends at a sentence's pause, not
    /// at a hesitation between its words.
    /// </summary>
    public const double EndOfUtterance = 0.7;

    // The recogniser counts the quiet in frames of 10 ms.
    static readonly string PauseFrames = ((int)Math.Round(EndOfUtterance * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // A 100 ms block of samples; the speech detector judges one block at a time.
    const int BlockBytes = SampleRate / 10 * 2;

    readonly IMicrophone? microphone;
    readonly string? inputFile;
    readonly object gate = new();
    BlockingCollection<byte[]>? blocks;
    Process? recogniser;
    Process? decoder;
    volatile bool stopping;
    long lastVoiceFed;

    public PocketsphinxRecognizer(IMicrophone? microphone, string? inputFile)
    {
        this.microphone = microphone;
        this.inputFile = inputFile;
    }

    public event Action? SpeechStartDetected;
    public event Action? SpeechEndDetected;
    public event Action<string>? Recognized;
    public event Action<string>? Canceled;

    public bool IsRunning { get; private set; }

    /// <summary>When the last loud block went to the recogniser (a <see cref="Stopwatch"/> timestamp), or 0: the end of the user's speech.</summary>
    public long LastVoiceFed => Interlocked.Read(ref lastVoiceFed);

    public void Start()
    {
        lock (gate)
        {
            if (IsRunning)
                return;
            stopping = false;
            if (inputFile is null && microphone is null)
            {
                CancelSoon("There is no microphone.");
                return;
            }
            if (ChildProcesses.TryStart(Recogniser, ["-infile", "/dev/stdin", "-logfn", "/dev/null", "-vad_postspeech", PauseFrames], out _, input: true) is not { } started)
            {
                CancelSoon("pocketsphinx is not installed.");
                return;
            }
            recogniser = started;
            IsRunning = true;
            var queue = blocks = new BlockingCollection<byte[]>(boundedCapacity: 200);
            StartThread("Speech recogniser reader", () => Read(started));
            StartThread("Speech recogniser feeder", () => Feed(started, queue));
            if (inputFile is not null)
                StartThread("Speech recogniser file", () => ReadFile(inputFile, queue));
            else if (!microphone!.Start(SampleRate, 1, samples => Offer(queue, ToBytes(samples))))
            {
                Cancel("The microphone could not be opened.");
            }
        }
    }

    public void Stop()
    {
        lock (gate)
        {
            if (!IsRunning)
                return;
            stopping = true;
            IsRunning = false;
            if (inputFile is null)
                microphone?.Stop();
            blocks?.CompleteAdding();
            ChildProcesses.Kill(decoder);
            ChildProcesses.Kill(recogniser);
            decoder = recogniser = null;
        }
    }

    public void Dispose() => Stop();

    void Cancel(string reason)
    {
        if (stopping)
            return;
        Stop();
        Canceled?.Invoke(reason);
    }

    void CancelSoon(string reason) => StartThread("Speech recogniser cancel", () => Canceled?.Invoke(reason));

    static void StartThread(string name, Action run) => new Thread(() => run()) { IsBackground = true, Name = name }.Start();

    void Read(Process process)
    {
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                SpeechEndDetected?.Invoke();
                Recognized?.Invoke(line.Trim());
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
        Cancel("The speech recogniser ended.");
    }

    void Feed(Process process, BlockingCollection<byte[]> queue)
    {
        var detector = new VoiceActivity();
        try
        {
            var input = process.StandardInput.BaseStream;
            foreach (var block in queue.GetConsumingEnumerable())
            {
                if (detector.Began(block))
                    SpeechStartDetected?.Invoke();
                input.Write(block);
                input.Flush();
                if (detector.Loud)
                    Interlocked.Exchange(ref lastVoiceFed, Stopwatch.GetTimestamp());
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    void ReadFile(string path, BlockingCollection<byte[]> queue)
    {
        var started = ChildProcesses.TryStart("ffmpeg", ["-hide_banner", "-loglevel", "error", "-i", path, "-ac", "1", "-ar", SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", "s16le", "pipe:1"], out _);
        if (started is null)
        {
            Cancel("ffmpeg is not installed: the sound file cannot be heard.");
            return;
        }
        lock (gate)
            decoder = started;
        try
        {
            // The file is heard as a microphone would hear it: in real time.
            var output = started.StandardOutput.BaseStream;
            var block = new byte[BlockBytes];
            var playing = Stopwatch.StartNew();
            long fedBytes = 0;
            int filled;
            while ((filled = output.ReadAtLeast(block, block.Length, throwOnEndOfStream: false)) > 0)
            {
                if (!Offer(queue, block[..filled]))
                    return;
                fedBytes += filled;
                var ahead = fedBytes / 2 * 1000 / SampleRate - playing.ElapsedMilliseconds;
                if (ahead > 0)
                    Thread.Sleep((int)ahead);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { return; }
        finally
        {
            ChildProcesses.Kill(started);
        }
        // After the file the room is quiet, in real time, until the recogniser is stopped.
        var silence = new byte[BlockBytes];
        while (!stopping && Offer(queue, silence))
            Thread.Sleep(100);
    }

    static bool Offer(BlockingCollection<byte[]> queue, byte[] block)
    {
        try
        {
            return queue.TryAdd(block, 1000);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    static byte[] ToBytes(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var value = (short)Math.Clamp(samples[i] * 32767f, short.MinValue, short.MaxValue);
            bytes[i * 2] = (byte)value;
            bytes[i * 2 + 1] = (byte)(value >> 8);
        }
        return bytes;
    }
}
