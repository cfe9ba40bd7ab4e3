/*
 * Moves the target by one step per call of MoveTransform, which Act makes and other code may make
 * too. Each call reads the goal, the step and the present position in spaceType, then picks the
 * movement by actionType. The three lerps share one ending: below ArrivalDistance they go to
 * Arrive, which snaps to the goal and can switch the module off.
 */
namespace Tolvena.Kit;

/// <summary>Moves its target by <see cref="TransformActionsModule.actionType"/>: translate, move towards, lerp or set.</summary>
public class TransformMoveActionModule : TransformActionsModule
{
    public PersistentEvent onTargetPointPositionRiches = new();
    public bool autoDisableMovementLerp;

    protected override void Act() => MoveTransform();

    protected override Vector3 Capture(Transform target) => target.Position;

    public void MoveTransform()
    {
        if (Target is not { } target)
            return;
        var goal = Goal;
        var step = Step;
        var position = ModuleStaticExtentions.GetPosition(target, spaceType);
        var distance = Vector3.Distance(position, goal);
        switch (actionType)
        {
            case TransformActionsTypes.Translate:
                // The goal is an amount here, not a place, so there is no arrival: the target
                // keeps moving by goal * step on each call.
                target.Position += spaceType == Space.World ? goal * step : TransformSpace.AlongOwnAxes(target, goal * step);
                return;
            case TransformActionsTypes.MoveTowards:
                Write(target, VectorExtensions.MoveTowards(position, goal, step));
                return;
            // The distance guards let a lerp that is close enough drop to the shared arrival case,
            // so that case must stay below these three.
            case TransformActionsTypes.Lerp when distance >= ArrivalDistance:
                // Covers a share of what is left, so the move slows down: from 0 to 10 with step
                // 0.25 it reaches 2.5, then 4.375.
                Write(target, position + (goal - position) * MathX.Clamp01(step));
                return;
            case TransformActionsTypes.LerpUnclamped when distance >= ArrivalDistance:
                Write(target, position + (goal - position) * step);
                return;
            case TransformActionsTypes.LerpLinear when distance >= ArrivalDistance:
                // Dividing by the distance gives steps of equal length: step 0.5 at distance 2 is
                // a share of 0.25, half a unit. A step longer than the distance is clamped to 1
                // and lands on the goal.
                Write(target, position + (goal - position) * MathX.Clamp01(step / distance));
                return;
            case TransformActionsTypes.Lerp or TransformActionsTypes.LerpUnclamped or TransformActionsTypes.LerpLinear:
                Arrive(target, goal);
                return;
            case TransformActionsTypes.SetPosition:
                ModuleStaticExtentions.SetPosition(target, goal, spaceType, ignoreX, ignoreY, ignoreZ);
                return;
            default:
                Write(target, Vector3.Zero);
                return;
        }
    }

    /// <summary>
    /// The world position is compared with the goal whatever the space, so a local goal under a moved parent never
    /// counts as reached and raises the event every frame: stored content relies on it.
    /// </summary>
    void Arrive(Transform target, Vector3 goal)
    {
        if (Vector3.DistanceSquared(target.Position, goal) >= SameSquared)
        {
            Raise.Event(onTargetPointPositionRiches);
            Write(target, goal);
        }
        // Outside the comparison, so the module also stops when the target already stood at the
        // goal and no event was raised.
        if (autoDisableMovementLerp)
            executionType = ExecutionTypes.None;
    }

    void Write(Transform target, Vector3 position) => ModuleStaticExtentions.SetPosition(target, position, spaceType);

    public void SetNewPosition(ModuleValueHolder holder)
    {
        if (holder.OrNone()?.GetVector is { } vector)
            SetNewPosition(vector);
    }

    public void SetNewPosition(Vector3 position) => ModuleStaticExtentions.SetPosition(Target, position, spaceType);

    public void SetNewPosition(VectorReference reference)
    {
        if (reference is not null)
            SetNewPosition(reference.GetValue);
    }

    public void ResetPositionToInitial() => ModuleStaticExtentions.SetPosition(Target, InitialValue, spaceType);
}
