using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.Markers;

/// <summary>
/// A webcam or a file as the marker engine's camera. The camera stands at the world's origin looking along +Z with
/// <see cref="FieldOfView"/> across the picture's width; the view shows the middle of the picture in its own shape,
/// so its field of view narrows when the picture's height is cropped. The picture is never mirrored here: a printed
/// page reads the right way round, and content stands on it where it is seen.
/// </summary>
internal sealed class FeedMarkerCamera(ICameraFeed feed) : IMarkerCamera
{
    /// <summary>The field of view across the picture's width, in degrees: a common webcam's.</summary>
    public const float FieldOfView = 60;

    /// <summary>Seconds between two looks at a picture that has not changed (a still picture, a paused video).</summary>
    public const double StillRepeatSeconds = 0.5;

    bool running;
    int lastFrame = -1;
    double lastTaken = double.NegativeInfinity;

    public string? Error => feed.Error;

    public bool Running
    {
        get => running;
        set
        {
            running = value;
            if (value)
                feed.Start();
            else
                feed.Stop();
        }
    }

    public Texture? Picture => running ? feed.Texture : null;

    public float? AmbientIntensity => null;

    public bool CanFocus => false;

    public void Follow(Camera camera)
    {
        camera.Transform.Position = Vector3.Zero;
        camera.Transform.Rotation = Quaternion.Identity;
        camera.FieldOfView = ViewFieldOfView(feed.Width, feed.Height, camera.Aspect);
    }

    /// <summary>The vertical field of view of a view of this aspect that shows the middle of a picture of this size.</summary>
    public static float ViewFieldOfView(int width, int height, float viewAspect)
    {
        var shown = CameraCrop.Uv(width, height, viewAspect).Height;
        return 2 * MathF.Atan(HalfHeightTangent(width, height) * shown) / Space.DegToRad;
    }

    /// <summary>The vertical field of view over the whole picture, in degrees.</summary>
    public static float PictureFieldOfView(int width, int height) => 2 * MathF.Atan(HalfHeightTangent(width, height)) / Space.DegToRad;

    static float HalfHeightTangent(int width, int height) =>
        MathF.Tan(FieldOfView * Space.DegToRad / 2) * (width > 0 && height > 0 ? (float)height / width : 0.75f);

    public MarkerFrame? TakeFrame()
    {
        if (!running || feed.Texture is not { } picture)
            return null;
        var now = Time.Realtime;
        if (feed.FrameCount == lastFrame && now - lastTaken < StillRepeatSeconds)
            return null;
        lastFrame = feed.FrameCount;
        lastTaken = now;
        var grey = MarkerFrame.GreyFromBottomUpRgba(picture.GetPixels32(), picture.Width, picture.Height);
        return new MarkerFrame(grey, Vector3.Zero, Quaternion.Identity, PictureFieldOfView(picture.Width, picture.Height), now);
    }

    /// <summary>A feed's world holds no pictures of its own: every one it knows comes from the service's list.</summary>
    public IReadOnlyList<MarkerPicture> BuiltInPictures() => [];

    public void Dispose()
    {
    }
}
