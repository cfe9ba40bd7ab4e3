/*
 * Turns the JSON of one package tree into live scene objects in two passes. The first walks the
 * tree, creates objects and components, files them by id in byId and queues each component with
 * its JSON fields in pending. The second goes through that queue and converts each value by
 * reflection to the type of the field it fills, so a reference can point to something later in the
 * tree. The root gets its active state only after both passes. A value that cannot be used is
 * normally reported through assets.Warn and skipped, and the build goes on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Newtonsoft.Json.Linq;
using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.Engine.Packages;

/// <summary>
/// Builds one object tree of a package: objects first (inactive), then every component's stored fields, with
/// references by id resolved against the whole tree and the package's assets, then the tree wakes.
/// </summary>
sealed class PackageBuilder(PackageAssets assets)
{
    /// <summary>
    /// Holds both scene objects and components. Ids are compared ordinally, so "Door" and "door"
    /// are two different ids.
    /// </summary>
    readonly Dictionary<string, EngineObject> byId = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled in tree order while objects are made, and read only once the whole tree exists, when
    /// byId is complete.
    /// </summary>
    readonly List<(Component Component, JObject Fields)> pending = [];

    /// <summary>
    /// byId and pending are never emptied, so a builder serves one tree: a second call would set
    /// the first tree's fields again and see its ids.
    /// </summary>
    public SceneObject Build(JObject root, Transform? parent)
    {
        var made = MakeObject(root, parent, out var active);
        // Built inactive, so that nothing wakes before its fields and references are set.
        foreach (var (component, fields) in pending)
            SetFields(component, fields);
        // Children already carry their own active flags by now, set while this root was still
        // inactive, so this one call decides when the tree can wake.
        made.SetActive(active);
        return made;
    }

    /// <summary>
    /// These sets feed only the warnings about unknown keys. A key newly read below has to be added
    /// to its set as well.
    /// </summary>
    static readonly HashSet<string> ObjectKeys = ["id", "name", "tag", "layer", "active", "transform", "components", "model", "children"];
    static readonly HashSet<string> TransformKeys = ["position", "rotation", "scale", "rect"];
    static readonly HashSet<string> RectKeys = ["anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition"];
    static readonly HashSet<string> ComponentKeys = ["id", "type", "enabled", "fields"];
    static readonly HashSet<string> ListenerKeys = ["target", "method", "argument", "value", "objectType"];

    /// <summary>One object and everything below it, inactive; <paramref name="active"/> tells whether it is to start active.</summary>
    SceneObject MakeObject(JObject o, Transform? parent, out bool active)
    {
        var name = Read(o, "name", "object", PackageValues.Text) ?? "Object";
        var where = $"object \"{name}\"";
        assets.WarnUnknownKeys(o, ObjectKeys, where);
        // A missing or null transform gives null and no warning. One of another kind, such as a
        // number, throws inside the lambda, and Read turns that into a warning and null.
        var transform = Read(o, "transform", where, t => PackageValues.Given(t) is { } given ? given as JObject ?? throw new FormatException($"{PackageValues.Shown(given)} is no object") : null);
        // The kind of transform is fixed at creation, so the rect has to be looked at before
        // anything else is placed. A rect that is no object gives an ordinary transform, and Place
        // then warns about it.
        var made = transform?["rect"] is JObject ? SceneObject.Create<RectTransform>(name, parent) : new SceneObject(name, parent);
        // This has to come before AddComponent and AddModel, which would otherwise add to an
        // object that is already active.
        made.SetActive(false);
        Remember(Read(o, "id", where, PackageValues.Text), made);
        if (Read(o, "tag", where, PackageValues.Text) is { } tag)
            made.Tag = tag;
        if (Read(o, "layer", where, PackageValues.Whole) is { } layer)
        {
            if (layer is >= 0 and <= 31)
                made.Layer = layer;
            else
                assets.Warn($"The package's {where} asks for layer {layer}, which is not one of 0 to 31; it stays on layer 0");
        }
        // Only an explicit, readable false keeps the object inactive; a missing or unreadable flag
        // counts as true.
        active = Read(o, "active", where, PackageValues.Flag) ?? true;
        if (transform is not null)
            Place(made, transform, where);
        foreach (var c in Items(o, "components", where))
            AddComponent(made, c, where);
        if (Read(o, "model", where, PackageValues.Text) is { } modelId)
            AddModel(made, modelId);
        // Each child is built completely, with its own descendants, before its flag is applied.
        // Its parent is still inactive at that point, so an active child does not wake yet.
        foreach (var child in Items(o, "children", where))
            MakeObject(child, made.Transform, out var childActive).SetActive(childActive);
        return made;
    }

    /// <summary>A key's value as <paramref name="read"/> reads it, or its default (with a warning) when it is of another kind.</summary>
    T? Read<T>(JObject o, string key, string where, Func<JToken?, T?> read)
    {
        // A missing key reaches the reader as a null token, so each reader decides what absence
        // means. Only FormatException is caught here; any other exception leaves the method.
        try
        {
            return read(o[key]);
        }
        catch (FormatException e)
        {
            assets.Warn($"The package's {where} cannot use its {key} ({e.Message}); it is left out");
            // For a flag, T is itself the nullable type, so the default is null and not false.
            // That lets callers tell "not given" from a real value, as the ?? true for "active"
            // needs.
            return default;
        }
    }

    /// <summary>The objects of a list; a list that is none, and items that are no objects, are logged and left out.</summary>
    IEnumerable<JObject> Items(JObject o, string key, string where)
    {
        // This is an iterator, so its warnings appear only as the caller's loop advances. For a
        // list of an object, a null and 5, it yields the object, passes over the null silently and
        // warns about the 5.
        switch (PackageValues.Given(o[key]))
        {
            case null:
                yield break;
            case JArray items:
                foreach (var item in items)
                {
                    if (item is JObject one)
                        yield return one;
                    else if (PackageValues.Given(item) is { } other)
                        assets.Warn($"The package's {where} lists {PackageValues.Shown(other)} in its {key}, which is no object; it is left out");
                }
                break;
            case var other:
                assets.Warn($"The package's {where} has {key} that are no list ({PackageValues.Shown(other)}); they are left out");
                break;
        }
    }

    void Place(SceneObject made, JObject t, string where)
    {
        assets.WarnUnknownKeys(t, TransformKeys, "transform of the " + where);
        var transform = made.Transform;
        Set(t, "position", v => transform.LocalPosition = PackageValues.Vector3Value(v));
        Set(t, "rotation", v => transform.LocalRotation = PackageValues.QuaternionValue(v));
        Set(t, "scale", v => transform.LocalScale = PackageValues.Vector3Value(v));
        // Both conditions are needed for the compiler to give access to the anchors. They agree
        // for objects made by MakeObject, which creates a RectTransform exactly when rect is an
        // object.
        if (t["rect"] is JObject r && transform is RectTransform rect)
        {
            assets.WarnUnknownKeys(r, RectKeys, "rect of the " + where);
            Set(r, "anchorMin", v => rect.AnchorMin = PackageValues.Vector2Value(v));
            Set(r, "anchorMax", v => rect.AnchorMax = PackageValues.Vector2Value(v));
            Set(r, "pivot", v => rect.Pivot = PackageValues.Vector2Value(v));
            Set(r, "sizeDelta", v => rect.SizeDelta = PackageValues.Vector2Value(v));
            Set(r, "anchoredPosition", v => rect.AnchoredPosition = PackageValues.Vector2Value(v));
        }
        else if (PackageValues.Given(t["rect"]) is { } other and not JObject)
            assets.Warn($"The package's {where} cannot use its rect ({PackageValues.Shown(other)} is no object); it is left out");

        // One value that cannot be read costs only itself.
        void Set(JObject values, string key, Action<JToken> apply)
        {
            // A missing or null value returns early, so the transform keeps what it had from its
            // creation.
            if (PackageValues.Given(values[key]) is not { } value)
                return;
            try
            {
                apply(value);
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException)
            {
                assets.Warn($"The package's {where} cannot use its {key} ({e.Message}); it is left out");
            }
        }
    }

    void AddComponent(SceneObject owner, JObject c, string where)
    {
        var typeName = Read(c, "type", "component of the " + where, PackageValues.Text) ?? "";
        assets.WarnUnknownKeys(c, ComponentKeys, $"component {typeName} of the {where}");
        if (PackageTypes.Find(typeName) is not { } type)
        {
            // Returning here means the component's id is never remembered, so references to it
            // will later be reported as naming nothing in the package.
            assets.Warn($"The package names an unknown component type \"{typeName}\"; it is left out");
            return;
        }
        var component = owner.AddComponent(type);
        // The flag is set while the owner is still inactive. It is read only for a Behaviour;
        // other components have no such state to set here.
        if (component is Behaviour behaviour && Read(c, "enabled", $"component {typeName} of the {where}", PackageValues.Flag) is { } enabled)
            behaviour.Enabled = enabled;
        Remember(Read(c, "id", $"component {typeName} of the {where}", PackageValues.Text), component);
        // Each case queues the component, with an empty set of fields when none can be used, so
        // pending holds every component that was created from a "type".
        switch (PackageValues.Given(c["fields"]))
        {
            case null:
                pending.Add((component, []));
                break;
            case JObject fields:
                pending.Add((component, fields));
                break;
            case var other:
                assets.Warn($"The package's component {typeName} of the {where} has fields that are no object ({PackageValues.Shown(other)}); they are left out");
                pending.Add((component, []));
                break;
        }
    }

    void AddModel(SceneObject owner, string id)
    {
        if (assets.Get(id, typeof(GltfModel), []) is not GltfModel model)
        {
            assets.Warn($"The package object \"{owner.Name}\" names \"{id}\", which is no model of the package");
            return;
        }
        // Whatever this creates below the owner gets no entry in byId or pending, so the package
        // cannot name those parts by an id of its own.
        model.Instantiate(owner.Transform);
    }

    void Remember(string? id, EngineObject made)
    {
        // An id is optional. Without one the object is still built, but nothing in the package can
        // refer to it.
        if (id is not { Length: > 0 })
            return;
        // The asset check runs first, so an id that belongs to an asset is never added to byId.
        // This keeps the two sets of ids apart, and lookups can try byId and then the assets
        // without ambiguity.
        if (assets.IsAsset(id) || !byId.TryAdd(id, made))
            assets.Warn($"The package gives the id \"{id}\" twice; the first is used");
    }

    void SetFields(Component component, JObject fields)
    {
        var type = component.GetType();
        var stored = StoredFields.Of(type);
        foreach (var (name, value) in fields)
        {
            // Names must match exactly, including case.
            var field = Array.Find(stored, f => f.Name == name);
            if (field is null)
            {
                assets.Warn($"{type.Name} has no stored field \"{name}\"; the package's value is left out");
                continue;
            }
            // A value of null, like one left out, keeps the field's default.
            if (PackageValues.Given(value) is not { } given)
                continue;
            try
            {
                // The field's present value goes in as the current one, so a record or event keeps
                // the defaults its component gave it where the JSON is silent. Depth starts at 0
                // for each field.
                field.SetValue(component, Read(given, field.FieldType, field.GetValue(component), $"{type.Name}.{name}", 0));
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException or InvalidDataException)
            {
                assets.Warn($"The package's value of {type.Name}.{name} cannot be read: {e.Message}");
            }
        }
    }

    /// <summary>A value of the given type from the package's JSON; <paramref name="current"/> supplies defaults for records and events.</summary>
    object? Read(JToken token, Type type, object? current, string where, int depth)
    {
        // Array and list elements, nullable values and record fields each add one level. In a
        // List<int[]> the list is at 0, an array at 1 and a number at 2. A depth equal to the
        // limit is still accepted.
        if (depth > PackageLimits.MaxJsonDepth)
            throw new InvalidDataException("it is nested too deeply");
        // SetFields and ReadRecord filter out nulls before calling, so this serves elements of
        // arrays and lists: [1, null, 3] read as int[] becomes 1, 0, 3.
        if (token.Type == JTokenType.Null)
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        // An object whose only key is a string "ref" is a reference whatever the wanted type, so
        // this must come before the record case. With a second key beside it, the object is not
        // treated as a reference.
        if (token is JObject { Count: 1 } reference && reference["ref"] is { Type: JTokenType.String } id)
            return Resolve((string)id!, type, where);
        // Values of other kinds become their text, so 5 fills a string field with "5".
        if (type == typeof(string))
            return token.Type == JTokenType.String ? (string?)token : token.ToString();
        if (type.IsEnum)
            return PackageValues.EnumValue(type, token);
        // NaN, the infinities and numbers beyond a float's range are no values a field can use.
        if (type == typeof(float))
            return PackageValues.Number(token) ?? 0;
        if (type == typeof(double) && Convert.ToDouble(((JValue)token).Value, CultureInfo.InvariantCulture) is var number)
            return double.IsFinite(number) ? number : throw new FormatException($"{PackageValues.Shown(token)} is not a number that can be used");
        // Float and double are primitives too and must be handled above, or they would skip the
        // check for finite numbers. The rest follows Convert: 300 for a byte throws
        // OverflowException, which the callers catch, and 2.5 for an int rounds to the even 2.
        if (type.IsPrimitive || type == typeof(decimal))
            return Convert.ChangeType(((JValue)token).Value, type, CultureInfo.InvariantCulture);
        if (type == typeof(Vector2))
            return PackageValues.Vector2Value(token);
        if (type == typeof(Vector3))
            return PackageValues.Vector3Value(token);
        if (type == typeof(Vector4))
            return PackageValues.Vector4Value(token);
        if (type == typeof(Quaternion))
            return PackageValues.QuaternionValue(token);
        if (type == typeof(Color))
            return PackageValues.ColorValue(token);
        if (type == typeof(Shader))
            return Shader.Find((string?)token ?? "") ?? throw new FormatException($"there is no shader \"{(string?)token}\"");
        // A JSON null was already answered above, so only a real value gets here. The boxed inner
        // value can be stored in the nullable field as it is.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return Read(token, inner, null, where, depth + 1);
        // Nothing is caught per element, so one unreadable element gives up the whole array or
        // list, and the field that holds it keeps its old value. Elements get no current value, so
        // records in them start from new instances.
        if (type.IsArray && token is JArray items)
        {
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(Read(items[i], element, null, where, depth + 1), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && token is JArray entries)
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var entry in entries)
                list.Add(Read(entry, element, null, where, depth + 1));
            return list;
        }
        if (type == typeof(StoredListener) && token is JObject single)
            return ReadListener(single, null, where);
        if (typeof(PersistentEvent).IsAssignableFrom(type) || EventArgument(type) is not null)
            return ReadEvent(token, type, current, where);
        if (token is JObject record && IsRecord(type))
            return ReadRecord(record, type, current, where, depth);
        throw new FormatException($"a {type.Name} cannot be written in a package");
    }

    /// <summary>A plain stored record of fields: never an engine object, a delegate, a type or anything without a shape of its own.</summary>
    static bool IsRecord(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), false) && type != typeof(object) && !type.IsAbstract && !type.IsInterface &&
        !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type) && !typeof(MemberInfo).IsAssignableFrom(type);

    object ReadRecord(JObject record, Type type, object? current, string where, int depth)
    {
        // A class instance is changed in place, but a struct arrives as a boxed copy, so the
        // caller must store the returned object back. Without a current value, a struct or a class
        // lacking a public parameterless constructor is made with no constructor run, so its
        // fields start at zero or null.
        var made = current ?? (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is null
            ? System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type)
            : Activator.CreateInstance(type)!);
        var fields = StoredFields.OfRecord(type);
        foreach (var (name, value) in record)
        {
            // Read-only fields are excluded, and a field that is not public must carry
            // StoredAttribute.
            var field = Array.Find(fields, f => f.Name == name && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(StoredAttribute))));
            if (field is null)
            {
                assets.Warn($"{type.Name} has no stored field \"{name}\" (in {where}); the package's value is left out");
                continue;
            }
            if (PackageValues.Given(value) is not { } given)
                continue;
            // InvalidDataException is deliberately absent from the filter below: nesting that is
            // too deep climbs through all enclosing records, and SetFields then gives up the
            // component's whole field.
            try
            {
                field.SetValue(made, Read(given, field.FieldType, field.GetValue(made), $"{where}.{name}", depth + 1));
            }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                // One value that cannot be read costs only itself: the record keeps the others.
                assets.Warn($"The package's value of {where}.{name} cannot be read: {e.Message}");
            }
        }
        return made;
    }

    /// <summary>The T of a PersistentEvent&lt;T&gt; or of a class derived from one; null for other types.</summary>
    static Type? EventArgument(Type type)
    {
        // Climbs the base types, so a class derived from PersistentEvent<float> gives float on the
        // second step, while a plain PersistentEvent runs out of bases and gives null.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(PersistentEvent<>))
                return t.GetGenericArguments()[0];
        }
        return null;
    }

    object ReadEvent(JToken token, Type type, object? current, string where)
    {
        var argumentType = EventArgument(type);
        var made = current ?? Activator.CreateInstance(type)!;
        // Reflection reaches the list because the event may be generic or not; both kinds must
        // keep a public field of this name.
        var listeners = (List<StoredListener>)type.GetField(nameof(PersistentEvent.Listeners))!.GetValue(made)!;
        // Accepts a bare list or an object with a "listeners" list. Any other shape throws before
        // the Clear below, so the event keeps the listeners it had.
        var list = token switch
        {
            JArray a => a,
            JObject o when o["listeners"] is JArray a => a,
            _ => throw new FormatException("an event is a list of listeners"),
        };
        // The package's list replaces the existing listeners and does not add to them.
        listeners.Clear();
        foreach (var l in list.OfType<JObject>())
        {
            if (ReadListener(l, argumentType, where) is { } listener)
                listeners.Add(listener);
        }
        return made;
    }

    /// <summary>
    /// One stored listener; one that cannot be bound (an unknown target, method, asset or argument type, a constant of
    /// the wrong kind) is logged with its target and method and left out, and the event keeps the others.
    /// </summary>
    StoredListener? ReadListener(JObject l, Type? eventArgumentType, string where)
    {
        var targetId = Read(l, "target", "listener of " + where, PackageValues.Text) ?? "";
        var method = Read(l, "method", "listener of " + where, PackageValues.Text) ?? "";
        assets.WarnUnknownKeys(l, ListenerKeys, $"listener {targetId}.{method} of {where}");
        try
        {
            return BindListener(l, targetId, method, eventArgumentType, where);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException or InvalidDataException)
        {
            assets.Warn($"The listener {targetId}.{method} of {where} cannot be bound: {e.Message}; it is left out");
            return null;
        }
    }

    StoredListener? BindListener(JObject l, string targetId, string method, Type? eventArgumentType, string where)
    {
        // Only objects and components can be targets, not assets. Binding runs in the second pass,
        // so a target may stand later in the tree than the event.
        if (!byId.TryGetValue(targetId, out var target))
        {
            assets.Warn($"The listener {targetId}.{method} of {where} aims at \"{targetId}\", which the package does not hold; it is left out");
            return null;
        }
        var value = l["value"];
        var objectType = (string?)l["objectType"];
        // An explicit "argument" wins, then "objectType" implies an object, and otherwise the
        // value decides: 2 gives Int, 2.5 gives Float, an object gives Object and no value gives
        // None.
        var listener = new StoredListener
        {
            Target = target,
            Method = method,
            Argument = l["argument"] is { } mode ? PackageValues.EnumValue<ListenerArgument>(mode)
                : objectType is not null ? ListenerArgument.Object
                : Inferred(value),
        };
        // An object constant depends on the parameter types of the target's method, so it is bound
        // apart from the plain constants.
        if (listener.Argument == ListenerArgument.Object)
            BindObject(listener, target, value, objectType);
        else if (value is not null && value.Type != JTokenType.Null)
        {
            switch (listener.Argument)
            {
                // A whole number beyond the range of int, such as 5000000000, throws
                // OverflowException here, and ReadListener drops the listener with a warning.
                case ListenerArgument.Int: listener.IntArgument = Constant<int>(value, JTokenType.Integer); break;
                case ListenerArgument.Float: listener.FloatArgument = Constant<float>(value, JTokenType.Float, JTokenType.Integer); break;
                case ListenerArgument.String: listener.StringArgument = Constant<string>(value, JTokenType.String); break;
                case ListenerArgument.Bool: listener.BoolArgument = Constant<bool>(value, JTokenType.Boolean); break;
            }
        }
        // Only an inferred Int may change. With an explicit "argument" of Int, the listener stays
        // Int and is left out below if it does not resolve.
        if (l["argument"] is null && listener.Argument == ListenerArgument.Int && !listener.Resolves(eventArgumentType))
        {
            // A whole number written for a method that takes only a float, such as a speed of 2.
            listener.Argument = ListenerArgument.Float;
            listener.FloatArgument = listener.IntArgument;
        }
        if (!listener.Resolves(eventArgumentType))
        {
            assets.Warn($"The listener {targetId}.{method} of {where} is left out: {target.GetType().Name} has no public method {method} for it");
            return null;
        }
        return listener;
    }

    /// <summary>A plain constant of the kind the listener passes, never one read from a value of another kind.</summary>
    static T Constant<T>(JToken value, params JTokenType[] kinds) =>
        kinds.Contains(value.Type) ? value.ToObject<T>()! : throw new FormatException($"its value {value.ToString(Newtonsoft.Json.Formatting.None)} is no {typeof(T).Name}");

    /// <summary>
    /// The object constant of a listener, as the parameter of the method that takes it: the object or component itself
    /// where a method takes it, else its object or transform, a component of that type on its object, or the asset of
    /// that id; a shader by its name. <paramref name="objectType"/> picks the parameter where the method has overloads.
    /// </summary>
    void BindObject(StoredListener listener, EngineObject target, JToken? value, string? objectType)
    {
        // Collects the distinct reference types, string aside, that the method's public
        // one-parameter overloads take. These are the candidates for the constant.
        var parameters = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => StoredListener.IsNamed(m, listener.Method) && !m.IsGenericMethodDefinition && m.GetParameters().Length == 1)
            .Select(m => m.GetParameters()[0].ParameterType)
            .Where(t => !t.IsValueType && t != typeof(string))
            .Distinct()
            .ToList();
        if (objectType is not null)
        {
            parameters = parameters.FindAll(t => t.Name == objectType || t.FullName == objectType);
            if (parameters.Count == 0)
                throw new FormatException($"{target.GetType().Name}.{listener.Method} takes no {objectType}");
        }
        if (parameters.Count == 0)
            return; // No method takes an object: the check that follows reports it.
        switch (value)
        {
            case null or { Type: JTokenType.Null }:
                // With a single candidate or a given objectType, the type is recorded although the
                // constant is null. With several candidates and no objectType it stays null, as
                // nothing picks one.
                listener.ObjectArgumentType = parameters.Count == 1 || objectType is not null ? parameters[0].FullName : null;
                return;
            case JObject { Count: 1 } reference when reference["ref"] is { Type: JTokenType.String } id:
                var (constant, parameter) = ObjectConstant((string)id!, parameters);
                listener.ObjectArgument = constant;
                listener.ObjectArgumentType = parameter.FullName;
                return;
            // A bare string is accepted only as a shader's name, and only if an overload takes a
            // Shader; otherwise it falls to the error below.
            case JValue { Type: JTokenType.String } name when parameters.Contains(typeof(Shader)):
                listener.ObjectArgument = Shader.Find((string?)name ?? "") ?? throw new FormatException($"there is no shader \"{(string?)name}\"");
                listener.ObjectArgumentType = typeof(Shader).FullName;
                return;
            default:
                throw new FormatException($"its value {value.ToString(Newtonsoft.Json.Formatting.None)} is no {{ \"ref\": id }}");
        }
    }

    /// <summary>The constant an id gives the first parameter that can take it, the closest kind first.</summary>
    (object Constant, Type Parameter) ObjectConstant(string id, List<Type> parameters)
    {
        if (byId.TryGetValue(id, out var found))
        {
            // The object or component itself, for the parameter nearest its own type.
            var direct = parameters.Where(t => t.IsInstanceOfType(found)).OrderBy(t => Distance(found.GetType(), t)).FirstOrDefault();
            if (direct is not null)
                return (found, direct);
            // The cast holds because Remember is only ever given scene objects and components.
            var owner = found is Component c ? c.SceneObject : (SceneObject)found;
            foreach (var parameter in parameters)
            {
                if (parameter.IsInstanceOfType(owner))
                    return (owner, parameter);
                if (parameter.IsInstanceOfType(owner.Transform))
                    return (owner.Transform, parameter);
            }
            // A second loop, so that the object or its transform wins over any other component.
            // With candidates of some component type and then Transform, the first loop already
            // returns the transform.
            foreach (var parameter in parameters)
            {
                if (typeof(Component).IsAssignableFrom(parameter) && owner.GetComponent(parameter) is { } component)
                    return (component, parameter);
            }
            throw new FormatException($"\"{id}\" is no {string.Join(" or ", parameters.Select(p => p.Name))}");
        }
        if (!assets.IsAsset(id))
            throw new FormatException($"\"{id}\" is nothing in the package");
        foreach (var parameter in parameters)
        {
            // The candidates are tried in order and the first that the asset can be had as is
            // used. For an SKImage parameter the id is also tried as a sprite.
            if (assets.Get(id, parameter, []) is { } asset)
                return (asset, parameter);
            if (parameter == typeof(SkiaSharp.SKImage) && assets.Sprite(id) is { } sprite)
                return (sprite, parameter);
        }
        throw new FormatException($"the asset \"{id}\" is no {string.Join(" or ", parameters.Select(p => p.Name))}");
    }

    static int Distance(Type from, Type to)
    {
        var steps = 0;
        // Counts steps up the base classes: for C : B : A, the distance from C to A is 2 and to
        // object 3. An interface is never met on the way, so the count runs to the end, 4 here,
        // and interfaces sort after every matching class.
        for (var t = from; t is not null && t != to; t = t.BaseType)
            steps++;
        return steps;
    }

    /// <summary>
    /// A missing value, a JSON null and an array all give None.
    /// </summary>
    static ListenerArgument Inferred(JToken? value) => value?.Type switch
    {
        JTokenType.Integer => ListenerArgument.Int,
        JTokenType.Float => ListenerArgument.Float,
        JTokenType.String => ListenerArgument.String,
        JTokenType.Boolean => ListenerArgument.Bool,
        JTokenType.Object => ListenerArgument.Object,
        _ => ListenerArgument.None,
    };

    /// <summary>An object, component or asset of the package by id, as the wanted type (a component of a named object, the object of a named component).</summary>
    object? Resolve(string id, Type wanted, string where)
    {
        if (byId.TryGetValue(id, out var found))
        {
            if (wanted.IsInstanceOfType(found))
                return found;
            // When the named thing is not of the wanted type itself, the search widens to its
            // object and then to that object's components. An id of an object can so fill a field
            // that wants one of its components.
            var owner = found switch
            {
                SceneObject o => o,
                Component c => c.SceneObject,
                _ => null,
            };
            if (owner is not null)
            {
                if (wanted.IsInstanceOfType(owner))
                    return owner;
                if (typeof(Component).IsAssignableFrom(wanted) && owner.GetComponent(wanted) is { } component)
                    return component;
            }
            // This and the other FormatExceptions here end as a warning in SetFields or
            // ReadRecord, and the field keeps its previous value.
            throw new FormatException($"\"{id}\" is no {wanted.Name}");
        }
        if (assets.IsAsset(id))
            return assets.Get(id, wanted, []) ?? throw new FormatException($"the asset \"{id}\" is no {wanted.Name}");
        throw new FormatException($"\"{id}\" is nothing in the package");
    }
}
