/*
 * Keeps one object's components, name, tag, layer and activity, and answers searches over the
 * object, its subtree, its ancestors or the live scenes. Construction places the object under a
 * parent or makes it a root of the scene that takes new objects; components then come in through
 * Add, which wakes behaviours if the object is active. The object's own switch is kept apart from
 * its effective activity, which also depends on its ancestors. SetActive recomputes the effective
 * state and passes a change to Runtime's Activate or Deactivate. Component searches pass over
 * entries marked destroyed.
 */
namespace Tolvena.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, a transform and components. New objects land in the
/// active scene, active. A tree built inactive wakes as a whole when it is activated.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// The constructor puts the transform in first; later components follow in the order they were
    /// added, which is also the order searches look in.
    /// </summary>
    readonly List<Component> components = [];
    string name;
    bool activeSelf = true;
    /// <summary>
    /// Effective activity, stored rather than worked out on each read. Under an inactive parent,
    /// activeSelf can be true while this is false.
    /// </summary>
    bool activeInHierarchy;
    internal Scene? scene;
    int layer;

    public SceneObject(string name = "Object") : this(name, new Transform(), null) { }

    public SceneObject(string name, Transform? parent) : this(name, new Transform(), parent) { }

    SceneObject(string name, Transform transform, Transform? parent)
    {
        this.name = name;
        Transform = transform;
        // The transform needs its owner before the object joins a scene: AddRoot walks the tree
        // and reads each transform's SceneObject, which throws while no owner is set.
        transform.Attach(this);
        components.Add(transform);
        var engine = Runtime.Current;
        if (parent is null)
        {
            // While a scene is being built this is that scene, otherwise the active one, so build
            // code can create roots without naming their scene.
            engine.Scenes.ForNewObjects.AddRoot(this);
            activeInHierarchy = true;
        }
        else
        {
            transform.SetParent(parent, keepWorld: false);
            // activeSelf starts true, so the parent's flag alone decides. The flag is set
            // directly, without Runtime.Activate, as there is no component but the transform yet.
            activeInHierarchy = parent.SceneObject.activeInHierarchy;
        }
    }

    /// <summary>Makes an object whose transform is of a special kind, such as a UI rectangle.</summary>
    public static SceneObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new() =>
        new(name, new TTransform(), parent);

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public string Tag { get; set; } = Untagged;

    /// <summary>The object's layer, 0 to 31; cameras and raycasts choose layers by mask.</summary>
    public int Layer
    {
        get => layer;
        // Values out of range are moved to the nearest end, not refused: 40 becomes 31 and -3
        // becomes 0.
        set => layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }

    public Scene? Scene => scene;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// A destroyed object reads as inactive even while its stored flag is still true.
    /// </summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        if (activeSelf == active || destroyed)
            return;
        // Effective activity is taken before the switch changes, for comparison afterwards. Under
        // an inactive parent, switching on gives false before and false after, so only activeSelf
        // changes and Runtime is not called.
        var was = activeInHierarchy;
        activeSelf = active;
        HierarchyActivityMayHaveChanged(was);
    }

    /// <summary>Moves this root object into the scene that survives scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null)
        {
            Log.Warning($"Only root objects can be kept across scene loads: {name}");
            return;
        }
        var engine = Runtime.Current;
        // The object leaves its old scene's roots first, because unloading a scene destroys every
        // root in its list. AddRoot then sets the kept scene on the whole subtree.
        scene?.RemoveRoot(this);
        engine.Scenes.Kept.AddRoot(this);
    }

    public T AddComponent<T>(Action<T>? init = null) where T : Component, new()
    {
        var component = new T();
        // The callback runs before the component is attached, so that Wake sees the fields it
        // sets. Inside it, SceneObject and whatever relies on it, such as Transform or
        // GetComponent, still throw.
        init?.Invoke(component);
        Add(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // Transforms are refused because the constructor already gave the object its one
        // transform.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component that can be added", nameof(type));
        // Needs a public parameterless constructor; without one, CreateInstance throws.
        var component = (Component)Activator.CreateInstance(type)!;
        Add(component);
        return component;
    }

    /// <summary>Adds a component made elsewhere, with its fields already set, and wakes it if the object is active.</summary>
    public void Add(Component component)
    {
        if (destroyed)
            throw new InvalidOperationException($"{name} was destroyed");
        component.Attach(this);
        components.Add(component);
        // Attached and listed before waking, so the behaviour can reach its object and siblings as
        // it wakes. On an inactive object it is only listed.
        if (component is Behaviour behaviour && activeInHierarchy)
            Runtime.Current.Wake(behaviour);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            // T may be an interface or base class, so the first match in list order wins; asking
            // for Component itself usually gives the transform.
            if (c is T t && !c.destroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a false return the out value is null, although its type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c) && !c.destroyed)
                return c;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
                found.Add(t);
        }
        return [.. found];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in Transform.SelfAndDescendants())
        {
            // Activity is tested on each object, this one included: called on an inactive object
            // without includeInactive, the search skips the object's own components too.
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy)
                continue;
            if (t.SceneObject.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var t in Transform.SelfAndDescendants())
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
                found.AddRange(t.SceneObject.GetComponents<T>());
        }
        return [.. found];
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The climb starts at this object and ignores activity, so an inactive ancestor can supply
        // the match.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The first active object with this name, or with this path of names from a root ("Canvas/Panel").</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        // At most two parts: "Canvas/Panel/Button" becomes "Canvas" and "Panel/Button". The first
        // must name a root; the rest is looked up from that root's transform.
        var parts = nameOrPath.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        foreach (var scene in Runtime.Current.Scenes.All)
        {
            foreach (var root in scene.Roots)
            {
                if (parts.Length == 2)
                {
                    if (root.Name == parts[0] && root.ActiveInHierarchy && root.Transform.Find(parts[1]) is { } child && child.SceneObject.ActiveInHierarchy)
                        return child.SceneObject;
                    // A path is never compared with names deeper in the tree; the next root is
                    // tried instead.
                    continue;
                }
                foreach (var t in root.Transform.SelfAndDescendants())
                {
                    if (t.SceneObject.Name == nameOrPath && t.SceneObject.ActiveInHierarchy)
                        return t.SceneObject;
                }
            }
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag) => FindAllWithTag(tag).FirstOrDefault();

    public static SceneObject[] FindAllWithTag(string tag) =>
        [.. AllObjects(includeInactive: false).Where(o => o.Tag == tag)];

    /// <summary>Every component of type T in the loaded scenes, in scene and tree order.</summary>
    public static T[] FindObjects<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var o in AllObjects(includeInactive))
        {
            foreach (var c in o.components)
            {
                // Without includeInactive, a disabled behaviour is left out even on an active
                // object. Components that are not behaviours have no such switch and pass.
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour { Enabled: false }))
                    found.Add(t);
            }
        }
        return [.. found];
    }

    public static T? FindObject<T>(bool includeInactive = false) where T : class
    {
        // AllObjects yields lazily, so the walk ends at the first match.
        foreach (var o in AllObjects(includeInactive))
        {
            foreach (var c in o.components)
            {
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour { Enabled: false }))
                    return t;
            }
        }
        return null;
    }

    static IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in Runtime.Current.Scenes.All)
        {
            // The roots are copied because callers run between yields, and a root added or removed
            // then would break enumeration of the live list.
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var t in root.Transform.SelfAndDescendants())
                {
                    if (!t.SceneObject.destroyed && (includeInactive || t.SceneObject.ActiveInHierarchy))
                        yield return t.SceneObject;
                }
            }
        }
    }

    /// <summary>Copies an object and its subtree; see <see cref="Cloner"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool keepWorld = false) =>
        Cloner.Clone(original, parent, keepWorld);

    /// <summary>Copies the object of a component and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool keepWorld = false) where T : Component
    {
        var copy = Cloner.Clone(original.SceneObject, parent, keepWorld);
        var index = original.SceneObject.components.IndexOf(original);
        return (T)copy.components[index];
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void SetSceneRecursive(Scene? newScene)
    {
        // Each object stores its own scene reference, so a move must update the whole subtree, not
        // just the root.
        foreach (var t in Transform.SelfAndDescendants())
            t.SceneObject.scene = newScene;
    }

    internal void HierarchyActivityMayHaveChanged(bool wasActive)
    {
        var now = activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.activeInHierarchy);
        // Nothing is done only if the new state equals both the caller's earlier state and the
        // stored flag. Comparing both also catches a flag that was changed between the caller's
        // reading and this call.
        if (now == wasActive && now == activeInHierarchy)
            return;
        var engine = Runtime.Current;
        if (now)
            engine.Activate(this);
        else
            engine.Deactivate(this);
    }

    internal void SetActiveInHierarchy(bool value) => activeInHierarchy = value;

    /// <summary>
    /// Reads the parent's stored flag, not the whole chain, so a parent must be updated before its
    /// children.
    /// </summary>
    internal bool ComputeActiveInHierarchy() => activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.activeInHierarchy);
}
