/*
 * Checks what a raycast module hits when its ray is aimed by vectors, through a viewport or screen
 * point, or from a touch. Caster wires the module's hit events to a ContactLog; each test then
 * builds a scene, runs a frame, casts and reads the log. The log gathers hits over the whole test,
 * so later counts include earlier hits and an unchanged count means nothing was hit.
 */
using Tolvena.Engine.Physics;
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Physics;

public class RaycastMakerTests
{
    /// <summary>
    /// The init callback runs after the shared settings, so a test can override them.
    /// </summary>
    static (PhysicsRaycastMakerModule, ContactLog) Caster(Action<PhysicsRaycastMakerModule>? init = null)
    {
        var log = Wiring.Add<ContactLog>("log");
        var module = Wiring.Add<PhysicsRaycastMakerModule>("caster", m =>
        {
            m.maxDistance.SetConstantValue(100);
            m.onHitWithTransformResultReceived.Wire(log, nameof(ContactLog.HitTransform));
            m.onHitPointResultReceived.Wire(log, nameof(ContactLog.HitPoint));
            init?.Invoke(m);
        });
        return (module, log);
    }

    [Fact]
    public void A_cast_from_vectors_hits_a_box_under_a_moved_turned_scaled_and_mirrored_root()
    {
        using var run = Simulated.Start();
        var root = new SceneObject("experience");
        root.Transform.Position = new Vector3(5, 0, 0);
        root.Transform.Rotation = QuaternionExtensions.FromEuler(new Vector3(0, 180, 0));
        root.Transform.LocalScale = new Vector3(-2, 2, 2);
        // Mirrored and half turned, local −X is world −X: the unit box at local (−1, 0, 0) sits at world (3, 0, 0), two units wide.
        var box = new SceneObject("target", root.Transform);
        box.Transform.LocalPosition = new Vector3(-1, 0, 0);
        box.AddComponent<BoxCollider>();
        var (module, log) = Caster(m =>
        {
            m.raycastType = RaycastTypes.RaycastFromCustomPoint;
            m.originVectorReference.SetConstantValue(new Vector3(-4, 0, 0));
            m.directionVectorReference.SetConstantValue(Vector3.UnitX);
        });
        run.Frame(0.02);
        module.MakeRaycastWithSelectedParams();
        Assert.Equal(["hit target"], log.Objects);
        var point = Assert.Single(log.Points);
        // The box reaches from x = 2 to x = 4, so a ray from x = −4 along +X enters it at 2. The
        // tolerance absorbs rounding from the turned and scaled transform.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), point) < 1e-3f, point.ToString());
    }

    [Fact]
    public void Without_its_own_mask_a_cast_overwrites_the_mask_with_every_layer_and_keeps_it()
    {
        using var run = Simulated.Start();
        var box = new SceneObject("target") { Layer = 5 };
        box.Transform.Position = new Vector3(0, 0, 5);
        box.AddComponent<BoxCollider>();
        var (module, log) = Caster(m =>
        {
            // Bit 3 alone leaves out the box, which is on layer 5 and would need 1 << 5.
            m.layerMask = 1 << 3;
            m.directionVectorReference.SetConstantValue(Vector3.UnitZ);
        });
        run.Frame(0.02);
        module.useMask = true;
        module.MakeRaycastWithVectors();
        Assert.Empty(log.Objects);
        // With useMask off the cast hits and writes −1, all bits set, into layerMask. Switching
        // useMask on again does not bring bit 3 back, so the third cast hits too.
        module.useMask = false;
        module.MakeRaycastWithVectors();
        Assert.Equal(-1, module.layerMask);
        module.useMask = true;
        module.MakeRaycastWithVectors();
        Assert.Equal(["hit target", "hit target"], log.Objects);

        module.useNameFilter = true;
        // The name filter is case sensitive, so "Target" rejects the box.
        module.filterName.SetConstantValue("Target");
        module.MakeRaycastWithVectors();
        // The name matches again below, so range alone causes this miss: the unit box at z = 5 has
        // its near face at 4.5, beyond 3.
        module.maxDistance.SetConstantValue(3);
        module.filterName.SetConstantValue("target");
        module.MakeRaycastWithVectors();
        Assert.Equal(2, log.Objects.Count);
    }

    [Fact]
    public void Camera_rays_go_through_a_viewport_or_screen_point_and_the_touch_cast_starts_ahead_of_the_camera()
    {
        using var run = Simulated.Start();
        Screen.Set(400, 800, 160);
        var eye = new SceneObject("eye") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        var near = new SceneObject("near");
        near.Transform.Position = new Vector3(0, 0, 2);
        near.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 0.2f));
        var far = new SceneObject("far");
        far.Transform.Position = new Vector3(0, 0, 6);
        far.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 4, 0.2f));
        var (module, log) = Caster(m =>
        {
            m.cameraReference.useSceneMainCamera = true;
            // Here the direction reference carries the point the ray passes through: (0.5, 0.5) is
            // the middle of the viewport, and (200, 400) further down is the same middle in
            // pixels.
            m.directionVectorReference.SetConstantValue(new Vector3(0.5f, 0.5f, 0));
        });
        run.Frame(0.02);
        module.MakeRaycastWithSelectedParams();
        module.ChangeRaycastType(1);
        module.directionVectorReference.SetConstantValue(new Vector3(200, 400, 0));
        module.MakeRaycastWithSelectedParams();
        // Type 7 selects no cast, so three calls leave two hits.
        module.ChangeRaycastType(7);
        module.MakeRaycastWithSelectedParams();
        Assert.Equal(["hit near", "hit near"], log.Objects);

        // No pointer has been posted yet, so there is no touch to cast from.
        module.MakeRaycastFromScreenByTouchPosition(3);
        Assert.Equal(2, log.Objects.Count);
        Input.Post(new PointerEvent(0, TouchPhase.Began, new Vector2(200, 400)));
        run.Frame(0.02);
        // Starting 3 units ahead puts the origin past the near box, which ends at z = 2.1, so the
        // ray meets the far one.
        module.MakeRaycastFromScreenByTouchPosition(Wiring.FloatHolder("ahead", 3));
        Assert.Equal("hit far", log.Objects[^1]);
    }
}
