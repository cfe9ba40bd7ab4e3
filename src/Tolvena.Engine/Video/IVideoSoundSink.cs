namespace Tolvena.Engine.Video;

/// <summary>
/// Where a video's sound goes: a voice of the sound mixer, or anything else that plays blocks of samples and can
/// say how much it has played. When a player has one, its picture follows the sound rather than the engine clock.
/// </summary>
public interface IVideoSoundSink
{
    /// <summary>Samples per second per channel that the sink wants.</summary>
    int SampleRate { get; }

    int Channels { get; }

    /// <summary>
    /// Takes as many interleaved samples (−1 to 1) as it has room for and returns how many it took. Called from a
    /// decoding thread, never the main one.
    /// </summary>
    int Write(ReadOnlySpan<float> samples);

    /// <summary>Seconds of sound heard since the last <see cref="Clear"/>; it stands still while paused.</summary>
    double Position { get; }

    bool Paused { get; set; }

    /// <summary>0 is silent, 1 is as decoded.</summary>
    float Volume { get; set; }

    /// <summary>Drops the samples not yet heard and sets <see cref="Position"/> back to 0.</summary>
    void Clear();
}
