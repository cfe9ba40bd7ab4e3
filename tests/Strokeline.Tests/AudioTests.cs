/*
 * Feeds synthetic samples through the visualizer's audio path and checks the levels, textures and
 * beats that come out. The constructor builds the scene for each test: an input that reads from an
 * AudioSampleBuffer, four feeders with a beat detector beside each, and a manager wired to them
 * all. It then runs one frame, and the first test relies on that to find capture already on. Some
 * checks write to the buffer and step frames; others hand blocks straight to ProcessAudio or to a
 * detector of their own.
 */
using Tolvena.Engine.Rendering;

namespace Strokeline.Tests;

public sealed class AudioTests : IDisposable
{
    const int Rate = 48000;
    readonly SketchEngine test = new();
    readonly AudioSampleBuffer output = new();
    readonly VisualizerManager manager;
    readonly VisualizerAudioInput input;

    public AudioTests()
    {
        input = new SceneObject("Audio").AddComponent<VisualizerAudioInput>(i => i.Source = output);
        AudioSampleFeeder Feeder(string name, FeederFilter filter, float cutoff)
        {
            var o = new SceneObject(name);
            o.AddComponent<BeatDetector>();
            return o.AddComponent<AudioSampleFeeder>(f =>
            {
                f.Filter = filter;
                f.CutoffHz = cutoff;
            });
        }
        var main = Feeder("Beat", FeederFilter.None, 0);
        var alt = Feeder("BeatAlt", FeederFilter.None, 0);
        var low = Feeder("BeatLow", FeederFilter.LowPass, 150);
        var high = Feeder("BeatHigh", FeederFilter.HighPass, 2000);
        manager = new SceneObject("Visualizer").AddComponent<VisualizerManager>(m =>
        {
            m.m_AudioInput = input;
            m.m_SampleFeeder = main;
            m.m_SampleFeederAlt = alt;
            m.m_SampleFeederLowPass = low;
            m.m_SampleFeederHighPass = high;
        });
        test.Frame();
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The start is a sample index, not a time. Passing b * FFT_SIZE for block b carries on the
    /// phase of the block before, so a long tone has no jump at the joins that could pass for a
    /// beat.
    /// </summary>
    static float[] Sine(float hz, float amplitude, int rate, int start = 0) =>
        [.. Enumerable.Range(start, VisualizerManager.FFT_SIZE).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / rate))];

    [Fact]
    public void Starting_switches_the_keyword_and_capture_on_and_frames_carry_the_output_to_the_globals()
    {
        Assert.True(Shader.IsKeywordEnabled(VisualizerManager.kKeyword));
        Assert.True(manager.VisualsAndAudioEnabled());
        Assert.True(manager.IsCapturingAudio());
        // The RMS of a constant block is the constant itself, and 20 * log10(0.0316228) is −30 dB.
        var block = Enumerable.Repeat(0.0316228f, 2048).ToArray();
        output.Write(block, 1, Rate);
        test.Frame();
        test.Frame();
        // −30 dB of full scale is halfway between −60 dB and 0 dB.
        Assert.Equal(0.5f, manager.AudioVolume.X, 2);
        Assert.Equal(manager.AudioVolume.X, Shader.GetGlobalFloat("_AudioVolume"), 2);
        manager.Enabled = false;
        Assert.False(Shader.IsKeywordEnabled(VisualizerManager.kKeyword));
    }

    /// <summary>
    /// The rows differ in sample rate, so the expected bin and band must follow from the rate that
    /// is passed in with the samples.
    /// </summary>
    [Theory]
    [InlineData(1000f, 48000, 5)]
    [InlineData(125f, 44100, 2)]
    [InlineData(4000f, 22050, 7)]
    public void A_tone_fills_the_spectrum_at_its_frequency_and_lifts_its_band(float hz, int rate, int band)
    {
        manager.ProcessAudio(Sine(hz, 0.8f, rate), rate);

        Assert.Equal(rate, manager.SampleRate);
        var spectrum = manager.Spectrum;
        var peak = Enumerable.Range(0, spectrum.Count).MaxBy(i => spectrum[i]);
        // A tone seldom falls on the centre of a bin, so a neighbour on either side also counts.
        Assert.InRange(peak, manager.FrequencyToSpectrumIndex(hz) - 1, manager.FrequencyToSpectrumIndex(hz) + 1);
        Assert.InRange(spectrum[peak], 0.6f, 1f);
        // The window keeps the tone's energy near its bin.
        Assert.All(Enumerable.Range(0, spectrum.Count).Where(i => Math.Abs(i - peak) > 8), i => Assert.True(spectrum[i] < 0.01f, $"bin {i}: {spectrum[i]}"));
        // A band at its peak: the normalised level moves a tenth of the way from 0 towards 1.
        Assert.Equal(0.1f, manager.BandNormalizedLevels[band], 2);
    }

    [Fact]
    public void Silence_gives_mid_grey_waveform_texels_zero_volumes_and_zero_band_levels()
    {
        manager.ProcessAudio(new float[VisualizerManager.FFT_SIZE], Rate);
        manager.ProcessAudio(new float[VisualizerManager.FFT_SIZE], Rate);

        // A sample of 0 lies in the middle of the byte range, which leaves room for swings both
        // ways.
        Assert.All(manager.WaveformTexture!.GetPixels32(), b => Assert.Equal(128, b));
        Assert.Equal(Vector4.Zero, manager.AudioVolume);
        Assert.All(manager.BandNormalizedLevels, l => Assert.Equal(0f, l));
        Assert.All(manager.FFTTexture!.GetPixels32(), b => Assert.Equal(0, b));
    }

    [Fact]
    public void The_beat_detector_finds_clicks_in_time_and_none_in_a_steady_tone()
    {
        var detector = new SceneObject("D").AddComponent<BeatDetector>();
        // The fixed seed gives the same noise on each run, so the beat count can be compared
        // exactly.
        var random = new Random(7);
        var block = new float[VisualizerManager.FFT_SIZE];
        const int blocksPerClick = 47; // about 0.5 s at 48 kHz: 120 beats a minute
        for (var b = 0; b < blocksPerClick * 10; b++)
        {
            // The noise stays within ±0.01. In every run of 47 blocks, block 20 adds a burst of
            // 200 samples, so the detector hears 20 quiet blocks before the first click and ten
            // clicks in all.
            for (var i = 0; i < block.Length; i++)
                block[i] = (float)(random.NextDouble() - 0.5) * 0.02f + (b % blocksPerClick == 20 && i < 200 ? 0.8f * MathF.Sin(i * 0.3f) : 0);
            detector.Process(block, Rate);
        }
        Assert.Equal(10, detector.BeatCount);
        Assert.True(detector.AccumulatedOutput > 0);

        var steady = new SceneObject("S").AddComponent<BeatDetector>();
        for (var b = 0; b < 200; b++)
            steady.Process(Sine(440, 0.5f, Rate, b * VisualizerManager.FFT_SIZE), Rate);
        Assert.Equal(0, steady.BeatCount);
        // A sine of amplitude 0.5 has an RMS of 0.354, which is −9.03 dB.
        Assert.Equal(-9, steady.LevelDb, 0);
    }

    [Fact]
    public void The_sample_buffer_keeps_the_latest_samples_of_the_first_channel()
    {
        var buffer = new AudioSampleBuffer(8);
        // Interleaved stereo: the first channel is 1, 2, 3. Five samples are asked for below, so
        // two zeros come before them.
        buffer.Write([1, -1, 2, -2, 3, -3], 2, 44100);
        var block = new float[5];
        buffer.ReadLatest(block);
        Assert.Equal([0, 0, 1, 2, 3], block);
        // Twenty samples overrun the capacity of 8, and the newest five, 25 to 29, must survive.
        buffer.Write(Enumerable.Range(10, 20).Select(i => (float)i).ToArray(), 1, 44100);
        buffer.ReadLatest(block);
        Assert.Equal([25, 26, 27, 28, 29], block);
        Assert.Equal(44100, buffer.SampleRate);
    }
}
