using Newtonsoft.Json;

namespace Tolvena.App.Core;

/// <summary>
/// How backend records are read and written: keys match member names without regard to case,
/// JSON nulls and unknown keys are ignored, and a missing key leaves the member's default.
/// </summary>
public static class BackendJson
{
    public static readonly JsonSerializerSettings Settings = new()
    {
        NullValueHandling = NullValueHandling.Ignore,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
    };

    /// <summary>Reads a record; throws <see cref="JsonException"/> when the text is not one (an empty text included).</summary>
    public static T Read<T>(string text) =>
        JsonConvert.DeserializeObject<T>(text, Settings) ?? throw new JsonSerializationException("The answer holds no record");

    /// <summary>Writes a body; nulls are written, since some calls send them on purpose.</summary>
    public static string Write(object value) => JsonConvert.SerializeObject(value);
}
