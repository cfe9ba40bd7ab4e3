using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tolvena.App.Experiences;

/// <summary>The outfit an avatar was made with; it chooses the avatar's state machine.</summary>
public enum OutfitGender
{
    None = 0,
    Masculine = 1,
    Feminine = 2,
}

/// <summary>
/// What the metadata file beside an avatar's model says about it. The file is a JSON object; its
/// "outfitGender" is 1 or "masculine" for a masculine outfit, 2 or "feminine" for a feminine one.
/// </summary>
public sealed class AvatarMetadata
{
    public OutfitGender OutfitGender;

    /// <summary>"fullbody" or "halfbody", as the avatar's maker wrote it; not read further.</summary>
    public string BodyType = "";

    /// <summary>Reads a metadata file's text; an empty text gives the defaults.</summary>
    /// <exception cref="FormatException">The text is not a JSON object.</exception>
    public static AvatarMetadata Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return new AvatarMetadata();
        JObject json;
        try
        {
            json = JObject.Parse(text);
        }
        catch (JsonReaderException e)
        {
            throw new FormatException($"The avatar's metadata is not a JSON object: {e.Message}", e);
        }
        var metadata = new AvatarMetadata { BodyType = Value(json, "bodyType")?.ToString() ?? "" };
        metadata.OutfitGender = Value(json, "outfitGender") switch
        {
            { Type: JTokenType.Integer } n when (int)n is 1 or 2 => (OutfitGender)(int)n,
            { Type: JTokenType.String } s => ((string?)s)?.ToLowerInvariant() switch
            {
                "masculine" or "male" or "1" => OutfitGender.Masculine,
                "feminine" or "female" or "2" => OutfitGender.Feminine,
                _ => OutfitGender.None,
            },
            _ => OutfitGender.None,
        };
        return metadata;
    }

    static JToken? Value(JObject json, string key) => json.GetValue(key, StringComparison.OrdinalIgnoreCase);
}
