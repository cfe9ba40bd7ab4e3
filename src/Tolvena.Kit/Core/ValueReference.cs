namespace Tolvena.Kit;

/// <summary>
/// An operand of a module: a constant, or a live link to a value holder read anew at every
/// <see cref="GetValue"/>. An empty link (no holder, or a destroyed one) reads as the type's default.
/// </summary>
[Serializable]
public abstract class ValueReference<T>
{
    public ModuleValueHolder? valueHolder;
    public T? constValue;
    public SourceReferenceTypes referenceHolderType = SourceReferenceTypes.CustomConstantValue;

    protected ValueReference() { }

    protected ValueReference(T value) => constValue = value;

    /// <summary>The operand now; a cycle of links ends at the depth bound with the default.</summary>
    public T? GetValue
    {
        get
        {
            if (!Depth.Enter("links"))
                return default;
            try { return Resolve(); }
            finally { Depth.Leave(); }
        }
    }

    protected abstract T? Resolve();

    /// <summary>The linked holder, when it still exists.</summary>
    protected ModuleValueHolder? Link => valueHolder.OrNone();

    protected bool Linked => referenceHolderType == SourceReferenceTypes.AnyValueHolder;

    public virtual void SetConstantValue(T? constantVlaue)
    {
        constValue = constantVlaue;
        referenceHolderType = SourceReferenceTypes.CustomConstantValue;
    }

    public virtual void SetNewValueHodler(ModuleValueHolder? valueHolder)
    {
        this.valueHolder = valueHolder;
        referenceHolderType = valueHolder.Exists() ? LinkKindFor(valueHolder) : SourceReferenceTypes.AnyValueHolder;
    }

    /// <summary>The link kind for a holder: its typed getter, unless the reference converts that kind of holder.</summary>
    protected virtual SourceReferenceTypes LinkKindFor(ModuleValueHolder holder) => SourceReferenceTypes.AnyValueHolder;
}

/// <summary>The operand setter family every module shares: link to a (wrapped) holder, or copy a reference's value now.</summary>
public static class Operand
{
    public static void Link<T>(this ValueReference<T> reference, ModuleValueHolder? holder) => reference.SetNewValueHodler(holder);

    public static void Link<T>(this ValueReference<T> reference, EventArgumentHolder? argument) => reference.SetNewValueHodler(argument?.ValueHolder);

    /// <summary>Makes the reference a constant equal to the other's current value; no link remains.</summary>
    public static void Snapshot<T>(this ValueReference<T> reference, ValueReference<T>? other)
    {
        if (other is not null)
            reference.SetConstantValue(other.GetValue);
    }

    public static void Constant<T>(this ValueReference<T> reference, T? value) => reference.SetConstantValue(value);
}
