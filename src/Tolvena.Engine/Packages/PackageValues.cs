using System.Globalization;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Packages;

/// <summary>
/// Plain values as a package writes them: enumerations by member name (any case) or by number; vectors, quaternions
/// and colours as arrays ([x, y, z]) or objects ({"x": …} / {"r": …}); a colour also as "#RRGGBB" or "#RRGGBBAA".
/// </summary>
static class PackageValues
{
    /// <summary>A value that is given: neither left out nor null, which both mean the default.</summary>
    public static JToken? Given(JToken? token) => token is null || token.Type == JTokenType.Null ? null : token;

    /// <summary>A text (a number or a truth value reads as its text), or null when none is given.</summary>
    /// <exception cref="FormatException">The value is a list or an object.</exception>
    public static string? Text(JToken? token) => Given(token) switch
    {
        null => null,
        JValue { Type: JTokenType.String } s => (string?)s,
        JValue { Type: JTokenType.Integer or JTokenType.Float or JTokenType.Boolean } v => Convert.ToString(v.Value, CultureInfo.InvariantCulture),
        var other => throw new FormatException($"{Shown(other)} is no text"),
    };

    /// <summary>A truth value, or null when none is given.</summary>
    public static bool? Flag(JToken? token) => Given(token) switch
    {
        null => null,
        JValue { Type: JTokenType.Boolean } b => (bool)b,
        var other => throw new FormatException($"{Shown(other)} is neither true nor false"),
    };

    /// <summary>A whole number, or null when none is given.</summary>
    public static int? Whole(JToken? token) => Given(token) switch
    {
        null => null,
        JValue { Type: JTokenType.Integer } i when i.Value is long or int && (long)i >= int.MinValue && (long)i <= int.MaxValue => (int)i,
        // A writer may put a whole number as 5.0.
        JValue { Type: JTokenType.Float } f when (double)f is var d && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue => (int)d,
        var other => throw new FormatException($"{Shown(other)} is no whole number"),
    };

    /// <summary>A finite number, or null when none is given.</summary>
    public static float? Number(JToken? token) => Given(token) switch
    {
        null => null,
        JValue { Value: System.Numerics.BigInteger big } => Finite((double)big),
        JValue { Type: JTokenType.Integer or JTokenType.Float } n => Finite(Convert.ToDouble(n.Value, CultureInfo.InvariantCulture)),
        JValue { Type: JTokenType.String } s when double.TryParse((string?)s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => Finite(parsed),
        var other => throw new FormatException($"{Shown(other)} is no number"),
    };

    /// <summary>The value as the package wrote it, cut short, for messages.</summary>
    public static string Shown(JToken token)
    {
        var text = token.ToString(Newtonsoft.Json.Formatting.None);
        return text.Length > 60 ? text[..60] + "…" : text;
    }

    /// <summary>A number a float can hold: NaN, an infinity or a number beyond a float's range is none.</summary>
    public static float Finite(double value)
    {
        var f = (float)value;
        return float.IsFinite(f) ? f : throw new FormatException($"{value.ToString(CultureInfo.InvariantCulture)} is not a number that can be used");
    }

    public static T EnumValue<T>(JToken token) where T : struct, Enum => (T)EnumValue(typeof(T), token);

    /// <summary>A member by name, or any number (stored even when no member has it, as authored content may).</summary>
    public static object EnumValue(Type type, JToken token)
    {
        if (token.Type == JTokenType.Integer)
            return Enum.ToObject(type, (long)token);
        var text = (string?)token ?? "";
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            return Enum.ToObject(type, number);
        if (text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse(type, text, ignoreCase: true, out var member))
            return member!;
        throw new FormatException($"{type.Name} has no member \"{text}\"");
    }

    public static Vector2 Vector2Value(JToken token) => token switch
    {
        JArray a => new(At(a, 0), At(a, 1)),
        JObject o => new(Named(o, "x"), Named(o, "y")),
        _ => throw new FormatException("a vector is an array or an object"),
    };

    public static Vector3 Vector3Value(JToken token) => token switch
    {
        JArray a => new(At(a, 0), At(a, 1), At(a, 2)),
        JObject o => new(Named(o, "x"), Named(o, "y"), Named(o, "z")),
        _ => throw new FormatException("a vector is an array or an object"),
    };

    public static Vector4 Vector4Value(JToken token) => token switch
    {
        JArray a => new(At(a, 0), At(a, 1), At(a, 2), At(a, 3)),
        JObject o => new(Named(o, "x"), Named(o, "y"), Named(o, "z"), Named(o, "w")),
        _ => throw new FormatException("a vector is an array or an object"),
    };

    /// <summary>Four numbers are a quaternion (x, y, z, w); three are Euler angles in degrees.</summary>
    public static Quaternion QuaternionValue(JToken token)
    {
        if (token is JArray { Count: 3 } || token is JObject o && o["w"] is null)
            return QuaternionExtensions.FromEuler(Vector3Value(token));
        if (token is JArray { Count: not 4 } a)
            throw new FormatException($"a rotation is three Euler angles or four numbers of a quaternion, not {a.Count}");
        var v = Vector4Value(token);
        if (v.LengthSquared() is not > 1e-12f)
            throw new FormatException("a rotation of four numbers that are all zero turns no way");
        return Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
    }

    public static Color ColorValue(JToken token) => token switch
    {
        JArray a => new(At(a, 0), At(a, 1), At(a, 2), a.Count > 3 ? At(a, 3) : 1),
        JObject o => new(Named(o, "r"), Named(o, "g"), Named(o, "b"), o["a"] is null ? 1 : Named(o, "a")),
        JValue { Type: JTokenType.String } s when Color.TryParseHex((string?)s, out var c) => c,
        _ => throw new FormatException("a colour is an array, an object or \"#RRGGBB\""),
    };

    public static Vector3[]? Vectors3(JToken? token) => token is JArray a ? [.. a.Select(Vector3Value)] : null;

    static float At(JArray a, int i) => i < a.Count ? Number(a[i]) ?? 0 : 0;

    static float Named(JObject o, string name) => Number(o[name]) ?? 0;
}
