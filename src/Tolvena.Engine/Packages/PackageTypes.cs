using System.Reflection;

namespace Tolvena.Engine.Packages;

/// <summary>
/// The components a content package may make, by name. A package names a type by its short name or its full
/// name; nothing outside this registry is ever made from package text. The engine registers its own components;
/// other assemblies add theirs once at start-up.
/// </summary>
public static class PackageTypes
{
    static readonly Lock gate = new();
    static readonly Dictionary<string, Type> byName = new(StringComparer.Ordinal);
    static readonly HashSet<string> ambiguous = new(StringComparer.Ordinal);

    static PackageTypes() => RegisterAssembly(typeof(Component).Assembly, _ => true);

    public static void Register<T>() where T : Component, new() => Register(typeof(T));

    /// <summary>Registers a component type; abstract types and transforms (which an object's transform entry sets) are refused.</summary>
    public static void Register(Type type)
    {
        if (!CanMake(type))
            throw new ArgumentException($"{type.Name} is not a component that a package can make", nameof(type));
        lock (gate)
        {
            byName[type.FullName!] = type;
            if (ambiguous.Contains(type.Name))
                return;
            if (byName.TryGetValue(type.Name, out var known) && known != type)
            {
                // Two types of one short name: each must then be named in full.
                byName.Remove(type.Name);
                ambiguous.Add(type.Name);
                return;
            }
            byName[type.Name] = type;
        }
    }

    /// <summary>Registers every public component type of an assembly that the filter accepts.</summary>
    public static void RegisterAssembly(Assembly assembly, Func<Type, bool> filter)
    {
        foreach (var type in assembly.GetExportedTypes())
        {
            if (CanMake(type) && filter(type))
                Register(type);
        }
    }

    /// <summary>The registered type of that short or full name, or null.</summary>
    public static Type? Find(string name)
    {
        lock (gate)
            return byName.GetValueOrDefault(name);
    }

    public static bool IsRegistered(Type type)
    {
        lock (gate)
            return type.FullName is { } full && byName.TryGetValue(full, out var known) && known == type;
    }

    static bool CanMake(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters &&
        !typeof(Transform).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null;
}
