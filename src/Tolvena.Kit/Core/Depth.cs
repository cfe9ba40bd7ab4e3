namespace Tolvena.Kit;

/// <summary>
/// Bounds the depth of nested reads and raises. Content can link holders into a cycle (a result whose operand
/// reads itself) or wire events into a loop; unbounded, either would overflow the stack and end the process.
/// Past <see cref="Limit"/> nested levels a read gives its type's default and a raise is skipped. Content that
/// reads a cycle every frame would flood the log, so the first stop of an engine run is logged and later ones are not.
/// </summary>
public static class Depth
{
    /// <summary>Nested reads and raises allowed; real chains of holders are a few levels deep.</summary>
    public const int Limit = 128;

    [ThreadStatic] static int depth;

    sealed class Reported
    {
        public bool Done;
    }

    static readonly PerRun<Reported> reported = new(() => new Reported());

    /// <summary>Enters one level; false (and nothing to leave) when the limit is reached.</summary>
    public static bool Enter(string what)
    {
        if (depth < Limit)
        {
            depth++;
            return true;
        }
        if (Runtime.HasCurrent && reported.Value.Done)
            return false;
        if (Runtime.HasCurrent)
            reported.Value.Done = true;
        Log.Error($"The behaviour kit stopped a cycle of {what} at {Limit} nested levels and used the default; later cycles are not reported");
        return false;
    }

    public static void Leave() => depth--;
}
