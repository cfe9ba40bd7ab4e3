using Tolvena.Desktop.AR;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.Faces;

/// <summary>
/// Face tracking in the simulated room: the camera is the phone's in the room, and the busts' faces are found and
/// lost, once a frame, by what that camera sees of them.
/// </summary>
internal sealed class RoomFaceTracking : IFaceTracking
{
    const string SystemName = "Face tracking";

    readonly RoomSession session;
    readonly FaceRoster roster = new();
    bool running;

    public RoomFaceTracking(Runtime engine, RoomSession session)
    {
        this.session = session;
        roster.FaceFound += face => FaceFound?.Invoke(face);
        roster.FaceLost += face => FaceLost?.Invoke(face);
        engine.AddSystem(FrameStage.Input, SystemName, Step);
    }

    public string? Error => null;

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
            else
            {
                session.Enabled = false;
                roster.LoseAll();
            }
        }
    }

    public Texture? CameraImage => running ? session.Camera.Image : null;

    public bool Mirrored => false;

    public IReadOnlyList<TrackedFace> Faces => roster.Faces;

    public event Action<TrackedFace>? FaceFound;

    public event Action<TrackedFace>? FaceLost;

    public void FollowCamera(Camera camera)
    {
        if (session.Camera.LastFrame is not { } frame)
            return;
        camera.Transform.Position = frame.Position;
        camera.Transform.Rotation = frame.Rotation;
        camera.FieldOfView = frame.FieldOfView;
        camera.NearClip = frame.NearClip;
        camera.FarClip = frame.FarClip;
    }

    void Step()
    {
        if (!running || session.Camera.LastFrame is not { } frame || session.Camera.Image is not { } image)
            return;
        roster.Update(RoomFaces.Seen(frame.Position, frame.Rotation, frame.FieldOfView, image.Width / (float)Math.Max(1, image.Height)));
    }
}
