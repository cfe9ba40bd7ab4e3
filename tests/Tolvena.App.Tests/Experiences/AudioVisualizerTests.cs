/*
 * Checks two static calculations of the visualizer, the band values and the opacity of an organic
 * band, on hand-made numbers without any sound.
 */
using Tolvena.App.Experiences;

namespace Tolvena.App.Tests.Experiences;

public class AudioVisualizerTests
{
    /// <summary>
    /// Bands take 2, 4, 8 and so on samples, so n bands use 2^(n+1) - 2: 510 for 8 bands, 8190 for
    /// 12.
    /// </summary>
    [Theory]
    [InlineData(AudioVisualizer.ChaoticSamples, AudioVisualizer.ChaoticBands, 510)]
    [InlineData(AudioVisualizer.OrganicSamples, AudioVisualizer.OrganicBands, 8190)]
    public void Each_band_weighs_its_octave_of_samples_by_position_over_the_samples_used_so_far(int sampleCount, int bandCount, int used)
    {
        var samples = new float[sampleCount];
        samples[0] = 1;                 // band 0, weight 1, over 2 samples
        samples[3] = 2;                 // band 1 (samples 2 to 5), weight 4, over 6
        // Its weight equals its position, so used / used gives exactly 1.
        samples[used - 1] = 1;          // the last band's last sample
        samples[used] = 50;             // beyond the bands: never read
        var bands = new float[bandCount];

        AudioVisualizer.Bands(samples, bands);

        Assert.Equal(0.5f, bands[0], 5);
        Assert.Equal(8f / 6, bands[1], 5);
        Assert.Equal(1f, bands[^1], 5);
        Assert.Equal(0, bands[2]);
    }

    /// <summary>
    /// The limit itself is opaque; below it 0.005 gives half its value.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0.0025f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0.4f, 1f)]
    public void An_organic_band_is_opaque_from_one_hundredth_up(float value, float alpha) =>
        Assert.Equal(alpha, AudioVisualizer.OrganicAlpha(value), 6);
}
