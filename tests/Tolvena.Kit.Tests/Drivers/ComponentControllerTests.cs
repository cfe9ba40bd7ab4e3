/*
 * Checks how the component module finds components by name on a target object and switches, adds
 * or destroys them. Fixture builds a target with many kinds of component and a controller aimed at
 * it, while the last test uses a bare object to see what is reported when nothing matches. The
 * names are loose text, so much of the checking is about which component a name ends up choosing.
 */
using Tolvena.Engine.Animation;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Physics;
using Tolvena.Engine.UI;
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Drivers;

public class ComponentControllerTests
{
    /// <summary>An object carrying one component of each kind that names pick out, in this order.</summary>
    static (ComponentControllerModule, SceneObject) Fixture()
    {
        var target = SceneObject.Create<RectTransform>("target");
        target.AddComponent<MeshRenderer>();
        target.AddComponent<BoxCollider>();
        target.AddComponent<Image>();
        target.AddComponent<Button>();
        target.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        target.AddComponent<Light>();
        target.AddComponent<Rigidbody>();
        target.AddComponent<Animator>();
        var controller = ComponentControllerModule.CreateInstance(new SceneObject("controller"));
        controller.SetTargetObject(target);
        return (controller, target);
    }

    /// <summary>
    /// The name has to contain a kind, not equal it, and the module's own order of kinds settles a
    /// tie. "ImageButton" picks the Button although the Image was added earlier, and
    /// "AnimatorLight" picks the Light. "MonoBehaviour" fits the general kind, so it takes the
    /// first behaviour on the target, the MeshRenderer.
    /// </summary>
    [Theory]
    [InlineData("MeshRenderer", typeof(MeshRenderer))]
    [InlineData("BoxCollider", typeof(BoxCollider))]
    [InlineData("ImageButton", typeof(Button))]
    [InlineData("Image", typeof(Image))]
    [InlineData("MaskableGraphic", typeof(Image))]
    [InlineData("SpotLight", typeof(Light))]
    [InlineData("AnimatorLight", typeof(Light))]
    [InlineData("Animator", typeof(Animator))]
    [InlineData("MonoBehaviour", typeof(MeshRenderer))]
    public void A_name_disables_the_first_component_of_the_kind_it_contains(string name, Type expected)
    {
        using var run = new TestEngine();
        var (controller, target) = Fixture();
        controller.DisableComponent(name);
        // Looking at the whole target, not just the expected component, shows that nothing else
        // was switched off as well.
        var disabled = target.Components.OfType<Behaviour>().Where(b => !b.Enabled).ToArray();
        Assert.Equal(expected, Assert.Single(disabled).GetType());
        // The same name must lead to the same component again, or one would stay disabled and
        // another would be switched off.
        controller.ReverseComponentEnabledState(name);
        Assert.All(target.Components.OfType<Behaviour>(), b => Assert.True(b.Enabled));
    }

    [Fact]
    public void Enabling_a_rigid_body_makes_it_kinematic()
    {
        using var run = new TestEngine();
        var (controller, target) = Fixture();
        var body = target.GetComponent<Rigidbody>()!;
        // For a rigid body, enable and disable set IsKinematic to true and false; Enabled stays
        // true throughout.
        controller.EnableComponent("Rigidbody");
        Assert.True(body.IsKinematic);
        Assert.True(body.Enabled);
        controller.DisableComponent("Rigidbody");
        Assert.False(body.IsKinematic);
        Assert.True(body.Enabled);

        controller.SetIsKinematic(Wiring.BoolHolder("on", true));
        Assert.True(body.IsKinematic);
        // The trigger switch reaches the collider on the same target, not the body.
        controller.SetIsTrigger(new BooleanReference { constValue = true });
        Assert.True(target.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void Missing_components_and_types_are_reported_and_change_nothing()
    {
        using var run = new TestEngine();
        var plain = new SceneObject("plain");
        var controller = ComponentControllerModule.CreateInstance(new SceneObject("controller"));
        controller.SetTargetObject(new SceneObjectReference { constValue = plain });
        controller.EnableComponent("Light");
        controller.DestroyComponent("Renderer");
        controller.AddComponent("Nothing");
        controller.SetIsKinematic(true);
        controller.SetIsKinematic(false);
        // With no collider present this logs nothing, which is why six calls leave five messages.
        controller.SetIsTrigger(true);
        // The texts are compared exactly and in call order, including the space at the end of the
        // first kinematic message.
        Assert.Equal(
            [
                "Error: No Attached Component Found For Light",
                "Error: No Attached Component Found For Renderer",
                "Error: Can not Add Component Type Off<Nothing>",
                "Error: NO Rigidbody Component found to make it Kinematic ",
                "Error: NO Rigidbody Component found to make it Not Kinematic",
            ],
            run.Logged.Select(l => l.Message));

        controller.AddComponent("SphereCollider");
        controller.AddComponent("Light");
        Assert.NotNull(plain.GetComponent<SphereCollider>());
        Assert.NotNull(plain.GetComponent<Light>());
        // The general name "Collider" finds the SphereCollider. A frame runs before the check so
        // that the destruction has taken effect.
        controller.DestroyComponent("Collider");
        run.Frame();
        Assert.Null(plain.GetComponent<SphereCollider>().OrNone());
    }
}
