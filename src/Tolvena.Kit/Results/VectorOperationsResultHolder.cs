/*
 * Computes a vector or a number from vector operands by the selected operation. GivesNumber tells
 * the two kinds apart for GetString and PerformLastSelectedOperation. PerformVectorOperations and
 * PerformFloatOperations do the arithmetic and store nothing. The getters store what they compute
 * without raising events, each kind in its own field, while PerformLastSelectedOperation stores
 * the result and raises the event that fits the operation.
 */
namespace Tolvena.Kit;

/// <summary>A vector operation; some give a vector (<see cref="PerformVectorOperations"/>), some a number (<see cref="PerformFloatOperations"/>).</summary>
public class VectorOperationsResultHolder : BaseOperationHolder
{
    public VectorOperations vectorOperation = VectorOperations.DivideWithNumber;
    /// <summary>
    /// Used by SignedAngle only, to decide the sign.
    /// </summary>
    public Vector3 axisValue;
    /// <summary>
    /// The length limit of ClampMagnitude.
    /// </summary>
    public float maxLenght;
    [NotStored] public Vector3 m_OperationLastResultVector;
    [NotStored] public float m_OperationLastResultFloat;
    [DrawModuleVariableField("Base Operand")]
    public VectorReference baseOperand = new();
    [DrawModuleVariableField("Target Operand")]
    public VectorReference targetOperand = new();
    /// <summary>
    /// The divisor or factor of the two operations with a number; targetOperand is not read for
    /// those.
    /// </summary>
    public FloatReference targetFloatOperand = new();
    public EventWithFloatReferenceArgument onOperationDoneWithFloatResult = new();
    public EventWithVectorReferenceArgument onOperationDoneWithVectorResult = new();
    /// <summary>
    /// Raised for Lerp in place of onOperationDoneWithVectorResult.
    /// </summary>
    public EventWithVector onEveryLerpStepDone = new();
    [DrawModuleVariableField("Lerp Speed")]
    public float lerpSpeed;

    /// <summary>
    /// Must list the same operations that PerformFloatOperations handles. One left out here would
    /// take the vector path and give a zero vector.
    /// </summary>
    bool GivesNumber => vectorOperation is VectorOperations.Dot or VectorOperations.Distance or VectorOperations.Angle
        or VectorOperations.SignedAngle or VectorOperations.Magnitude or VectorOperations.SqrMagnitude;

    /// <summary>
    /// Not null in this class: an operation that gives a number yields a zero vector here, which is
    /// stored as well.
    /// </summary>
    public override Vector3? GetVector => alwaysReturnOperationLastResult ? m_OperationLastResultVector : m_OperationLastResultVector = PerformVectorOperations();

    /// <summary>
    /// An operation that gives a vector yields 0 here.
    /// </summary>
    public override float GetFloat => alwaysReturnOperationLastResult ? m_OperationLastResultFloat : m_OperationLastResultFloat = PerformFloatOperations();

    public override int GetInt => (int)GetFloat;

    public override string? GetString => GivesNumber ? KitText.Of(GetFloat) : KitText.Of(GetVector ?? Vector3.Zero);

    public void PerformLastSelectedOperation()
    {
        // Relies on DivideWithNumber being the lowest and Lerp the highest member. A value outside
        // that range neither stores nor raises anything.
        if (vectorOperation is < VectorOperations.DivideWithNumber or > VectorOperations.Lerp)
            return;
        if (GivesNumber)
        {
            m_OperationLastResultFloat = PerformFloatOperations();
            Raise.Result(onOperationDoneWithFloatResult, m_OperationLastResultFloat);
        }
        else if (vectorOperation == VectorOperations.Lerp)
        {
            // One call makes one step. Nothing here feeds the result back into the base, so
            // repeated calls with the same operands and speed give the same point.
            m_OperationLastResultVector = PerformVectorOperations();
            Raise.Event(onEveryLerpStepDone, m_OperationLastResultVector);
        }
        else
        {
            m_OperationLastResultVector = PerformVectorOperations();
            Raise.Result(onOperationDoneWithVectorResult, m_OperationLastResultVector);
        }
    }

