namespace Tolvena.Kit;

/// <summary>Sets its target's local scale to the target vector; the action type and space play no part.</summary>
public class TransformScaleActionModule : TransformActionsModule
{
    protected override void Act() => ScaleTransform();

    protected override Vector3 Capture(Transform target) => target.LocalScale;

    public void ScaleTransform() => ModuleStaticExtentions.SetScale(Target, Goal, ignoreX, ignoreY, ignoreZ);

    public void SetNewScale(VectorReferenceHolder holder)
    {
        if (holder.OrNone()?.GetVector is { } scale && Target is { } target)
            target.LocalScale = scale;
    }
}
