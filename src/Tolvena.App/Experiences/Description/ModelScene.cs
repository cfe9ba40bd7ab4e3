/*
 * Holds the media and settings half of a description, reached as ARSceneClass.Scene.
 * Newtonsoft.Json fills the public fields by key, and a JSON name is given where the key differs
 * from the member by more than case. Each media kind extends AbstarctARSceneItem, which carries
 * placement and file names, and addresses are worked out on request from the stored names through
 * ToCDNUrl. A nullable field lets a reader tell an absent key from a stored 0 or false; the other
 * fields keep their initial value.
 */
using Newtonsoft.Json;
using Tolvena.App.Core;

namespace Tolvena.App.Experiences;

/// <summary>The media items of an experience; every list is present, empty when it has none of its kind.</summary>
public sealed class ModelScene
{
    public string Id = "";
    public List<ARVideoItem> Videos = [];
    public List<ARAudioItem> Audios = [];
    public List<ARImageItem> Images = [];
    [JsonProperty("glb_models")] public List<ARGlbItem> Glbs = [];
    [JsonProperty("unity_asset_bundles")] public List<ARAssetBundleItem> AssetBundles = [];
    public List<ARPortalItem> Portals = [];

    // Parsed and not read.
    [JsonProperty("world_settings")] public ARSceneSetting? ARSceneSetting;
    [JsonProperty("view_settings")] public ViewSettings? ViewSettings;
    [JsonProperty("gesture_settings")] public GestureSettings? GestureSettings;
    public Watermark? Watermark;
    [JsonProperty("content_owner")] public Owner? Owner;
}

/// <summary>The base of the six media item records (spelled so).</summary>
public abstract partial class AbstarctARSceneItem
{
    /// <summary>The download kind; set by Create, so a value read from the description is overwritten.</summary>
    public FileDownloader.FileType type;
    /// <summary>
    /// An item without a placement sits at the origin, unrotated and at scale 1, because
    /// ARSceneTransform starts its scale at one.
    /// </summary>
    public ARSceneTransform Transform = new();
    [JsonProperty("file_name")] public ARPlatformURL FileUrl = new();
    [JsonProperty("metadata")] public string Metadata = "";

    /// <summary>
    /// Only the Android name is used, so a description that fills just the Ios one yields the
    /// address of an empty name. The result may be null, which callers must handle.
    /// </summary>
    public string? GetFileUrl() => FileUrl.Android.ToCDNUrl();
}

public sealed partial class ARImageItem : AbstarctARSceneItem;

public sealed partial class ARVideoItem : AbstarctARSceneItem
{
    [JsonProperty("url_to_open")] public ARPlatformURL RedirectUrl = new();
    public ARVideoMask Mask = new();
    [JsonProperty("should_stream")] public bool Streaming;
    /// <summary>
    /// Null when the description names no action, which differs from Freeze, stored as 0.
    /// </summary>
    [JsonProperty("after_video_end")] public ARVideoEndAction? OnVideoEnd;
    [JsonProperty("after_retrack")] public ARVideoRetrack? OnVideoRetrack;

    public string? GetRedirectUrl() => RedirectUrl.Android.ToCDNUrl();
}

public sealed class ARVideoMask
{
    /// <summary>
    /// Never null by default, yet its components may be: RGB then gives opaque black.
    /// </summary>
    public ARSceneColor Color = new();
    public bool Enabled;
    public ARVideoMaskingType? type;
    [JsonProperty("chroma_tolerance")] public float ChromaTolerance;
    [JsonProperty("chroma_difference")] public float ChromaDifference;
    [JsonProperty("luma_tolerance")] public float LumaTolerance;
    [JsonProperty("luma_difference")] public float LumaDifference;
}

public sealed partial class ARAudioItem : AbstarctARSceneItem
{
    [JsonProperty("distance_3d")] public ARAudioDistance Distance = new();
    public ARAudioVisualization Visualization = new();
    /// <summary>
    /// Null means no volume was given, while 0 is a volume in its own right; the same goes for
    /// Pitch.
    /// </summary>
    public float? Volume;
    public float? Pitch;
}

