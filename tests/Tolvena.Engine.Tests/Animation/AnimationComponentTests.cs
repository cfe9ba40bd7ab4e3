/*
 * Plays clips through the Animation component on a small root-and-child scene, stepping a
 * TestEngine by fixed frame times. The clips hold the child at different X values, so the child's
 * position shows which clip is playing and with what weight. Rig builds the scene with automatic
 * play off, and each test then starts its clips and advances the frames itself. Hold is also used
 * by the animator tests.
 */
using Tolvena.Engine.Animation;

namespace Tolvena.Engine.Tests.Animation;

using Animation = Tolvena.Engine.Animation.Animation;

public sealed class AnimationComponentTests
{
    /// <summary>A clip that holds a child at one X for a second.</summary>
    public static AnimationClip Hold(string name, float x, string path = "Child", WrapMode mode = WrapMode.Loop)
    {
        var clip = new AnimationClip(name) { WrapMode = mode };
        // Both keys hold the same three numbers, so the pose is the same at any time in the clip
        // and a blend depends on weights alone.
        clip.AddTrack(path, AnimatedProperty.LocalPosition, new AnimationCurve([0, 1], [x, 0, 0, x, 0, 0], 3, Interpolation.Linear));
        return clip;
    }

    static (TestEngine Test, Animation Animation, Transform Child) Rig(params AnimationClip[] clips)
    {
        var test = new TestEngine();
        AnimationSystem.Install(test.Engine);
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        var animation = root.AddComponent<Animation>(a =>
        {
            // Without this a clip could start by itself and disturb the weights the tests work
            // out.
            a.PlayAutomatically = false;
            foreach (var c in clips)
                a.AddClip(c);
        });
        return (test, animation, child.Transform);
    }

    [Fact]
    public void A_cross_fade_blends_by_time_and_then_stops_the_old_clip()
    {
        var (test, animation, child) = Rig(Hold("Idle", 0), Hold("Walk", 4));
        using var _ = test;
        animation.Play("Idle");
        test.Frame(0.1);
        animation.CrossFade("Walk", 1);
        // Five frames of 0.1 s are half of the one-second fade: 0 × 0.5 + 4 × 0.5 = 2. Six more
        // pass its end, and Idle must then be stopped, not just weightless.
        test.Frames(5, 0.1);
        Assert.Equal(2, child.LocalPosition.X, 2);
        test.Frames(6, 0.1);
        Assert.Equal(4, child.LocalPosition.X, 3);
        Assert.False(animation.IsPlayingClip("Idle"));
        Assert.True(animation.IsPlayingClip("Walk"));
    }

    [Fact]
    public void States_on_their_own_layers_play_at_once_and_a_higher_layer_wins_what_both_drive()
    {
        // An empty path drives the animated object itself, so this clip shares no target with the
        // other two.
        var other = Hold("Other", 7, path: "");
        var (test, animation, child) = Rig(Hold("Low", 1), Hold("High", 3), other);
        using var _ = test;
        for (var i = 0; i < animation.States.Count; i++)
        {
            // The layers are 0, 1 and 2. Low and High both drive the child, and High on the upper
            // layer at full weight hides Low's 1 with its 3.
            animation.States[i].Layer = i;
            animation.States[i].Weight = 1;
            animation.Play(animation.States[i].Name);
        }
        test.Frame();
        Assert.True(animation.States.All(s => s.Enabled));
        Assert.Equal(3, child.LocalPosition.X, 3);
        Assert.Equal(7, animation.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_clip_played_once_stops_on_its_last_pose_and_stop_leaves_the_pose()
    {
        var clip = new AnimationClip("Once") { WrapMode = WrapMode.Once };
        clip.AddTrack("Child", AnimatedProperty.LocalPosition, new AnimationCurve([0, 1], [0, 0, 0, 5, 0, 0], 3, Interpolation.Linear));
        var (test, animation, child) = Rig(clip);
        using var _ = test;
        Assert.False(animation.Play("Missing"));
        Assert.True(animation.Play("Once"));
        // The 1.2 s run past the one-second clip. The child must stay at the last key's 5 and not
        // wrap back to the start.
        test.Frames(12, 0.1);
        Assert.Equal(5, child.LocalPosition.X, 3);
        Assert.False(animation.IsPlaying);
        // Play returns false for an unknown clip and also logs its name.
        Assert.Contains(test.Logged, l => l.Message.Contains("Missing"));
    }
}
