using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// A throw-away object that runs routines for code without a component of its own. Its creator sets
/// <see cref="Finished"/> when done; a scene load destroys it, and its routines, without a word to anyone.
/// </summary>
public sealed class RoutineRunner : Behaviour
{
    sealed class Live
    {
        public readonly List<RoutineRunner> Runners = [];
    }

    static readonly PerRun<Live> live = new(() => new Live());

    /// <summary>The live runners in the order they were created; downloads count it to throttle themselves.</summary>
    public static IReadOnlyList<RoutineRunner> CurrentRunners => live.Value.Runners;

    /// <summary>Makes a runner on a new object of that name; every caller here passes false for keeping it across loads.</summary>
    public static RoutineRunner Create(string name, bool keepAcrossSceneLoads)
    {
        var sceneObject = new SceneObject(name);
        if (keepAcrossSceneLoads)
            sceneObject.KeepAcrossLoads();
        var runner = sceneObject.AddComponent<RoutineRunner>();
        live.Value.Runners.Add(runner);
        return runner;
    }

    /// <summary>Writing true stops every routine and destroys the runner at the end of the frame; false does nothing.</summary>
    public bool Finished
    {
        set
        {
            if (!value)
                return;
            StopAllRoutines();
            Destroy();
        }
    }

    /// <summary>Destroys the runner at the end of the frame, leaving its routines running until then.</summary>
    public void Destroy()
    {
        // The engine destroys objects after the end-of-frame stage, so no routine of our own is needed.
        if (this.Exists())
            Destroy(SceneObject);
    }

    protected override void OnDestroyed() => live.Value.Runners.Remove(this);
}
