using Tolvena.Engine.Rendering;

namespace Tolvena.Platform;

public enum OcclusionPreference
{
    PreferEnvironment,
    PreferHuman,
    NoOcclusion,
}

/// <summary>How much effort goes into a depth or segmentation picture; disabled makes none.</summary>
public enum OcclusionQuality
{
    Disabled,
    Fastest,
    Medium,
    Best,
}

/// <summary>
/// What lets the real world hide virtual content. The environment depth texture covers the screen like the camera
/// picture: a linear texture whose red and green channels hold the distance along the view direction in millimetres
/// (red the high byte, green the low), alpha 0 where nothing was measured. <see cref="DepthAt"/> reads the same values.
/// </summary>
public interface IArOcclusion
{
    /// <summary>Whether occlusion runs at all; its textures are null while it does not.</summary>
    bool Enabled { get; set; }

    OcclusionPreference Preference { get; set; }

    OcclusionQuality EnvironmentDepth { get; set; }

    OcclusionQuality HumanSegmentationStencil { get; set; }

    OcclusionQuality HumanSegmentationDepth { get; set; }

    Texture? EnvironmentDepthTexture { get; }

    /// <summary>Where people are on screen (red 1), or null where the device cannot tell.</summary>
    Texture? HumanStencilTexture { get; }

    Texture? HumanDepthTexture { get; }

    /// <summary>The measured distance in metres along the view direction at a viewport point (0 to 1 across), or null.</summary>
    float? DepthAt(System.Numerics.Vector2 viewport);
}
