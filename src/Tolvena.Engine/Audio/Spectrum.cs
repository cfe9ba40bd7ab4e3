namespace Tolvena.Engine.Audio;

/// <summary>The window applied to samples before their spectrum is taken.</summary>
public enum FftWindow
{
    Rectangular,
    Triangle,
    Hamming,
    Hanning,
    Blackman,
    BlackmanHarris,
}

/// <summary>
/// Magnitude spectra of recent output. N bins come from the latest 2N samples, so bin k is centred on
/// k × rate / 2N Hz; a full-scale sine on a bin reads about 0.5 there with any window.
/// </summary>
internal sealed class Spectrum
{
    float[] signal = [];
    float[] re = [];
    float[] im = [];
    Fft? fft;
    double[] window = [];
    FftWindow windowKind;

    public void Compute(OutputHistory history, int channel, float[] bins, FftWindow kind)
    {
        var n = bins.Length;
        if (n < 64 || n > 8192 || (n & (n - 1)) != 0)
            throw new ArgumentException($"a spectrum has a power of two from 64 to 8192 bins, not {n}", nameof(bins));
        var size = n * 2;
        if (signal.Length != size)
        {
            signal = new float[size];
            re = new float[size];
            im = new float[size];
            fft = new Fft(size);
            window = [];
        }
        if (window.Length != size || windowKind != kind)
        {
            window = MakeWindow(kind, size);
            windowKind = kind;
        }
        history.ReadLatest(signal, channel);
        double gain = 0;
        for (var i = 0; i < size; i++)
        {
            re[i] = (float)(signal[i] * window[i]);
            im[i] = 0;
            gain += window[i];
        }
        fft!.Forward(re, im);
        var scale = (float)(1 / gain);
        for (var k = 0; k < n; k++)
            bins[k] = MathF.Sqrt(re[k] * re[k] + im[k] * im[k]) * scale;
    }

    static double[] MakeWindow(FftWindow kind, int size)
    {
        var w = new double[size];
        var m = size - 1.0;
        for (var i = 0; i < size; i++)
        {
            var x = 2 * Math.PI * i / m;
            w[i] = kind switch
            {
                FftWindow.Triangle => 1 - Math.Abs((i - m / 2) / (m / 2)),
                FftWindow.Hamming => 0.54 - 0.46 * Math.Cos(x),
                FftWindow.Hanning => 0.5 - 0.5 * Math.Cos(x),
                FftWindow.Blackman => 0.42 - 0.5 * Math.Cos(x) + 0.08 * Math.Cos(2 * x),
                FftWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x),
                _ => 1,
            };
        }
        return w;
    }
}
