using Tolvena.Desktop.AR;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.Markers;

/// <summary>
/// The simulated room as the marker engine's camera: its picture is read back from the room's render, its pose is
/// the phone's in the room, and its posters are pictures the engine knows.
/// </summary>
internal sealed class RoomMarkerCamera(RoomSession session) : IMarkerCamera
{
    /// <summary>The ids the room's posters are known by, in the order the room hangs them.</summary>
    public static string PosterId(int index) => $"room-poster-{index + 1}";

    Texture2D? readBack;
    bool running;

    public bool Running
    {
        get => running;
        set
        {
            running = value;
            if (value)
                Start();
            else
                session.Enabled = false;
        }
    }

    void Start()
    {
        session.Enabled = true;
        // The room is seen through the world loader, whichever loader an earlier screen left active (the
        // world screen leaves the head-mounted viewer's).
        if (session.ActiveLoader?.Name != RoomSession.WorldLoaderName)
        {
            session.TrySetActiveLoaders(session.Loaders);
            session.InitializeLoaders();
        }
        session.StartSubsystems();
        session.Planes.Enabled = false;
    }

    public string? Error => null;

    public Texture? Picture => running ? session.Camera.Image : null;

    public float? AmbientIntensity => session.Camera.LastFrame?.LightEstimate.AverageIntensityInLumens;

    public bool CanFocus => true;

    public void Follow(Camera camera)
    {
        if (session.Camera.LastFrame is not { } frame)
            return;
        camera.Transform.Position = frame.Position;
        camera.Transform.Rotation = frame.Rotation;
        camera.FieldOfView = frame.FieldOfView;
        camera.NearClip = frame.NearClip;
        camera.FarClip = frame.FarClip;
    }

    public MarkerFrame? TakeFrame()
    {
        if (!running || session.Camera.Image is not RenderTexture picture || session.Camera.LastFrame is not { } frame || GraphicsDevice.Current is null)
            return null;
        if (readBack is null || readBack.Width != picture.Width || readBack.Height != picture.Height)
        {
            readBack?.Dispose();
            readBack = new Texture2D(picture.Width, picture.Height, mipmaps: false);
        }
        readBack.ReadPixels(picture, new Rect(0, 0, picture.Width, picture.Height));
        var grey = MarkerFrame.GreyFromBottomUpRgba(readBack.GetPixels32(), picture.Width, picture.Height);
        return new MarkerFrame(grey, frame.Position, frame.Rotation, frame.FieldOfView, frame.Timestamp);
    }

    public IReadOnlyList<MarkerPicture> BuiltInPictures()
    {
        using var textures = new RoomTextures();
        var pictures = new List<MarkerPicture>();
        for (var i = 0; i < textures.Posters.Length; i++)
        {
            var (texture, width, _) = textures.Posters[i];
            using var grey = MarkerFrame.GreyFromBottomUpRgba(texture.GetPixels32(), texture.Width, texture.Height);
            if (MarkerPicture.FromGrey(PosterId(i), $"Room poster {i + 1}", width, grey) is { } picture)
                pictures.Add(picture);
        }
        return pictures;
    }

    public void Dispose() => readBack?.Dispose();
}
