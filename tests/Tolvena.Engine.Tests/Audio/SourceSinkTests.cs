using Tolvena.Engine.Audio;
using Tolvena.Engine.Video;
using static Tolvena.Engine.Tests.Audio.AudioFixtures;

namespace Tolvena.Engine.Tests.Audio;

/// <summary>A video's sound played through an audio source: what the mixer has heard is the sink's position.</summary>
public class SourceSinkTests
{
    static float[] Constant(float value, double seconds)
    {
        var samples = new float[(int)(seconds * AudioMixer.DefaultSampleRate) * 2];
        Array.Fill(samples, value);
        return samples;
    }

    [Fact]
    public void The_position_is_what_the_mixer_has_played_and_the_sources_gains_apply()
    {
        using var run = new TestEngine();
        var source = Source(Level(0, 1), s => s.Volume = 0.5f);
        var sink = new AudioSourceSink(source);
        Assert.Equal((48_000, 2), (sink.SampleRate, sink.Channels));

        // A quarter of a second fits ahead; the rest waits for room.
        var taken = sink.Write(Constant(0.8f, 1));
        Assert.Equal(12_000 * 2, taken);
        run.Frame(0.1);
        Assert.Equal(0, sink.Position);
        Assert.Equal(0f, LatestOutput().Left);

        sink.Paused = false;
        run.Frame(0.05);
        var before = sink.Position;
        run.Frame(0.05);
        Assert.Equal(before + 0.05, sink.Position, 3);
        Assert.Equal(0.4f, LatestOutput().Left, 3);
        sink.Volume = 0.5f;
        run.Frame(0.05);
        Assert.Equal(0.2f, LatestOutput().Right, 3);

        // Run dry, the sound falls silent and the position waits for more.
        run.Frame(0.5);
        Assert.Equal(0.25, sink.Position, 3);
        Assert.Equal(0f, LatestOutput().Left);
        // Muted, it is heard all the same, in silence.
        source.Mute = true;
        sink.Write(Constant(0.8f, 0.1));
        run.Frame(0.2);
        Assert.Equal(0f, LatestOutput().Left);
        Assert.Equal(0.35, sink.Position, 3);

        sink.Clear();
        Assert.Equal(0, sink.Position);
    }
}
