/*
 * Simulates an AR framework on the desktop by drawing a virtual room from the host's device pose
 * and publishing each drawing as a camera frame. The constructor registers Track with the engine's
 * input stage; a loader that starts or stops calls LoaderChanged, which builds the room on the
 * first start and moves the session state. Track then carries the frame through drawing, light,
 * planes, occlusion and state, and publishes last. Screen raycasts work from the last published
 * frame, so they find nothing before one exists. A loader has to be initialised before its Start
 * has any effect.
 */
using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.AR;

/// <summary>
/// The AR framework over the simulated room. The phone's pose comes from the host (right drag, W A S D, Q E);
/// each frame, while a world-tracking loader runs and the session is enabled, the room is drawn from that pose into
/// the camera picture, planes are found and lost by what is in view, and the light and depth are read off the room.
/// </summary>
public sealed class RoomSession : IArSession, IDisposable
{
    /// <summary>
    /// Also the key by which Dispose removes the system, so registration and removal have to use
    /// the same string.
    /// </summary>
    public const string SystemName = "AR room";

    /// <summary>The loader of world tracking, and that of the head-mounted viewer.</summary>
    public const string WorldLoaderName = "AR Core Loader", ViewerLoaderName = "XRLoader";

    /// <summary>The phone camera's vertical field of view in portrait, degrees.</summary>
    public const float FieldOfView = 60;

    /// <summary>
    /// RoomSight.From repeats these two values as literals; change both together to keep the views
    /// in step.
    /// </summary>
    public const float NearClip = 0.05f, FarClip = 100;

    /// <summary>The camera picture is drawn no wider than this, in pixels, to keep software drawing cheap.</summary>
    public const int MaxPictureWidth = 540;

    readonly Runtime engine;
    readonly RoomCamera camera;
    readonly RoomPlanes planes;
    readonly RoomRaycasts raycasts;
    readonly RoomOcclusion occlusion;
    readonly List<IArLoader> configured;
    /// <summary>
    /// A subset of the configured loaders in order of preference. A world loader that runs but is
    /// missing here does not count as tracking.
    /// </summary>
    List<IArLoader> active;
    /// <summary>
    /// Null until a world-tracking loader first runs, and again after Dispose; Track takes null to
    /// mean there is nothing to do.
    /// </summary>
    RoomScene? scene;
    ArServiceState state = ArServiceState.Ready;
    bool enabled = true;

    public RoomSession(Runtime engine)
    {
        this.engine = engine;
        camera = new RoomCamera();
        planes = new RoomPlanes();
        raycasts = new RoomRaycasts(this);
        occlusion = new RoomOcclusion();
        // The order matters: Initialize succeeds for either loader, so with both active
        // InitializeLoaders settles on the first, the world loader.
        configured = [new Loader(this, WorldLoaderName, tracks: true), new Loader(this, ViewerLoaderName, tracks: false)];
        active = [.. configured];
        engine.AddSystem(FrameStage.Input, SystemName, Track);
        engine.Disposing += Dispose;
    }

    public ArServiceState State => state;

    public event Action<ArServiceState>? StateChanged;

    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public IReadOnlyList<IArLoader> Loaders => configured;

    public IArCamera Camera => camera;

    public IArPlanes Planes => planes;

    public IArRaycasts Raycasts => raycasts;

    public IArOcclusion Occlusion => occlusion;

    /// <summary>Triangles of the drawn room, once a loader has started it.</summary>
    public int SceneTriangles => scene?.TriangleCount ?? 0;

    /// <summary>
    /// All or nothing: one loader that is not configured here leaves the active list as it was. An
    /// empty list is accepted, after which InitializeLoaders returns false.
    /// </summary>
    public bool TrySetActiveLoaders(IReadOnlyList<IArLoader> loaders)
    {
        if (loaders.Any(l => !configured.Contains(l)))
            return false;
        active = [.. loaders];
        return true;
    }

    public IArLoader? ActiveLoader { get; private set; }

    public bool InitializeLoaders()
    {
        // Stops at the first loader that is already initialised or becomes so; those after it are
        // not touched.
        ActiveLoader = active.FirstOrDefault(l => l.IsInitialized || l.Initialize());
        return ActiveLoader is not null;
    }

    public void StartSubsystems() => ActiveLoader?.Start();

