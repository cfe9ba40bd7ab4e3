using System.Text.Json.Serialization;

namespace Tolvena.LocalService.Mavik;

/// <summary>A task as the app reads it, bare or in the envelope; "status" is "FAILED" for a task that cannot finish.</summary>
internal sealed record MavikRecord(
    string? PreviewTaskId,
    string? TextureTaskId,
    string Status,
    int Progress,
    string? Thumbnail,
    [property: JsonPropertyName("modelUrls")] ModelUrls ModelUrls,
    string? Experience);

/// <summary>The model's addresses; only the binary glTF is made.</summary>
internal sealed record ModelUrls(string? Glb, string? Fbx, string? Usdz, string? Obj)
{
    public static readonly ModelUrls None = new(null, null, null, null);
}

/// <summary>A signed upload address and the name the file will be stored under.</summary>
internal sealed record SignedUrlRecord(string FileName, string UploadUrl);
