using System.Collections.Concurrent;
using System.Numerics;
using OpenCvSharp;
using Tolvena.Desktop.Markers;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.Faces;

/// <summary>
/// Face tracking on a webcam's or a file's pixels. The camera stands at the world's origin looking along +Z; each new
/// frame the worker is free for is searched on the thread pool, and a face's distance comes from its width in the
/// picture, as a face is about 15 cm wide.
/// </summary>
internal sealed class FeedFaceTracking : IFaceTracking
{
    const string SystemName = "Face tracking";

    /// <summary>The vertical field of view the picture is drawn with, in degrees.</summary>
    public const float FieldOfView = 60;

    readonly ICameraFeed feed;
    readonly FaceRoster roster = new();
    readonly ConcurrentQueue<(List<FaceInPicture> Faces, int Width, int Height)> results = new();
    readonly Lazy<(FaceDetector? Detector, string? Error)> detector = new(FaceDetector.Load);
    readonly object detecting = new();
    bool running;
    volatile bool busy;
    int lastFrame = -1;
    string? reported;

    public FeedFaceTracking(Runtime engine, ICameraFeed feed)
    {
        this.feed = feed;
        roster.FaceFound += face => FaceFound?.Invoke(face);
        roster.FaceLost += face => FaceLost?.Invoke(face);
        engine.AddSystem(FrameStage.Input, SystemName, Step);
        engine.Disposing += () =>
        {
            lock (detecting)
                if (detector.IsValueCreated)
                    detector.Value.Detector?.Dispose();
        };
    }

    public string? Error => feed.Error ?? (running ? detector.Value.Error : null);

    public bool Running
    {
        get => running;
        set
        {
            if (running == value)
                return;
            running = value;
            if (value)
            {
                feed.Start();
                if (Error is { } error && error != reported)
                {
                    reported = error;
                    Log.Warning(error);
                }
            }
            else
            {
                feed.Stop();
                roster.LoseAll();
            }
        }
    }

    public Texture? CameraImage => running ? feed.Texture : null;

    public bool Mirrored => feed.Mirrored;

    public IReadOnlyList<TrackedFace> Faces => roster.Faces;

    public event Action<TrackedFace>? FaceFound;

    public event Action<TrackedFace>? FaceLost;

    public void FollowCamera(Camera camera)
    {
        camera.Transform.Position = Vector3.Zero;
        camera.Transform.Rotation = Quaternion.Identity;
        camera.FieldOfView = FieldOfView;
    }

    void Step()
    {
        while (results.TryDequeue(out var result))
            roster.Update(result.Faces.Select(f => Place(f, result.Width, result.Height, feed.Mirrored)).ToList());
        if (!running || busy || feed.Texture is not { } picture || feed.FrameCount == lastFrame || detector.Value.Detector is not { } faces)
            return;
        lastFrame = feed.FrameCount;
        busy = true;
        var grey = MarkerFrame.GreyFromBottomUpRgba(picture.GetPixels32(), picture.Width, picture.Height);
        var (width, height) = (picture.Width, picture.Height);
        _ = Task.Run(() =>
        {
            try
            {
                lock (detecting)
                    results.Enqueue((faces.Detect(grey), width, height));
            }
            catch (OpenCVException e)
            {
                Log.Warning("Faces cannot be searched in this picture: " + e.Message);
            }
            finally
            {
                grey.Dispose();
                busy = false;
            }
        });
    }

    /// <summary>
    /// A face in the picture as a face in the world before a camera at the origin with <see cref="FieldOfView"/>:
    /// rows from the top, the picture shown mirrored when the camera faces the user.
    /// </summary>
    public static FaceSighting Place(FaceInPicture face, int width, int height, bool mirrored)
    {
        var tanV = MathF.Tan(FieldOfView * MathF.PI / 360);
        var tanH = tanV * width / height;
        var distance = RoomFaces.FaceWidth / (2 * tanH * face.Width / width);
        var x = (2 * face.CentreX / width - 1) * tanH * distance;
        var y = (1 - 2 * face.CentreY / height) * tanV * distance;
        // On screen a clockwise roll (rows run down) turns the face about the view's axis the other way.
        var roll = -face.Roll;
        if (mirrored)
        {
            x = -x;
            roll = -roll;
        }
        return new FaceSighting(new Vector3(x, y, distance), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll), RoomFaces.FaceWidth);
    }
}
