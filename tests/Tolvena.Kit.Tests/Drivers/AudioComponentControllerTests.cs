/*
 * Drives a real AudioSource through the audio module and reads the result back from the source
 * itself. Driven supplies a speaker with a generated tone and a module aimed at it, and the tests
 * move time on by running frames of known length, so playback positions can be worked out exactly.
 */
using Tolvena.Engine.Audio;
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Drivers;

public class AudioComponentControllerTests
{
    static (AudioSource, AudioComponentControllerModule) Driven()
    {
        // Four seconds of mono sound outlast the longest playback here and leave room for the jump
        // to 2 s.
        var clip = AudioClip.Create("tone", Enumerable.Repeat(0.5f, 48_000 * 4).ToArray(), 1, 48_000);
        var source = new SceneObject("speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            // With automatic play off, sound starts when the module asks for it.
            s.PlayOnAwake = false;
        });
        var module = Wiring.Add<AudioComponentControllerModule>("driver");
        module.SetTargetObjectWithAudioSource(new SceneObjectReference { constValue = source.SceneObject });
        return (source, module);
    }

    [Theory]
    [InlineData(0.5f, 0.25)]
    [InlineData(-1f, 0.75)]
    [InlineData(0f, 0.75)]
    public void A_delayed_play_waits_its_delay_and_a_negative_one_plays_at_once(float delay, double expectedTime)
    {
        using var run = new TestEngine();
        var (source, module) = Driven();
        module.PlayAudio(new FloatReference { constValue = delay });
        run.Frame(0.25);
        run.Frame(0.5);
        Assert.Equal(expectedTime, source.Time, 2);
    }

    [Fact]
    public void Pause_stop_and_the_switches_act_on_the_source()
    {
        using var run = new TestEngine();
        var (source, module) = Driven();
        module.PlayAudio();
        run.Frame(0.5);
        module.PauseAudio();
        // Half a second passes while paused, and the position must still be 0.5.
        run.Frame(0.5);
        Assert.Equal(0.5, source.Time, 2);
        Assert.False(source.IsPlaying);
        module.SetAudioTime(Wiring.FloatHolder("at", 2));
        Assert.Equal(2, source.Time, 2);
        module.StopAudio();
        Assert.Equal(0, source.Time);

        module.LoopAudio(Wiring.BoolHolder("loop", true));
        module.MuteAudio(new BooleanReference { constValue = true });
        // A volume of 1.5 is above the range and reads back as 1.
        module.SetAudioVolume(1.5f);
        module.SetAudioPitch(new FloatReference { constValue = 2 });
        module.SetAudioMaxDistance(Wiring.FloatHolder("far", 20));
        Assert.Equal((true, true, 1f, 2f, 20f), (source.Loop, source.Mute, source.Volume, source.Pitch, source.MaxDistance));
        module.SetEnabled(false);
        Assert.False(source.Enabled);
    }
}
