using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>A request's JSON object, read by hand so that a bad body is a clean 400 and a bad field a 422.</summary>
internal sealed class JsonBody
{
    /// <summary>Bodies of account calls are small; anything longer is refused before it is parsed.</summary>
    public const int MaxBytes = 64 * 1024;

    static readonly JsonBody Empty = new(default);

    readonly JsonElement root;

    JsonBody(JsonElement root) => this.root = root;

    /// <summary>
    /// The body as an object; an empty body reads as <c>{}</c>; null when it is not a JSON object.
    /// A body over <see cref="MaxBytes"/> throws a 413 that the service answers as such.
    /// </summary>
    public static async Task<JsonBody?> ReadAsync(HttpRequest request)
    {
        if (request.ContentLength > MaxBytes)
            throw TooLarge();
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            if (buffer.Length + read > MaxBytes)
                throw TooLarge();
            buffer.Write(chunk, 0, read);
        }
        if (buffer.Length == 0)
            return Empty;
        try
        {
            using var document = JsonDocument.Parse(buffer.ToArray());
            return document.RootElement.ValueKind == JsonValueKind.Object ? new JsonBody(document.RootElement.Clone()) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The member as it stands in the body, its raw text included; null when absent.</summary>
    public JsonElement? Member(string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) ? value : null;

    /// <summary>Whether the member is present, null included.</summary>
    public bool Has(string name) => root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out _);

    /// <summary>
    /// The member as text: null when absent or JSON null. A number or boolean is read as its text, as form
    /// fields are; an object or array adds "must be a string" to the errors and reads as null.
    /// </summary>
    public string? Text(string name, FieldErrors errors)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var value))
            return null;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return value.GetString();
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False:
                return value.GetRawText();
            default:
                errors.Add(name, $"The {Label(name)} must be a string.");
                return null;
        }
    }

    static BadHttpRequestException TooLarge() =>
        new("The request body is too large.", StatusCodes.Status413PayloadTooLarge);

    public static string Label(string field) => field.Replace('_', ' ');
}
