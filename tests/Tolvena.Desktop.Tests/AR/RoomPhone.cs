using SkiaSharp;
using Tolvena.Desktop.AR;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.AR;

/// <summary>
/// An engine that draws on the test GL context with the simulated room running, a phone-shaped screen and the
/// phone held where a user would hold it. Frames are 1/30 s.
/// </summary>
public sealed class RoomPhone : IDisposable
{
    public const int ScreenWidth = 108, ScreenHeight = 228;

    public readonly TestEngine Test = new();
    public readonly GraphicsDevice Device;
    public readonly IArSession Session;
    public readonly List<ArPlanesChanged> Changes = [];

    public RoomPhone(GlContext gl, float scale = 1)
    {
        Device = gl.CreateDevice();
        RenderSystem.Install(Test.Engine);
        Screen.Set((int)(ScreenWidth * scale), (int)(ScreenHeight * scale), 160 * scale);
        Session = DesktopAr.Register(Test.Engine, "room");
        Session.Planes.Changed += Changes.Add;
        var world = Session.Loaders.Single(l => l.Name == RoomSession.WorldLoaderName);
        Assert.True(world.Initialize());
        Assert.True(world.Start());
        Hold(new Vector3(0, 1.4f, 0), pitch: 35, yaw: 0);
    }

    /// <summary>Puts the phone at a place, tilted down by <paramref name="pitch"/> and turned right by <paramref name="yaw"/> degrees.</summary>
    public void Hold(Vector3 position, float pitch, float yaw) =>
        Engine.Input.Post(new PoseEvent(position, QuaternionExtensions.FromEuler(pitch, yaw, 0)));

    public void Run(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-6; t += 1 / 30.0)
            Test.Frame(1 / 30.0);
    }

    public ArCameraFrame Frame => Session.Camera.LastFrame ?? throw new InvalidOperationException("No camera frame yet");

    public ArPlane? Plane(PlaneClassification kind) => Session.Planes.Trackables.SingleOrDefault(p => p.Classification == kind);

    public ArRaycastHit? CentreHit()
    {
        var hits = new List<ArRaycastHit>();
        return Session.Raycasts.Raycast(new Vector2(ScreenWidth / 2f, ScreenHeight / 2f), hits, TrackableTypes.PlaneWithinPolygon) ? hits[0] : null;
    }

    /// <summary>The camera picture of the last frame, with its row 0 at the bottom.</summary>
    public Texture2D Picture()
    {
        var source = (RenderTexture)Session.Camera.Image!;
        var read = new Texture2D(source.Width, source.Height, mipmaps: false);
        read.ReadPixels(source, new Rect(0, 0, source.Width, source.Height));
        return read;
    }

    /// <summary>Writes a picture under screenshots/ beside the tests, to be looked at.</summary>
    public static void Save(Texture2D picture, string name)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var pixels = picture.GetPixels32();
        var row = picture.Width * 4;
        var flipped = new byte[pixels.Length];
        for (var y = 0; y < picture.Height; y++)
            Buffer.BlockCopy(pixels, y * row, flipped, (picture.Height - 1 - y) * row, row);
        System.Runtime.InteropServices.Marshal.Copy(flipped, 0, bitmap.GetPixels(), flipped.Length);
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), data.ToArray());
    }

    public void Dispose()
    {
        Assert.Empty(Test.Errors);
        Test.Dispose();
    }
}
