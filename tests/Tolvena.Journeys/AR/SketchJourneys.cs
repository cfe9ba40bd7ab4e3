/*
 * Opens the heartbeat sketch in simulated AR, places it, and checks that the engine's visualiser
 * picks up the music the sketch itself plays through the mixer.
 */
using Strokeline;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Rendering;
using static Tolvena.Journeys.AR.WorldTrackingJourneys;

namespace Tolvena.Journeys.AR;

/// <summary>Painted sketches in the room: the one that hears its music.</summary>
public class SketchJourneys
{
    [Fact]
    public void The_heartbeat_sketch_hears_what_the_app_plays_and_swells_with_its_beat()
    {
        using var phone = OpenInAR("heartbeat");
        PlaceOnTheFloor(phone, "heartbeat");
        var standing = Built()!.Transform.Position;
        Walk(phone, Key.S, 30);
        Face(phone, standing + new System.Numerics.Vector3(0, 0.4f, 0));
        var visualiser = VisualizerManager.Current;
        Assert.NotNull(visualiser);
        Assert.True(Shader.IsKeywordEnabled(VisualizerManager.kKeyword));

        // The sketch's own music comes from its sound item, through the engine's mixer.
        Assert.Contains(SceneObject.FindObjects<AudioSource>(), s => s.IsPlaying);
        // The beat rises and falls, so a single reading could land between two beats. The loop
        // steps 240 frames, about four seconds at 60 a second, and keeps the highest value, while
        // the volume is read once at the end.
        var beats = 0f;
        for (var i = 0; i < 240; i++)
        {
            phone.Frames(1);
            beats = MathF.Max(beats, visualiser.BeatOutput.X);
        }
        phone.Shot("ar-heartbeat-playing");
        Assert.True(visualiser.AudioVolume.X > 0.3f, $"volume {visualiser.AudioVolume}");
        Assert.True(beats > 0.5f, $"strongest beat {beats}");
        Assert.Equal(AudioMixer.Current.SampleRate, visualiser.SampleRate);
    }
}
