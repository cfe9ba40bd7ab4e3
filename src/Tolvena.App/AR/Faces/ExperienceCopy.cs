using System.Collections;
using System.Reflection;
using Tolvena.App.Experiences;
using Tolvena.Engine;

namespace Tolvena.App.AR;

/// <summary>
/// Copies a built experience, media objects and all. A plain copy carries only what is stored with a component;
/// a built experience's media objects also hold what their build made (their items, their parts, whether they are
/// complete), so that is carried over too, pointing into the copy wherever it pointed into the original.
/// </summary>
public static class ExperienceCopy
{
    public static SceneObject Make(SceneObject original, Transform parent)
    {
        var copy = SceneObject.Instantiate(original, parent);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        foreach (var (from, to) in original.Transform.SelfAndDescendants().Zip(copy.Transform.SelfAndDescendants()))
        {
            map[from] = to;
            map[from.SceneObject] = to.SceneObject;
            var made = to.SceneObject.Components.Where(c => c is not Transform).ToList();
            var sources = from.SceneObject.Components.Where(c => c is not Transform && c.Exists()).ToList();
            foreach (var (s, m) in sources.Zip(made))
            {
                map[s] = m;
                if (s is ARScene or AbstractARSceneObject)
                    pairs.Add((s, m));
            }
        }
        foreach (var (from, to) in pairs)
            CarryBuildState(from, to, map);
        foreach (var (from, to) in pairs)
        {
            if (to is AbstractARSceneObject media)
                media.OnCopied((AbstractARSceneObject)from);
        }
        if (copy.GetComponent<ARScene>() is { } scene && original.GetComponent<ARScene>() is { } source)
            scene.CopyOf = source.CopyOf ?? source;
        return copy;
    }

    static void CarryBuildState(Component from, Component to, Dictionary<object, object> map)
    {
        var stored = new HashSet<FieldInfo>(StoredFields.Of(from.GetType()));
        for (var t = from.GetType(); t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (stored.Contains(field) || field.IsInitOnly && !IsList(field.FieldType))
                    continue;
                var value = field.GetValue(from);
                if (field.IsInitOnly)
                {
                    // A list the component made for itself: fill the copy's own.
                    if (value is IList source && field.GetValue(to) is IList target)
                    {
                        target.Clear();
                        foreach (var item in source)
                            target.Add(Mapped(item, map));
                    }
                    continue;
                }
                field.SetValue(to, value is IList list && !field.FieldType.IsArray ? MappedList(list, map) : Mapped(value, map));
            }
        }
    }

    static bool IsList(Type type) => typeof(IList).IsAssignableFrom(type) && !type.IsArray;

    static object? Mapped(object? value, Dictionary<object, object> map) => value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;

    static IList MappedList(IList list, Dictionary<object, object> map)
    {
        var copy = (IList)Activator.CreateInstance(list.GetType())!;
        foreach (var item in list)
            copy.Add(Mapped(item, map));
        return copy;
    }
}
