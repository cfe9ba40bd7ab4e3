namespace Tolvena.Engine.Audio;

/// <summary>
/// An in-place radix-2 FFT of one power-of-two size, with its twiddles and bit reversal worked out once,
/// so that a spectrum read every frame does no allocation and no trigonometry.
/// </summary>
internal sealed class Fft
{
    readonly float[] cos;
    readonly float[] sin;
    readonly int[] reversed;

    public Fft(int size)
    {
        if (size < 2 || (size & (size - 1)) != 0)
            throw new ArgumentException($"an FFT has a power-of-two size, not {size}", nameof(size));
        Size = size;
        cos = new float[size / 2];
        sin = new float[size / 2];
        for (var k = 0; k < size / 2; k++)
        {
            cos[k] = (float)Math.Cos(-2 * Math.PI * k / size);
            sin[k] = (float)Math.Sin(-2 * Math.PI * k / size);
        }
        reversed = new int[size];
        var bits = System.Numerics.BitOperations.Log2((uint)size);
        for (var i = 0; i < size; i++)
        {
            var r = 0;
            for (var b = 0; b < bits; b++)
                r |= (i >> b & 1) << (bits - 1 - b);
            reversed[i] = r;
        }
    }

    public int Size { get; }

    /// <summary>Transforms the complex signal <paramref name="re"/> + i·<paramref name="im"/> in place.</summary>
    public void Forward(float[] re, float[] im)
    {
        var n = Size;
        for (var i = 0; i < n; i++)
        {
            var j = reversed[i];
            if (j > i)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var half = 1; half < n; half <<= 1)
        {
            var stride = n / (half * 2);
            for (var start = 0; start < n; start += half * 2)
            {
                for (var k = 0; k < half; k++)
                {
                    var wr = cos[k * stride];
                    var wi = sin[k * stride];
                    var a = start + k;
                    var b = a + half;
                    var tr = re[b] * wr - im[b] * wi;
                    var ti = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
