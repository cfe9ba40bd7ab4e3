/*
 * Offers a 3D vector to other modules in two forms. VectorReferenceHolder wraps one vector
 * reference, and changing a single axis there turns the whole vector into a constant.
 * VectorWithFloatsReferenceHolder keeps a float reference per axis and builds the vector at each
 * read, so one axis can be linked while the others stay fixed. In both, the overloads that take a
 * holder and set a whole vector or axis reference pass it to Link, except SetNewVectorValue and
 * the methods with Const in their names, which copy once.
 */
namespace Tolvena.Kit;

public class VectorReferenceHolder : ModuleValueHolder
{
    public VectorReference vectorValueReference = new();

    public override Vector3? GetVector => vectorValueReference.GetValue;

    public override string? GetString => KitText.Of(vectorValueReference.GetValue);

    public void SetNewValue(Vector3 value) => vectorValueReference.Constant(value);

    public void SetNewValue(VectorReference reference) => vectorValueReference.Snapshot(reference);

    public void SetNewValue(ModuleValueHolder holder) => vectorValueReference.Link(holder);

    public void SetNewValue(EventArgumentHolder argument) => vectorValueReference.Link(argument);

    public void SetNewConstantValue(ModuleValueHolder holder)
    {
        // Besides a missing holder, one that gives no vector is also skipped, so the current
        // vector is kept.
        if (holder.OrNone()?.GetVector is { } vector)
            vectorValueReference.Constant(vector);
    }

    public void ChangeX(float value) => ChangeAxis(0, value);

    public void ChangeX(FloatReference reference) => ChangeAxis(0, reference?.GetValue);

    /// <summary>
    /// The float is read once here and not linked. A missing holder gives null, which ChangeAxis
    /// ignores, so it is not mistaken for 0.
    /// </summary>
    public void ChangeX(ModuleValueHolder holder) => ChangeAxis(0, holder.OrNone()?.GetFloat);

    public void ChangeY(float value) => ChangeAxis(1, value);

    public void ChangeY(FloatReference reference) => ChangeAxis(1, reference?.GetValue);

    public void ChangeY(ModuleValueHolder holder) => ChangeAxis(1, holder.OrNone()?.GetFloat);

    public void ChangeZ(float value) => ChangeAxis(2, value);

    public void ChangeZ(FloatReference reference) => ChangeAxis(2, reference?.GetValue);

    public void ChangeZ(ModuleValueHolder holder) => ChangeAxis(2, holder.OrNone()?.GetFloat);

    /// <summary>The current vector with one axis replaced, as a constant: a link is cut.</summary>
    void ChangeAxis(int axis, float? value)
    {
        if (value is not { } v)
            return;
        // Vector3 is a value type, so this edits a local copy that must be stored back to have any
        // effect. Axis 0 is X, 1 is Y and 2 is Z: with (1, 2, 3), axis 1 and value 5, the stored
        // vector is (1, 5, 3).
        var vector = vectorValueReference.GetValue;
        vector[axis] = v;
        vectorValueReference.Constant(vector);
    }
}

public class VectorWithFloatsReferenceHolder : ModuleValueHolder
{
    public FloatReference xFloat = new();
    public FloatReference yFloat = new();
    public FloatReference zFloat = new();

    /// <summary>
    /// Reads all three axes at the time of the call. The result is never null, unlike that of
    /// holders whose vector depends on a target.
    /// </summary>
    public override Vector3? GetVector => new Vector3(xFloat.GetValue, yFloat.GetValue, zFloat.GetValue);

    public void ChangeX(float value) => xFloat.Constant(value);

    public void ChangeX(FloatReference reference) => xFloat.Snapshot(reference);

    /// <summary>
    /// Links this axis only and leaves the other two references as they are.
    /// </summary>
    public void ChangeX(ModuleValueHolder holder) => xFloat.Link(holder);

    public void ChangeY(float value) => yFloat.Constant(value);

    public void ChangeY(FloatReference reference) => yFloat.Snapshot(reference);

    public void ChangeY(ModuleValueHolder holder) => yFloat.Link(holder);

    public void ChangeZ(float value) => zFloat.Constant(value);

    public void ChangeZ(FloatReference reference) => zFloat.Snapshot(reference);

    public void ChangeZ(ModuleValueHolder holder) => zFloat.Link(holder);

    public void ChangeXConstValue(ModuleValueHolder holder) => CopyFloat(xFloat, holder);

    public void ChangeYConstValue(ModuleValueHolder holder) => CopyFloat(yFloat, holder);

    public void ChangeZConstValue(ModuleValueHolder holder) => CopyFloat(zFloat, holder);

    public void SetNewVectorValue(VectorReference reference)
    {
        if (reference is not null)
            SetAll(reference.GetValue);
    }

    public void SetNewVectorValue(ModuleValueHolder holder)
    {
        // Without a vector to copy, all three axes keep their references.
        if (holder.OrNone()?.GetVector is { } vector)
            SetAll(vector);
    }

    /// <summary>
    /// Replaces all three axes with constants, so none of them follows an earlier source
    /// afterwards.
    /// </summary>
    void SetAll(Vector3 vector)
    {
        xFloat.Constant(vector.X);
        yFloat.Constant(vector.Y);
        zFloat.Constant(vector.Z);
    }

    static void CopyFloat(FloatReference axis, ModuleValueHolder holder)
    {
        // Copies the present value, where the ChangeX, ChangeY and ChangeZ overloads link to the
        // holder. A missing holder leaves the axis unchanged.
        if (holder.Exists())
            axis.Constant(holder.GetFloat);
    }
}
