using Tolvena.Engine.Rendering;

namespace Tolvena.Desktop.Markers;

/// <summary>Where the marker engine's pictures come from: the simulated room, or a webcam or file.</summary>
internal interface IMarkerCamera : IDisposable
{
    /// <summary>Why the camera cannot give pictures, or null when it can.</summary>
    string? Error { get; }

    /// <summary>Whether the camera runs; switched off, it delivers neither pictures nor frames.</summary>
    bool Running { get; set; }

    /// <summary>The latest picture, for drawing behind the content.</summary>
    Texture? Picture { get; }

    /// <summary>The ambient light the camera sees, in lumens, when it can tell.</summary>
    float? AmbientIntensity { get; }

    bool CanFocus { get; }

    /// <summary>Puts the camera that draws tracked content where this camera is, with its field of view.</summary>
    void Follow(Camera camera);

    /// <summary>The latest picture's pixels with its camera pose, on the main thread; null when there is none.</summary>
    MarkerFrame? TakeFrame();

    /// <summary>Pictures this camera's world holds that need no list: the room's posters.</summary>
    IReadOnlyList<MarkerPicture> BuiltInPictures();
}
