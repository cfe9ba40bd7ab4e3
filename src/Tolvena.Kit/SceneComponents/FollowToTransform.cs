/*
 * Copies a target's world position, world rotation and local scale onto this object every frame.
 * OnStart may choose the main camera as the target; OnFrame then has Pick mix the target's values
 * with the object's own, axis by axis.
 */
namespace Tolvena.Kit;

/// <summary>Three switches, one per axis.</summary>
[Serializable]
public class bool3
{
    public bool x;
    public bool y;
    public bool z;

    public bool3() { }

    public bool3(bool x, bool y, bool z) => (this.x, this.y, this.z) = (x, y, z);

    public bool HasAnyValue => x || y || z;
}

/// <summary>Follows another object (by default the main camera) on the chosen axes of position, rotation and scale.</summary>
public class FollowToTransform : Behaviour
{
    public bool UseMainCamera = true;
    public Transform? targetTransform;
    public bool3 applyPosition = new(true, true, true);
    public bool3 applyRotation = new(true, true, true);
    public bool3 applyScale = new();

    protected override void OnStart()
    {
        // A main camera found here replaces a target set earlier; without one the stored target
        // stays. The lookup happens once, at the start.
        if (UseMainCamera && Camera.Main.OrNone() is { } camera)
            targetTransform = camera.Transform;
    }

    public void SetTargetTransform(Transform transform) => targetTransform = transform;

    protected override void OnFrame()
    {
        if (targetTransform.OrNone() is not { } target)
            return;
        if (applyPosition is { HasAnyValue: true } position)
            Transform.Position = Pick(position, target.Position, Transform.Position);
        // Mixed as Euler angles: with y alone switched on, target (10, 90, 0) and own (0, 20, 5)
        // give (0, 90, 5).
        if (applyRotation is { HasAnyValue: true } rotation)
            Transform.Rotation = QuaternionExtensions.FromEuler(Pick(rotation, target.EulerAngles, Transform.EulerAngles));
        if (applyScale is { HasAnyValue: true } scale)
            Transform.LocalScale = Pick(scale, target.LocalScale, Transform.LocalScale);
    }

    static Vector3 Pick(bool3 axes, Vector3 target, Vector3 own) =>
        new(axes.x ? target.X : own.X, axes.y ? target.Y : own.Y, axes.z ? target.Z : own.Z);
}
