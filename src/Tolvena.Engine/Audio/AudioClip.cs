namespace Tolvena.Engine.Audio;

/// <summary>How far a clip's sound has been decoded.</summary>
public enum AudioDataLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}

/// <summary>Fills <paramref name="data"/> with the next interleaved samples of a streamed clip.</summary>
public delegate void PcmReader(float[] data);

/// <summary>
/// Sound as interleaved float samples in [-1, 1]. A clip made from samples is whole at once; a decoded clip fills
/// progressively off the main thread and can play while it decodes; a streamed clip asks its reader for samples as
/// it plays. Lengths and positions count sample frames (one sample of every channel).
/// </summary>
public sealed class AudioClip : IDisposable
{
    /// <summary>Frames asked of a reader at a time.</summary>
    const int ReaderBlockFrames = 2048;

    /// <summary>
    /// The most samples (all channels counted) a file may decode to: 512 MB of floats, over 23 minutes of 48 kHz
    /// stereo. A few kilobytes of compressed silence could otherwise ask for any amount of memory.
    /// </summary>
    public const long MaxDecodedSamples = 1L << 27;

    /// <summary>The limit in force; lowered only by tests.</summary>
    internal static long DecodeLimit { get; set; } = MaxDecodedSamples;

    readonly SampleBuffer buffer = new();
    readonly TaskCompletionSource loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly CancellationTokenSource cancel = new();
    readonly PcmReader? reader;
    readonly object readerGate = new();
    float[]? readerBlock;
    volatile int channels;
    volatile int frequency;
    long declaredFrames;
    volatile AudioDataLoadState state;

    AudioClip(string name, int channels, int frequency, long declaredFrames, PcmReader? reader)
    {
        Name = name;
        this.channels = channels;
        this.frequency = frequency;
        this.declaredFrames = declaredFrames;
        this.reader = reader;
    }

    public string Name { get; set; }

    /// <summary>Channels of the sound; 0 until a decoder has read the format.</summary>
    public int Channels => channels;

    /// <summary>Sample frames a second; 0 until a decoder has read the format.</summary>
    public int Frequency => frequency;

    /// <summary>Length in sample frames: as declared, or what has been decoded so far.</summary>
    public int Samples => (int)Math.Min(int.MaxValue, LengthFrames);

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency == 0 ? 0 : (float)(LengthFrames / (double)Frequency);

    public AudioDataLoadState LoadState => state;

    /// <summary>Why decoding failed, in words.</summary>
    public string? Error { get; private set; }

    /// <summary>True when the clip is read as it plays (a reader or a progressive decode).</summary>
    public bool IsStreamed { get; private init; }

    /// <summary>Completes when the clip's sound is whole; faults with the reason when decoding fails.</summary>
    public Task WhenLoaded => loaded.Task;

    internal SampleBuffer Buffer => buffer;

    internal long LengthFrames => Volatile.Read(ref declaredFrames) is var d and >= 0 ? d : AvailableFrames;

    /// <summary>Frames that can be read now.</summary>
    internal long AvailableFrames => channels == 0 ? 0 : buffer.Count / channels;

    internal bool IsComplete => state is AudioDataLoadState.Loaded or AudioDataLoadState.Failed;

    /// <summary>A clip of <paramref name="lengthSamples"/> frames, silent until <see cref="SetData"/>, or filled by a reader.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream, PcmReader? reader = null)
    {
        CheckFormat(lengthSamples, channels, frequency);
        var clip = new AudioClip(name, channels, frequency, lengthSamples, stream ? reader : null) { IsStreamed = stream && reader is not null };
        if (reader is not null && !stream)
        {
            clip.FillFromReader(lengthSamples, reader);
        }
        else if (reader is null)
        {
            clip.buffer.AppendSilence((long)lengthSamples * channels);
        }
        if (!clip.IsStreamed)
            clip.Finish(null);
        else
            clip.state = AudioDataLoadState.Loading;
        return clip;
    }

