using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.Platform;

/// <summary>
/// The phone's camera picture without tracking: what a camera-only screen draws behind its content. Frames are
/// decoded away from the main thread and reach <see cref="Texture"/> on the main thread, once a frame.
/// </summary>
public interface ICameraFeed : IDisposable
{
    /// <summary>Where the pixels come from, for the log: a device or a file name.</summary>
    string Name { get; }

    /// <summary>Starts delivering frames; a feed that cannot start sets <see cref="Error"/> and stays stopped.</summary>
    void Start();

    /// <summary>Stops delivering frames and ends whatever decodes them; the last picture stays in <see cref="Texture"/>.</summary>
    void Stop();

    bool IsRunning { get; }

    /// <summary>The latest frame, rows from the bottom; null before the first.</summary>
    Texture2D? Texture { get; }

    /// <summary>Pixels of a frame; 0 until the source is known.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Frames a second of the source (0 for a still picture).</summary>
    float FrameRate { get; }

    /// <summary>How many frames have reached <see cref="Texture"/>; it grows while the picture moves.</summary>
    int FrameCount { get; }

    /// <summary>True for a camera that faces the user: the picture is drawn mirrored left to right.</summary>
    bool Mirrored { get; }

    /// <summary>Why the feed shows nothing, in words for the user; null while all is well.</summary>
    string? Error { get; }

    /// <summary>
    /// The part of the texture (in 0–1 texture coordinates, origin at the bottom left) that fills a view of this
    /// aspect (width ÷ height) without stretching: the longer side is cropped, centred.
    /// </summary>
    Rect UvRect(float viewAspect) => CameraCrop.Uv(Width, Height, viewAspect);
}
