using Tolvena.Engine.Audio;

namespace Tolvena.Engine.Video;

/// <summary>
/// Plays a video's sound through an audio source, so that the sound has the source's volume, mute and distance
/// roll-off and reaches the mixer's output and spectrum; the picture follows what the mixer has played. Without a
/// sound device the engine's clock pulls the mixer, so the picture keeps time all the same.
/// </summary>
public sealed class AudioSourceSink : IVideoSoundSink
{
    /// <summary>A quarter of a second ahead: enough to ride out a busy frame, little enough to follow a seek at once.</summary>
    const double AheadSeconds = 0.25;

    readonly SoundFeed feed;

    public AudioSourceSink(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Source = source;
        SampleRate = AudioMixer.Current.SampleRate;
        feed = new SoundFeed((int)(SampleRate * AheadSeconds)) { Paused = true };
        source.Attach(feed);
    }

    public AudioSource Source { get; }

    public int SampleRate { get; }

    public int Channels => AudioMixer.Channels;

    public int Write(ReadOnlySpan<float> samples) => feed.Write(samples);

    public double Position => feed.FramesRead / (double)SampleRate;

    public bool Paused
    {
        get => feed.Paused;
        set => feed.Paused = value;
    }

    public float Volume
    {
        get => feed.Volume;
        set => feed.Volume = value;
    }

    public void Clear() => feed.Clear();
}
