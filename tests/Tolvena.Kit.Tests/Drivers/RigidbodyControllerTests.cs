/*
 * Checks the rigid body module against a real Rigidbody, reading the results from the body. The
 * first test follows one sequence of freezes in which each step depends on what the module
 * remembers from earlier ones, so its order matters. The second feeds values through constants,
 * references and holders.
 */
using Tolvena.Engine.Physics;
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Drivers;

public class RigidbodyControllerTests
{
    [Fact]
    public void Text_freezes_remember_each_kind_and_the_plain_freezes_forget_the_other()
    {
        using var run = new TestEngine();
        var body = new SceneObject("ball").AddComponent<Rigidbody>();
        var module = Wiring.Add<RigidbodyControllerModule>("driver");
        module.SetTargetObjectWithAudioSource(new SceneObjectReference { constValue = body.SceneObject });

        module.FreezePosition("XZ");
        module.FreezeRotation("y");
        // Position axes X, Y, Z are the bits 2, 4, 8 and rotation axes are 16, 32, 64. "XZ" gives
        // 2 + 8 and "y" gives 32, together 42, in either letter case.
        Assert.Equal(42, (int)body.Constraints);
        module.FreezeRotation();
        // All three rotation bits, 16 + 32 + 64, with the position freeze gone; the plain position
        // freeze below likewise leaves 2 + 4 + 8.
        Assert.Equal(112, (int)body.Constraints);
        module.FreezePosition();
        Assert.Equal(14, (int)body.Constraints);
        module.UnfreezeAll();
        Assert.Equal(0, (int)body.Constraints);
        module.FreezePosition("nothing");
        // "nothing" names no axis, so the position part is empty. The 32 is the earlier "y"
        // rotation, which the text freezes still remember after UnfreezeAll.
        Assert.Equal(32, (int)body.Constraints);
    }

    [Fact]
    public void Switches_and_amounts_come_from_values_references_and_holders()
    {
        using var run = new TestEngine();
        var body = new SceneObject("ball").AddComponent<Rigidbody>();
        var module = Wiring.Add<RigidbodyControllerModule>("driver");
        module.SetTargetObjectWithAudioSource(Wiring.Add<SceneObjectReferenceHolder>("holder", h => h.SetNewValue(body.SceneObject)));
        module.SetKinematicState(Wiring.BoolHolder("yes", true));
        module.SetUseGravityState(new BooleanReference { constValue = false });
        module.SetMass(new FloatReference { constValue = 3 });
        module.SetDrag(Wiring.FloatHolder("drag", 0.5f));
        module.AngularDrag(2);
        Assert.Equal((true, false, 3f, 0.5f, 2f), (body.IsKinematic, body.UseGravity, body.Mass, body.Drag, body.AngularDrag));
    }
}
