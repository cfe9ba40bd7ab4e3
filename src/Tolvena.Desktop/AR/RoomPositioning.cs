using System.Numerics;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.AR;

/// <summary>
/// The visual positioning service over the simulated room, which it knows as the partner's place. The window in the
/// right wall is the distinctive part it recognises: the place is found once most of the window has been seen for
/// <see cref="FindSeconds"/>, and lost once the camera has looked away for <see cref="LoseSeconds"/>. The place's
/// frame stands on the floor in front of the window, its +Z facing into the room.
/// </summary>
public sealed class RoomPositioning : IVisualPositioning, IDisposable
{
    /// <summary>The id of the place's one map.</summary>
    public const string MapId = "brackmoor-hall";

    public const float FindSeconds = 0.5f, LoseSeconds = 1f;

    /// <summary>Shares of the window's points that must be seen to find the place, and below which it is being lost.</summary>
    public const float FindShare = 0.6f, LoseShare = 0.3f;

    /// <summary>The place's frame in the room.</summary>
    public static readonly Vector3 SpaceOrigin = new(RoomGeometry.Right - 0.5f, 0, (RoomGeometry.WindowMin.X + RoomGeometry.WindowMax.X) / 2);

    public static readonly Quaternion SpaceRotation = QuaternionExtensions.LookRotation(-Vector3.UnitX, Vector3.UnitY);

    /// <summary>Where the map's own origin lies in the place's frame: it was captured standing half a metre back.</summary>
    public static readonly Vector3 MapAlignment = new(0, 0, 0.5f);

    readonly RoomSession session;
    readonly Vector3[] landmarks = WindowPoints();
    readonly RoomLocalizer localizer;
    float seenFor, unseenFor;

    public RoomPositioning(RoomSession session)
    {
        this.session = session;
        localizer = new RoomLocalizer(this);
        session.Camera.FrameReceived += Look;
        session.StateChanged += Restarted;
    }

    public bool HasPose { get; private set; }

    public (Vector3 Position, Quaternion Rotation) SpacePose => (SpaceOrigin, SpaceRotation);

    public event Action? PoseFound;

    public event Action? PoseLost;

    public void RaisePoseFound() => PoseFound?.Invoke();

    public void RaisePoseLost() => PoseLost?.Invoke();

    public IVisualLocalizer Localizer => localizer;

    /// <summary>The share of the window a camera at this frame sees, 0 to 1.</summary>
    public float WindowSeen(ArCameraFrame frame, float aspect)
    {
        var sight = RoomSight.From(frame.Position, frame.Rotation, frame.FieldOfView, aspect);
        return landmarks.Count(p => sight.Sees(p, -Vector3.UnitX, PlaneTracker.Range)) / (float)landmarks.Length;
    }

    void Look(ArCameraFrame frame)
    {
        if (!localizer.IsLocalizing || session.Camera.Image is not { } picture)
        {
            Lose();
            return;
        }
        var share = WindowSeen(frame, picture.Width / (float)Math.Max(1, picture.Height));
        seenFor = share >= FindShare ? seenFor + Time.UnscaledDelta : 0;
        unseenFor = share < LoseShare ? unseenFor + Time.UnscaledDelta : 0;
        if (!HasPose && seenFor >= FindSeconds)
        {
            HasPose = true;
            unseenFor = 0;
            Log.Info("Visual positioning: the place is recognised");
            PoseFound?.Invoke();
        }
        else if (HasPose && unseenFor >= LoseSeconds)
            Lose();
    }

    void Lose()
    {
        seenFor = 0;
        unseenFor = 0;
        if (!HasPose)
            return;
        HasPose = false;
        Log.Info("Visual positioning: the place is lost");
        PoseLost?.Invoke();
    }

    void Restarted(ArServiceState state)
    {
        if (state is not (ArServiceState.SessionInitializing or ArServiceState.SessionTracking))
            Lose();
    }

    /// <summary>A grid of points over the window's glass, just inside the wall.</summary>
    static Vector3[] WindowPoints()
    {
        const int across = 5, up = 4;
        var points = new Vector3[across * up];
        for (var j = 0; j < up; j++)
        {
            for (var i = 0; i < across; i++)
            {
                var z = RoomGeometry.WindowMin.X + (RoomGeometry.WindowMax.X - RoomGeometry.WindowMin.X) * (i + 0.5f) / across;
                var y = RoomGeometry.WindowMin.Y + (RoomGeometry.WindowMax.Y - RoomGeometry.WindowMin.Y) * (j + 0.5f) / up;
                points[j * across + i] = new Vector3(RoomGeometry.Right - 0.005f, y, z);
            }
        }
        return points;
    }

    public void Dispose()
    {
        session.Camera.FrameReceived -= Look;
        session.StateChanged -= Restarted;
    }

    sealed class RoomLocalizer(RoomPositioning service) : IVisualLocalizer
    {
        bool server;

        /// <summary>Turning server localisation on starts localising; the room answers as the server would.</summary>
        public bool ServerLocalization
        {
            get => server;
            set
            {
                server = value;
                if (value)
                    IsLocalizing = true;
            }
        }

        public bool IsLocalizing { get; private set; }

        public IReadOnlyList<string> MapIds { get; } = [MapId];

        public void StopLocalizing()
        {
            IsLocalizing = false;
            service.Lose();
        }

        public Task<SceneObject> LoadMap(string mapId, Transform root, bool useLocalMapData, bool renderInEditorOnly, bool applyAlignment)
        {
            ArgumentNullException.ThrowIfNull(root);
            if (!MapIds.Contains(mapId))
                return Task.FromException<SceneObject>(new InvalidOperationException($"The positioning service has no map \"{mapId}\""));
            // The room draws itself in the camera picture, so the map has nothing of its own to draw.
            var map = new SceneObject("Map " + mapId);
            map.Transform.SetParent(root, false);
            map.Transform.LocalPosition = applyAlignment ? MapAlignment : Vector3.Zero;
            map.Transform.LocalRotation = Quaternion.Identity;
            return Task.FromResult(map);
        }
    }
}