    /// <summary>
    /// Runs the room as a tracking engine's camera, without planes: the marker and face screens use it so. Whatever
    /// screen ran before may have left only the viewer's loader running, or none, so the world loader is started here.
    /// </summary>
    public void StartAsCamera()
    {
        Enabled = true;
        var world = configured.OfType<Loader>().First(l => l.Tracks);
        // Tracking requires the running world loader to be in the active list, so starting it
        // alone would not be enough. It goes to the front to be preferred by a later
        // InitializeLoaders.
        if (!active.Contains(world))
            active = [world, .. active];
        if (world.IsInitialized || world.Initialize())
            world.Start();
        // Stays off until a caller sets it again; nothing in the session turns planes back on.
        Planes.Enabled = false;
    }

    /// <summary>
    /// Worked out afresh on each call, so a change to Enabled or to the active list takes effect at
    /// the next Track.
    /// </summary>
    bool Tracking => enabled && configured.OfType<Loader>().Any(l => l.Tracks && l.IsRunning && active.Contains(l));

    /// <summary>
    /// Raises the event on a real change only, which lets Track call it every frame. The field is
    /// set first, so handlers that read State see the new value.
    /// </summary>
    void SetState(ArServiceState next)
    {
        if (next == state)
            return;
        state = next;
        StateChanged?.Invoke(next);
    }

    /// <summary>
    /// Called by a loader after it has changed its IsRunning. Starting only the viewer's loader
    /// takes the lower path, where a session in Ready stays in Ready.
    /// </summary>
    void LoaderChanged()
    {
        if (configured.OfType<Loader>().Any(l => l.Tracks && l.IsRunning))
        {
            // The room is kept when loaders stop and reused at the next start.
            scene ??= new RoomScene();
            // A repeated start must not throw a tracking session back to initialising. Track makes
            // the move to SessionTracking once it has drawn a frame.
            if (state is not (ArServiceState.SessionInitializing or ArServiceState.SessionTracking))
                SetState(ArServiceState.SessionInitializing);
            return;
        }
        scene?.Show(default, Quaternion.Identity, FieldOfView, 0, 0);
        // Without a last frame ScreenRay returns null, so raycasts cannot use the pose of a
        // session that has stopped.
        camera.Clear();
        // Each lost plane gets its own event, in the third list, before the state returns to
        // Ready.
        foreach (var lost in planes.Tracker.Reset())
            planes.Raise(new ArPlanesChanged([], [], [lost]));
        if (state is ArServiceState.SessionInitializing or ArServiceState.SessionTracking)
            SetState(ArServiceState.Ready);
    }

    /// <summary>One camera frame, after the engine has taken the frame's input.</summary>
    void Track()
    {
        if (scene is null)
            return;
        if (!Tracking)
        {
            // Pausing leaves the state and the camera's last frame alone; those are reset in
            // LoaderChanged when tracking loaders stop.
            scene.Show(default, Quaternion.Identity, FieldOfView, 0, 0);
            scene.SetOccluding(false);
            return;
        }
        var position = Engine.Input.DevicePosition;
        var rotation = Engine.Input.Attitude;
        var (width, height) = PictureSize();
        scene.Show(position, rotation, FieldOfView, width, height);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var light = camera.LightEstimationEnabled ? RoomLightEstimator.Estimate(position, forward) : ArLightEstimate.None;
        var frame = new ArCameraFrame(Time.Realtime, position, rotation, FieldOfView, NearClip, FarClip, light);
        var aspect = (float)width / height;
        if (planes.Enabled)
        {
            var viewProjection = ViewProjection(frame, aspect);
            // A null result means that nothing changed in this frame, and no event is raised.
            if (planes.Tracker.Update(position, viewProjection, Time.UnscaledDelta) is { } changed)
                planes.Raise(changed);
        }
        occlusion.Update(frame, aspect);
        scene.SetOccluding(occlusion.Measures);
        // Set before publishing, so that handlers of the very first frame already find the session
        // tracking.
        SetState(ArServiceState.SessionTracking);
        // Comes last because handlers run inside this call and may ask for planes, depth or
        // raycasts, which by now belong to this frame.
        camera.Publish(frame, scene.Picture);
    }

    static Matrix4x4 ViewProjection(ArCameraFrame frame, float aspect)
    {
        // Vectors are rows here, so the rotation applies first and the translation second. With a
        // unit rotation the pose has an inverse, hence the unused result of Invert.
        var pose = Matrix4x4.CreateFromQuaternion(frame.Rotation) * Matrix4x4.CreateTranslation(frame.Position);
        Matrix4x4.Invert(pose, out var view);
        return view * frame.Projection(aspect);
    }

