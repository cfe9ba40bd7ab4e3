/*
 * Computes a float from two references by the selected operation. PerformOperation does the
 * arithmetic and neither stores nor raises anything. GetFloat stores what it computes, and GetInt
 * and GetString are built on it. PerformLastSelectedOperation stores the result and then raises
 * onOperationDoneWithResult, which a plain read does not do.
 */
namespace Tolvena.Kit;

/// <summary>A float operation on a base and a target operand, in single precision.</summary>
public class MathfOperationsResultHolder : BaseOperationHolder
{
    public MathfOperations mathfOperation = MathfOperations.Plus;
    [NotStored] public float m_OperationLastResult;
    /// <summary>
    /// The upper bound of Clamp; the target operand is the lower one.
    /// </summary>
    public float maxValue;
    [DrawModuleVariableField("Base Operand")]
    public FloatReference baseOperand = new();
    [DrawModuleVariableField("Target Operand")]
    public FloatReference targetOperand = new();
    public EventWithFloatReferenceArgument onOperationDoneWithResult = new();

    public override float GetFloat => alwaysReturnOperationLastResult ? m_OperationLastResult : m_OperationLastResult = PerformOperation();

    /// <summary>
    /// The cast drops the fraction towards zero: 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public override int GetInt => (int)GetFloat;

    public override string? GetString => KitText.Of(GetFloat);

    public void PerformLastSelectedOperation()
    {
        m_OperationLastResult = PerformOperation();
        Raise.Result(onOperationDoneWithResult, m_OperationLastResult);
    }

    /// <summary>The operation on the operands' current values; unary operations read only the base.</summary>
    public float PerformOperation()
    {
        var b = baseOperand.GetValue;
        // These cases return before the target is read, so a holder linked there is not evaluated.
        // Angles are in radians, and Asin or Acos of a value outside -1 to 1 gives NaN.
        switch (mathfOperation)
        {
            case MathfOperations.Abs: return MathF.Abs(b);
            case MathfOperations.Sin: return MathF.Sin(b);
            case MathfOperations.Cos: return MathF.Cos(b);
            case MathfOperations.Tan: return MathF.Tan(b);
            case MathfOperations.Asin: return MathF.Asin(b);
            case MathfOperations.Acos: return MathF.Acos(b);
            case MathfOperations.Atan: return MathF.Atan(b);
            case MathfOperations.Ceil: return MathF.Ceiling(b);
            case MathfOperations.Floor: return MathF.Floor(b);
            // Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
            case MathfOperations.Round: return MathF.Round(b, MidpointRounding.ToEven);
            case MathfOperations.RoundToInt: return (int)MathF.Round(b, MidpointRounding.ToEven);
            // Zero counts as positive and gives 1.
            case MathfOperations.Sign: return b >= 0 ? 1 : -1;
            case MathfOperations.Sqrt: return MathF.Sqrt(b);
        }
        var t = targetOperand.GetValue;
        // Division by zero gives an infinity or NaN, not an exception. Percent of 200 and 15 is
        // 30. Clamp tests the lower bound first, so with a target of 5 and a maxValue of 3 a base
        // of 1 gives 5 while a base of 6 gives 3.
        return mathfOperation switch
        {
            MathfOperations.Plus => b + t,
            MathfOperations.Subtract => b - t,
            MathfOperations.Divide => b / t,
            MathfOperations.Multiply => b * t,
            MathfOperations.Percent => b * t / 100,
            MathfOperations.Clamp => b < t ? t : b > maxValue ? maxValue : b,
            MathfOperations.DeltaAngle => DeltaAngle(b, t),
            MathfOperations.Max => b > t ? b : t,
            MathfOperations.Min => b < t ? b : t,
            MathfOperations.PingPong => PingPong(b, t),
            MathfOperations.Repeat => Repeat(b, t),
            MathfOperations.Pow => MathF.Pow(b, t),
            _ => 0,
        };
    }

    /// <summary>Clamped with the minimum tested first, so that a negative length gives a number rather than failing.</summary>
    static float Repeat(float value, float length)
    {
        // Floor, unlike truncation, brings negative values into the range too: -30 with length 360
        // gives -30 + 360 = 330.
        var x = value - MathF.Floor(value / length) * length;
        return x < 0 ? 0 : x > length ? length : x;
    }

    /// <summary>
    /// Rises from 0 to length and falls back, with a period of twice the length: 5 with length 3
    /// gives 3 - |5 - 3| = 1.
    /// </summary>
    static float PingPong(float value, float length) => length - MathF.Abs(Repeat(value, length * 2) - length);

    static float DeltaAngle(float from, float to)
    {
        // The shortest signed turn in degrees: from 350 to 10 the difference -340 wraps to 20;
        // from 10 to 350 it is 340, which becomes -20. Exactly 180 stays positive.
        var d = Repeat(to - from, 360);
        return d > 180 ? d - 360 : d;
    }

    protected override void SelectOperation(string? name) => mathfOperation = EnumText.Parse<MathfOperations>(name);

    public void SetMaxValue(ModuleValueHolder holder)
    {
        // A missing holder keeps the current bound.
        if (holder.Exists())
            maxValue = holder.GetFloat;
    }

    public void SetMaxValue(float value) => maxValue = value;

    public void SetBaseOperand(EventArgumentHolder argument) => baseOperand.Link(argument);

    public void SetBaseOperand(FloatReference reference) => baseOperand.Snapshot(reference);

    public void SetBaseOperand(ModuleValueHolder holder) => baseOperand.Link(holder);

    public void SetBaseOperand(float value) => baseOperand.Constant(value);

    public void SetTargetOperand(EventArgumentHolder argument) => targetOperand.Link(argument);

    public void SetTargetOperand(FloatReference reference) => targetOperand.Snapshot(reference);

    public void SetTargetOperand(ModuleValueHolder holder) => targetOperand.Link(holder);

    public void SetTargetOperand(float value) => targetOperand.Constant(value);
}
