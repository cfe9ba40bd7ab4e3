namespace Tolvena.Engine.Audio;

/// <summary>Fills a block of interleaved stereo float samples.</summary>
public delegate void AudioPull(Span<float> interleaved);

/// <summary>
/// A sound output that pulls stereo float samples from the mixer on its own thread, as fast as it plays them.
/// The host opens one; without it the mixer is pulled at the same rate by the engine's clock.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Sample frames a second that the device plays.</summary>
    int SampleRate { get; }

    string Name { get; }

    /// <summary>Starts playing; <paramref name="pull"/> is then called for every block the device needs.</summary>
    void Start(AudioPull pull);
}
