namespace Tolvena.Kit;

/// <summary>
/// Bounds loops that run at once on the main thread. A loop whose condition never fails would otherwise freeze
/// the app. All main-thread loops inside one outermost loop call share <see cref="MaxIterations"/> iterations, so
/// nested loops are bounded together; past it every running loop ends, without its completion event, and the
/// stop is logged as an error once.
/// </summary>
public static class LoopBudget
{
    /// <summary>Iterations of one outermost main-thread loop, nested loops included: far beyond what a frame of content needs.</summary>
    public const int MaxIterations = 100_000;

    [ThreadStatic] static int nesting;
    [ThreadStatic] static int used;
    [ThreadStatic] static bool exhausted;

    internal static void Begin()
    {
        if (nesting++ == 0)
        {
            used = 0;
            exhausted = false;
        }
    }

    internal static void End() => nesting--;

    /// <summary>Takes one iteration; false once the budget is spent.</summary>
    internal static bool Take(TolvenaModule loop)
    {
        if (exhausted)
            return false;
        if (++used <= MaxIterations)
            return true;
        exhausted = true;
        Log.Error($"{loop.Name}: a loop ran {MaxIterations} iterations in one call and was stopped");
        return false;
    }

    /// <summary>True when the last loop ended at the bound rather than by its condition.</summary>
    internal static bool Exhausted => exhausted;
}
