namespace Strokeline;

/// <summary>What the app is playing, read as the most recent samples of its first channel.</summary>
public interface IAudioSampleSource
{
    /// <summary>Samples per second of the output.</summary>
    int SampleRate { get; }

    /// <summary>Fills the block with the latest samples, oldest first; with too few samples yet, the start stays zero.</summary>
    void ReadLatest(Span<float> block);
}

/// <summary>
/// Keeps the last output blocks that the mixer hands over, from any thread, for the visualiser to read once a frame.
/// </summary>
public sealed class AudioSampleBuffer(int capacity = 4096) : IAudioSampleSource
{
    readonly float[] ring = new float[Math.Max(capacity, 1)];
    readonly object gate = new();
    int written, filled;
    int sampleRate = 48000;

    public int SampleRate
    {
        get
        {
            lock (gate)
                return sampleRate;
        }
    }

    /// <summary>Takes one block of interleaved output samples; only the first channel is kept.</summary>
    public void Write(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rate);
        lock (gate)
        {
            sampleRate = rate;
            for (var i = 0; i < interleaved.Length; i += channels)
            {
                ring[written] = interleaved[i];
                written = (written + 1) % ring.Length;
            }
            filled = Math.Min(ring.Length, filled + (interleaved.Length + channels - 1) / channels);
        }
    }

    public void ReadLatest(Span<float> block)
    {
        lock (gate)
        {
            block.Clear();
            var n = Math.Min(block.Length, filled);
            var start = written - n;
            if (start < 0)
                start += ring.Length;
            for (var i = 0; i < n; i++)
                block[block.Length - n + i] = ring[(start + i) % ring.Length];
        }
    }
}
