/*
 * Adapts Json.NET to the glTF classes, which keep their data in public fields. The contract
 * resolver picks the fields to read and attaches one shared converter to those of vector, colour
 * or matrix type. That converter reads a flat array of exactly 3, 4 or 16 numbers and reports
 * other shapes with BadJson.
 */
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using Tolvena.Engine;

namespace Strokeline;

/// <summary>The converter's failures.</summary>
public sealed class BadJson : Exception
{
    public BadJson(string message) : base(message) { }

    /// <summary>
    /// A message passed alone binds to the constructor above, so braces in it are left as they are;
    /// with arguments, braces are format items.
    /// </summary>
    public BadJson(string format, params object[] args) : base(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args)) { }

    public BadJson(Exception inner, string format, params object[] args)
        : base(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args), inner) { }
}

/// <summary>Reads vectors, colours and matrices from JSON arrays of numbers.</summary>
public sealed class GltfJsonContractResolver : DefaultContractResolver
{
    /// <summary>
    /// Holds no state, so one instance can serve all properties.
    /// </summary>
    static readonly JsonVectorConverter converter = new();

    protected override JsonProperty CreateProperty(System.Reflection.MemberInfo member, MemberSerialization memberSerialization)
    {
        var property = base.CreateProperty(member, memberSerialization);
        if (JsonVectorConverter.Handles(property.PropertyType))
            property.Converter = converter;
        return property;
    }

    /// <summary>
    /// Reads public instance fields, inherited ones included, and leaves out those marked
    /// JsonIgnore. Properties such as ScenePtr are not touched, so a new JSON member has to be a
    /// public field.
    /// </summary>
    protected override List<System.Reflection.MemberInfo> GetSerializableMembers(Type objectType) =>
        [.. objectType.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
            .Where(f => !f.IsDefined(typeof(JsonIgnoreAttribute), true))];
}

public sealed class JsonVectorConverter : JsonConverter
{
    /// <summary>
    /// Keep in step with ReadJson: a type added here but not there ends in "Internal error".
    /// </summary>
    internal static bool Handles(Type? t) =>
        t == typeof(Vector3) || t == typeof(Matrix4x4) || t == typeof(Matrix4x4?) || t == typeof(Color) || t == typeof(Color?);

    public override bool CanConvert(Type objectType) => Handles(objectType);

    public override bool CanWrite => false;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException("glTF documents are only read here");

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        // Null is accepted for the nullable types; for the others it falls through to "Expected
        // array".
        if (reader.TokenType == JsonToken.Null && Nullable.GetUnderlyingType(objectType) is not null)
            return null;
        var n = objectType == typeof(Vector3) ? 3
            : objectType == typeof(Color) || objectType == typeof(Color?) ? 4
            : objectType == typeof(Matrix4x4) || objectType == typeof(Matrix4x4?) ? 16
            : throw new BadJson("Internal error");
        if (reader.TokenType != JsonToken.StartArray)
            throw new BadJson("Expected array");
        // Sized for the largest case, a matrix; the shorter types use the first 3 or 4 places.
        Span<float> v = stackalloc float[16];
        for (var i = 0; i < n; i++)
        {
            // An array that is too short fails here: a colour of three numbers meets the closing
            // bracket where the fourth should be. One that is too long fails at the end check
            // below.
            if (!reader.Read() || reader.TokenType is not (JsonToken.Integer or JsonToken.Float))
                throw new BadJson("Expected numeric value");
            v[i] = Convert.ToSingle(reader.Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (!reader.Read() || reader.TokenType != JsonToken.EndArray)
            throw new BadJson("Expected array end");
        // A translation of (5, 6, 7) stands at positions 12 to 14 in the file and lands in M14,
        // M24 and M34. The System.Numerics factory methods put translation in M41 to M43, so do
        // not mix their matrices with these.
        return n switch
        {
            3 => new Vector3(v[0], v[1], v[2]),
            4 => new Color(v[0], v[1], v[2], v[3]),
            // glTF writes column by column; these matrices keep the column-vector meaning: element Mrc is row r, column c.
            _ => new Matrix4x4(v[0], v[4], v[8], v[12], v[1], v[5], v[9], v[13], v[2], v[6], v[10], v[14], v[3], v[7], v[11], v[15]),
        };
    }
}
