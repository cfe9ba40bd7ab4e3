namespace Tolvena.Engine;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The scene's number in the list of registered scenes; -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public List<SceneObject> Roots => roots;

    public int RootCount => roots.Count;

    internal void AddRoot(SceneObject sceneObject)
    {
        roots.Add(sceneObject);
        sceneObject.SetSceneRecursive(this);
    }

    internal void RemoveRoot(SceneObject sceneObject) => roots.Remove(sceneObject);

    public override string ToString() => $"{Name} ({BuildIndex})";
}

public enum LoadMode
{
    /// <summary>Every loaded scene but the kept one goes; the new one becomes active.</summary>
    Single,

    /// <summary>The new scene joins those loaded.</summary>
    Additive,
}

/// <summary>A scene load or unload that takes effect over frames; routines can wait for it.</summary>
public sealed class SceneOperation
{
    internal SceneOperation() { }

    /// <summary>From 0 to 1; a load waiting for <see cref="AllowActivation"/> stops at 0.9.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>When false, an asynchronous load stays at 0.9 until it is set.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>The scene loaded, once done.</summary>
    public Scene? Scene { get; internal set; }

    public event Action<SceneOperation>? Completed;

    internal void Finish()
    {
        Progress = 1;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "A scene operation listener failed"); }
    }
}
