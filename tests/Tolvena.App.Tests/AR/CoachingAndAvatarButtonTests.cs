/*
 * Tests two pieces of the AR screen against an engine stepped by hand: the coaching steps shown to
 * a user, and the buttons that play an avatar's animations. Both tests call handlers or click
 * events directly instead of simulating touches, then run frames where the result depends on time.
 * Frame counts therefore stand for seconds, at sixty frames to the second.
 */
using System.Numerics;
using Tolvena.App.AR;
using Tolvena.Engine.Animation;
using Tolvena.Engine.UI;
using Tolvena.Testing;

namespace Tolvena.App.Tests.AR;

public sealed class CoachingAndAvatarButtonTests : IDisposable
{
    readonly TestEngine run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Builds a coaching screen with four steps, all inactive, so that a step found active later
    /// was switched on by the coaching itself.
    /// </summary>
    CoachingUI Coaching()
    {
        var detector = new SceneObject("Detector").AddComponent<TouchGesturesDetector>();
        var coaching = new SceneObject("Coaching").AddComponent<CoachingUI>(c => c.Detector = detector);
        for (var i = 0; i < 4; i++)
        {
            var step = new SceneObject("Step " + i);
            step.SetActive(false);
            coaching.Steps.Add(step);
        }
        run.Frame();
        return coaching;
    }

    [Fact]
    public void Gestures_pass_the_steps_only_in_order_and_idle_steps_pass_after_four_seconds()
    {
        var coaching = Coaching();
        var finished = 0;
        // HasFinished is already true once Init has run, long before the last step; the callback
        // is what marks the real end.
        coaching.Init(null, () => finished++);
        Assert.True(CoachingUI.HasFinished);
        Assert.True(coaching.Steps[0].ActiveSelf);

        // Pinch and vertical drag belong to later steps, so they leave the index at 0. Only the
        // single-finger drag, reported with true and then false, passes step 0.
        coaching.OnPinchZoomGesture(1);
        coaching.OnVerticalMultiTouchDragGesture(1);
        Assert.Equal(0, coaching.stepIndex);
        coaching.OnSingleTouchDragGesture(Vector2.One, true);
        coaching.OnSingleTouchDragGesture(Vector2.One, false);
        Assert.Equal(1, coaching.stepIndex);
        Assert.True(coaching.Steps[1].ActiveSelf && !coaching.Steps[0].ActiveSelf);

        // Nothing for four seconds: the turn step passes by time, then a pinch passes its own.
        run.Frames(241);
        Assert.Equal(2, coaching.stepIndex);
        coaching.OnPinchZoomGesture(1);
        Assert.Equal(3, coaching.stepIndex);
        run.Frames(241);
        // An index of 4, one past the last step, means the run is over: no step stays active and
        // the callback has run once.
        Assert.Equal(4, coaching.stepIndex);
        Assert.Equal(1, finished);
        Assert.All(coaching.Steps, s => Assert.False(s.ActiveSelf));

        // Shown again, it runs the four steps by time and calls no finishing action.
        coaching.ShowAgain();
        Assert.True(coaching.Steps[0].ActiveSelf);
        run.Frames(4 * 241);
        Assert.Equal(4, coaching.stepIndex);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void An_avatar_that_walked_away_comes_back_to_its_origin_for_the_next_state()
    {
        AnimationSystem.Install(run.Engine);
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.AddState("Idle");
        var walk = new AnimationClip("Walk");
        // Two keys of three values each: z goes from 0 to 2 in one second. After 30 frames it is
        // near 1, well over the 0.5 checked below.
        walk.AddTrack("", AnimatedProperty.LocalPosition, new AnimationCurve([0, 1], [0, 0, 0, 0, 0, 2], 3, Interpolation.Linear));
        layer.AddState("Walk", walk);
        // Idle and Wave have no clip, so nothing in those states would move the avatar back by
        // itself.
        layer.AddState("Wave");
        var pivot = new SceneObject("Pivot");
        var avatar = new SceneObject("Avatar");
        avatar.Transform.SetParent(pivot.Transform, false);
        var animator = avatar.AddComponent<Animator>(a => a.Controller = controller);

        var buttons = AvatarAnimationLayout.Template.Instantiate(pivot.Transform);
        buttons.SetAnimator(animator);
        run.Frame();
        buttons.PlayAnimation("Walk");
        run.Frames(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.True(avatar.Transform.LocalPosition.Z > 0.5f);

        // The template's own button for "Wave", as a tap on it would.
        var wave = buttons.SceneObject.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Avatar Wave");
        wave.OnClick.Invoke();
        // Checked before the next frame: the click itself puts the avatar back at its origin,
        // while the animator needs the frame below to enter the new state.
        Assert.Equal(Vector3.Zero, avatar.Transform.LocalPosition);
        run.Frame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        // The buttons must also appear in the order of the layout's table.
        Assert.Equal(AvatarAnimationLayout.Buttons.Select(b => "Avatar " + b.State), buttons.SceneObject.GetComponentsInChildren<Button>().Select(b => b.SceneObject.Name));
    }
}