    static (int Width, int Height) PictureSize()
    {
        // A screen reported as zero pixels counts as one, which keeps the aspect division in Track
        // finite.
        var w = Math.Max(Screen.Width, 1);
        var h = Math.Max(Screen.Height, 1);
        if (w <= MaxPictureWidth)
            return (w, h);
        // Keeps the proportions: a 1080 × 2400 screen gives 540 × 1200. The lower limit stops a
        // very wide, flat screen from rounding to no rows.
        return (MaxPictureWidth, Math.Max(1, (int)MathF.Round(h * (float)MaxPictureWidth / w)));
    }

    /// <summary>The ray from the camera of the last frame through a screen point, in pixels from the bottom left.</summary>
    internal Ray? ScreenRay(Vector2 screenPoint)
    {
        if (camera.LastFrame is not { } frame)
            return null;
        var w = Math.Max(Screen.Width, 1);
        var h = Math.Max(Screen.Height, 1);
        var tan = MathF.Tan(frame.FieldOfView * Space.DegToRad / 2);
        // Maps pixels to −1…1 and scales by the half-angle's tangent, with width over height for
        // X. On a 1080 × 2400 screen at 60 degrees, the centre gives (0, 0, 1) and the middle of
        // the right edge about (0.26, 0, 1).
        var view = new Vector3((screenPoint.X / w * 2 - 1) * tan * w / h, (screenPoint.Y / h * 2 - 1) * tan, 1);
        return new Ray(frame.Position, Vector3.Normalize(Vector3.Transform(view, frame.Rotation)));
    }

    public void Dispose()
    {
        engine.RemoveSystem(FrameStage.Input, SystemName);
        // Unhooked so that an explicit Dispose is not run again when the engine shuts down.
        engine.Disposing -= Dispose;
        scene?.Dispose();
        scene = null;
        occlusion.Dispose();
    }

    /// <summary>
    /// Holds two flags, of which running implies initialised, and tells the session when running
    /// changes.
    /// </summary>
    sealed class Loader(RoomSession session, string name, bool tracks) : IArLoader
    {
        public string Name => name;

        public bool Tracks => tracks;

        public bool IsInitialized { get; private set; }

        public bool IsRunning { get; private set; }

        public bool Initialize()
        {
            IsInitialized = true;
            return true;
        }

        public bool Start()
        {
            if (!IsInitialized)
                return false;
            IsRunning = true;
            session.LoaderChanged();
            return true;
        }

        public void Stop()
        {
            // Stopping an idle loader does not reach the session, so Deinitialize can call this
            // unconditionally.
            if (!IsRunning)
                return;
            IsRunning = false;
            session.LoaderChanged();
        }

        public void Deinitialize()
        {
            Stop();
            IsInitialized = false;
        }

        public override string ToString() => name;
    }

    sealed class RoomCamera : IArCamera
    {
        public event Action<ArCameraFrame>? FrameReceived;

        public ArCameraFrame? LastFrame { get; private set; }

        public Texture? Image { get; private set; }

        public bool LightEstimationEnabled { get; set; } = true;

        public void Publish(ArCameraFrame frame, Texture? image)
        {
            // Both properties are stored before the event, so handlers can read them instead of
            // the argument.
            LastFrame = frame;
            Image = image;
            FrameReceived?.Invoke(frame);
        }

        public void Clear()
        {
            LastFrame = null;
            Image = null;
        }
    }

    sealed class RoomPlanes : IArPlanes
    {
        public readonly PlaneTracker Tracker = new();

        public bool Enabled { get; set; } = true;

        public PlaneDetectionMode DetectionMode
        {
            get => Tracker.Mode;
            set => Tracker.Mode = value;
        }

        public IReadOnlyCollection<ArPlane> Trackables => Tracker.Planes;

        public event Action<ArPlanesChanged>? Changed;

        /// <summary>
        /// C# lets only the declaring class invoke an event, so the session raises it through here.
        /// </summary>
        public void Raise(ArPlanesChanged changed) => Changed?.Invoke(changed);
    }

    sealed class RoomRaycasts(RoomSession session) : IArRaycasts
    {
        public bool Enabled { get; set; } = true;

