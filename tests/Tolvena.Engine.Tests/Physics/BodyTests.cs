/*
 * Drops, pushes and carries rigid bodies in a physics world and compares their motion with values
 * worked out by hand. Each test opens its own PhysicsFixture before it makes objects, and disposes
 * it at the end. Nothing is simulated until Step is called, and one step is 0.02 s, so 50 steps
 * make a second. The later tests put bodies under a moved, scaled or mirrored root, in 3D and in
 * 2D, where they must behave as they do without one.
 */
using Tolvena.Engine.Physics;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Tests.Physics;

using Physics = Tolvena.Engine.Physics.Physics;

public class BodyTests
{
    [Fact]
    public void A_box_falls_under_gravity_and_comes_to_rest_on_the_floor()
    {
        using var world = new PhysicsFixture();
        // Centred at -0.5 and 1 high, the floor has its top at 0, so a unit box at rest has its
        // centre at 0.5.
        PhysicsFixture.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var box = PhysicsFixture.Box("Box", new Vector3(0, 3, 0), Vector3.One, body: true);

        // The formula gives 2.215. Summing step by step, with velocity updated first, falls 9.81 ×
        // 0.02² × 210 = 0.824 instead of 0.785, and the tolerance of 0.05 has room for that.
        world.Step(20);
        // Free fall for 0.4 s: 3 − ½ g t².
        Assert.Equal(3 - 0.5f * 9.81f * 0.4f * 0.4f, box.Transform.Position.Y, 0.05f);

        // The box needs about 0.7 s to fall 2.5 m, so 3 s in all leave it more than two seconds to
        // settle.
        world.Step(130);
        var rb = box.GetComponent<Rigidbody>()!;
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.03f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.True(Vector3.Distance(Vector3.Zero, new Vector3(box.Transform.Position.X, 0, box.Transform.Position.Z)) < 0.01f);
    }

    /// <summary>
    /// With a push of 10, a mass of 2 and a step of 0.02 s: Force gives 10 × 0.02 / 2 = 0.1,
    /// Acceleration leaves out the mass, 0.2, Impulse leaves out the time, 5, and VelocityChange
    /// leaves out both, 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_changes_the_velocity_by_its_rule_for_a_body_of_two_kilograms(ForceMode mode, float expected)
    {
        using var world = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("Ball", Vector3.Zero, 0.5f, gravity: false);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Mass = 2;
        rb.AngularDrag = 0;
        world.Step();

        rb.AddForce(new Vector3(10, 0, 0), mode);
        world.Step();
        Assert.Equal(expected, rb.Velocity.X, 1e-3f);
        // A second step without a new push must leave the velocity as it is: a force counts for
        // one step only.
        world.Step();
        Assert.Equal(expected, rb.Velocity.X, 1e-3f);
    }

