using Tolvena.Engine;

namespace Strokeline;

/// <summary>
/// Finds beats in blocks of samples: a block whose energy stands well above the average of the last second
/// (and above a floor of silence) starts a beat, at most one per refractory time. The output jumps to 1 on a
/// beat and decays; the accumulated output grows by the output each block, for shaders that move with the music.
/// </summary>
public sealed class BeatDetector : Behaviour
{
    /// <summary>How far above the recent average a block's energy must rise.</summary>
    public float Sensitivity = 1.4f;

    /// <summary>Blocks of history the average covers.</summary>
    public int HistoryBlocks = 43;

    /// <summary>Shortest time between two beats, in seconds.</summary>
    public float RefractorySeconds = 0.18f;

    /// <summary>Share of the output kept per second.</summary>
    public float Decay = 0.02f;

    /// <summary>Level below which nothing counts as a beat, in dB of full scale.</summary>
    public float FloorDb = -45;

    float[] history = [];
    int historyCount, historyNext;
    double sinceBeat = double.MaxValue;

    public float Output { get; private set; }

    public float AccumulatedOutput { get; private set; }

    /// <summary>The last block's RMS level in dB of full scale (−120 for silence).</summary>
    public float LevelDb { get; private set; } = -120;

    public int BeatCount { get; private set; }

    /// <summary>Takes one block; works whether or not the component is enabled, so that levels stay current.</summary>
    public void Process(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.Length == 0 || sampleRate <= 0)
            return;
        if (history.Length != Math.Max(HistoryBlocks, 1))
        {
            history = new float[Math.Max(HistoryBlocks, 1)];
            historyCount = historyNext = 0;
        }
        double sum = 0;
        foreach (var s in samples)
            sum += s * s;
        var energy = (float)(sum / samples.Length);
        LevelDb = energy > 1e-12f ? 10 * MathF.Log10(energy) : -120;
        var seconds = (double)samples.Length / sampleRate;
        sinceBeat += seconds;
        var average = 0f;
        for (var i = 0; i < historyCount; i++)
            average += history[i];
        average = historyCount > 0 ? average / historyCount : 0;
        var beat = historyCount >= Math.Min(history.Length, 4) && energy > Sensitivity * average && LevelDb > FloorDb
            && sinceBeat >= RefractorySeconds;
        history[historyNext] = energy;
        historyNext = (historyNext + 1) % history.Length;
        historyCount = Math.Min(historyCount + 1, history.Length);
        Output *= MathF.Pow(Math.Clamp(Decay, 0, 1), (float)seconds);
        if (beat && Enabled)
        {
            Output = 1;
            BeatCount++;
            sinceBeat = 0;
        }
        AccumulatedOutput += Output;
    }
}

/// <summary>Which part of the sound a feeder hands on.</summary>
public enum FeederFilter
{
    None,
    LowPass,
    HighPass,
}

/// <summary>Hands every block of samples, optionally filtered, to the <see cref="BeatDetector"/> on its object.</summary>
public sealed class AudioSampleFeeder : Behaviour
{
    public FeederFilter Filter;

    /// <summary>Cut-off of the filter, in Hz.</summary>
    public float CutoffHz = 150;

    float[] filtered = [];
    float state;

    public void Feed(ReadOnlySpan<float> samples, int sampleRate)
    {
        var detector = SceneObject.GetComponent<BeatDetector>() ?? throw new InvalidOperationException("A sample feeder needs a beat detector on its object");
        if (Filter == FeederFilter.None || sampleRate <= 0)
        {
            detector.Process(samples, sampleRate);
            return;
        }
        if (filtered.Length != samples.Length)
            filtered = new float[samples.Length];
        OnePole(samples, filtered, CutoffHz, sampleRate, Filter == FeederFilter.HighPass, ref state);
        detector.Process(filtered, sampleRate);
    }

    /// <summary>A one-pole low-pass (or its complement, a high-pass) at the cut-off.</summary>
    internal static void OnePole(ReadOnlySpan<float> input, Span<float> output, float cutoffHz, int sampleRate, bool highPass, ref float state)
    {
        var a = 1 - MathF.Exp(-2 * MathF.PI * cutoffHz / sampleRate);
        for (var i = 0; i < input.Length; i++)
        {
            state += a * (input[i] - state);
            output[i] = highPass ? input[i] - state : state;
        }
    }
}