        /// <summary>
        /// The list is emptied even when the result is false. Each plane adds at most one hit, and
        /// the nearest comes first.
        /// </summary>
        public bool Raycast(Vector2 screenPoint, List<ArRaycastHit> hits, TrackableTypes types = TrackableTypes.Planes)
        {
            hits.Clear();
            if (!Enabled || session.ScreenRay(screenPoint) is not { } ray)
                return false;
            foreach (var plane in session.planes.Trackables)
            {
                if (Hit(plane, ray, types) is { } hit)
                    hits.Add(hit);
            }
            // A distance that is not finite means the ray met nothing. A depth hit belongs to no
            // plane, hence the identity rotation and invalid id.
            if ((types & TrackableTypes.Depth) != 0 && RoomGeometry.Cast(ray.Origin, ray.Direction) is var t && float.IsFinite(t))
                hits.Add(new ArRaycastHit(ray.GetPoint(t), Quaternion.Identity, t, TrackableTypes.Depth, TrackableId.Invalid));
            hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
            return hits.Count > 0;
        }

        static ArRaycastHit? Hit(ArPlane plane, Ray ray, TrackableTypes types)
        {
            var n = plane.Normal;
            var facing = Vector3.Dot(ray.Direction, n);
            // A ray almost parallel to the surface would divide by nearly zero below.
            if (MathF.Abs(facing) < 1e-5f)
                return null;
            // From 1.5 above a floor along (0, −0.6, 0.8), facing is −0.6 and t = −1.5 / −0.6 =
            // 2.5. Zero or less lies at or behind the origin.
            var t = Vector3.Dot(plane.Center - ray.Origin, n) / facing;
            if (t <= 0)
                return null;
            var point = ray.GetPoint(t);
            var local = plane.ToPlaneSpace(point);
            var onPlane = new Vector2(local.X, local.Z);
            TrackableTypes kind;
            // Tested from strictest to loosest, so a hit carries one kind: a point outside the
            // outline but inside its box, with bounds and infinity requested, reports bounds.
            if ((types & TrackableTypes.PlaneWithinPolygon) != 0 && plane.Contains(onPlane))
                kind = TrackableTypes.PlaneWithinPolygon;
            else if ((types & TrackableTypes.PlaneWithinBounds) != 0 && WithinBounds(plane, onPlane))
                kind = TrackableTypes.PlaneWithinBounds;
            else if ((types & TrackableTypes.PlaneWithinInfinity) != 0)
                kind = TrackableTypes.PlaneWithinInfinity;
            else
                return null;
            // Up along the plane's normal, forward away from the camera along the surface.
            var along = ray.Direction - n * Vector3.Dot(ray.Direction, n);
            // Looking straight along the normal leaves nothing to normalise, so the plane's own
            // forward axis stands in.
            var forward = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : Vector3.Transform(Vector3.UnitZ, plane.Rotation);
            return new ArRaycastHit(point, QuaternionExtensions.LookRotation(forward, n), t, kind, plane.Id);
        }

        /// <summary>
        /// Tests the axis-aligned box around the outline in plane space. An empty outline leaves
        /// min above max and contains nothing.
        /// </summary>
        static bool WithinBounds(ArPlane plane, Vector2 p)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var b in plane.Boundary)
            {
                min = Vector2.Min(min, b);
                max = Vector2.Max(max, b);
            }
            return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
        }
    }

    sealed class RoomOcclusion : IArOcclusion, IDisposable
    {
        readonly RoomDepth depth = new();

        public bool Enabled { get; set; }

        public OcclusionPreference Preference { get; set; } = OcclusionPreference.PreferEnvironment;

        public OcclusionQuality EnvironmentDepth { get; set; } = OcclusionQuality.Best;

        public OcclusionQuality HumanSegmentationStencil { get; set; }

        public OcclusionQuality HumanSegmentationDepth { get; set; }

        /// <summary>
        /// The one gate for depth work: when it is false Update measures nothing, and the texture
        /// and DepthAt give null, not old values. Enabled starts false, so a caller has to switch
        /// it on.
        /// </summary>
        public bool Measures => Enabled && Preference != OcclusionPreference.NoOcclusion && EnvironmentDepth != OcclusionQuality.Disabled;

        public Texture? EnvironmentDepthTexture => Measures ? depth.Texture : null;

        /// <summary>Nobody walks through the room: there is no one to segment.</summary>
        public Texture? HumanStencilTexture => null;

        public Texture? HumanDepthTexture => null;

        public float? DepthAt(Vector2 viewport) => Measures ? depth.At(viewport) : null;

        public void Update(ArCameraFrame frame, float aspect)
        {
            if (Measures)
                depth.Update(frame.Position, frame.Rotation, frame.FieldOfView, aspect);
        }

        public void Dispose() => depth.Dispose();
    }
}
