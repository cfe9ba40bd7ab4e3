/*
 * Checks the modules that move, turn, aim, copy and re-parent scene objects, along with the
 * stencil switch of portal materials. Modules are built by Wiring.Add, whose callback fills in the
 * settings, and then act in one of two ways: by themselves in every frame while executionType says
 * so, or once when the test calls their method. Steps scale with the length of the last frame, so
 * a test that moves by speed has to run a frame before it calls the method itself. Goals are local
 * to the parent unless the world space is chosen, which is why several tests put the target under
 * a moved or mirrored parent.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Transforms;

public class TransformActionTests
{
    static SceneObject Target(string name = "target", SceneObject? parent = null) => new(name, parent?.Transform);

    /// <summary>
    /// Builds a mover that acts in every frame. The extra settings are applied last, so a test can
    /// override the ones made here, as those that call MoveTransform themselves do by setting
    /// executionType to None.
    /// </summary>
    static TransformMoveActionModule Mover(SceneObject target, TransformActionsTypes action, Vector3 goal, float speed, Action<TransformMoveActionModule>? more = null) =>
        Wiring.Add<TransformMoveActionModule>("mover", m =>
        {
            m.targetTransform.SetConstantValue(target);
            m.targetVectorValue.SetConstantValue(goal);
            m.speed.SetConstantValue(speed);
            m.actionType = action;
            m.executionType = ExecutionTypes.ExecuteEveryUpdateTime;
            more?.Invoke(m);
        });

    [Fact]
    public void A_lerp_covers_its_share_each_frame_then_snaps_once_with_the_event_and_stops_when_told()
    {
        using var run = new TestEngine();
        var target = Target();
        var arrivals = 0;
        var mover = Mover(target, TransformActionsTypes.Lerp, new Vector3(10, 0, 0), 2, m => m.autoDisableMovementLerp = true);
        mover.onTargetPointPositionRiches.AddListener(() => arrivals++);

        run.Frame(1.0 / 30);
        // The share is speed × frame time: 2 / 30 of the 10 units, so about 0.667 after one frame.
        Assert.Equal(10 * 2f / 30, target.Transform.Position.X, 4);

        var frames = 1;
        // Each frame leaves 14/15 of the gap, so it falls below 0.1 after 67 frames. The limit of
        // 500 only keeps a mover that never stops from hanging the test.
        while (mover.executionType != ExecutionTypes.None && frames++ < 500)
        {
            var before = 10 - target.Transform.Position.X;
            run.Frame(1.0 / 30);
            // The mover switched itself off in this frame, so the jump to the goal may only have
            // covered a gap that was already small.
            if (mover.executionType == ExecutionTypes.None)
                Assert.True(before < 0.1f);
        }
        Assert.Equal(1, arrivals);
        Assert.Equal(new Vector3(10, 0, 0), target.Transform.Position);
        // Further frames must not raise the event again once the mover has stopped.
        run.Frames(5, 1.0 / 30);
        Assert.Equal(1, arrivals);
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(50f)]
    public void A_linear_lerp_moves_at_its_speed_whatever_the_distance(float distance)
    {
        using var run = new TestEngine();
        var target = Target();
        Mover(target, TransformActionsTypes.LerpLinear, new Vector3(0, 0, distance), 2);
        // Thirty frames make one second, so speed 2 means two units. A lerp by share would go ten
        // times as far for 50 as for 5.
        run.Frames(30, 1.0 / 30);
        Assert.Equal(2, target.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_local_goal_under_a_moved_parent_never_counts_as_reached_so_the_event_comes_every_frame()
    {
        using var run = new TestEngine();
        var parent = Target("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var target = Target("child", parent);
        var arrivals = 0;
        // The local goal 1,0,0 lies at 6,0,0 in the world, so the target's world position never
        // equals the goal even when its local position does. The event therefore repeats; a
        // listener that must act once cannot rely on it under a moved parent.
        var mover = Mover(target, TransformActionsTypes.Lerp, new Vector3(1, 0, 0), 60);
        mover.onTargetPointPositionRiches.AddListener(() => arrivals++);
        run.Frames(10);
        Assert.Equal(new Vector3(1, 0, 0), target.Transform.LocalPosition);
        Assert.True(arrivals >= 8, $"arrivals {arrivals}");
    }

    [Fact]
    public void Actions_without_a_type_reset_the_target_to_its_parents_origin_and_unturned()
    {
        using var run = new TestEngine();
        var parent = Target("parent");
        parent.Transform.Position = new Vector3(3, 2, 1);
        var target = Target("child", parent);
        target.Transform.LocalPosition = new Vector3(4, 4, 4);
        target.Transform.LocalRotation = QuaternionExtensions.FromEuler(0, 90, 0);
        // With no action type the goal 9,9,9 is ignored and the local position becomes zero, which
        // is the parent's 3,2,1 in the world. The rotator below is given no type either and clears
        // the local rotation.
        Mover(target, TransformActionsTypes.None, new Vector3(9, 9, 9), 1, m => m.executionType = ExecutionTypes.None).MoveTransform();
        var rotator = Wiring.Add<TransformRotateModule>("rotator", r => r.targetTransform.SetConstantValue(target));
        rotator.RotateTransform();
        Assert.Equal(new Vector3(3, 2, 1), target.Transform.Position);
        Assert.Equal(Quaternion.Identity, target.Transform.LocalRotation);
    }

    [Fact]
    public void Under_a_mirrored_root_moves_and_looks_follow_the_object_as_it_is_drawn()
    {
        using var run = new TestEngine();
        var root = Target("root");
        root.Transform.LocalScale = new Vector3(-0.5f, 0.5f, 0.5f);
        var target = Target("child", root);

        // A quarter second at four units a second, right along its own axes: the drawn right of a mirrored object is world −X, one unit long.
        Mover(target, TransformActionsTypes.Translate, Vector3.UnitX, 1, m => m.executionType = ExecutionTypes.None).MoveTransform();
        var moved = target.Transform.Position;
        // No frame has run yet, so the time step is zero and the move goes nowhere.
        Assert.Equal(0, moved.X, 4);
        run.Frame(0.25);
        Mover(target, TransformActionsTypes.Translate, Vector3.UnitX, 4, m => m.executionType = ExecutionTypes.None).MoveTransform();
        // 4 × 0.25 s is one unit. The root's scale of 0.5 does not shorten it; only the mirroring
        // turns its direction.
        Assert.Equal(-1, target.Transform.Position.X, 4);

        // A world goal is a world point, mirror or not.
        Mover(target, TransformActionsTypes.SetPosition, new Vector3(2, 1, 3), 1, m => { m.spaceType = Space.World; m.executionType = ExecutionTypes.None; }).MoveTransform();
        AssertNear(new Vector3(2, 1, 3), target.Transform.Position);

        var look = Wiring.Add<TransformLookAtModule>("look", l =>
        {
            l.targetTransform.SetConstantValue(target);
            l.lookAtOption = LookAtOptions.LookAtVector;
            l.targetVectorValue.SetConstantValue(new Vector3(6, 1, 6));
        });
        look.LookAtToGivenDirection();
        // Taking the forward axis through the full matrix includes the mirroring, which the
        // rotation alone would miss. The scale changes its length, hence the normalizing. From
        // 2,1,3 to 6,1,6 the direction is 4,0,3.
        var drawnForward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, target.Transform.LocalToWorld));
        AssertNear(Vector3.Normalize(new Vector3(4, 0, 3)), drawnForward);
    }

    [Fact]
    public void A_look_at_that_ignores_y_keeps_the_heading()
    {
        using var run = new TestEngine();
        var target = Target();
        target.Transform.EulerAngles = new Vector3(0, 30, 0);
        var other = Target("other");
        other.Transform.Position = new Vector3(5, 5, 0);
        var look = Wiring.Add<TransformLookAtModule>("look", l =>
        {
            l.targetTransform.SetConstantValue(target);
            l.lookAtTargetTransform.SetConstantValue(other);
            l.ignoreY = true;
        });
        look.LookAtToGivenDirection();
        // Ignoring y keeps the turn about the y axis, not the height of the goal: the heading
        // stays 30 while the pitch still aims up at 5,5,0. That is 45 degrees upwards, read back
        // as 360 − 45 = 315.
        Assert.Equal(30, target.Transform.EulerAngles.Y, 3);
        Assert.Equal(315, target.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void Rotations_turn_towards_by_at_most_the_step_and_a_lerp_closes_in_and_stops_on_arrival()
    {
        using var run = new TestEngine();
        var target = Target();
        var towards = Wiring.Add<TransformRotateModule>("towards", r =>
        {
            r.targetTransform.SetConstantValue(target);
            r.targetVectorValue.SetConstantValue(new Vector3(0, 90, 0));
            r.speed.SetConstantValue(120);
            r.actionType = TransformActionsTypes.RotateTowards;
        });
        // The frame supplies the time step for the call after it: 120 degrees a second × 0.25 s
        // gives 30 of the 90 degrees.
        run.Frame(0.25);
        towards.RotateTransform();
        Assert.Equal(30, target.Transform.EulerAngles.Y, 2);

        towards.actionType = TransformActionsTypes.Lerp;
        towards.speed.SetConstantValue(0.5f);
        towards.autoDisableRotationLerp = true;
        towards.executionType = ExecutionTypes.ExecuteEveryUpdateTime;
        // Each frame closes 0.5 × 0.1 = 5% of the remaining 60 degrees. That takes it under 0.2
        // after about 112 frames, well within the 400.
        run.Frames(400, 1.0 / 10);
        Assert.Equal(ExecutionTypes.None, towards.executionType);
        Assert.True(target.Transform.Rotation.AngleTo(QuaternionExtensions.FromEuler(0, 90, 0)) < 0.2f);
    }

    /// <summary>
    /// Headings of 200 and 270 lie more than half a turn away, so the shorter way round is
    /// backwards. Arrival has to be recognised there too, and just once.
    /// </summary>
    [Theory]
    [InlineData(TransformActionsTypes.Lerp, 90)]
    [InlineData(TransformActionsTypes.Lerp, 200)]
    [InlineData(TransformActionsTypes.Lerp, 270)]
    [InlineData(TransformActionsTypes.LerpLinear, 90)]
    [InlineData(TransformActionsTypes.LerpUnclamped, 200)]
    [InlineData(TransformActionsTypes.LerpLinear, 270)]
    public void A_turn_reports_its_arrival_once_and_ends_on_the_goal(TransformActionsTypes action, float heading)
    {
        using var run = new TestEngine();
        var target = Target();
        var arrivals = 0;
        var rotator = Wiring.Add<TransformRotateModule>("rotator", r =>
        {
            r.targetTransform.SetConstantValue(target);
            r.targetVectorValue.SetConstantValue(new Vector3(0, heading, 0));
            // The lerps take speed as a share of the gap per second, here 4 / 30 per frame, while
            // the linear turn takes it as a steady rate and so needs a larger number.
            r.speed.SetConstantValue(action == TransformActionsTypes.LerpLinear ? 360 : 4);
            r.actionType = action;
            r.autoDisableRotationLerp = true;
            r.executionType = ExecutionTypes.ExecuteEveryUpdateTime;
        });
        rotator.onTargetRotationRiches.AddListener(() => arrivals++);
        run.Frames(300, 1.0 / 30);
        Assert.Equal((1, ExecutionTypes.None), (arrivals, rotator.executionType));
        Assert.Equal(heading, target.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void A_module_made_to_act_once_acts_before_capturing_its_initial_value_and_resets_to_it()
    {
        using var run = new TestEngine();
        var target = Target();
        // The settings are in place before the module wakes, so it moves the target to 1,2,3 first
        // and only then records its initial position. With the opposite order the reset below
        // would return to the origin.
        var mover = Mover(target, TransformActionsTypes.SetPosition, new Vector3(1, 2, 3), 1, m => m.executionType = ExecutionTypes.OnceOnAwake);
        mover.SetNewPosition(new Vector3(7, 7, 7));
        // A holder that has no vector to give leaves the target at 7,7,7.
        mover.SetNewPosition(Wiring.Add<CountingHolder>("no vector"));
        Assert.Equal(new Vector3(7, 7, 7), target.Transform.Position);
        mover.ResetPositionToInitial();
        Assert.Equal(new Vector3(1, 2, 3), target.Transform.Position);
    }

    [Fact]
    public void Copies_write_the_base_from_the_target_keeping_ignored_axes()
    {
        using var run = new TestEngine();
        var source = Target("source");
        source.Transform.Position = new Vector3(1, 2, 3);
        var parent = Target("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var sourceChild = Target("scaled", parent);
        sourceChild.Transform.LocalScale = new Vector3(1, 3, 1);
        var written = Target("written");
        written.Transform.Position = new Vector3(9, 9, 9);
        // The base is the object written to and the target is the one read from. The ignored axis
        // keeps the 9 it had.
        Wiring.Add<TransformCopyPositionFrom>("copy", c =>
        {
            c.baseTransform.SetConstantValue(written);
            c.targetTransform.SetConstantValue(source);
            c.ignoreY = true;
        }).CopyPosition();
        Assert.Equal(new Vector3(1, 9, 3), written.Transform.Position);

        Wiring.Add<TransformCopyScaleFrom>("scale", c =>
        {
            c.baseTransform.SetConstantValue(written);
            c.targetTransform.SetConstantValue(sourceChild);
            c.spaceType = Space.World;
        }).CopyScale();
        // World scale multiplies through the parent: 2 × (1, 3, 1) = (2, 6, 2). The written object
        // has no parent, so its local scale equals that.
        Assert.Equal(new Vector3(2, 6, 2), written.Transform.LocalScale);
    }

    [Fact]
    public void Re_parenting_remembers_the_previous_and_the_initial_parent_and_keeps_the_world_pose()
    {
        using var run = new TestEngine();
        var (first, second, third) = (Target("first"), Target("second"), Target("third"));
        second.Transform.Position = new Vector3(4, 0, 0);
        var target = Target("target", first);
        target.Transform.Position = new Vector3(1, 1, 1);
        var module = Wiring.Add<TransformSetParentModule>("parent", m => m.targetTransform.SetConstantValue(target));

        module.SetParent(second.Transform);
        // The new parent stands at 4,0,0, so the local position has to change for the world
        // position to stay.
        Assert.Equal(new Vector3(1, 1, 1), target.Transform.Position);
        module.SetParent(third.Transform);
        module.ResetToPreviousParent();
        Assert.Same(second.Transform, target.Transform.Parent);
        module.SetParentNull();
        Assert.Null(target.Transform.Parent);
        // The initial parent is the one the target had when the module was made, and the changes
        // of parent in between do not replace it.
        module.ResetToInitialParent();
        Assert.Same(first.Transform, target.Transform.Parent);

        target.Transform.LocalRotation = QuaternionExtensions.FromEuler(10, 20, 30);
        target.Transform.LocalScale = new Vector3(3, 3, 3);
        module.ResetAllAttributes();
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (target.Transform.LocalPosition, target.Transform.LocalRotation, target.Transform.LocalScale));
    }

    [Theory]
    [InlineData(null, "_StencilComp")]
    [InlineData("_Portal", "_Portal")]
    public void Portal_materials_switch_their_stencil_comparison(string? keyword, string property)
    {
        using var run = new TestEngine();
        var material = new Material("Unlit/Color");
        // The empty slot in the list checks that a null material is skipped. Without a keyword of
        // its own the module writes _StencilComp.
        var changer = Wiring.Add<PortalMaterialChanger>("portal", p =>
        {
            p.PortalMaterials = [material, null];
            if (keyword is not null)
                p.StencilKeyWord = keyword;
        });
        changer.Make_Invisible();
        // The number goes into the named property and the comparison into the material's own
        // setting, and the two must agree: 3 with Equal, 8 with Always.
        Assert.Equal((3, CompareFunction.Equal), (material.GetInt(property), material.StencilCompare));
        changer.Make_Visible();
        Assert.Equal((8, CompareFunction.Always), (material.GetInt(property), material.StencilCompare));
    }

    /// <summary>
    /// Allows for rounding by limiting the distance between the points to 0.0001 instead of
    /// comparing them exactly.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
