/*
 * Measures the audio mixer under 32 looping sources, and the cost of a spectrum read. Run makes a
 * listener and the sources, lets Advance move the clock and run frames for a two-second warm-up,
 * then measures twenty seconds more. Cost and allocation are divided by the seconds of audio the
 * mixer reports as mixed. The spectrum reads are timed separately afterwards.
 */
using System.Diagnostics;
using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Audio;

namespace Tolvena.Bench;

/// <summary>The mixer's cost: 32 sources of mixed rates, pitches and 3D settings, pulled by the clock.</summary>
public sealed class SoundFigures : IBenchGroup
{
    public string Name => "sound";

    const int Sources = 32;
    const double WarmUpSeconds = 2;
    const double MeasuredSeconds = 20;
    const double Frame = 1.0 / 60;

    public IEnumerable<Figure> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var engine = Runtime.Start(new EngineOptions { DataFolder = folder, Clock = clock });
        try
        {
            new SceneObject("Camera").AddComponent<AudioListener>();
            int[] rates = [48_000, 44_100, 24_000, 22_050];
            for (var i = 0; i < Sources; i++)
            {
                // Rate, blend and rolloff all follow i modulo 4, so they vary together: the 44,100
                // and 22,050 sources are the ones with a spatial blend of 1.
                var rate = rates[i % rates.Length];
                var channels = i % 3 == 0 ? 2 : 1;
                // Three seconds of sound over all channels: 48,000 in stereo makes 288,000 floats.
                var samples = new float[rate * channels * 3];
                for (var k = 0; k < samples.Length; k++)
                    samples[k] = 0.1f * MathF.Sin(k * (0.01f + i * 0.001f));
                var o = new SceneObject($"Source {i}");
                o.Transform.Position = new Vector3(i % 8 - 4, 0, i / 8 + 1);
                o.AddComponent<AudioSource>(s =>
                {
                    s.Clip = AudioClip.Create($"clip {i}", samples, channels, rate);
                    s.Loop = true;
                    // Five pitches from 0.75 to 1.25 against four rates: a pairing comes back only
                    // after 20 sources.
                    s.Pitch = 0.75f + i % 5 * 0.125f;
                    s.SpatialBlend = i % 2;
                    s.RolloffMode = i % 4 < 2 ? AudioRolloffMode.Logarithmic : AudioRolloffMode.Linear;
                });
            }
            Advance(engine, clock, WarmUpSeconds);
            var mixer = AudioMixer.Current;
            var framesBefore = mixer.FramesMixed;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            Advance(engine, clock, MeasuredSeconds);
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            // Seconds of audio, not of elapsed time: 960,000 frames at 48,000 are 20 s, and 100 ms
            // spent on them would give 5 ms/s.
            var seconds = (mixer.FramesMixed - framesBefore) / (double)mixer.SampleRate;
            var spectrum = new float[8192];
            var spectrumWatch = Stopwatch.StartNew();
            for (var i = 0; i < 60; i++)
                mixer.GetSpectrumData(spectrum, 0, FftWindow.Blackman);
            spectrumWatch.Stop();
            return
            [
                new Figure("sound.mix-32.cost", watch.Elapsed.TotalMilliseconds / seconds, "ms/s"),
                new Figure("sound.mix-32.allocated", allocated / seconds, "bytes/s"),
                new Figure("sound.spectrum-8192", spectrumWatch.Elapsed.TotalMilliseconds / 60, "ms"),
            ];
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Advance(Runtime engine, ManualClock clock, double seconds)
    {
        // Rounding in the running sum can add one frame at the end; dividing by the audio actually
        // mixed allows for it.
        for (var t = 0.0; t < seconds; t += Frame)
        {
            clock.Advance(Frame);
            engine.Frame();
        }
    }
}
