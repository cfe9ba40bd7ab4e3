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
        var v = Vector4Value(token);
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

    static float At(JArray a, int i) => i < a.Count ? (float)a[i] : 0;

    static float Named(JObject o, string name) => (float?)o[name] ?? 0;
}
