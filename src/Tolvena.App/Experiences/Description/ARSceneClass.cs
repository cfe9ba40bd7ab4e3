using System.Numerics;
using Newtonsoft.Json;
using Tolvena.App.Core;
using Tolvena.Engine;

namespace Tolvena.App.Experiences;

/// <summary>
/// The description of an experience as the backend sends it. Keys match member names without regard to case unless
/// a JSON name is given; unknown keys are ignored and nulls leave the default. The app only reads it.
/// </summary>
public sealed class ARSceneClass
{
    public Experience Experience = new();
    public ModelScene Scene = new();
}

/// <summary>An experience's identity, texts, flags and trackers.</summary>
public sealed class Experience
{
    public string Id = "";
    public Dictionary<string, string> Name = [];
    public Dictionary<string, string> Description = [];
    [JsonProperty("preview_image_name")] public string PreviewImageName = "";
    [JsonProperty("views_count")] public int ViewCount;
    [JsonProperty("is_favorite")] public bool IsFavorite;
    [JsonProperty("is_private")] public bool IsPrivate;
    [JsonProperty("third_party_author")] public Author? Author;
    [JsonProperty("face_tracker")] public FaceTracker FaceTracker = new();
    [JsonProperty("floor_tracker")] public FloorTracker FloorTracker = new();
    [JsonProperty("image_tracker")] public ImageTracker? ImageTracker;
    [JsonProperty("object_tracker")] public ObjectTracker ObjectTracker = new() { Enabled = false };
    [JsonProperty("is_active")] public bool IsActive;

    /// <summary>The name in the app's language when it has a non-empty one, else the English one (else any, else empty).</summary>
    public string GetName()
    {
        var code = LanguageController.CurrentSelectedLanguageCode;
        if (Name.TryGetValue(code, out var text) && !string.IsNullOrEmpty(text))
            return text;
        return English(Name);
    }

    /// <summary>The description in the app's language when it has the key (even empty), else the English one.</summary>
    public string GetDescription() =>
        Description.TryGetValue(LanguageController.CurrentSelectedLanguageCode, out var text) ? text ?? "" : English(Description);

    /// <summary>The English name, else any name it has, else empty: what analytics report.</summary>
    public string EnglishName => English(Name ?? []);

    public string? PreviewImageUrl => PreviewImageName.ToCDNUrl();

    // A map without an "en" entry gives any entry it has, so that a screen never shows a hole.
    static string English(Dictionary<string, string> texts) =>
        texts.TryGetValue("en", out var english) ? english ?? "" : texts.Values.FirstOrDefault(v => !string.IsNullOrEmpty(v)) ?? "";
}

public sealed class Author
{
    public string Name = "";
    public string Url = "";
}

/// <summary>The offset a screen applies to the built experience: position and rotation added, scale multiplied.</summary>
public abstract class BaseTracker
{
    [JsonProperty("scene_transform")] public ARSceneTransform Transform = new();
}

public sealed class FloorTracker : BaseTracker;

public sealed class FaceTracker : BaseTracker
{
    public bool Enabled;
    [JsonProperty("maximum_face_counts")] public int? MaxFaceCount;
}

public sealed partial class ImageTracker : BaseTracker
{
    [JsonProperty("image_name")] public string ImageName = "";
    [JsonProperty("vuforia_id")] public string TargetId = "";
    [JsonProperty("is_content_ground_placement_enabled")] public bool OnGroundEnabled;
    [JsonProperty("after_scan")] public AfterScan AfterScan;
    [JsonProperty("redirect_url")] public string RedirectUrl = "";
    [JsonProperty("redirect_experience")] public string RedirectExperience = "";
    [JsonProperty("command")] public string Command = "";
}

public sealed class ObjectTracker : BaseTracker
{
    /// <summary>True when the record is present without this key.</summary>
    public bool Enabled = true;
    [JsonProperty("sketch_name")] public string SketchName = "";
    [JsonProperty("file_name")] public string AssetName = "";
    [JsonProperty("type")] public ObjectTrackerType ObjectTrackerType;

    public string? AssetUrl => AssetName.ToCDNUrl();

    public string? SketchUrl => SketchName.ToCDNUrl();
}

/// <summary>A placement: position, rotation as Euler angles in degrees, scale.</summary>
public sealed class ARSceneTransform
{
    public Vector3 Position;
    public Vector3 Rotation;
    public Vector3 Scale = Vector3.One;
}

/// <summary>Two file names or addresses, of which the app uses <see cref="Android"/>.</summary>
public sealed class ARPlatformURL
{
    public string Ios = "";
    public string Android = "";
}

/// <summary>A colour of optional components in 0 to 1.</summary>
public sealed class ARSceneColor
{
    public float? red;
    public float? green;
    public float? blue;

    /// <summary>Opaque; opaque black when any component is missing.</summary>
    public Color RGB => red is { } r && green is { } g && blue is { } b ? new Color(r, g, b, 1) : new Color(0, 0, 0, 1);
}
