/*
 * Checks what the animator module asks of an animator, using a FakeAnimator that logs plays and
 * fades, keeps parameters in a dictionary and lets the test set the present state. Driven wires
 * the two together and needs a running TestEngine, so each test makes the engine first. The tests
 * cover layers, named parameters, timed and state-bound resets, and a target that has no animator.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Drivers;

public class AnimatorControllerTests
{
    /// <summary>
    /// The fake is put in place before the module is given its target, so the module's calls land
    /// in the recorder.
    /// </summary>
    static (FakeAnimator, AnimatorControllerModule) Driven()
    {
        var fox = new SceneObject("fox");
        var animator = FakeAnimator.On(fox);
        var module = Wiring.Add<AnimatorControllerModule>("driver");
        module.SetTargetObjectWithAnimator(new SceneObjectReference { constValue = fox });
        return (animator, module);
    }

    [Fact]
    public void States_play_on_the_default_layer_after_ending_any_blend()
    {
        using var run = new TestEngine();
        var (animator, module) = Driven();
        module.SetDefaultLayer(2);
        module.PlayAnimatorClip(Wiring.StringHolder("state", "Run"));
        // The module reads this hash as the present state, so the reset below replays #77.
        animator.State = 77;
        module.ResetCurrentPlayingClip();
        // The fade comes before each play and goes to layer 0, even though the default layer is 2.
        Assert.Equal(["fade #0 in 0 on 0", "play Run on 2", "fade #0 in 0 on 0", "play #77 on 2"], animator.Calls);
    }

    [Fact]
    public void Numbers_need_a_parameter_name_first()
    {
        using var run = new TestEngine();
        var (animator, module) = Driven();
        module.SetInt(3);
        module.SetFloat(Wiring.FloatHolder("f", 0.5f));
        // Without a parameter name both calls log an error and write nothing; the same kind of
        // call succeeds once "Speed" has been named.
        Assert.Empty(animator.Parameters);
        Assert.Equal(
            ["Please call methode 'SetTargetParameterName' before setting int value", "Please call methode 'SetTargetParameterName' before setting float value"],
            run.Errors.Select(e => e.Message));

        module.SetTargetParameterName(EventArgumentHolder.InjectArgument(Wiring.StringHolder("name", "Speed")));
        module.SetFloat(0.5f);
        Assert.Equal(0.5f, animator.Parameters["Speed"]);
    }

    [Fact]
    public void A_trigger_with_auto_reset_clears_after_its_delay_and_each_call_has_its_own()
    {
        using var run = new TestEngine();
        var (animator, module) = Driven();
        run.Frame();
        module.SetTriggerWithAutoReset("Jump");
        // Six frames make 0.18 s and the trigger is still set; two more make 0.24 s and it is
        // gone, so the default delay ends between those times.
        run.Frames(6, 0.03);
        Assert.True(animator.Parameters.ContainsKey("Jump"));
        run.Frames(2, 0.03);
        Assert.False(animator.Parameters.ContainsKey("Jump"));

        module.SetAutoResetTriggerTime(Wiring.FloatHolder("delay", 1));
        module.SetTriggerWithAutoReset("Jump");
        // These 20 frames make 0.6 s, past the default delay but short of the 1 s just set.
        run.Frames(20, 0.03);
        Assert.True(animator.Parameters.ContainsKey("Jump"));
    }

    [Fact]
    public void A_bool_with_auto_reset_flips_back_when_the_state_machine_leaves_its_state_and_one_wait_runs_at_a_time()
    {
        using var run = new TestEngine();
        var (animator, module) = Driven();
        run.Frame();
        module.SetBoolTrueAndEnableAutoReset("Open");
        // The fake reads an unknown bool as false, so the inverse sets "Other" to true.
        module.SetBoolInverse(Wiring.StringHolder("name", "Other"));
        // This wait replaces the one for "Open". When the state changes below, "Other" flips back
        // to false and "Open" stays true.
        module.EnableAutoResetForBoolParameter("Other");
        run.Frames(3);
        Assert.True(animator.GetBool("Open"));
        // A different state hash is how the module learns that the state machine has left its
        // state.
        animator.State = 5;
        run.Frames(2);
        Assert.True(animator.GetBool("Open"));
        Assert.False(animator.GetBool("Other"));
    }

    [Fact]
    public void An_object_without_a_state_machine_leaves_the_module_without_a_target()
    {
        using var run = new TestEngine();
        var (animator, module) = Driven();
        // The holder leads to no animator, so the fox set by Driven is dropped as target and the
        // calls that follow do nothing, without an error.
        module.SetTargetObjectWithAnimator(Wiring.Add<SceneObjectReferenceHolder>("plain"));
        module.SetTrigger("Jump");
        module.SetBoolTrue("Open");
        Assert.Empty(animator.Parameters);
        Assert.Empty(run.Errors);
    }
}
