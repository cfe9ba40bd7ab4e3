/*
 * Checks that physics contacts and touch input keep working for objects parented to a root that is
 * mirrored on X and scaled by 0.8. MirroredRoot supplies that root, and each test hangs its
 * content below it and then moves the root between frames. Results are judged in the root's local
 * space or through the camera's projection, so the root's own motion does not count as motion of
 * the content.
 */
using Tolvena.Engine.Physics;
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Physics;

using Input = Tolvena.Engine.Input;

/// <summary>Content keeps its physics while the experience's mirrored, scaled root is dragged, turned and pinched by gestures.</summary>
public class MovingRootTests
{
    static SceneObject MirroredRoot()
    {
        var root = new SceneObject("Experience");
        root.Transform.Position = new Vector3(1, 0, 2);
        root.Transform.LocalScale = new Vector3(-0.8f, 0.8f, 0.8f);
        return root;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_resting_on_the_content_floor_stays_on_it_while_the_root_is_moved_turned_and_scaled(bool twoD)
    {
        using var run = Simulated.Start();
        var root = MirroredRoot();
        var floor = new SceneObject("Floor", root.Transform);
        floor.Transform.LocalScale = new Vector3(4, 0.2f, 4);
        // With a scale of 0.4 the ball has a radius of 0.2. It starts 0.3 above its resting height
        // of 0.3, so it has to fall and land first.
        var ball = new SceneObject("Ball", root.Transform);
        ball.Transform.LocalPosition = new Vector3(0.3f, 0.6f, 0);
        ball.Transform.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
        if (twoD)
        {
            floor.AddComponent<BoxCollider2D>();
            ball.AddComponent<CircleCollider2D>();
            ball.AddComponent<Rigidbody2D>();
        }
        else
        {
            floor.AddComponent<BoxCollider>();
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
        }
        var log = Wiring.Add<ContactLog>("log");
        floor.AddComponent<CollisionDetectionModule>(m =>
        {
            m.onCollisionEnter.Wire(log, nameof(ContactLog.Enter));
            m.onCollisionExit.Wire(log, nameof(ContactLog.Exit));
        });
        run.Frames(60, 0.02);
        var resting = ball.Transform.LocalPosition;
        // On the floor's top (0.1) by its radius (0.2), in the root's units.
        Assert.Equal(0.3f, resting.Y, 0.03f);

        // A drag, a turn about the vertical and a pinch, a little each frame, as the gestures move the root.
        for (var i = 0; i < 60; i++)
        {
            root.Transform.Position += new Vector3(0.02f, 0, -0.01f);
            // The 2D simulation works in the XY plane, so a turn about the vertical is left to the
            // 3D case, where it reaches 59 × 1.5 = 88.5 degrees.
            if (!twoD)
                root.Transform.Rotation = QuaternionExtensions.FromEuler(0, i * 1.5f, 0);
            // Multiplying all axes keeps the negative X and so the mirroring. Over 60 frames the
            // scale grows by a factor of about 1.27.
            root.Transform.LocalScale *= 1.004f;
            run.Frame(0.02);
        }
        // The root now stands still, which gives any leftover sliding time to show before the
        // position is compared.
        run.Frames(20, 0.02);
        Assert.True(Vector3.Distance(resting, ball.Transform.LocalPosition) < 0.08f, $"the ball slid from {resting} to {ball.Transform.LocalPosition} on its floor");
        // One enter and no exit: the ball did not lose contact with the floor at any point of the
        // gesture, even briefly.
        Assert.Equal(["enter Ball"], log.Objects);
    }

    [Fact]
    public void A_press_drag_and_release_on_a_collider_under_a_mirrored_moving_root_reach_the_input_modules()
    {
        using var run = Simulated.Start();
        var camera = new SceneObject("Phone") { Tag = "MainCamera" }.AddComponent<Camera>();
        var root = MirroredRoot();
        var box = new SceneObject("Box", root.Transform);
        box.Transform.LocalPosition = new Vector3(0.5f, 0.5f, 0);
        box.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        box.AddComponent<BoxCollider>();
        var log = Wiring.Recorder();
        // One module for each kind of input on the same box, each marking its own kind, so the log
        // shows the order in which they fired.
        foreach (var kind in new[] { InputTypes.OnMouseDown, InputTypes.OnMouseDrag, InputTypes.OnMouseUp })
            box.AddComponent<InputDetectionModule>(m => { m.inputType = kind; m.onInputDone.WireText(log, nameof(Recorder.Mark), kind.ToString()); });
        // The camera keeps its default direction along +Z, so three units back on Z puts the box
        // straight ahead.
        camera.Transform.Position = box.Transform.Position - new Vector3(0, 0, 3);
        run.Frame();

        void Finger(TouchPhase phase)
        {
            // Projects the box's present position for each touch, so after the root has moved by
            // 0.1 the finger follows the box. Running a frame per event keeps the phases in
            // separate frames.
            var at = camera.WorldToScreenPoint(box.Transform.Position);
            Input.Post(new PointerEvent(0, phase, new Vector2(at.X, at.Y)));
            run.Frame();
        }
        Finger(TouchPhase.Began);
        root.Transform.Position += new Vector3(0.1f, 0, 0);
        Finger(TouchPhase.Moved);
        Finger(TouchPhase.Ended);
        Assert.Equal(["OnMouseDown", "OnMouseDrag", "OnMouseUp"], log.Calls.Distinct());

        // Beside the box, nothing.
        log.Calls.Clear();
        // The box is 0.5 × 0.8 = 0.4 wide in the world, so a point 1.5 from its centre is well
        // outside it.
        var beside = camera.WorldToScreenPoint(box.Transform.Position + new Vector3(1.5f, 0, 0));
        Input.Post(new PointerEvent(0, TouchPhase.Began, new Vector2(beside.X, beside.Y)));
        run.Frame();
        Assert.Empty(log.Calls);
    }
}
