using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Video;

/// <summary>How a player shows its picture.</summary>
public enum VideoRenderMode
{
    /// <summary>The target renderer's material shows the picture as its main texture (or the named property).</summary>
    MaterialOverride,

    /// <summary>Only <see cref="VideoPlayer.Texture"/> is updated.</summary>
    ApiOnly,
}

/// <summary>
/// Plays a video file or web address. The picture is decoded by ffmpeg on threads of its own, a few frames ahead,
/// and shown by the engine's clock (scaled time, times <see cref="PlaybackSpeed"/>), or by the sound's position when
/// a <see cref="SoundSink"/> plays the sound; frames that come too late are skipped. Its tools end with it.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    string url = "";
    bool looping;
    float speed = 1;
    IVideoSoundSink? sink;
    bool mute;
    float volume = 1;

    VideoSource? source;
    VideoInfo? info;
    Task<VideoInfo>? probing;
    CancellationTokenSource? probeCancel;
    FrameDecoder? frames;
    SoundDecoder? sound;

    bool awaitingFirstFrame;
    bool playWhenPrepared;
    bool seeking;
    bool ended;
    // The timeline runs on across loops; each lap adds the clip's length.
    double clock;
    int laps;
    double soundOrigin;
    bool soundStalled;

    /// <summary>A file path, a file: address or an http(s) address. Changing it unloads the video.</summary>
    public string Url
    {
        get => url;
        set
        {
            if (value == url)
                return;
            url = value ?? "";
            Unload();
        }
    }

    /// <summary>Whether playback starts by itself when the player starts.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsLooping
    {
        get => looping;
        set
        {
            looping = value;
            if (frames is not null)
                frames.Loop = value;
            if (sound is not null)
                sound.Loop = value;
        }
    }

    /// <summary>Playback rate: 1 is as recorded. Sound follows between 0.5 and 4; outside, it is left out.</summary>
    public float PlaybackSpeed
    {
        get => speed;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 0, 16) : 1;
            if (value == speed)
                return;
            speed = value;
            if (sound is not null || sink is not null)
                RestartSound();
        }
    }

    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.MaterialOverride;

    /// <summary>The renderer whose material shows the picture in <see cref="VideoRenderMode.MaterialOverride"/>.</summary>
    public Renderer? TargetRenderer { get; set; }

    public string TargetMaterialProperty { get; set; } = "_MainTex";

    /// <summary>Where the sound goes; without one the video plays silently and keeps to the engine clock.</summary>
    public IVideoSoundSink? SoundSink
    {
        get => sink;
        set
        {
            if (value == sink)
                return;
            sound?.Dispose();
            sound = null;
            sink = value;
            if (sink is not null)
            {
                sink.Volume = mute ? 0 : volume;
                RestartSound();
            }
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0, 1);
            ApplyVolume();
        }
    }

    /// <summary>The number of sound tracks played: one when the video has sound, else none.</summary>
    public int AudioTrackCount => info?.HasSound == true ? 1 : 0;

    public bool GetDirectAudioMute(int track) => mute;

    public void SetDirectAudioMute(int track, bool muted) => Mute = muted;

    public float GetDirectAudioVolume(int track) => volume;

    public void SetDirectAudioVolume(int track, float value) => Volume = value;

    /// <summary>True once the file has been read and its first picture decoded.</summary>
    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The newest picture shown, updated on the main thread; null until prepared.</summary>
    public Texture2D? Texture { get; private set; }

    public int Width => info?.Width ?? 0;

    public int Height => info?.Height ?? 0;

    /// <summary>Pictures per second; 0 until prepared.</summary>
    public double FrameRate => info?.FrameRate ?? 0;

    /// <summary>The clip's length in seconds; 0 until prepared.</summary>
    public double Length => info?.Length ?? 0;

    public long FrameCount => info?.FrameCount ?? 0;

    /// <summary>Frames skipped because a newer one was already due.</summary>
    public long DroppedFrames { get; private set; }

    public long PresentedFrames { get; private set; }

    /// <summary>Why the video could not be played, after <see cref="ErrorReceived"/>.</summary>
    public string? LastError { get; private set; }

    /// <summary>Seconds into the clip. Setting it seeks (once prepared); <see cref="SeekCompleted"/> follows when the picture there is shown.</summary>
    public double Time
    {
        get => info is null ? 0 : Math.Clamp(clock - laps * info.Length, 0, info.Length);
        set
        {
            if (info is null || source is null || !IsPrepared)
                return;
            Restart(Math.Clamp(double.IsFinite(value) ? value : 0, 0, Math.Max(0, info.Length - 0.5 / info.FrameRate)));
            seeking = true;
        }
    }

    /// <summary>The index of the picture shown. Setting it seeks to that picture.</summary>
    public long Frame
    {
        get => shownFrame;
        set
        {
            if (info is not null)
                Time = value / info.FrameRate;
        }
    }

    long shownFrame = -1;

    static VideoPlayer() => VideoShaders.Register();

    public event Action<VideoPlayer>? Prepared;

    /// <summary>Raised each time playback starts, at first and after a pause or stop.</summary>
    public event Action<VideoPlayer>? Started;

    /// <summary>Raised each time the clip's end is reached, looping or not.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer>? SeekCompleted;

    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>The ids of this player's running tools.</summary>
    internal int[] ProcessIds => [.. new[] { frames?.ProcessId ?? 0, sound?.ProcessId ?? 0 }.Where(id => id != 0)];

    /// <summary>True while nothing runs in the background that the next frame could still be waiting for.</summary>
    internal bool IsSettled =>
        probing is null or { IsCompleted: true } && (frames is null || frames.Finished || frames.Count >= FrameDecoder.Capacity);

    /// <summary>Reads the file and decodes its first picture, off the main thread; <see cref="Prepared"/> or <see cref="ErrorReceived"/> follows.</summary>
    public void Prepare()
    {
        if (IsPrepared || probing is not null || awaitingFirstFrame)
            return;
        LastError = null;
        try
        {
            source = VideoSource.Parse(url);
        }
        catch (VideoException e)
        {
            Fail(e.Message);
            return;
        }
        probeCancel = new CancellationTokenSource();
        var s = source;
        var token = probeCancel.Token;
        probing = Task.Run(() => VideoInfo.ProbeAsync(s, token), token);
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        if (IsPlaying)
            return;
        if (ended || frames is null)
            Restart(0);
        IsPlaying = true;
        IsPaused = false;
        ApplyPause();
        Started?.Invoke(this);
    }

    public void Pause()
    {
        playWhenPrepared = false;
        if (!IsPrepared)
            return;
        IsPlaying = false;
        IsPaused = true;
        ApplyPause();
    }

    /// <summary>Stops and goes back to the start; the decoding tools end, and the next <see cref="Play"/> starts them again.</summary>
    public void Stop()
    {
        playWhenPrepared = false;
        IsPlaying = false;
        IsPaused = false;
        ended = false;
        seeking = false;
        StopDecoding();
        clock = 0;
        laps = 0;
        sink?.Clear();
    }

    protected override void OnStart()
    {
        if (PlayOnAwake && url.Length > 0)
            Play();
    }

    protected override void OnEnabled() => ApplyPause();

    protected override void OnDisabled()
    {
        if (sink is not null)
            sink.Paused = true;
    }

    protected override void OnDestroyed()
    {
        Unload();
        Texture?.Dispose();
        Texture = null;
    }

    protected override void OnFrame()
    {
        if (probing is { IsCompleted: true })
            Probed();
        if (frames is null || info is null)
            return;
        if (IsPlaying)
            Advance();
        Present();
        if (awaitingFirstFrame && frames.Finished && frames.Count == 0)
        {
            Fail($"The video {source!.Name} could not be decoded: {frames.Error ?? "it holds no pictures"}");
            return;
        }
        if (IsPlaying)
            CheckEnd();
    }

    void Probed()
    {
        var task = probing!;
        probing = null;
        probeCancel?.Dispose();
        probeCancel = null;
        if (task.IsCanceled)
            return;
        if (task.Exception is { } e)
        {
            var inner = e.InnerException;
            Fail(inner is VideoException ? inner.Message : $"The video {source?.Name} could not be read: {inner?.Message}");
            return;
        }
        info = task.GetAwaiter().GetResult();
        if (Texture is null || Texture.Width != info.Width || Texture.Height != info.Height)
        {
            Texture?.Dispose();
            Texture = new Texture2D(info.Width, info.Height, mipmaps: false) { WrapMode = TextureWrapMode.Clamp, Name = source!.Name };
        }
        awaitingFirstFrame = true;
        Restart(0);
    }

    void Advance()
    {
        var delta = Tolvena.Engine.Time.Delta * speed;
        if (sound is not null && sink is not null && !soundStalled)
        {
            var position = sink.Position;
            // Once all the sound has been heard (a sound track shorter than the picture), the engine clock takes over.
            if (sound.Finished && position >= sound.HandedSeconds - 0.02)
                soundStalled = true;
            else
                clock = soundOrigin + position * speed;
            if (!soundStalled)
                return;
        }
        clock += delta;
    }

    void Present()
    {
        DecodedFrame? chosen = null;
        while (frames!.TryPeek(out var next) && next.Time <= clock + 1e-6)
        {
            frames.TryTake(out next);
            if (chosen is { } skipped)
            {
                frames.Recycle(skipped.Pixels);
                if (!awaitingFirstFrame && !seeking)
                    DroppedFrames++;
            }
            chosen = next;
        }
        if (chosen is not { } frame)
            return;
        var old = Texture!.GetPixels32();
        Texture.SetPixels(frame.Pixels);
        frames.Recycle(old);
        shownFrame = frame.Index;
        PresentedFrames++;
        if (RenderMode == VideoRenderMode.MaterialOverride && TargetRenderer.OrNone() is { } target && target.Material is { } material)
            material.SetTexture(TargetMaterialProperty, Texture);
        if (awaitingFirstFrame)
        {
            awaitingFirstFrame = false;
            IsPrepared = true;
            Prepared?.Invoke(this);
            if (playWhenPrepared && IsPrepared)
            {
                playWhenPrepared = false;
                Play();
            }
        }
        else if (seeking)
        {
            seeking = false;
            SeekCompleted?.Invoke(this);
        }
    }

    void CheckEnd()
    {
        var length = info!.Length;
        if (length <= 0)
            return;
        while (clock >= (laps + 1) * length)
        {
            if (looping)
            {
                laps++;
                LoopPointReached?.Invoke(this);
                continue;
            }
            clock = (laps + 1) * length;
            IsPlaying = false;
            ended = true;
            if (sink is not null)
                sink.Paused = true;
            LoopPointReached?.Invoke(this);
            return;
        }
    }

    /// <summary>Starts decoding afresh at a time in seconds.</summary>
    void Restart(double at)
    {
        StopDecoding();
        clock = at;
        laps = 0;
        ended = false;
        frames = new FrameDecoder(source!, info!, at, looping);
        RestartSound();
    }

    void RestartSound()
    {
        sound?.Dispose();
        sound = null;
        soundStalled = false;
        if (sink is null || info is not { HasSound: true } || source is null || frames is null)
            return;
        sink.Clear();
        soundOrigin = clock;
        ApplyPause();
        if (speed is < SoundDecoder.MinSpeed or > SoundDecoder.MaxSpeed)
            return;
        sound = new SoundDecoder(source, sink, Time, speed, looping);
    }

    void StopDecoding()
    {
        frames?.Dispose();
        frames = null;
        sound?.Dispose();
        sound = null;
    }

    /// <summary>Ends every tool and forgets the video, keeping the last picture.</summary>
    void Unload()
    {
        probeCancel?.Cancel();
        probeCancel?.Dispose();
        probeCancel = null;
        probing = null;
        StopDecoding();
        info = null;
        IsPrepared = false;
        IsPlaying = false;
        IsPaused = false;
        awaitingFirstFrame = false;
        seeking = false;
        ended = false;
        clock = 0;
        laps = 0;
        shownFrame = -1;
    }

    void Fail(string message)
    {
        Unload();
        playWhenPrepared = false;
        LastError = message;
        Log.Error(message);
        ErrorReceived?.Invoke(this, message);
    }

    void ApplyVolume()
    {
        if (sink is not null)
            sink.Volume = mute ? 0 : volume;
    }

    void ApplyPause()
    {
        if (sink is not null)
            sink.Paused = !IsPlaying || !IsActiveAndEnabled;
    }
}
