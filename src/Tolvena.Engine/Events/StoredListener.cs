using System.Reflection;

namespace Tolvena.Engine;

/// <summary>What a stored listener passes to the method it calls.</summary>
public enum ListenerArgument
{
    /// <summary>No argument.</summary>
    None,

    /// <summary>The event's own argument.</summary>
    EventArgument,

    /// <summary>A stored engine object (or nothing).</summary>
    Object,
    Int,
    Float,
    String,
    Bool,
}

/// <summary>
/// A listener stored with content: a target object, the name of one of its public methods and what to pass.
/// The method is found once, by name and argument type, and then called directly.
/// </summary>
[Serializable]
public sealed class StoredListener
{
    public EngineObject? Target;
    public string Method = "";
    public ListenerArgument Argument;

    /// <summary>A stored object constant: a scene object, a component or an asset (a material, texture, shader, sound, mesh).</summary>
    public object? ObjectArgument;

    /// <summary>The parameter type of an object argument, by full name, where the method has overloads.</summary>
    public string? ObjectArgumentType;
    public int IntArgument;
    public float FloatArgument;
    public string StringArgument = "";
    public bool BoolArgument;

    [NonSerialized] Func<object?, bool>? resolved;
    [NonSerialized] EngineObject? resolvedFor;
    [NonSerialized] Type? resolvedEventType;
    [NonSerialized] bool reported;

    public StoredListener Copy() => (StoredListener)MemberwiseClone();

    /// <summary>Calls the method; false when the target is gone or has no such method.</summary>
    internal bool Invoke(object? eventArgument, Type? eventArgumentType)
    {
        if (!Target.Exists())
            return false;
        if (resolved is null || resolvedFor != Target || resolvedEventType != eventArgumentType)
        {
            resolved = Resolve(eventArgumentType);
            resolvedFor = Target;
            resolvedEventType = eventArgumentType;
        }
        return resolved(eventArgument);
    }

    Func<object?, bool> Resolve(Type? eventArgumentType)
    {
        var target = Target!;
        var parameterType = ParameterType(eventArgumentType);
        var method = Find(target.GetType(), Method, parameterType, Argument);
        if (method is null)
        {
            return _ =>
            {
                if (!reported)
                    Log.Warning($"{target.GetType().Name} has no public method {Method}({parameterType?.Name}) for a stored listener");
                reported = true;
                return false;
            };
        }
        object? constant = Argument switch
        {
            ListenerArgument.Int => IntArgument,
            ListenerArgument.Float => FloatArgument,
            ListenerArgument.String => StringArgument,
            ListenerArgument.Bool => BoolArgument,
            ListenerArgument.Object => ObjectArgument is EngineObject engineObject && !engineObject.Exists() ? null : ObjectArgument,
            _ => null,
        };
        var parameters = method.GetParameters();
        var takesArgument = parameters.Length == 1;
        if (Argument == ListenerArgument.Object && constant is not null && !parameters[0].ParameterType.IsInstanceOfType(constant))
        {
            // A constant that the method cannot take is never passed: the call would fail the same way each time.
            return _ =>
            {
                if (!reported)
                    Log.Warning($"{target.GetType().Name}.{Method} takes a {parameters[0].ParameterType.Name}, not the stored {constant.GetType().Name}");
                reported = true;
                return false;
            };
        }
        // A stored constant is passed in one array made here, so that a call costs no allocation.
        object?[] constantArguments = takesArgument ? [constant] : [];
        var passesEventArgument = Argument == ListenerArgument.EventArgument && takesArgument;
        return eventArgument =>
        {
            if (!target.Exists())
                return false;
            method.Invoke(target, passesEventArgument ? [eventArgument] : constantArguments);
            return true;
        };
    }

    /// <summary>Whether the target has a public method that this listener can call, for an event of that argument type.</summary>
    internal bool Resolves(Type? eventArgumentType) =>
        Target.Exists() && Find(Target.GetType(), Method, ParameterType(eventArgumentType), Argument) is not null;

    Type? ParameterType(Type? eventArgumentType) => Argument switch
    {
        ListenerArgument.None => null,
        ListenerArgument.EventArgument => eventArgumentType,
        ListenerArgument.Int => typeof(int),
        ListenerArgument.Float => typeof(float),
        ListenerArgument.String => typeof(string),
        ListenerArgument.Bool => typeof(bool),
        ListenerArgument.Object => ObjectType(),
        _ => null,
    };

    Type ObjectType()
    {
        if (ObjectArgumentType is not null)
        {
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (assembly.GetType(ObjectArgumentType) is { } type)
                    return type;
            }
        }
        return ObjectArgument?.GetType() ?? typeof(EngineObject);
    }

    /// <summary>A method of that name, or the setter of a property of that name.</summary>
    internal static bool IsNamed(MethodInfo method, string name) =>
        method.Name == name || method.IsSpecialName && method.Name.Length == name.Length + 4 && method.Name.StartsWith("set_", StringComparison.Ordinal) && method.Name.EndsWith(name, StringComparison.Ordinal);

    static MethodInfo? Find(Type type, string name, Type? parameterType, ListenerArgument argument)
    {
        MethodInfo? best = null;
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!IsNamed(method, name) || method.IsGenericMethodDefinition)
                continue;
            var parameters = method.GetParameters();
            if (argument == ListenerArgument.None)
            {
                if (parameters.Length == 0)
                    return method;
                continue;
            }
            if (parameters.Length != 1 || parameterType is null)
                continue;
            var wanted = parameters[0].ParameterType;
            if (wanted == parameterType)
                return method;
            if (wanted.IsAssignableFrom(parameterType) || argument == ListenerArgument.Object && parameterType.IsAssignableFrom(wanted))
                best ??= method;
        }
        return best;
    }
}
