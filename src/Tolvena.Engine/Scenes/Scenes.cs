namespace Tolvena.Engine;

/// <summary>
/// The loaded scenes and the registry of scenes by build index. Every load, synchronous too, takes effect
/// at the start of the next frame, so its caller runs on. A new scene wakes as a whole, then
/// <see cref="SceneLoaded"/> is raised, then its components start.
/// </summary>
public sealed class SceneManager
{
    public const string KeptSceneName = "KeptAcrossLoads";

    readonly Dictionary<int, (string Name, Action<Scene> Build)> registry = [];
    readonly List<Scene> loaded = [];
    readonly Queue<Pending> pending = new();
    Scene active;
    Scene? building;

    sealed record Pending(int BuildIndex, LoadMode Mode, SceneOperation Operation, bool Unload, Scene? Target, bool Async)
    {
        public int FramesWaited { get; set; }
    }

    internal SceneManager()
    {
        Kept = new Scene(KeptSceneName, -1);
        active = new Scene("Untitled", -1);
        loaded.Add(active);
    }

    /// <summary>Raised after a scene has woken and before its components start.</summary>
    public event Action<Scene, LoadMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene Active => active;

    /// <summary>The scene of the objects kept across loads.</summary>
    public Scene Kept { get; }

    /// <summary>Loaded scenes, in load order, without the kept scene.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>Every scene whose objects are live: the loaded ones, then the kept one.</summary>
    public IEnumerable<Scene> All
    {
        get
        {
            foreach (var scene in loaded.ToArray())
                yield return scene;
            yield return Kept;
        }
    }

    public int RegisteredCount => registry.Count;

    /// <summary>Whether a scene is waiting to load: the screen shown is on its way out.</summary>
    public bool IsLoading => pending.Any(static p => !p.Unload);

    internal Scene ForNewObjects => building ?? active;

    /// <summary>Names the scene of a build index and the code that builds its objects.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build) => registry[buildIndex] = (name, build);

    public bool IsRegistered(int buildIndex) => registry.ContainsKey(buildIndex);

    public string? NameOf(int buildIndex) => registry.TryGetValue(buildIndex, out var entry) ? entry.Name : null;

    public Scene? GetLoaded(int buildIndex) => loaded.FirstOrDefault(s => s.BuildIndex == buildIndex && s.IsLoaded);

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public SceneOperation Load(int buildIndex, LoadMode mode = LoadMode.Single) => Enqueue(buildIndex, mode, async: false);

    /// <summary>Loads a scene over a few frames; the operation reports progress and can hold activation.</summary>
    public SceneOperation LoadAsync(int buildIndex, LoadMode mode = LoadMode.Single) => Enqueue(buildIndex, mode, async: true);

    public SceneOperation Unload(Scene scene)
    {
        var operation = new SceneOperation();
        pending.Enqueue(new Pending(scene.BuildIndex, LoadMode.Additive, operation, Unload: true, scene, Async: false));
        return operation;
    }

    public SceneOperation? Unload(int buildIndex) => GetLoaded(buildIndex) is { } scene ? Unload(scene) : null;

    public void SetActive(Scene scene)
    {
        if (!scene.IsLoaded || scene == active || scene == Kept)
            return;
        var old = active;
        active = scene;
        Raise(() => ActiveSceneChanged?.Invoke(old, scene));
    }

    SceneOperation Enqueue(int buildIndex, LoadMode mode, bool async)
    {
        var operation = new SceneOperation();
        if (!registry.ContainsKey(buildIndex))
        {
            Log.Error($"No scene has build index {buildIndex}");
            operation.Finish();
            return operation;
        }
        pending.Enqueue(new Pending(buildIndex, mode, operation, Unload: false, null, async));
        return operation;
    }

    /// <summary>The first stage of a frame: carries out the loads and unloads that are due.</summary>
    internal void RunPending(Runtime engine)
    {
        var count = pending.Count;
        for (var i = 0; i < count; i++)
        {
            var next = pending.Dequeue();
            if (next.Async && !next.Unload)
            {
                // An asynchronous load reports progress for a frame, then waits for permission to activate.
                next.FramesWaited++;
                next.Operation.Progress = Math.Min(0.9f, 0.45f * next.FramesWaited);
                if (next.FramesWaited < 2 || !next.Operation.AllowActivation)
                {
                    pending.Enqueue(next);
                    continue;
                }
            }
            if (next.Unload)
                UnloadNow(engine, next.Target!, next.Operation);
            else
                LoadNow(engine, next.BuildIndex, next.Mode, next.Operation);
        }
    }

    void LoadNow(Runtime engine, int buildIndex, LoadMode mode, SceneOperation operation)
    {
        var (name, build) = registry[buildIndex];
        if (mode == LoadMode.Single)
        {
            foreach (var old in loaded.ToArray())
                UnloadNow(engine, old, null);
        }
        var scene = new Scene(name, buildIndex);
        loaded.Add(scene);
        building = scene;
        engine.SuspendWake();
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building the scene {name} failed");
        }
        finally
        {
            building = null;
            engine.ResumeWake();
        }
        if (mode == LoadMode.Single || active.BuildIndex == -1 && !active.roots.Any())
            SetActive(scene);
        foreach (var root in scene.roots.ToArray())
        {
            if (root.ActiveInHierarchy)
                engine.Activate(root);
        }
        operation.Scene = scene;
        Raise(() => SceneLoaded?.Invoke(scene, mode));
        operation.Finish();
    }

    void UnloadNow(Runtime engine, Scene scene, SceneOperation? operation)
    {
        if (!scene.IsLoaded || scene == Kept)
        {
            operation?.Finish();
            return;
        }
        foreach (var root in scene.roots.ToArray())
            engine.DestroyNow(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (scene == active)
        {
            active = loaded.LastOrDefault() ?? new Scene("Untitled", -1);
            if (!loaded.Contains(active))
                loaded.Add(active);
        }
        Raise(() => SceneUnloaded?.Invoke(scene));
        operation?.Finish();
    }

    static void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception e) { Log.Exception(e, "A scene listener failed"); }
    }
}
