/*
 * Runs the animator module against the engine's real animation system instead of the fake, to show
 * that bools and plays sent through the module move a real state machine. Two looping clips hold
 * the avatar at different positions, so its place confirms which state is truly playing.
 */
using Tolvena.Engine.Animation;

namespace Tolvena.Kit.Tests.Drivers;

public class EngineAnimatorTests
{
    [Fact]
    public void The_animator_module_drives_the_engines_state_machine()
    {
        using var run = new TestEngine();
        // The animation system has to be part of the engine before frames run, since it is what
        // advances the animator.
        AnimationSystem.Install(run.Engine);
        var controller = new AnimatorController();
        controller.AddParameter("walking", AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        // Both keys hold the same position, so the clip shows no motion: Idle keeps x at 0 and
        // Walk keeps it at 4.
        static AnimationClip Hold(string name, float x)
        {
            var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
            // The empty path means the animated object itself, and the six numbers are two keys of
            // three components.
            clip.AddTrack("", AnimatedProperty.LocalPosition, new AnimationCurve([0, 1], [x, 0, 0, x, 0, 0], 3, Interpolation.Linear));
            return clip;
        }
        layer.AddState("Idle", Hold("Idle", 0));
        layer.AddState("Walk", Hold("Walk", 4));
        layer.GetState("Idle")!.AddTransition("Walk", 0, new AnimatorCondition("walking", ConditionMode.If));
        var avatar = new SceneObject("Avatar");
        var animator = avatar.AddComponent<Animator>(a => a.Controller = controller);
        var module = new SceneObject("Module").AddComponent<AnimatorControllerModule>();
        module.SetTargetObjectWithAnimator(new SceneObjectReference { constValue = avatar });
        // With "walking" not yet set the transition cannot fire, so the machine rests in Idle, the
        // state added first.
        run.Frames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        module.SetBoolTrue("walking");
        run.Frames(3);
        Assert.True(animator.GetBool("walking"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(4, avatar.Transform.LocalPosition.X, 3);

        // With the condition gone, a state played by name stays.
        module.SetBoolFalse("walking");
        module.PlayAnimatorClip("Idle");
        run.Frames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }
}
