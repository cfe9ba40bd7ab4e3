/*
 * Aims the target at a world point, either on the base class's call to Act or on a direct call.
 * The public methods work out the point and hand it to Look, which turns the target through
 * TransformSpace.LookAt and then puts back the ignored angles.
 */
namespace Tolvena.Kit;

/// <summary>Turns its target's forward axis towards an object or a world point, world up kept up.</summary>
public class TransformLookAtModule : TransformActionsModule
{
    public SceneObjectReference lookAtTargetTransform = new();
    public LookAtOptions lookAtOption;

    protected override void Act() => LookAtToGivenDirection();

    protected override Vector3 Capture(Transform target) => ModuleStaticExtentions.GetEulerAngles(target, spaceType);

    public void LookAtToGivenDirection()
    {
        if (lookAtOption == LookAtOptions.LookAtVector)
            Look(Goal);
        else if (lookAtTargetTransform.GetValue is { } other)
            Look(other.Transform.Position);
    }

    public void LookAt(SceneObjectReferenceHolder holder) => LookAt(holder.OrNone()?.GetTransform);

    /// <summary>Without a transform the target looks at the world origin.</summary>
    public void LookAt(Transform? transform) => Look(transform.OrNone()?.Position ?? Vector3.Zero);

    public void LookAt(VectorReferenceHolder holder)
    {
        // A holder without a vector leaves the target as it is, unlike the transform overload with
        // its fallback point.
        if (holder.OrNone()?.GetVector is { } point)
            Look(point);
    }

    public void ResetToInitialDirection()
    {
        if (Target is { } target)
            target.EulerAngles = InitialValue;
    }

    void Look(Vector3 point)
    {
        if (Target is not { } target)
            return;
        // Taken before LookAt replaces the rotation: with ignoreX set, a turn from (10, 20, 0) to
        // (30, 90, 0) ends at (10, 90, 0).
        var before = target.EulerAngles;
        TransformSpace.LookAt(target, point);
        if (AnyIgnored)
        {
            var after = target.EulerAngles;
            target.EulerAngles = new Vector3(ignoreX ? before.X : after.X, ignoreY ? before.Y : after.Y, ignoreZ ? before.Z : after.Z);
        }
    }
}
