namespace Tolvena.Kit;

/// <summary>
/// Bounds the depth of nested reads and raises. Content can link holders into a cycle (a result whose operand
/// reads itself) or wire events into a loop; unbounded, either would overflow the stack and end the process.
/// Past <see cref="Limit"/> nested levels a read gives its type's default and a raise is skipped, and the cycle
/// is logged once per outermost call.
/// </summary>
public static class Depth
{
    /// <summary>Nested reads and raises allowed; real chains of holders are a few levels deep.</summary>
    public const int Limit = 128;

    [ThreadStatic] static int depth;
    [ThreadStatic] static bool reported;

    /// <summary>Enters one level; false (and nothing to leave) when the limit is reached.</summary>
    public static bool Enter(string what)
    {
        if (depth >= Limit)
        {
            if (!reported)
            {
                reported = true;
                Log.Error($"The behaviour kit stopped a cycle of {what}: more than {Limit} nested levels; the default is used");
            }
            return false;
        }
        depth++;
        return true;
    }

    public static void Leave()
    {
        depth--;
        if (depth == 0)
            reported = false;
    }
}
