/*
 * Wraps a boolean, an integer, a float or a string reference in a module value holder, so that
 * other modules can read it through common getters such as GetInt and GetString. Getters ask the
 * wrapped reference at each read and cache nothing here. Setters pass plain values to Constant,
 * references of the holder's own type to Snapshot, and holders or event arguments to Link. The
 * SetNewConstantValue methods instead read the other holder once, during the call, and store that
 * result as a constant.
 */
namespace Tolvena.Kit;

public class BooleanReferenceHolder : ModuleValueHolder
{
    public BooleanReference boolValueReference = new();

    public override bool GetBoolean => boolValueReference.GetValue;

    public override string? GetString => KitText.Of(GetBoolean);

    public void SetNewValue(bool value) => boolValueReference.Constant(value);

    public void SetNewValue(BooleanReference reference) => boolValueReference.Snapshot(reference);

    public void SetNewValue(ModuleValueHolder holder) => boolValueReference.Link(holder);

    public void SetNewValue(EventArgumentHolder argument) => boolValueReference.Link(argument);

    public void SetNewConstantValue(ModuleValueHolder holder)
    {
        // A holder that does not exist is ignored, and the current value stays in place.
        if (holder.Exists())
            boolValueReference.Constant(holder.GetBoolean);
    }
}

public class IntReferenceHolder : ModuleValueHolder
{
    public IntReference intValueReference = new();

    public override int GetInt => intValueReference.GetValue;

    public override string? GetString => KitText.Of(GetInt);

    /// <summary>The value as time text (see <see cref="ModuleStaticExtentions.ToTimeStringFormat"/>).</summary>
    public override string? ToModuleString(string stringFormat) => ModuleStaticExtentions.ToTimeStringFormat(stringFormat, GetInt);

    public void SetNewValue(int value) => intValueReference.Constant(value);

    public void SetNewValue(IntReference reference) => intValueReference.Snapshot(reference);

    /// <summary>Truncated toward zero.</summary>
    public void SetNewValue(FloatReference reference)
    {
        // The value is read once, during the call, because the reference types differ. The cast
        // drops the fraction, so 2.9 becomes 2 and -2.9 becomes -2. A null reference changes
        // nothing.
        if (reference is not null)
            intValueReference.Constant((int)reference.GetValue);
    }

    public void SetNewValue(ModuleValueHolder holder) => intValueReference.Link(holder);

    public void SetNewValue(EventArgumentHolder argument) => intValueReference.Link(argument);

    public void SetNewConstantValue(ModuleValueHolder holder)
    {
        if (holder.Exists())
            intValueReference.Constant(holder.GetInt);
    }
}

public class FloatReferenceHolder : ModuleValueHolder
{
    public FloatReference floatValueReference = new();

    public override float GetFloat => floatValueReference.GetValue;

    public override string? GetString => KitText.Of(GetFloat);

    public void SetNewValue(float value) => floatValueReference.Constant(value);

    public void SetNewValue(FloatReference reference) => floatValueReference.Snapshot(reference);

    public void SetNewValue(IntReference reference)
    {
        // The integer is copied once and widened to float. Floats hold whole numbers exactly only
        // up to 16777216, so 16777217 is stored as 16777216.
        if (reference is not null)
            floatValueReference.Constant(reference.GetValue);
    }

    public void SetNewValue(ModuleValueHolder holder) => floatValueReference.Link(holder);

    public void SetNewValue(EventArgumentHolder argument) => floatValueReference.Link(argument);

    public void SetNewConstantValue(ModuleValueHolder holder)
    {
        if (holder.Exists())
            floatValueReference.Constant(holder.GetFloat);
    }
}

public class StringReferenceHolder : ModuleValueHolder
{
    public StringReference stringValueReference = new();

    /// <summary>Carried with the content; nothing reads it.</summary>
    public string? stringFormat;

    public override string? GetString => stringValueReference.GetValue;

    /// <summary>
    /// The number and vector getters convert the current text at each read, so they follow the text
    /// without any setter of their own.
    /// </summary>
    public override float GetFloat => ModuleStaticExtentions.ToFloat(GetString);

    public override int GetInt => ModuleStaticExtentions.ToInt(GetString);

    public override Vector3? GetVector => ModuleStaticExtentions.ToVector(GetString);

    public void SetNewValue(string value) => stringValueReference.Constant(value);

    public void SetNewValue(StringReference reference) => stringValueReference.Snapshot(reference);

    public void SetNewValue(ModuleValueHolder holder) => stringValueReference.Link(holder);

    public void SetNewValue(EventArgumentHolder argument) => stringValueReference.Link(argument);

    public void SetNewConstantValue(ModuleValueHolder holder)
    {
        // Only a missing holder is skipped. One that exists but has no text passes null on to
        // Constant.
        if (holder.Exists())
            stringValueReference.Constant(holder.GetString);
    }
}
