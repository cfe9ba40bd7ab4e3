/*
 * Checks how ARGestureHandler turns gesture calls into changes of the current AR object's
 * transform, with no real touches involved. The constructor builds a small world on AppUnderTest's
 * engine: a main camera at eye height, a mirrored ARScene two units ahead and the handler. The
 * tests then call the handler directly and read the scene's Transform. xUnit makes a new instance
 * for each case, so a moved or locked scene doesn't carry over.
 */
using System.Numerics;
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Tests.Backend;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Tests.AR;

public sealed class ObjectGestureTests : IDisposable
{
    readonly AppUnderTest app = new();
    readonly ARGestureHandler handler;
    readonly ARScene scene;

    public ObjectGestureTests()
    {
        // Create has to come first, because Instance is dereferenced below to make the scene the
        // current object.
        ApplicationController.Create();
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 1.4f, 0);
        var o = new SceneObject("ARScene");
        o.Transform.Position = new Vector3(0, 0, 2);
        o.Transform.LocalScale = new Vector3(-1, 1, 1);
        scene = o.AddComponent<ARScene>();
        ApplicationController.Instance!.CurrentARObject = o;
        handler = new SceneObject("Gestures").AddComponent<ARGestureHandler>();
        app.Run.Frame();
    }

    public void Dispose() => app.Dispose();

    Transform Target => scene.Transform;

    [Fact]
    public void A_drag_moves_over_the_floor_only_and_never_beyond_two_hundred_units()
    {
        handler.OnSingleTouchDragGesture(new Vector2(0.3f, 0.6f), true);
        var moved = Target.Position;
        Assert.Equal(0, moved.Y);
        Assert.True(moved.Z > 2 && moved.X > 0, $"forward and right: {moved}");

        // From 199, a drag of 600 would pass the limit of 200. The whole step is dropped, so the
        // object stays at 199 instead of being moved up to the edge.
        Target.Position = new Vector3(0, 0, 199);
        handler.OnSingleTouchDragGesture(new Vector2(0, 600), false);
        Assert.Equal(new Vector3(0, 0, 199), Target.Position);
    }

    [Theory]
    [InlineData(1f, 3000f, 1f)]
    [InlineData(49.9f, 600f, 49.9f)]
    [InlineData(0.2f, -600f, 0.2f)]
    [InlineData(2f, 6f, 2.2f)]
    public void A_pinch_grows_every_magnitude_alike_and_stops_short_of_the_limits(float from, float zoom, float expected)
    {
        // X starts negative and must stay so: growing the magnitude by 0.2 takes -2 to -2.2, which
        // keeps the mirroring.
        Target.LocalScale = new Vector3(-from, from, from);
        handler.OnPinchZoomGesture(zoom);
        // 6 ÷ clamp(1 ÷ 2) × 1/60 = 0.2 more on each axis; the others would cross 50 or 0.1.
        Assert.Equal(new Vector3(-expected, expected, expected), Target.LocalScale, new Tolerance(1e-4f));
    }

    [Fact]
    public void A_locked_experience_ignores_drag_turn_lift_and_pinch()
    {
        scene.Locked = true;
        var pose = (Target.Position, Target.Rotation, Target.LocalScale);
        handler.OnSingleTouchDragGesture(new Vector2(1, 1), true);
        handler.OnMultiTouchDragGesture(new Vector2(30, 0));
        handler.OnVerticalMultiTouchDragGesture(5);
        handler.OnPinchZoomGesture(5);
        Assert.Equal(pose, (Target.Position, Target.Rotation, Target.LocalScale));

        // The same turn and lift now take effect, which shows that the lock had stopped them. A
        // turn of 30 lowers the yaw from 0 by 30 degrees, read back as 330.
        scene.Locked = false;
        handler.OnMultiTouchDragGesture(new Vector2(30, 0));
        handler.OnVerticalMultiTouchDragGesture(5);
        Assert.Equal(330, Target.EulerAngles.Y, 1);
        Assert.True(Target.Position.Y > 0);
    }

    [Fact]
    public void Without_a_current_experience_the_gestures_do_nothing()
    {
        ApplicationController.Instance!.CurrentARObject = null;
        handler.OnSingleTouchDragGesture(new Vector2(1, 1), true);
        handler.OnPinchZoomGesture(5);
        handler.OnDoubleTapGesture(Vector2.Zero);
        Assert.Equal(new Vector3(0, 0, 2), Target.Position);
    }

    sealed class Tolerance(float within) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= within;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