    [Fact]
    public void Torque_and_forces_off_centre_turn_a_body_and_drag_slows_it()
    {
        using var world = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("Ball", Vector3.Zero, 0.5f, gravity: false);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.AngularDrag = 0;
        world.Step();
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 0, 0), ForceMode.Impulse);
        world.Step();
        Assert.Equal(1, rb.Velocity.Z, 1e-3f);
        // r × F = (1,0,0) × (0,0,1) = (0,−1,0): a turn about −Y.
        Assert.True(rb.AngularVelocity.Y < -1, $"angular velocity {rb.AngularVelocity}");

        // One second at a drag of 1 leaves about 1/e of the speed, 0.37. The range allows for
        // different ways of applying drag per step.
        rb.Drag = 1;
        world.Step(50);
        Assert.InRange(rb.Velocity.Z, 0.3f, 0.45f);
    }

    [Fact]
    public void An_explosion_pushes_bodies_apart_and_leaves_those_beyond_its_radius()
    {
        using var world = new PhysicsFixture();
        var left = PhysicsFixture.Ball("Left", new Vector3(-1, 0, 0), 0.25f, gravity: false);
        var right = PhysicsFixture.Ball("Right", new Vector3(1, 0, 0), 0.25f, gravity: false);
        var far = PhysicsFixture.Ball("Far", new Vector3(0, 0, 9), 0.25f, gravity: false);
        world.Step();

        // The blast has strength 10, its centre at the origin and a radius of 5. Left and Right
        // are 1 m away, Far is 9 m away and must keep a velocity of exactly zero.
        foreach (var o in new[] { left, right, far })
            o.GetComponent<Rigidbody>()!.AddExplosionForce(10, Vector3.Zero, 5, 0, ForceMode.Impulse);
        world.Step();

        // Strength 10 × (1 − 1/5) on a body of one kilogram.
        Assert.Equal(-8, left.GetComponent<Rigidbody>()!.Velocity.X, 1e-2f);
        Assert.Equal(8, right.GetComponent<Rigidbody>()!.Velocity.X, 1e-2f);
        Assert.Equal(Vector3.Zero, far.GetComponent<Rigidbody>()!.Velocity);
        // At 8 m/s ten steps carry each ball 1.6 m, so the gap of 2 m grows past 5; the limit of
        // 2.5 is a loose one.
        world.Step(10);
        Assert.True(right.Transform.Position.X - left.Transform.Position.X > 2.5f);
    }

    [Fact]
    public void Frozen_axes_hold_while_the_others_move()
    {
        using var world = new PhysicsFixture();
        var ball = PhysicsFixture.Ball("Ball", Vector3.Zero, 0.5f, gravity: false);
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        world.Step();
        rb.AddForce(new Vector3(1, 1, 1), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        world.Step(10);

        // Ten steps at 1 m/s make 0.2 m on the free axes, and nothing on the frozen X.
        Assert.Equal(0, ball.Transform.Position.X, 1e-4f);
        Assert.Equal(0.2f, ball.Transform.Position.Y, 1e-3f);
        Assert.Equal(0.2f, ball.Transform.Position.Z, 1e-3f);
        // The dot product is the cosine of half the angle between the rotations. Unfrozen, 5 rad/s
        // for 0.2 s would turn the ball about 1 rad and give 0.88.
        Assert.True(Quaternion.Dot(ball.Transform.Rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_moves_where_told_and_pushes_what_is_in_the_way()
    {
        using var world = new PhysicsFixture();
        var paddle = PhysicsFixture.Box("Paddle", new Vector3(0, 2, 0), Vector3.One, body: true);
        var rb = paddle.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        var ball = PhysicsFixture.Ball("Ball", new Vector3(1.6f, 2, 0), 0.5f, gravity: false);
        world.Step(10);
        Assert.Equal(new Vector3(0, 2, 0), paddle.Transform.Position);

        // The paddle's face goes from 0.5 to 1.5 while the ball's near side starts at 1.1, so
        // contact comes on the way and the ball's centre must end near 2 or beyond. Each target
        // needs its own step to be carried out.
        for (var i = 1; i <= 10; i++)
        {
            rb.MovePosition(new Vector3(0.1f * i, 2, 0));
            world.Step();
        }
        Assert.Equal(1, paddle.Transform.Position.X, 1e-4f);
        Assert.True(ball.Transform.Position.X > 1.9f, $"the ball was not pushed: {ball.Transform.Position}");
    }

    [Fact]
    public void Moving_the_parent_of_a_standing_collider_moves_it_in_the_world()
    {
        using var world = new PhysicsFixture();
        var root = new SceneObject("Root");
        PhysicsFixture.Box("Wall", new Vector3(0, 0, 5), Vector3.One, root.Transform);
        world.Step();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 1e-3f);

        var wall = root.Transform.Find("Wall")!.SceneObject.GetComponent<BoxCollider>()!;
        // Switching the collider off and on must show in queries at once, with no step between.
        wall.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        wall.Enabled = true;

        root.Transform.Position = new Vector3(0, 0, 3);
        root.Transform.LocalScale = new Vector3(-2, 2, 2);
        // A query sees the move before the next step.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        // The wall's centre is now at 3 + 5 × 2 = 13 and its half depth is 1, so its face is at
        // 12. The mirrored X must not hide it.
        Assert.Equal(3 + 10 - 1, hit.Distance, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_resting_under_a_root_rides_along_when_a_gesture_moves_the_root(bool twoD)
    {
        using var world = new PhysicsFixture();
        var root = new SceneObject("Root");
        root.Transform.LocalScale = new Vector3(-0.5f, 0.5f, 0.5f);
        var floor = new SceneObject("Floor", root.Transform);
        // The floor's top lies at local 0 and the unit box starts at 0.5, so it begins in contact
        // instead of falling.
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        var box = new SceneObject("Box", root.Transform);
        box.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
        if (twoD)
        {
            floor.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(20, 1));
            box.AddComponent<BoxCollider2D>();
            box.AddComponent<Rigidbody2D>();
        }
        else
        {
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
        world.Step(50);

        // The gesture drags and turns the root a little every frame (about Y in 3D, about Z in 2D).
        var axis = twoD ? Vector3.UnitZ : Vector3.UnitY;
        // The root travels 1.2 m sideways and 0.6 m up. It turns 1.2 rad in 3D but only 0.12 rad
        // in 2D, where a turn about Z tilts the floor against gravity.
        for (var i = 0; i < 60; i++)
        {
            root.Transform.LocalPosition += new Vector3(0.02f, 0.01f, 0);
            root.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(axis, twoD ? 0.002f : 0.02f);
            world.Step();
        }
        world.Step(30);

        // Measured in the root's space, the shared motion cancels out and only slipping on the
        // floor remains.
        var local = box.Transform.LocalPosition;
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0), local) < 0.05f, $"the box slid to {local} on the floor");
        world.Step(200);
        Assert.True(twoD ? box.GetComponent<Rigidbody2D>()!.IsSleeping : box.GetComponent<Rigidbody>()!.IsSleeping, "the box never came to rest");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Under_a_moved_turned_scaled_and_mirrored_root_a_fall_matches_the_plain_one(bool meshFloor, bool twoD)
    {
        // Both paths are relative to the root's position, so they can be compared step by step
        // although the roots stand in different places.
        var plain = Fall(null, meshFloor, twoD);
        var mirrored = Fall(root =>
        {
            root.LocalPosition = new Vector3(5, 1, -3);
            // A turn within the plane that the 2D world works in; the 3D world takes any.
            root.LocalRotation = Quaternion.CreateFromAxisAngle(twoD ? Vector3.UnitZ : Vector3.UnitY, twoD ? 0 : 0.5f);
            root.LocalScale = new Vector3(-2, 2, 2);
        }, meshFloor, twoD);

        Assert.Equal(plain.Path.Count, mirrored.Path.Count);
        for (var i = 0; i < plain.Path.Count; i++)
            Assert.True(Vector3.Distance(plain.Path[i], mirrored.Path[i]) < 0.02f, $"step {i}: {plain.Path[i]} against {mirrored.Path[i]}");
        Assert.Equal(0.5f + 1, plain.Path[^1].Y, 0.03f);
        Assert.Equal(plain.Enter, mirrored.Enter);
    }

    /// <summary>A box dropped from 3 m onto a floor whose top is at 1 m, 2 m to the side of the root; the world path of the box.</summary>
    static (List<Vector3> Path, int Enter) Fall(Action<Transform>? place, bool meshFloor, bool twoD)
    {
        using var world = new PhysicsFixture();
        var root = new SceneObject("Root");
        place?.Invoke(root.Transform);
        // Cancels the root's scale, so that world sizes are equal in both runs: a root scaled by 2
        // gives 0.5, and the floor's 10 × 0.5 × 2 is 10 again. The root must be placed first,
        // since unit and origin are read from it.
        var unit = 1 / MathF.Abs(root.Transform.LossyScale.Y);
        var origin = root.Transform.Position;

        var floor = new SceneObject("Floor", root.Transform);
        floor.Transform.Position = origin + new Vector3(2, 0.5f, 0);
        if (twoD)
            floor.AddComponent<BoxCollider2D>();
        else if (meshFloor)
            floor.AddComponent<MeshCollider>(c => c.SharedMesh = Primitives.GetMesh(PrimitiveType.Cube));
        else
            floor.AddComponent<BoxCollider>();
        floor.Transform.LocalScale = new Vector3(10, 1, 10) * unit;

        var box = new SceneObject("Box", root.Transform);
        box.Transform.Position = origin + new Vector3(2, 3, 0);
        box.Transform.LocalScale = new Vector3(unit);
        if (twoD)
        {
            box.AddComponent<BoxCollider2D>();
            box.AddComponent<Rigidbody2D>();
        }
        else
        {
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
        // The recorder asks the world for its step count, which lets the caller compare the step
        // of first contact between runs.
        var recorder = box.AddComponent<Recorder>(r => r.Step = () => world.Steps);

        var path = new List<Vector3>();
        for (var i = 0; i < 100; i++)
        {
            world.Step();
            path.Add(box.Transform.Position - origin);
        }
        // Exactly one enter event: the box must not lose the floor and touch it anew while it
        // settles.
        Assert.Equal(1, recorder.Count("collision enter"));
        if (!twoD)
            Assert.True(recorder.Collisions[0].Contacts[0].Normal.Y > 0.99f, $"contact normal {recorder.Collisions[0].Contacts[0].Normal}");
        return (path, recorder.StepOf("collision enter"));
    }
}
