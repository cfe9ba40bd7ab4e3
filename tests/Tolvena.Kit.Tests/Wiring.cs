using Tolvena.Kit;

namespace Tolvena.Kit.Tests;

/// <summary>Records what stored listeners deliver to it, as a content module on the receiving end would see it.</summary>
public sealed class Recorder : TolvenaModule
{
    public readonly List<string> Calls = [];
    public readonly List<object?> Arguments = [];

    public void Hit() => Calls.Add("hit");

    public void Mark(string text) => Calls.Add(text);

    public void TakeInt(IntReference reference)
    {
        Arguments.Add(reference);
        Calls.Add("int " + reference.GetValue);
    }

    public void TakeFloat(FloatReference reference) => Calls.Add("float " + reference.GetValue.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void TakeBool(BooleanReference reference) => Calls.Add("bool " + reference.GetValue);

    public void TakeString(StringReference reference) => Calls.Add("string " + (reference.GetValue ?? "none"));

    public void TakeHolder(EventArgumentHolder argument) => Calls.Add("holder " + (argument.ValueHolder?.Name ?? "none"));

    public void TakeObject(SceneObjectReference reference) => Calls.Add("object " + (reference.GetValue?.Name ?? "none"));
}

static class Wiring
{
    public static T Add<T>(string name, Action<T>? init = null) where T : Component, new() => new SceneObject(name).AddComponent(init);

    public static Recorder Recorder() => Add<Recorder>("recorder");

    /// <summary>A stored listener calling a method with no argument.</summary>
    public static void Wire(this PersistentEvent e, EngineObject target, string method) => e.AddStored(target, method);

    /// <summary>A stored listener passing the event's argument.</summary>
    public static void Wire<T>(this PersistentEvent<T> e, EngineObject target, string method) => e.AddStored(target, method);

    /// <summary>A stored listener on an event with an argument, calling a method without one.</summary>
    public static void WireCall<T>(this PersistentEvent<T> e, EngineObject target, string method) => e.AddStored(target, method, ListenerArgument.None);

    /// <summary>A stored listener passing one stored text.</summary>
    public static void WireText(this PersistentEvent e, EngineObject target, string method, string text) =>
        e.Listeners.Add(new StoredListener { Target = target, Method = method, Argument = ListenerArgument.String, StringArgument = text });

    /// <summary>A stored listener passing one stored engine object, for the overload of the given parameter type.</summary>
    public static void WireObject<TParameter>(this PersistentEvent e, EngineObject target, string method, EngineObject? argument) =>
        e.Listeners.Add(new StoredListener { Target = target, Method = method, Argument = ListenerArgument.Object, ObjectArgument = argument, ObjectArgumentType = typeof(TParameter).FullName });

    public static void WireObject<TParameter, T>(this PersistentEvent<T> e, EngineObject target, string method, EngineObject? argument) =>
        e.Listeners.Add(new StoredListener { Target = target, Method = method, Argument = ListenerArgument.Object, ObjectArgument = argument, ObjectArgumentType = typeof(TParameter).FullName });

    public static FloatReferenceHolder FloatHolder(string name, float value) => Add<FloatReferenceHolder>(name, h => h.floatValueReference.SetConstantValue(value));

    public static IntReferenceHolder IntHolder(string name, int value) => Add<IntReferenceHolder>(name, h => h.intValueReference.SetConstantValue(value));

    public static StringReferenceHolder StringHolder(string name, string? value) => Add<StringReferenceHolder>(name, h => h.stringValueReference.SetConstantValue(value));

    public static VectorReferenceHolder VectorHolder(string name, Vector3 value) => Add<VectorReferenceHolder>(name, h => h.vectorValueReference.SetConstantValue(value));

    public static BooleanReferenceHolder BoolHolder(string name, bool value) => Add<BooleanReferenceHolder>(name, h => h.boolValueReference.SetConstantValue(value));
}

/// <summary>A holder that counts how often it is read.</summary>
public sealed class CountingHolder : ModuleValueHolder
{
    public int Reads;
    public bool Truth;

    public override bool GetBoolean
    {
        get
        {
            Reads++;
            return Truth;
        }
    }

    public override int GetInt => Reads++;
}