public sealed class ARAudioDistance
{
    public bool Enabled3D;
    public float? Min;
    public float? Max;
}

public sealed class ARAudioVisualization
{
    public bool Enabled;
    [JsonProperty("low_point_color")] public ARSceneColor LowColor = new();
    [JsonProperty("high_point_color")] public ARSceneColor HigherColor = new();
    /// <summary>
    /// An absent speed reads as 0 here, whereas AudioVisualizer starts its own speeds at 1 and 0.5.
    /// </summary>
    [JsonProperty("rotation_speed")] public float RotationSpeed;
    [JsonProperty("noise_speed")] public float NoiseSpeed;
    /// <summary>
    /// The visualiser's field of this name is a divisor: bands summing to 2 with a power of 4 give
    /// an offset of 0.5, so a larger value means less movement.
    /// </summary>
    [JsonProperty("pow_of_offset")] public float OffsetPower;
    public AudioVisualizerType Type;
}

public sealed partial class ARGlbItem : AbstarctARSceneItem
{
    /// <summary>
    /// Null when the key is absent, so it can be told from Standard, stored as 0.
    /// </summary>
    [JsonProperty("importer_type")] public ARGlbImportType? Importer;
    [JsonProperty("old_scaling_system")] public bool OldScaleSystem;
}

public sealed partial class ARAssetBundleItem : AbstarctARSceneItem
{
    [JsonProperty("has_videos")] public bool HasVideo;
    /// <summary>
    /// Resume when the key is absent, as that member is 0.
    /// </summary>
    [JsonProperty("animation_after_retrack")] public AfterRetrack AfterRetrack;
}

public sealed partial class ARPortalItem : AbstarctARSceneItem
{
    /// <summary>The portal's own "type" key; the inherited download kind never comes from it.</summary>
    [JsonProperty("type")] public AR360PortalType? Type;
    [JsonProperty("play_on_enter")] public bool PlayOnEnter;
    [JsonProperty("should_stream")] public bool ShouldStream;
}

/// <summary>The audio visualiser's two looks; the visualiser component names it VisualizerType.</summary>
public enum AudioVisualizerType
{
    /// <summary>
    /// These numbers match AudioVisualizer.VisualizerType member for member; keep the two in step,
    /// or a cast between them picks the other look.
    /// </summary>
    Chaotic = 0,
    Organic = 1,
}

public sealed class ARSceneSetting
{
    public LightEstimation? LightEstimation;
    [JsonProperty("post_processing")] public PostProcessing? PostProcessing;
}

public sealed class LightEstimation
{
    public bool Enabled;
}

public sealed class PostProcessing
{
    public bool Enabled;
    [JsonProperty("minimum_fps")] public int MinFPS;
    public bool Depth;
    [JsonProperty("enable_quality_auto_control")] public bool QualityAutoControl;
    [JsonProperty("quality_control_target_fps")] public int QualityControlFPS;
}

public sealed class ViewSettings
{
    public System.Numerics.Vector3 Position;
    [JsonProperty("background_color")] public ARSceneColor? BackgroundColor;
    public bool Enabled;
    /// <summary>
    /// Front when the key is absent, as that member is 0.
    /// </summary>
    [JsonProperty("initial_direction")] public PreviewDirection Direction;
    [JsonProperty("is_direction_change_button_visible")] public bool DirectionChangeEnabled;
}

public sealed class GestureSettings
{
    [JsonProperty("is_zoom_enabled")] public bool ZoomEnabled;
    [JsonProperty("is_drag_enabled")] public bool DragEnabled;
    [JsonProperty("is_vertical_drag_enabled")] public bool VerticalDragEnabled;
    [JsonProperty("is_rotation_enabled")] public bool RotationEnabled;
}

public sealed class Watermark
{
    public bool Enabled;
    [JsonProperty("image_name")] public string ImageURL = "";
    public int? Scale;
}

public sealed class Owner
{
    public bool Enabled;
    public string Name = "";
    [JsonProperty("image_name")] public string ImageURL = "";
    public string Url = "";
    public float? Scale;
}
