using System.Numerics;

namespace Tolvena.Engine.Audio;

/// <summary>How a 3D source fades with distance beyond its minimum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain minimum ÷ distance: half as loud at twice the minimum distance; no quieter beyond the maximum.</summary>
    Logarithmic,

    /// <summary>Gain falls in a straight line from 1 at the minimum distance to 0 at the maximum.</summary>
    Linear,
}

/// <summary>
/// Plays a clip through the mixer. Settings are read once a frame; play, pause and stop act at once.
/// A spatial blend of 1 makes it a 3D sound, heard by distance and direction from the active listener.
/// It stops when disabled and is gone from the mixer with its object.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip;

    /// <summary>0 to 1.</summary>
    public float Volume = 1;

    /// <summary>Playback speed: 2 plays twice as fast and an octave higher.</summary>
    public float Pitch = 1;

    public bool Loop;

    /// <summary>Silent, though the clip plays on.</summary>
    public bool Mute;

    public bool PlayOnAwake = true;

    /// <summary>0 is a plain stereo sound, 1 a fully 3D one.</summary>
    public float SpatialBlend;

    public float MinDistance = 1;

    public float MaxDistance = 500;

    public AudioRolloffMode RolloffMode = AudioRolloffMode.Logarithmic;

    /// <summary>Share of the sound sent to reverb zones; kept for content, not applied by the mixer.</summary>
    public float ReverbZoneMix = 1;

    Playback? playback;

    static AudioMixer Mixer => AudioMixer.Current;

    Playback Own => playback ??= new Playback(this);

    /// <summary>True from play until the clip (and every one-shot) ends or is stopped, a delay included; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (playback is null)
                return false;
            lock (Mixer.Gate)
                return (playback.Main.Active || playback.OneShots.Count > 0) && !playback.Paused;
        }
    }

    /// <summary>Position in the clip, in seconds.</summary>
    public float Time
    {
        get
        {
            if (playback is not { Main.Clip.Frequency: > 0 and var rate })
                return 0;
            lock (Mixer.Gate)
                return (float)(playback.Main.Position / rate);
        }
        set => Seek(clip => value * (double)clip.Frequency);
    }

    /// <summary>Position in the clip, in sample frames.</summary>
    public int TimeSamples
    {
        get
        {
            if (playback is null)
                return 0;
            lock (Mixer.Gate)
                return (int)playback.Main.Position;
        }
        set => Seek(_ => value);
    }

    /// <summary>The gain a 3D source has at a distance, before its spatial blend.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        var min = Math.Max(minDistance, 1e-4f);
        var max = Math.Max(maxDistance, min);
        if (distance <= min)
            return 1;
        return mode == AudioRolloffMode.Linear
            ? Math.Clamp((max - distance) / (max - min), 0, 1)
            : min / Math.Min(distance, max);
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play() => PlayDelayed(0);

    /// <summary>Plays the clip from the start after <paramref name="delay"/> seconds; a negative delay is none.</summary>
    public void PlayDelayed(float delay)
    {
        if (Clip is null)
            return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"{SceneObject.Name} cannot play {Clip.Name}: its audio source is disabled or its object inactive");
            return;
        }
        var mixer = Mixer;
        lock (mixer.Gate)
        {
            var main = Own.Main;
            main.Reset(Clip);
            main.Delay = (long)Math.Round(Math.Max(0, delay) * mixer.SampleRate);
            main.Active = true;
            Own.Paused = false;
            UpdateGains(Own, AudioListener.Active);
            mixer.Add(Own);
        }
    }

    /// <summary>Plays a stream through this source, with its volume, mute and distance, besides its clip.</summary>
    internal void Attach(SoundFeed? feed)
    {
        var mixer = Mixer;
        lock (mixer.Gate)
        {
            Own.Feed = feed;
            UpdateGains(Own, AudioListener.Active);
            if (feed is not null)
                mixer.Add(Own);
        }
    }

    /// <summary>Plays another clip once over this one, with this source's settings; it leaves Time alone.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
            return;
        var mixer = Mixer;
        lock (mixer.Gate)
        {
            var shot = new Voice { Scale = volumeScale };
            shot.Reset(clip);
            shot.Active = true;
            Own.OneShots.Add(shot);
            UpdateGains(Own, AudioListener.Active);
            mixer.Add(Own);
        }
    }

    public void Pause()
    {
        if (playback is null)
            return;
        lock (Mixer.Gate)
            playback.Paused = true;
    }

    public void UnPause()
    {
        if (playback is null)
            return;
        lock (Mixer.Gate)
            playback.Paused = false;
    }

    /// <summary>Stops the clip and its one-shots; the position goes back to the start.</summary>
    public void Stop()
    {
        if (playback is null)
            return;
        lock (Mixer.Gate)
        {
            playback.Main.Reset(playback.Main.Clip);
            playback.OneShots.Clear();
            playback.Paused = false;
        }
    }

    /// <summary>The latest samples this source put out on a channel, oldest first.</summary>
    public void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        lock (Mixer.Gate)
            Own.History.ReadLatest(samples, channel);
    }

    /// <summary>The magnitude spectrum of this source's latest output on a channel.</summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(samples);
        lock (Mixer.Gate)
            Own.Spectrum.Compute(Own.History, channel, samples, window);
    }

    void Seek(Func<AudioClip, double> frames)
    {
        if (Clip is null)
            return;
        lock (Mixer.Gate)
        {
            var main = Own.Main;
            if (main.Clip != Clip)
                main.Reset(Clip);
            main.Position = Math.Clamp(frames(Clip), 0, Math.Max(0, Clip.LengthFrames - 1));
        }
    }

    /// <summary>Turns the settings into the gains the mixer uses. Main thread, under the mixer's lock.</summary>
    internal void UpdateGains(Playback target, AudioListener? listener)
    {
        var gain = Mute || !Enabled ? 0 : Math.Clamp(Volume, 0, 1);
        var pan = 0f;
        var blend = Math.Clamp(SpatialBlend, 0, 1);
        if (blend > 0 && listener.Exists())
        {
            var offset = Transform.Position - listener.Transform.Position;
            var distance = offset.Length();
            gain *= 1 - blend + blend * Attenuation(RolloffMode, distance, MinDistance, MaxDistance);
            if (distance > 1e-5f)
                pan = blend * Vector3.Dot(offset / distance, listener.Transform.Right);
        }
        var left = gain * Math.Min(1, 1 - pan);
        var right = gain * Math.Min(1, 1 + pan);
        Apply(target.Main, left, right);
        foreach (var shot in target.OneShots)
            Apply(shot, left, right);
    }

    void Apply(Voice voice, float left, float right)
    {
        voice.Left = left * voice.Scale;
        voice.Right = right * voice.Scale;
        voice.Loop = voice == playback?.Main && Loop;
        voice.Pitch = Pitch;
    }

    protected override void OnEnabled()
    {
        if (PlayOnAwake && Clip is not null)
            Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed()
    {
        if (playback is null)
            return;
        lock (Mixer.Gate)
            Mixer.Remove(playback);
        playback = null;
    }
}
