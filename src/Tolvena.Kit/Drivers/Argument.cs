namespace Tolvena.Kit;

/// <summary>
/// Reads the argument of an operation at call time: a reference's present value, or a holder's typed getter.
/// No reference, and no holder or a destroyed one, means nothing to do.
/// </summary>
public static class Argument
{
    public static void Use<T>(ValueReference<T>? reference, Action<T> apply) where T : struct
    {
        if (reference is not null)
            apply(reference.GetValue);
    }

    public static void Use(ModuleValueHolder? holder, Action<ModuleValueHolder> apply)
    {
        if (holder.Exists())
            apply(holder);
    }
}
