/*
 * Checks the fast Fourier transform against a direct sum over the definition, and the bin counts
 * that the mixer's spectrum call refuses.
 */
using Tolvena.Engine.Audio;

namespace Tolvena.Engine.Tests.Audio;

public class FftTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(256)]
    public void The_transform_matches_a_plain_discrete_Fourier_transform(int size)
    {
        // Seeding with the size repeats the same input on each run, so a failure can be
        // reproduced.
        var random = new Random(size);
        var re = Enumerable.Range(0, size).Select(_ => (float)random.NextDouble() * 2 - 1).ToArray();
        var im = Enumerable.Range(0, size).Select(_ => (float)random.NextDouble() * 2 - 1).ToArray();
        var expected = new (double Re, double Im)[size];
        for (var k = 0; k < size; k++)
        {
            for (var t = 0; t < size; t++)
            {
                var angle = -2 * Math.PI * k * t / size;
                expected[k].Re += re[t] * Math.Cos(angle) - im[t] * Math.Sin(angle);
                expected[k].Im += re[t] * Math.Sin(angle) + im[t] * Math.Cos(angle);
            }
        }
        // Forward overwrites re and im with the result, so the expected sums have to be worked out
        // before this call.
        new Fft(size).Forward(re, im);
        for (var k = 0; k < size; k++)
        {
            Assert.Equal(expected[k].Re, re[k], 1e-3);
            Assert.Equal(expected[k].Im, im[k], 1e-3);
        }
    }

    /// <summary>
    /// 32 and 16384 are powers of two just outside the range; 1000 lies inside it but is no power
    /// of two.
    /// </summary>
    [Theory]
    [InlineData(32)]
    [InlineData(1000)]
    [InlineData(16384)]
    public void A_spectrum_has_a_power_of_two_from_64_to_8192_bins(int bins)
    {
        using var run = new TestEngine();
        var error = Assert.Throws<ArgumentException>(() => AudioMixer.Current.GetSpectrumData(new float[bins], 0, FftWindow.Blackman));
        Assert.Contains(bins.ToString(), error.Message);
    }
}
