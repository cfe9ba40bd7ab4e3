using Tolvena.Engine.Physics;
using EnginePhysics = Tolvena.Engine.Physics.Physics;

namespace Tolvena.Kit;

/// <summary>Casts physics rays (through a camera, along given vectors, or under the first finger) and reports the nearest hit.</summary>
public class PhysicsRaycastMakerModule : TolvenaModule
{
    [Serializable]
    public class RaycastHitTransformResult : PersistentEvent<Transform>;

    [Serializable]
    public class RaycastHitPointResult : PersistentEvent<Vector3>;

    public VectorReference originVectorReference = new();

    /// <summary>The direction of a cast from a point, or the viewport or screen point of a camera ray.</summary>
    public VectorReference directionVectorReference = new();

    public FloatReference maxDistance = new();
    public CameraReference cameraReference = new();

    /// <summary>One bit per physics layer.</summary>
    public int layerMask = EnginePhysics.AllLayers;

    public StringReference filterName = new();
    public bool useNameFilter;
    public bool useMask;
    public RaycastTypes raycastType;
    public RaycastHitTransformResult onHitWithTransformResultReceived = new();
    public RaycastHitPointResult onHitPointResultReceived = new();

    public void MakeRaycastWithSelectedParams()
    {
        switch (raycastType)
        {
            case RaycastTypes.ViewportPointToRay or RaycastTypes.ScreenPointToRay:
                MakeRaycastWithRay();
                break;
            case RaycastTypes.RaycastFromCustomPoint:
                MakeRaycastWithVectors();
                break;
        }
    }

    /// <summary>Casts through the camera, at the viewport point (type 0) or screen point (in pixels) given by the direction vector.</summary>
    public void MakeRaycastWithRay()
    {
        MaskStep();
        if (cameraReference.GetValue is not { } camera)
            return;
        var point = directionVectorReference.GetValue;
        var ray = raycastType == RaycastTypes.ViewportPointToRay ? camera.ViewportPointToRay(point) : camera.ScreenPointToRay(point);
        Cast(ray.Origin, ray.Direction, layerMask);
    }

    public void MakeRaycastWithVectors()
    {
        MaskStep();
        Cast(originVectorReference.GetValue, directionVectorReference.GetValue, layerMask);
    }

    public void ChangeRaycastType(int type) => raycastType = EnumText.FromIndex<RaycastTypes>(type);

    /// <summary>
    /// Casts from the main camera under the first finger, starting <paramref name="distance"/> units ahead along the
    /// camera's forward axis, against the default layers.
    /// </summary>
    public void MakeRaycastFromScreenByTouchPosition(float distance)
    {
        if (Camera.Main is not { } camera || Input.TouchCount == 0)
            return;
        var ray = camera.ScreenPointToRay(Input.GetTouch(0).Position);
        Cast(ray.Origin + camera.Transform.Forward * distance, ray.Direction, EnginePhysics.DefaultRaycastLayers);
    }

    public void MakeRaycastFromScreenByTouchPosition(ModuleValueHolder holder) => Argument.Use(holder, h => MakeRaycastFromScreenByTouchPosition(h.GetFloat));

    // Without a mask of its own the module casts against every layer, and keeps that mask from then on.
    void MaskStep()
    {
        if (!useMask)
            layerMask = EnginePhysics.AllLayers;
    }

    void Cast(Vector3 origin, Vector3 direction, int mask)
    {
        if (direction.LengthSquared() < 1e-12f || !EnginePhysics.Raycast(origin, direction, out var hit, maxDistance.GetValue, mask))
            return;
        if (useNameFilter && hit.SceneObject.Name != filterName.GetValue)
            return;
        Raise.Event(onHitWithTransformResultReceived, hit.Transform);
        Raise.Event(onHitPointResultReceived, hit.Point);
    }
}
