namespace Tolvena.Platform;

/// <summary>The phone's microphone.</summary>
public interface IMicrophone
{
    /// <summary>The recording devices present; empty when there is none.</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>
    /// Starts listening on the default device; each block of interleaved samples (−1 to 1) reaches
    /// <paramref name="samples"/> on the sound thread. False (and a line in the log) when no device could be opened.
    /// </summary>
    bool Start(int sampleRate, int channels, Action<float[]> samples);

    void Stop();

    bool IsRecording { get; }
}
