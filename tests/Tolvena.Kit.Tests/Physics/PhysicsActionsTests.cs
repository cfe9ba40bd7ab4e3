/*
 * Tests the module that applies forces, torques, explosions and velocities to a rigid body. Driven
 * creates a weightless 2 kg body and a module aimed at it, and the callback sets the module up
 * before it starts. Forces show in the body only after a simulated frame, so those tests run one
 * before reading it, whereas velocities set directly can be read at once.
 */
using Tolvena.Engine.Physics;
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Physics;

public class PhysicsActionsTests
{
    /// <summary>A weightless body of 2 kg at (0, 1, 0), turned a quarter about Y so that its forward axis is world +X.</summary>
    static (Rigidbody, PhysicsActionsModule) Driven(Action<PhysicsActionsModule>? init = null)
    {
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 1, 0);
        ball.Transform.Rotation = QuaternionExtensions.FromEuler(new Vector3(0, 90, 0));
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>(b =>
        {
            b.UseGravity = false;
            b.Mass = 2;
        });
        var module = Wiring.Add<PhysicsActionsModule>("actions", m =>
        {
            // The target is set before the test's own callback runs, because a callback may use
            // it, as the one for the initial velocities does.
            m.targetRigidbody = body;
            init?.Invoke(m);
        });
        return (body, module);
    }

    /// <summary>
    /// The vector is (0, 0, 2). A velocity change ignores mass and gives 2, while an impulse is
    /// divided by the 2 kg and gives 1. The relative actions follow the body's quarter turn, so
    /// local Z comes out as world X. MovePosition treats the vector as a place and not an offset:
    /// the body's starting height of 1 is gone.
    /// </summary>
    [Theory]
    [InlineData(PhysicsActions.AddForce, ForceMode.VelocityChange, "velocity 0,0,2")]
    [InlineData(PhysicsActions.AddForce, ForceMode.Impulse, "velocity 0,0,1")]
    [InlineData(PhysicsActions.AddRelativeForce, ForceMode.VelocityChange, "velocity 2,0,0")]
    [InlineData(PhysicsActions.AddTorque, ForceMode.VelocityChange, "spin 0,0,2")]
    [InlineData(PhysicsActions.AddRelativeTorque, ForceMode.VelocityChange, "spin 2,0,0")]
    [InlineData(PhysicsActions.MovePosition, ForceMode.Force, "place 0,0,2")]
    public void The_selected_action_pushes_the_body_with_the_force_vector_and_mode(PhysicsActions action, ForceMode mode, string expected)
    {
        using var run = Simulated.Start();
        var (body, module) = Driven(m =>
        {
            m.selectedPhysicsAction = action;
            m.forceMode = mode;
            m.targetForceVectorRefHolder.SetConstantValue(new Vector3(0, 0, 2));
        });
        module.PerformLastSelectedAction();
        run.Frame(0.02);
        static string Of(Vector3 v) => $"{MathF.Round(v.X, 2) + 0f},{MathF.Round(v.Y, 2) + 0f},{MathF.Round(v.Z, 2) + 0f}"; // + 0 drops a negative zero
        // The first word of the expected text selects which quantity of the body is read.
        var seen = expected.Split(' ')[0] switch
        {
            "velocity" => "velocity " + Of(body.Velocity),
            "spin" => "spin " + Of(body.AngularVelocity),
            _ => "place " + Of(body.Position),
        };
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void An_explosion_without_argument_is_centred_on_the_force_vector_and_a_holder_gives_its_own()
    {
        using var run = Simulated.Start();
        var (body, module) = Driven(m =>
        {
            m.targetForceVectorRefHolder.SetConstantValue(new Vector3(-1, 1, 0));
            m.explosionForceFloatRef.SetConstantValue(100);
            m.explosionRadiusFloatRef.SetConstantValue(5);
        });
        module.AddExplosionForce();
        run.Frame(0.02);
        // The centre lies one unit to the left of the ball at the same height, so the push must go
        // along +X with nothing on Z.
        Assert.True(body.Velocity.X > 0.1f && MathF.Abs(body.Velocity.Z) < 1e-3f, body.Velocity.ToString());

        body.Velocity = Vector3.Zero;
        // The holder's centre is ten units away, outside the radius of 5, so this explosion must
        // not move the body.
        module.AddExplosionForce(Wiring.VectorHolder("far", new Vector3(0, 1, -10)));
        // This holder is set to read from another holder but has none linked, and the call must
        // add no force.
        module.AddForce(Wiring.Add<VectorReferenceHolder>("none", h => h.vectorValueReference.referenceHolderType = SourceReferenceTypes.AnyValueHolder));
        run.Frame(0.02);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void Initial_velocities_apply_when_given_and_a_zero_one_leaves_the_body_alone()
    {
        using var run = Simulated.Start();
        var (body, _) = Driven(m =>
        {
            // Gives the body a speed before the module starts. The initial velocity is enabled but
            // its vector is left at zero, so this speed of 1 must survive, while the angular
            // velocity of 3 is applied.
            m.targetRigidbody!.Velocity = new Vector3(1, 0, 0);
            m.hasInitialVelocity = true;
            m.hasInitialAngularVelocity = true;
            m.targetAngularVelocityVectorRef.SetConstantValue(new Vector3(0, 3, 0));
        });
        run.Frame(0.02);
        Assert.Equal(1, body.Velocity.X, 3);
        Assert.Equal(3, body.AngularVelocity.Y, 2);

        var module = Wiring.Add<PhysicsActionsModule>("second");
        module.AddTargetRigidBody(Wiring.Add<SceneObjectReferenceHolder>("holder", h => h.SetNewValue(body.SceneObject)));
        module.SetVelocity(Wiring.VectorHolder("speed", new Vector3(0, 4, 0)));
        // A zero passed to the setter does count and stops the spin of 3, unlike a zero initial
        // velocity, which is skipped.
        module.SetAngularVelocity(Vector3.Zero);
        Assert.Equal((new Vector3(0, 4, 0), Vector3.Zero), (body.Velocity, body.AngularVelocity));
    }

    [Fact]
    public void A_missing_body_is_reported_and_keeps_the_present_target()
    {
        using var run = Simulated.Start();
        var (body, module) = Driven();
        // Three ways to have no body: a null, an object without the component and a reference
        // without an object. The cast chooses the overload, which a bare null would leave open.
        module.AddTargetRigidBody((Rigidbody)null!);
        module.AddTargetRigidBody(new SceneObjectReference { constValue = new SceneObject("plain") });
        module.AddTargetRigidBody(new SceneObjectReference());
        Assert.Same(body, module.targetRigidbody);
        // The whole log is compared, so the texts must match to the last space and the set-up must
        // log nothing of its own.
        Assert.Equal(
            ["Error: Passing Null Rigidbody Argument ", "Error: No Rigidbody Component Found On Object < plain >", "Error: No Rigidbody Component Found On Object < Null >"],
            run.Logged.Select(l => l.Message));
    }
}
