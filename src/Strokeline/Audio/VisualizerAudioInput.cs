using Tolvena.Engine;

namespace Strokeline;

/// <summary>Samples what the app plays, once a frame while active, and hands the block to the current visualiser.</summary>
public sealed class VisualizerAudioInput : Behaviour
{
    /// <summary>The output to listen to; the app connects its mixer here.</summary>
    public IAudioSampleSource? Source;

    float[] m_WaveformFloats = [];
    bool m_Active;

    protected override void OnStart() => m_WaveformFloats = new float[VisualizerManager.FFT_SIZE];

    public void Activate(bool active) => m_Active = active;

    public bool IsAudioPresent() => m_Active;

    protected override void OnFrame()
    {
        if (!m_Active || Source is null || m_WaveformFloats.Length == 0)
            return;
        Source.ReadLatest(m_WaveformFloats);
        VisualizerManager.Current?.ProcessAudio(m_WaveformFloats, Source.SampleRate);
    }
}
