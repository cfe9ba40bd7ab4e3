/*
 * Holds the comparison that the compare and switch holders share. CompareWith picks a getter by
 * variable type and reads both holders. Integers and dates then go to Ordered, floats are compared
 * in place, and kinds without an order go to Equality. False can also mean that no comparison was
 * possible, even when NotEquals was asked.
 */
namespace Tolvena.Kit;

public static class TolvenaReferenceHolderExtensions
{
    /// <summary>Square of 0.00001 in single precision: vectors nearer than that are equal.</summary>
    public const float VectorTolerance = 9.99999944e-11f;

    /// <summary>Compares two holders through the getter of <paramref name="variableType"/>.</summary>
    public static bool CompareWith(this ModuleValueHolder? baseHolder, ModuleValueHolder? targetHolder, VariableTypes variableType, CompareOperations demand)
    {
        // The range test relies on Greater being the lowest and NotEquals the highest member. It
        // is needed because the fallback arms below would treat an unknown demand as NotEquals.
        if (!baseHolder.Exists() || !targetHolder.Exists() || demand is < CompareOperations.Greater or > CompareOperations.NotEquals)
            return false;
        switch (variableType)
        {
            case VariableTypes.Integer:
                {
                    // Each holder is read once: a read may recompute and raise events.
                    int a = baseHolder.GetInt, b = targetHolder.GetInt;
                    return Ordered(a.CompareTo(b), a == b, demand);
                }
            case VariableTypes.Float:
                {
                    float a = baseHolder.GetFloat, b = targetHolder.GetFloat;
                    // Plain operators keep the usual NaN rules: against NaN only NotEquals is
                    // true. CompareTo would instead rank NaN below the other numbers.
                    return demand switch
                    {
                        CompareOperations.Greater => a > b,
                        CompareOperations.GreaterOrEquals => a >= b,
                        CompareOperations.Less => a < b,
                        CompareOperations.LessOrEquals => a <= b,
                        CompareOperations.Equals => a == b,
                        _ => !(a == b),
                    };
                }
            case VariableTypes.String:
                // Case matters. Two null texts are equal, but null and an empty text are not.
                return Equality(string.Equals(baseHolder.GetString, targetHolder.GetString, StringComparison.Ordinal), demand);
            case VariableTypes.Vector:
                {
                    // A holder without a vector gives false for NotEquals as well.
                    if (baseHolder.GetVector is not { } a || targetHolder.GetVector is not { } b)
                        return false;
                    // Points 0.000005 apart give 2.5e-11 and are equal; points 0.00002 apart give
                    // 4e-10 and differ.
                    return Equality(Vector3.DistanceSquared(a, b) < VectorTolerance, demand);
                }
            case VariableTypes.Transform:
                // Compares identity, not position: two transforms at the same place differ, and
                // two absent ones are equal.
                return Equality(ReferenceEquals(baseHolder.GetTransform.OrNone(), targetHolder.GetTransform.OrNone()), demand);
            case VariableTypes.DateTime:
                {
                    if (baseHolder.GetDateTime is not { } a || targetHolder.GetDateTime is not { } b)
                        return false;
                    // Equality is exact to the tick, which is 100 nanoseconds.
                    return Ordered(a.Ticks.CompareTo(b.Ticks), a.Ticks == b.Ticks, demand);
                }
            default:
                // Types without a case of their own are compared as booleans.
                return Equality(baseHolder.GetBoolean == targetHolder.GetBoolean, demand);
        }
    }

    /// <summary>
    /// Takes the sign of a CompareTo result. The last arm stands for NotEquals alone, because
    /// CompareWith has already refused other values.
    /// </summary>
    static bool Ordered(int order, bool equal, CompareOperations demand) => demand switch
    {
        CompareOperations.Greater => order > 0,
        CompareOperations.GreaterOrEquals => order >= 0,
        CompareOperations.Less => order < 0,
        CompareOperations.LessOrEquals => order <= 0,
        CompareOperations.Equals => equal,
        _ => !equal,
    };

    /// <summary>Kinds without an order answer only equality; the orderings are false.</summary>
    static bool Equality(bool equal, CompareOperations demand) => demand switch
    {
        CompareOperations.Equals => equal,
        CompareOperations.NotEquals => !equal,
        _ => false,
    };
}
