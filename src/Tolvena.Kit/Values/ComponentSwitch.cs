/*
 * Finds a component by its type's short name to enable, disable, reverse or destroy it, or adds a
 * new one. The three switches go through Each to Find, which searches the components the object
 * has now, and Destroy calls Find itself. Add looks for a type instead, through ResolveType and
 * its static cache. A missing target is passed over silently, while a name that matches nothing is
 * logged as an error.
 */
namespace Tolvena.Kit;

/// <summary>
/// Switches components of a scene object by type name, for the scene-object holder. This stands where the
/// component controller module will: the holder calls only these, aimed at the object it references.
/// Colliders and bodies are not yet in the engine, so the trigger and kinematic switches report that and do nothing.
/// </summary>
public static class ComponentSwitch
{
    public static void Enable(SceneObject? target, string? typeName) => Each(target, typeName, b => b.Enabled = true);

    public static void Disable(SceneObject? target, string? typeName) => Each(target, typeName, b => b.Enabled = false);

    public static void Reverse(SceneObject? target, string? typeName) => Each(target, typeName, b => b.Enabled = !b.Enabled);

    public static void Destroy(SceneObject? target, string? typeName)
    {
        if (Find(target, typeName) is { } component)
            EngineObject.Destroy(component);
    }

    public static void Add(SceneObject? target, string? typeName)
    {
        if (!target.Exists())
            return;
        var type = ResolveType(typeName);
        if (type is null)
        {
            Log.Error($"There is no component type \"{typeName}\" to add to {target.Name}");
            return;
        }
        target.AddComponent(type);
    }

    public static void SetIsTrigger(SceneObject? target, bool value) => Unsupported(target, "trigger");

    public static void SetIsKinematic(SceneObject? target, bool value) => Unsupported(target, "kinematic");

    static void Unsupported(SceneObject? target, string what)
    {
        if (target.Exists())
            Log.Warning($"{target.Name} has no collider or body whose {what} switch could be set");
    }

    /// <summary>
    /// Changes one component at most: Find stops at the first match, so a second one of the same
    /// type is left alone. A match that is not a Behaviour is passed over without a log.
    /// </summary>
    static void Each(SceneObject? target, string? typeName, Action<Behaviour> change)
    {
        var component = Find(target, typeName);
        if (component is Behaviour behaviour)
            change(behaviour);
    }

    static Component? Find(SceneObject? target, string? typeName)
    {
        if (!target.Exists())
            return null;
        foreach (var component in target.Components)
        {
            // The match is exact and case-sensitive on the runtime type, so a base type's name or
            // a name with its namespace finds nothing.
            if (component.Exists() && component.GetType().Name == typeName)
                return component;
        }
        Log.Error($"{target.Name} has no component \"{typeName}\"");
        return null;
    }

    /// <summary>
    /// Read and written only under its own lock. Failed lookups are kept too, as null, so a wrong
    /// name costs one scan of the assemblies.
    /// </summary>
    static readonly Dictionary<string, Type?> types = [];

    static Type? ResolveType(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        lock (types)
        {
            if (types.TryGetValue(name, out var known))
                return known;
            Type? found = null;
            // The order settles name clashes: a type in TolvenaModule's assembly wins over one of
            // the same name in Component's.
            foreach (var assembly in new[] { typeof(TolvenaModule).Assembly, typeof(Component).Assembly })
            {
                found = assembly.GetExportedTypes().FirstOrDefault(t => t.Name == name && !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && t != typeof(Transform));
                if (found is not null)
                    break;
            }
            types[name] = found;
            return found;
        }
    }
}
