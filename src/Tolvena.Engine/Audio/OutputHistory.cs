namespace Tolvena.Engine.Audio;

/// <summary>The most recent stereo frames of an output, for waveform and spectrum readers.</summary>
internal sealed class OutputHistory
{
    /// <summary>Enough for the largest spectrum: 8192 bins from 16384 samples.</summary>
    public const int Capacity = 16384;
    const int Mask = Capacity - 1;

    readonly float[] left = new float[Capacity];
    readonly float[] right = new float[Capacity];
    long written;

    public void Write(float l, float r)
    {
        var i = (int)(written & Mask);
        left[i] = l;
        right[i] = r;
        written++;
    }

    /// <summary>Adds to the frame written <paramref name="back"/> frames ago (1 = the latest).</summary>
    public void Add(int back, float l, float r)
    {
        var i = (int)((written - back) & Mask);
        left[i] += l;
        right[i] += r;
    }

    public void WriteSilence(int frames)
    {
        for (var f = 0; f < frames; f++)
            Write(0, 0);
    }

    /// <summary>The latest samples of one channel, oldest first; channels beyond the second read as the second.</summary>
    public void ReadLatest(Span<float> into, int channel)
    {
        var from = channel == 0 ? left : right;
        var n = Math.Min(into.Length, Capacity);
        for (var k = 0; k < n; k++)
            into[into.Length - n + k] = from[(int)((written - n + k) & Mask)];
        into[..(into.Length - n)].Clear();
    }
}
