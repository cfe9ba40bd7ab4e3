/*
 * Runs Animator state machines on an avatar with one child, stepping a TestEngine by known frame
 * times. Controller builds the same parameters and three states for each test and lets the test
 * add its own transitions, and Rig attaches the result to a fresh scene. The child rests at 0 in
 * Idle, 4 in Walk and −4 in Wave, so its X shows the state or the blend. The tests cover
 * conditions, triggers, exit times, fades, root motion and unknown names.
 */
using Tolvena.Engine.Animation;

namespace Tolvena.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>Idle and Walk on one layer; Walk moves the root 2 units along Z each one-second loop.</summary>
    static AnimatorController Controller(Action<AnimatorLayer> transitions)
    {
        var c = new AnimatorController();
        // One parameter of each type lets a single controller serve the whole condition table.
        c.AddParameter("walking", AnimatorParameterType.Bool);
        c.AddParameter("speed", AnimatorParameterType.Float);
        c.AddParameter("mood", AnimatorParameterType.Int);
        c.AddParameter("wave", AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle", AnimationComponentTests.Hold("Idle", 0));
        var walk = new AnimationClip("Walk");
        // The empty path targets the animated object itself; this track is what root motion turns
        // into travel.
        walk.AddTrack("", AnimatedProperty.LocalPosition, new AnimationCurve([0, 1], [0, 0, 0, 0, 0, 2], 3, Interpolation.Linear));
        walk.AddTrack("Child", AnimatedProperty.LocalPosition, new AnimationCurve([0, 1], [4, 0, 0, 4, 0, 0], 3, Interpolation.Linear));
        layer.AddState("Walk", walk);
        layer.AddState("Wave", AnimationComponentTests.Hold("Wave", -4), loop: false);
        // The callback runs last because it looks states up by name, and they must exist by then.
        transitions(layer);
        return c;
    }

    static (TestEngine, Animator, Transform) Rig(AnimatorController controller)
    {
        var test = new TestEngine();
        AnimationSystem.Install(test.Engine);
        var root = new SceneObject("Avatar");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform, false);
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        return (test, animator, child.Transform);
    }

    static bool In(Animator a, string state) => a.GetCurrentAnimatorStateInfo(0).IsName(state);

    /// <summary>
    /// Each row pairs a condition with the call that meets it. None is met by the starting values:
    /// false, 0, 0 and an unset trigger.
    /// </summary>
    public static TheoryData<string, AnimatorCondition, Action<Animator>> Conditions => new()
    {
        { "bool", new("walking", ConditionMode.If), a => a.SetBool("walking", true) },
        { "float", new("speed", ConditionMode.Greater, 0.5f), a => a.SetFloat("speed", 0.7f) },
        { "int", new("mood", ConditionMode.Equals, 3), a => a.SetInteger("mood", 3) },
        { "trigger", new("wave", ConditionMode.If), a => a.SetTrigger("wave") },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_transition_waits_for_its_condition(string kind, AnimatorCondition condition, Action<Animator> meet)
    {
        var (test, animator, _) = Rig(Controller(l => l.GetState("Idle")!.AddTransition("Walk", 0, condition)));
        using var __ = test;
        // Three frames with the condition unmet show that the animator stays put, so the later
        // change is due to the call alone.
        test.Frames(3);
        Assert.True(In(animator, "Idle"), kind);
        meet(animator);
        test.Frame();
        Assert.True(In(animator, "Walk"), kind);
        // A state answers to its bare name and to the name with its layer in front.
        Assert.True(In(animator, "Base.Walk"), kind);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_lets_through()
    {
        var (test, animator, child) = Rig(Controller(l =>
        {
            // This transition can fire from whichever state is current, so a trigger left set
            // would start the wave again after it ended.
            l.AnyStateTransitions.Add(new AnimatorTransition { Destination = "Wave", Duration = 0, Conditions = [new("wave", ConditionMode.If)] });
            l.GetState("Wave")!.AddTransition(new AnimatorTransition { Destination = "Idle", HasExitTime = true, ExitTime = 1, Duration = 0 });
        }));
        using var __ = test;
        animator.SetTrigger("wave");
        test.Frame(0.1);
        Assert.True(In(animator, "Wave"));
        // GetBool also reads a trigger, and false here means the transition has consumed it.
        Assert.False(animator.GetBool("wave"));
        Assert.Equal(-4, child.LocalPosition.X, 3);
        // The exit time ends the wave after one play of its clip, and the used trigger does not bring it back.
        test.Frames(12, 0.1);
        Assert.True(In(animator, "Idle"));
    }

    [Fact]
    public void An_exit_time_on_a_looping_state_is_met_once_a_loop()
    {
        var (test, animator, _) = Rig(Controller(l =>
        {
            l.DefaultState = "Walk";
            l.GetState("Walk")!.AddTransition(new AnimatorTransition { Destination = "Idle", HasExitTime = true, ExitTime = 0.5f, Duration = 0, Conditions = [new("walking", ConditionMode.IfNot)] });
        }));
        using var __ = test;
        // "walking" starts as false, which already satisfies IfNot. It must be set before the
        // first frame, or Walk would be left at its first half-way point.
        animator.SetBool("walking", true);
        test.Frames(8, 0.1);
        animator.SetBool("walking", false);
        // At 0.8 of the loop the half-way point has gone by: the next chance is at 1.5.
        test.Frames(6, 0.1);
        // The clock is at 0.8 + 0.6 = 1.4 loops, with the condition met but the exit point at 1.5
        // still ahead. Two more frames reach 1.6 and pass it.
        Assert.True(In(animator, "Walk"));
        test.Frames(2, 0.1);
        Assert.True(In(animator, "Idle"));
    }

    [Fact]
    public void A_cross_fade_blends_the_two_states_over_its_duration()
    {
        var (test, animator, child) = Rig(Controller(l => l.GetState("Idle")!.AddTransition("Walk", 1, new AnimatorCondition("walking", ConditionMode.If))));
        using var __ = test;
        test.Frame(0.1);
        animator.SetBool("walking", true);
        test.Frame(0.1);
        Assert.True(animator.IsInTransition(0));
        // The frame that starts the transition adds no fade time, so these five make up half of
        // the one-second fade, and the child is midway between 0 and 4.
        test.Frames(5, 0.1);
        Assert.Equal(2, child.LocalPosition.X, 2);
        // Six more frames bring the fade to 1.1 s, past its end, so the transition must be over
        // and Walk alone sets the pose.
        test.Frames(6, 0.1);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(4, child.LocalPosition.X, 3);
        // This duration is in seconds. The fade starts with the call, so five frames of 0.1 s
        // complete it and the child is fully at −4.
        animator.CrossFadeInFixedTime("Wave", 0.5f);
        test.Frames(5, 0.1);
        Assert.Equal(-4, child.LocalPosition.X, 3);
    }

    [Fact]
    public void Root_motion_carries_the_object_through_every_loop()
    {
        var (test, animator, _) = Rig(Controller(l => l.DefaultState = "Walk"));
        using var __ = test;
        animator.ApplyRootMotion = true;
        // The turn by 90 degrees tells motion in the object's own space from motion in its
        // parent's: without it, both would run along Z.
        animator.Transform.LocalRotation = QuaternionExtensions.FromEuler(0, 90, 0);
        test.Frames(25, 0.1);
        // 2.5 loops of 2 units along the object's forward, which is turned to +X.
        Assert.Equal(5, animator.Transform.LocalPosition.X, 2);
        Assert.Equal(0, animator.Transform.LocalPosition.Z, 2);
        // Starting again from zero makes any leftover motion visible. Idle has no track for the
        // root, so the object must stay exactly where it is.
        animator.Transform.LocalPosition = Vector3.Zero;
        animator.Play("Idle");
        test.Frames(3, 0.1);
        Assert.Equal(Vector3.Zero, animator.Transform.LocalPosition);
    }

    [Fact]
    public void Unknown_names_are_reported_once_and_change_nothing()
    {
        var (test, animator, _) = Rig(Controller(_ => { }));
        using var __ = test;
        // Asking twice for the same unknown state must log it once, so that a call made each frame
        // does not flood the log.
        animator.Play("Nowhere");
        animator.Play("Nowhere");
        animator.SetBool("missing", true);
        // Here the state is given as a number that matches no state, and the animator must stay in
        // Idle.
        animator.CrossFade(0, 0, 0);
        test.Frame();
        Assert.True(In(animator, "Idle"));
        Assert.Single(test.Logged, l => l.Message.Contains("Nowhere"));
        Assert.Single(test.Logged, l => l.Message.Contains("missing"));
    }
}
