/*
 * Checks how touches on the screen reach colliders through a camera, and what may take them first:
 * an interface on top or a trigger in front. Scene sets a known screen size, a main camera and a
 * target with a Recorder. Finger posts one touch event and runs one frame, so each touch phase is
 * handled in a frame of its own. The order of the recorded events is then what the tests compare.
 */
using Tolvena.Engine.Physics;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.Engine.Tests.Physics;

public class PointerTests
{
    const int Width = 400, Height = 800;
    static readonly Vector2 Centre = new(Width / 2f, Height / 2f);

    /// <summary>A camera 10 m behind the origin looking along +Z at a unit box (3D) or square (2D) with a recorder.</summary>
    static Recorder Scene(PhysicsFixture world, bool twoD)
    {
        Screen.Set(Width, Height, 160);
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 0, -10);
        eye.AddComponent<Camera>();
        var target = new SceneObject("Target");
        if (twoD)
            target.AddComponent<BoxCollider2D>();
        else
            target.AddComponent<BoxCollider>();
        return target.AddComponent<Recorder>(r => r.Step = () => world.Steps);
    }

    static void Finger(PhysicsFixture world, TouchPhase phase, Vector2 at)
    {
        // The frame is what handles the event, so it has to be posted before the step.
        Input.Post(new PointerEvent(0, phase, at));
        world.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_on_a_collider_reaches_its_handler_then_drags_each_frame_and_releases(bool twoD)
    {
        using var world = new PhysicsFixture();
        var recorder = Scene(world, twoD);
        world.Step();

        // x = 350 of 400 is beside the target, so neither the press nor the release may be
        // reported.
        Finger(world, TouchPhase.Began, Centre + new Vector2(150, 0));
        Finger(world, TouchPhase.Ended, Centre + new Vector2(150, 0));
        Assert.Empty(recorder.Events);

        Finger(world, TouchPhase.Began, Centre);
        // The finger is off the target now, yet the drags and the release still go to the object
        // that took the press. The plain step that follows posts no event and still gives a drag;
        // the step after the release gives nothing.
        Finger(world, TouchPhase.Moved, Centre + new Vector2(150, 0));
        world.Step();
        Finger(world, TouchPhase.Ended, Centre + new Vector2(150, 0));
        world.Step();

        Assert.Equal(["pressed", "dragged", "dragged", "released"], recorder.Kinds);
        Assert.All(recorder.Events, e => Assert.Equal("Target", e.Other));
    }

    [Fact]
    public void A_press_over_the_interface_does_not_reach_a_collider_behind_it()
    {
        using var world = new PhysicsFixture();
        var recorder = Scene(world, twoD: false);
        UiSystem.Install(world.Test.Engine);
        var canvas = SceneObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = SceneObject.Create<RectTransform>("Panel", canvas.Transform);
        ((RectTransform)panel.Transform).SizeDelta = new Vector2(100, 100);
        panel.AddComponent<Image>();
        world.Step();

        Finger(world, TouchPhase.Began, Centre);
        Finger(world, TouchPhase.Ended, Centre);
        Assert.Empty(recorder.Events);

        // The same touch at the same pixel now gets through, which shows that the panel alone had
        // held it back.
        panel.SetActive(false);
        Finger(world, TouchPhase.Began, Centre);
        Finger(world, TouchPhase.Ended, Centre);
        Assert.Equal(["pressed", "released"], recorder.Kinds);
    }

    [Theory]
    [InlineData(false, "Target")]
    [InlineData(true, "Box")]
    public void A_trigger_round_the_target_takes_the_press_only_when_something_on_it_listens(bool listening, string reached)
    {
        using var world = new PhysicsFixture();
        var target = Scene(world, twoD: false);
        var box = new SceneObject("Box");
        // The box's front is at z = −2 and the target's at −0.5, so the ray meets the trigger
        // first, at 8 against 9.5.
        box.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4, 4, 4); });
        var boxRecorder = listening ? box.AddComponent<Recorder>(r => r.Step = () => world.Steps) : null;
        world.Step();

        Finger(world, TouchPhase.Began, Centre);
        Finger(world, TouchPhase.Ended, Centre);
        var got = listening ? boxRecorder! : target;
        Assert.Equal(["pressed", "released"], got.Kinds);
        Assert.All(got.Events, e => Assert.Equal(reached, e.Other));
        if (listening)
            Assert.Empty(target.Events);
    }
}