    public Vector3 PerformVectorOperations()
    {
        var b = baseOperand.GetValue;
        // These cases return before targetOperand is read, so a holder linked there is not
        // evaluated.
        switch (vectorOperation)
        {
            case VectorOperations.DivideWithNumber: return b / targetFloatOperand.GetValue;
            case VectorOperations.MultiplyWithNumber: return b * targetFloatOperand.GetValue;
            case VectorOperations.ClampMagnitude:
                // Comparing squares avoids a square root: (3, 4, 0) with a limit of 2 has 25 > 4
                // and becomes (1.2, 1.6, 0). A zero vector cannot pass the test, so Normalize does
                // not divide by zero.
                return b.LengthSquared() > maxLenght * maxLenght ? Vector3.Normalize(b) * maxLenght : b;
            case VectorOperations.Normalize:
                {
                    var length = b.Length();
                    // A vector too short to have a reliable direction gives zero instead of a
                    // division by almost nothing.
                    return length > 0.00001f ? b / length : Vector3.Zero;
                }
        }
        var t = targetOperand.GetValue;
        switch (vectorOperation)
        {
            case VectorOperations.Plus: return b + t;
            case VectorOperations.Subtract: return b - t;
            case VectorOperations.Cross: return Vector3.Cross(b, t);
            case VectorOperations.Max: return Vector3.Max(b, t);
            case VectorOperations.Min: return Vector3.Min(b, t);
            case VectorOperations.Project:
                {
                    var square = t.LengthSquared();
                    // Dividing by the squared length makes the length of t irrelevant: (3, 4, 0)
                    // on (2, 0, 0) gives (2, 0, 0) * 6 / 4 = (3, 0, 0). The test keeps a zero t
                    // from dividing by zero.
                    return square < float.Epsilon ? Vector3.Zero : t * Vector3.Dot(b, t) / square;
                }
            case VectorOperations.ProjectOnPlane:
                {
                    var square = t.LengthSquared();
                    // Takes away the part along the normal t: (3, 4, 0) with normal (2, 0, 0)
                    // leaves (0, 4, 0). Without a usable normal the base is returned unchanged.
                    return square < float.Epsilon ? b : b - t * Vector3.Dot(b, t) / square;
                }
            // The normal t must have length 1, as it is not normalised here: (1, -1, 0) with (0,
            // 1, 0) gives (1, 1, 0).
            case VectorOperations.Reflect: return b - 2 * Vector3.Dot(b, t) * t;
            // lerpSpeed acts as a fraction of the way and is not scaled by time: from 0 to 8 along
            // an axis, 0.25 gives 2, and 1 or more gives the target itself.
            case VectorOperations.Lerp: return b + (t - b) * Math.Clamp(lerpSpeed, 0, 1);
            default: return Vector3.Zero;
        }
    }

    public float PerformFloatOperations()
    {
        var b = baseOperand.GetValue;
        switch (vectorOperation)
        {
            case VectorOperations.Magnitude: return b.Length();
            case VectorOperations.SqrMagnitude: return b.LengthSquared();
        }
        var t = targetOperand.GetValue;
        // SignedAngle takes its sign from the side of the axis on which the cross product lies:
        // from (1, 0, 0) to (0, 1, 0) it is 90 with axis (0, 0, 1) and -90 with (0, 0, -1). A zero
        // axis gives the positive angle.
        return vectorOperation switch
        {
            VectorOperations.Dot => Vector3.Dot(b, t),
            VectorOperations.Distance => Vector3.Distance(b, t),
            VectorOperations.Angle => Angle(b, t),
            VectorOperations.SignedAngle => Vector3.Dot(axisValue, Vector3.Cross(b, t)) >= 0 ? Angle(b, t) : -Angle(b, t),
            _ => 0,
        };
    }

    /// <summary>The angle between two vectors in degrees; 0 when either is (nearly) zero.</summary>
    static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
            return 0;
        // Rounding can push the quotient slightly past 1 for parallel vectors, where Acos would
        // give NaN; the clamp prevents that. The factor turns radians into degrees.
        return MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denominator, -1, 1)) * 57.29578f;
    }

    protected override void SelectOperation(string? name) => vectorOperation = EnumText.Parse<VectorOperations>(name);

    public void SetBaseOperand(EventArgumentHolder argument) => baseOperand.Link(argument);

    public void SetBaseOperand(ModuleValueHolder holder) => baseOperand.Link(holder);

    public void SetBaseOperand(VectorReference reference) => baseOperand.Snapshot(reference);

    public void SetBaseOperand(Vector3 value) => baseOperand.Constant(value);

    public void SetTargetOperand(EventArgumentHolder argument) => targetOperand.Link(argument);

    public void SetTargetOperand(ModuleValueHolder holder) => targetOperand.Link(holder);

    public void SetTargetOperand(VectorReference reference) => targetOperand.Snapshot(reference);

    public void SetTargetOperand(Vector3 value) => targetOperand.Constant(value);

    public void SetTargetNumberOperand(EventArgumentHolder argument) => targetFloatOperand.Link(argument);

    public void SetTargetNumberOperand(ModuleValueHolder holder) => targetFloatOperand.Link(holder);

    public void SetTargetNumberOperand(FloatReference reference) => targetFloatOperand.Snapshot(reference);

    public void SetTargetNumberOperand(float value) => targetFloatOperand.Constant(value);

    public void SetMaxLenght(ModuleValueHolder holder)
    {
        // A missing holder keeps the current limit.
        if (holder.Exists())
            maxLenght = holder.GetFloat;
    }

    public void SetMaxLenght(float value) => maxLenght = value;

    /// <summary>The holder's vector, when it has one.</summary>
    public void SetAxisValue(ModuleValueHolder holder)
    {
        // A zero vector is accepted; only a missing holder or vector keeps the old axis.
        if (holder.OrNone()?.GetVector is { } vector)
            axisValue = vector;
    }

    public void SetLerpSpeed(FloatReferenceHolder holder)
    {
        if (holder.Exists())
            lerpSpeed = holder.GetFloat;
    }

    public void SetLerpSpeed(FloatReference reference)
    {
        // A null reference keeps the current speed. The value is copied once, so later changes of
        // the reference have no effect.
        if (reference is not null)
            lerpSpeed = reference.GetValue;
    }

    /// <summary>
    /// Any value is stored as given; the limit to 0 to 1 is applied only when Lerp is computed.
    /// </summary>
    public void SetLerpSpeed(float value) => lerpSpeed = value;
}
