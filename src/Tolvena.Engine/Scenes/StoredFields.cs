/*
 * Chooses by reflection which fields belong to a component or record, and uses that choice to copy
 * object trees. Clone works in two passes with waking suspended: CopyTree builds the objects and
 * components and maps each original to its copy, then CopyFields fills the stored fields, using
 * the finished map to redirect references. Only after that is the copy activated. Field lists are
 * cached by type under a lock.
 */
using System.Collections;
using System.Reflection;

namespace Tolvena.Engine;

/// <summary>
/// The fields of a component that are stored with it: public instance fields, and private ones marked
/// <see cref="StoredAttribute"/>, less those marked <see cref="NotStoredAttribute"/> or NonSerialized.
/// Cloning copies exactly these; content packages may set exactly these.
/// </summary>
public static class StoredFields
{
    /// <summary>
    /// Filled by both Of and OfRecord, and also used as their lock, so reflection runs once for
    /// each type.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> known = [];

    public static FieldInfo[] Of(Type type)
    {
        lock (known)
        {
            if (known.TryGetValue(type, out var fields))
                return fields;
            var list = new List<FieldInfo>();
            // Stops at the engine's base classes, so their internal state, such as a component's
            // owner, is never treated as stored.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            {
                // Each level is read with DeclaredOnly because reflection on a derived type does
                // not return the private fields of its bases; it also keeps inherited fields from
                // being listed twice.
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(NotStoredAttribute)))
                        continue;
                    if (field.IsPublic || field.IsDefined(typeof(StoredAttribute)))
                        list.Add(field);
                }
            }
            fields = [.. list];
            known[type] = fields;
            return fields;
        }
    }

    /// <summary>The fields of a plain stored record: all its instance fields but NonSerialized ones.</summary>
    internal static FieldInfo[] OfRecord(Type type)
    {
        lock (known)
        {
            if (known.TryGetValue(type, out var fields))
                return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly and private fields count here, unlike in Of, because CopyValue
                    // creates records without running a constructor that could set them.
                    if (!field.IsDefined(typeof(NonSerializedAttribute)))
                        list.Add(field);
                }
            }
            fields = [.. list];
            known[type] = fields;
            return fields;
        }
    }
}

/// <summary>
/// Deep copies of scene objects. Stored fields are copied; references to objects and components inside the
/// copied tree, in fields, lists, records and stored listeners, are pointed at their copies; references
/// outside it and assets (meshes, textures, materials) are shared.
/// </summary>
public static class Cloner
{
    public static SceneObject Clone(SceneObject original, Transform? parent, bool keepWorld)
    {
        if (!original.Exists())
            throw new ArgumentException("The original was destroyed", nameof(original));
        var engine = Runtime.Current;
        // Keys are compared by identity, so a type that overrides Equals cannot make two originals
        // share an entry.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        engine.SuspendWake();
        SceneObject copy;
        try
        {
            copy = CopyTree(original, parent, map);
            // Runs once the whole tree is mapped, so a field may refer to an object that was
            // copied later than its holder.
            foreach (var (from, to) in map)
            {
                // Transforms are skipped because CopyTree has already carried their state over.
                if (from is Component source && to is Component target && source is not Transform)
                    CopyFields(source, target, map);
            }
            if (keepWorld)
            {
                // Matches world position and rotation under the new parent; scale remains the
                // copied local scale.
                copy.Transform.Position = original.Transform.Position;
                copy.Transform.Rotation = original.Transform.Rotation;
            }
        }
        finally
        {
            engine.ResumeWake();
        }
        // Activation waits until the fields are filled, so behaviours do not wake with default
        // values.
        if (copy.ActiveInHierarchy)
            engine.Activate(copy);
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var transformType = source.Transform.GetType();
        // The transform type is known only at run time, so Create is closed over it by reflection.
        // The lookup is by name alone; a second public method called Create would make it
        // ambiguous.
        var copy = transformType == typeof(Transform)
            ? new SceneObject(source.Name, parent)
            : (SceneObject)typeof(SceneObject).GetMethod(nameof(SceneObject.Create))!.MakeGenericMethod(transformType).Invoke(null, [source.Name, parent])!;
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (copy.Transform is ICloneableTransform cloneable)
            cloneable.CopyFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        // Set while the copy has no children and no component but its transform, so the change of
        // activity reaches nothing else.
        copy.SetActive(source.ActiveSelf);
        foreach (var component in source.Components)
        {
            if (component is Transform || !component.Exists())
                continue;
            var made = (Component)Activator.CreateInstance(component.GetType())!;
            // Enabled is copied by hand because the stored fields stop short of Behaviour's own.
            if (component is Behaviour b && made is Behaviour m)
                m.Enabled = b.Enabled;
            copy.Add(made);
            map[component] = made;
        }
        // Children go under the new copy and share the one map, so references between branches can
        // be redirected.
        foreach (var child in source.Transform.Children.ToArray())
            CopyTree(child.SceneObject, copy.Transform, map);
        return copy;
    }

    static void CopyFields(Component source, Component target, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in StoredFields.Of(source.GetType()))
            field.SetValue(target, CopyValue(field.GetValue(source), map, 0));
    }

    static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                // An object outside the copied tree has no entry, so the copy refers to the same
                // one.
                return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
            case string:
                return value;
        }
        var type = value.GetType();
        // The depth limit ends cycles between records: one that refers to itself is copied at
        // depths 0 to 32, and the last copy points to the original.
        if (type.IsPrimitive || type.IsEnum || depth > 32)
            return value;
        if (value is Array array)
        {
            var element = type.GetElementType()!;
            if (element.IsPrimitive)
                return array.Clone();
            var copy = Array.CreateInstance(element, array.Length);
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            return copy;
        }
        // Must come before the Serializable test, since List<T> carries that mark itself and would
        // be copied field by field.
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list)
                copy.Add(CopyValue(item, map, depth + 1));
            return copy;
        }
        // The mark is not inherited: a subclass without its own is shared, not copied.
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute), false))
            return value;
        var record = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        foreach (var field in StoredFields.OfRecord(type))
            field.SetValue(record, CopyValue(field.GetValue(value), map, depth + 1));
        return record;
    }
}

/// <summary>A transform with state of its own (such as a UI rectangle) that a clone must carry over.</summary>
public interface ICloneableTransform
{
    /// <summary>
    /// Called after the local position, rotation and scale are set and before components are added.
    /// The source has the same transform type as the receiver.
    /// </summary>
    void CopyFrom(Transform source);
}
