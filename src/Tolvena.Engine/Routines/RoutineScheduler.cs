/*
 * Steps the routines whose last yield chose the given stage, looping over a copy so that routines
 * started by a step can join the list meanwhile.
 */
namespace Tolvena.Engine;

/// <summary>Runs the routines of every behaviour at their stage of the frame.</summary>
internal sealed class RoutineScheduler
{
    readonly List<Routine> running = [];
    readonly List<Routine> snapshot = [];

    public int Count => running.Count;

    public void Start(Routine routine)
    {
        routine.Step();
        if (!routine.IsDone)
            running.Add(routine);
    }

    public void Run(RoutineStage stage)
    {
        snapshot.Clear();
        snapshot.AddRange(running);
        foreach (var routine in snapshot)
        {
            if (routine.IsDone || routine.stage != stage)
                continue;
            // For the other two stages, reaching the stage is the whole wait.
            if (stage == RoutineStage.Frame && !routine.Ready())
                continue;
            routine.Step();
        }
        running.RemoveAll(r => r.IsDone);
    }
}
