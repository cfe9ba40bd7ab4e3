namespace Tolvena.Engine.Audio;

/// <summary>A block of the mixed output: interleaved samples, their channels and rate. Raised on the audio thread.</summary>
public delegate void OutputBlockHandler(ReadOnlySpan<float> samples, int channels, int sampleRate);

/// <summary>
/// The engine's mixer. On the audio thread it mixes every playing source into stereo at the output rate
/// (resampling each clip for its pitch and frequency, with its volume, distance gain and pan), scales the sum by
/// the listener's volume, and keeps the latest output for waveform and spectrum readers. Without a device the
/// engine's clock pulls it, so positions, ends and spectra follow engine time exactly as they would follow a device.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The mixer's output rate when no device sets one.</summary>
    public const int DefaultSampleRate = 48_000;

    public const int Channels = 2;

    /// <summary>Frames the clock pump mixes at a time.</summary>
    const int PumpBlockFrames = 1024;

    /// <summary>The longest stretch the clock pump catches up on at once; beyond it the time is skipped.</summary>
    const double MaxCatchUpSeconds = 60;

    static readonly PerRun<Slot> slot = new(() => new Slot());

    readonly List<Playback> playbacks = [];
    readonly OutputHistory history = new();
    readonly Spectrum spectrum = new();
    readonly IAudioDevice? device;
    readonly IClock clock;
    readonly double pumpStart;
    float[] scratch = new float[PumpBlockFrames * Channels];
    float[] pumpBlock = [];
    long pumped;
    bool released;

    AudioMixer(Runtime engine, IAudioDevice? device)
    {
        this.device = device;
        clock = engine.Clock;
        pumpStart = clock.Seconds;
        SampleRate = device?.SampleRate ?? DefaultSampleRate;
        engine.AddSystem(FrameStage.Input, "Audio", OnFrame);
        engine.Disposing += Release;
        device?.Start(Read);
    }

    /// <summary>The running engine's mixer; made on first use, pulled by the clock unless a device was installed.</summary>
    public static AudioMixer Current
    {
        get
        {
            var s = slot.Value;
            return s.Mixer ??= new AudioMixer(Runtime.Current, null);
        }
    }

    /// <summary>Installs the mixer with the host's sound device (or none); before anything plays.</summary>
    public static AudioMixer Install(Runtime engine, IAudioDevice? device)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var s = slot.Value;
        if (s.Mixer is not null)
            throw new InvalidOperationException("The mixer is already running");
        return s.Mixer = new AudioMixer(engine, device);
    }

    /// <summary>Raised with every mixed block, on the audio thread: handlers copy what they need and return.</summary>
    public event OutputBlockHandler? OutputRead;

    /// <summary>Output sample frames a second.</summary>
    public int SampleRate { get; }

    /// <summary>The device played through, or none when the clock pulls the mixer.</summary>
    public string DeviceName => device?.Name ?? "none";

    /// <summary>Frames mixed since the start.</summary>
    public long FramesMixed { get; private set; }

    internal object Gate { get; } = new();

    /// <summary>The listener's volume over everything; see <see cref="AudioListener.Volume"/>.</summary>
    internal float MasterVolume { get; set; } = 1;

    /// <summary>While set nothing plays or moves on; see <see cref="AudioListener.Pause"/>.</summary>
    internal bool Paused { get; set; }

    /// <summary>The latest output samples of a channel (0 left, 1 right), oldest first.</summary>
    public void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        lock (Gate)
            history.ReadLatest(samples, channel);
    }

    /// <summary>The magnitude spectrum of a channel's latest output; see <see cref="FftWindow"/>.</summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        lock (Gate)
            spectrum.Compute(history, channel, samples, window);
    }

    /// <summary>Mixes the next frames into <paramref name="output"/> (interleaved stereo). Called by the device or the clock.</summary>
    public void Read(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / Channels;
        lock (Gate)
        {
            if (released)
                return;
            if (scratch.Length < output.Length)
                scratch = new float[output.Length];
            var paused = Paused;
            foreach (var playback in playbacks)
            {
                if (paused || playback.Paused)
                {
                    playback.History.WriteSilence(frames);
                    continue;
                }
                if (playback.Feed is { Paused: true })
                {
                    playback.History.WriteSilence(frames);
                    continue;
                }
                var mixed = scratch.AsSpan(0, output.Length);
                mixed.Clear();
                MixVoice(playback.Main, mixed, frames);
                playback.Feed?.MixInto(mixed, playback.Main.Left, playback.Main.Right);
                for (var i = playback.OneShots.Count - 1; i >= 0; i--)
                {
                    var shot = playback.OneShots[i];
                    MixVoice(shot, mixed, frames);
                    if (!shot.Active)
                        playback.OneShots.RemoveAt(i);
                }
                var own = playback.History;
                for (var f = 0; f < frames; f++)
                    own.Write(mixed[2 * f], mixed[2 * f + 1]);
                for (var i = 0; i < output.Length; i++)
                    output[i] += mixed[i];
            }
            var master = paused ? 0 : MasterVolume;
            for (var f = 0; f < frames; f++)
            {
                var l = output[2 * f] *= master;
                var r = output[2 * f + 1] *= master;
                history.Write(l, r);
            }
            FramesMixed += frames;
        }
        var listeners = OutputRead;
        if (listeners is null)
            return;
        foreach (var handler in listeners.GetInvocationList())
        {
            try { ((OutputBlockHandler)handler)(output, Channels, SampleRate); }
            catch (Exception e) { Log.Exception(e, "An audio output reader failed"); }
        }
    }

    void MixVoice(Voice voice, Span<float> into, int frames)
    {
        if (!voice.Active)
            return;
        var start = 0;
        if (voice.Delay > 0)
        {
            start = (int)Math.Min(voice.Delay, frames);
            voice.Delay -= start;
        }
        if (start == frames || voice.Clip is not { Channels: > 0 } clip)
            return;
        var step = clip.Frequency / (double)SampleRate * Math.Max(0, voice.Pitch);
        clip.Prepare((long)(voice.Position + step * frames) + 2);
        var channels = clip.Channels;
        var second = channels > 1 ? 1 : 0;
        var complete = clip.IsComplete;
        var length = clip.LengthFrames;
        var available = clip.AvailableFrames;
        var chunks = clip.Buffer.Chunks;
        var left = voice.Left;
        var right = voice.Right;
        var position = voice.Position;
        for (var f = start; f < frames; f++)
        {
            if (complete && position >= length)
            {
                if (!voice.Loop || length == 0)
                {
                    voice.Active = false;
                    position = 0;
                    break;
                }
                position %= length;
            }
            var i0 = (long)position;
            // A clip still decoding waits where it is until its samples arrive.
            if (!complete && i0 + 1 >= available)
                break;
            var i1 = i0 + 1 < (complete ? length : available) ? i0 + 1 : voice.Loop ? 0 : i0;
            var t = (float)(position - i0);
            var a = i0 * channels;
            var b = i1 * channels;
            var l0 = Sample(chunks, a);
            var r0 = Sample(chunks, a + second);
            var l = l0 + (Sample(chunks, b) - l0) * t;
            var r = r0 + (Sample(chunks, b + second) - r0) * t;
            into[2 * f] += l * left;
            into[2 * f + 1] += r * right;
            position += step;
        }
        voice.Position = position;
    }

    static float Sample(float[][] chunks, long index) => chunks[index >> SampleBuffer.ChunkShift][index & SampleBuffer.ChunkMask];

    void OnFrame()
    {
        lock (Gate)
        {
            var listener = AudioListener.Active;
            foreach (var playback in playbacks)
                playback.Owner.UpdateGains(playback, listener);
        }
        if (device is null)
            Pump();
    }

    /// <summary>Pulls the mixer for the time that has passed on the engine's clock.</summary>
    void Pump()
    {
        var target = (long)Math.Floor((clock.Seconds - pumpStart) * SampleRate);
        var due = target - pumped;
        if (due > MaxCatchUpSeconds * SampleRate)
        {
            pumped = target - (long)(MaxCatchUpSeconds * SampleRate);
            due = target - pumped;
        }
        if (pumpBlock.Length == 0)
            pumpBlock = new float[PumpBlockFrames * Channels];
        while (due > 0)
        {
            var n = (int)Math.Min(due, PumpBlockFrames);
            Read(pumpBlock.AsSpan(0, n * Channels));
            pumped += n;
            due -= n;
        }
    }

    internal void Add(Playback playback)
    {
        if (playback.Listed)
            return;
        playback.Listed = true;
        playbacks.Add(playback);
    }

    internal void Remove(Playback playback)
    {
        if (!playback.Listed)
            return;
        playback.Listed = false;
        playbacks.Remove(playback);
    }

    void Release()
    {
        lock (Gate)
        {
            released = true;
            playbacks.Clear();
        }
        device?.Dispose();
        FfmpegDecoder.StopAll();
    }

    sealed class Slot
    {
        public AudioMixer? Mixer;
    }
}