    /// <summary>A whole clip holding these interleaved samples.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        CheckFormat(samples.Length / Math.Max(1, channels), channels, frequency);
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels", nameof(samples));
        var clip = new AudioClip(name, channels, frequency, samples.Length / channels, null);
        clip.buffer.Append(samples);
        clip.Finish(null);
        return clip;
    }

    /// <summary>
    /// Starts decoding a sound file (plain WAV here; other formats through ffmpeg) off the main thread and returns at once.
    /// Surround sound is mixed down to stereo, as the mixer plays two channels.
    /// The clip can play as soon as its first samples are in; a file that is no sound ends in <see cref="AudioDataLoadState.Failed"/>.
    /// </summary>
    public static AudioClip Load(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        var clip = new AudioClip(name, 0, 0, -1, null) { IsStreamed = true, state = AudioDataLoadState.Loading };
        var token = clip.cancel.Token;
        _ = Task.Run(async () =>
        {
            try
            {
                if (WavReader.LooksLikeWav(data) && WavReader.ReadsItself(data))
                {
                    using var stream = new MemoryStream(data, writable: false);
                    var format = WavReader.ReadHeader(stream);
                    clip.Begin(format);
                    WavReader.ReadData(stream, format, clip.Feed, token);
                }
                else
                {
                    await FfmpegDecoder.Decode(data, clip.Begin, clip.Feed, token);
                }
                if (clip.AvailableFrames == 0)
                    throw new InvalidDataException("it holds no sound");
                clip.Finish(null);
            }
            catch (OperationCanceledException)
            {
                clip.Finish("decoding was stopped");
            }
            catch (Exception e)
            {
                // Whatever goes wrong, the clip ends failed, never loading for ever.
                clip.Finish($"{name} cannot be played: {e.Message}");
            }
        }, CancellationToken.None);
        return clip;
    }

    /// <summary>
    /// A clip that a decoder feeds as it goes (the sound of a video, say): it plays what has arrived and waits
    /// where it is for more, until <see cref="EndFeed"/>.
    /// </summary>
    internal static AudioClip CreateFed(string name, int channels, int frequency)
    {
        CheckFormat(0, channels, frequency);
        return new AudioClip(name, channels, frequency, -1, null) { IsStreamed = true, state = AudioDataLoadState.Loading };
    }

    /// <summary>Adds interleaved samples to a fed clip; any thread.</summary>
    internal void Feed(ReadOnlySpan<float> samples)
    {
        if (state != AudioDataLoadState.Loading || reader is not null || channels == 0)
            return;
        var limit = DecodeLimit;
        if (buffer.Count + samples.Length > limit)
            throw new InvalidDataException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"it decodes to more than {limit / channels / (double)frequency / 60:0.#} minutes of sound"));
        buffer.Append(samples);
    }

    /// <summary>Ends a fed clip: it is whole, or failed for the reason given.</summary>
    internal void EndFeed(string? error = null) => Finish(error);

    /// <summary>Decodes a sound file whole.</summary>
    public static async Task<AudioClip> DecodeAsync(byte[] data, string name)
    {
        var clip = Load(data, name);
        await clip.WhenLoaded;
        return clip;
    }

    /// <summary>Copies interleaved samples from frame <paramref name="offsetSamples"/>; false when nothing is there.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels == 0 || offsetSamples < 0)
            return false;
        var n = buffer.Read((long)offsetSamples * channels, data);
        data.AsSpan(n).Clear();
        return n > 0;
    }

    /// <summary>Overwrites interleaved samples from frame <paramref name="offsetSamples"/>; false for a decoded or streamed clip.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (IsStreamed || offsetSamples < 0 || channels == 0)
            return false;
        return buffer.Write((long)offsetSamples * channels, data) > 0;
    }

    /// <summary>Stops a decode that is still running; the samples already in stay playable.</summary>
    public void Dispose()
    {
        if (!cancel.IsCancellationRequested)
            cancel.Cancel();
    }

    /// <summary>Makes sure frames up to <paramref name="frameEnd"/> are there, asking the reader if there is one. Audio thread.</summary>
    internal void Prepare(long frameEnd)
    {
        if (reader is null || state != AudioDataLoadState.Loading)
            return;
        lock (readerGate)
        {
            var length = LengthFrames;
            while (AvailableFrames < Math.Min(frameEnd, length))
            {
                var frames = (int)Math.Min(ReaderBlockFrames, length - AvailableFrames);
                readerBlock ??= new float[ReaderBlockFrames * channels];
                var block = readerBlock.Length == frames * channels ? readerBlock : new float[frames * channels];
                Array.Clear(block);
                try
                {
                    reader(block);
                }
                catch (Exception e)
                {
                    Finish($"{Name}: its sample reader failed: {e.Message}");
                    return;
                }
                buffer.Append(block);
            }
            if (AvailableFrames >= length)
                Finish(null);
        }
    }

    void FillFromReader(long frames, PcmReader source)
    {
        var block = new float[ReaderBlockFrames * channels];
        for (long done = 0; done < frames; done += ReaderBlockFrames)
        {
            var n = (int)Math.Min(ReaderBlockFrames, frames - done);
            var into = n == ReaderBlockFrames ? block : new float[n * channels];
            Array.Clear(into);
            source(into);
            buffer.Append(into);
        }
    }

    void Begin(WavFormat format)
    {
        channels = format.Channels;
        frequency = format.Frequency;
    }

    void Finish(string? error)
    {
        if (IsComplete)
            return;
        // A clip that failed is as long as what came before the failure.
        if (error is not null)
            Volatile.Write(ref declaredFrames, -1);
        Error = error;
        state = error is null ? AudioDataLoadState.Loaded : AudioDataLoadState.Failed;
        if (error is null)
            loaded.TrySetResult();
        else
            loaded.TrySetException(new InvalidDataException(error));
    }

    static void CheckFormat(int frames, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
    }
}
