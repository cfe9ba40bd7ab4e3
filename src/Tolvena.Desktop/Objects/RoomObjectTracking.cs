using Tolvena.Desktop.AR;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Objects;

/// <summary>
/// Object tracking in the simulated room: a database target is followed when the room holds a thing of that kind
/// and name. Once a frame, while the tracking engine's camera runs, each observer is tracked when the camera sees
/// its thing (then it stands on it), carried on out of sight once it has been seen, and without a pose before.
/// </summary>
internal sealed class RoomObjectTracking : IObjectTracking
{
    const string SystemName = "Object tracking";

    readonly RoomSession session;
    readonly Func<bool> cameraRunning;
    readonly List<Observer> observers = [];

    public RoomObjectTracking(Runtime engine, RoomSession session, Func<bool> cameraRunning)
    {
        this.session = session;
        this.cameraRunning = cameraRunning;
        engine.AddSystem(FrameStage.Input, SystemName, Step);
    }

    public IObjectObserver CreateObserver(ObjectTargetKind kind, string databasePath, string targetName)
    {
        ObjectTargetDatabase.Check(databasePath, kind, targetName);
        if (RoomObjects.Find(kind, targetName) is not { } thing)
            throw new ObjectTargetException($"Nothing in view can be the {kind.ToString().ToLowerInvariant()} target \"{targetName}\"");
        var o = new SceneObject($"{kind} target {targetName}");
        o.Transform.Position = thing.Rest;
        o.Transform.Rotation = thing.Rotation;
        var observer = new Observer(o, thing);
        observers.Add(observer);
        return observer;
    }

    public void ClearObservers()
    {
        foreach (var observer in observers)
            EngineObject.Destroy(observer.Object);
        observers.Clear();
    }

    /// <summary>The observers that still have their objects, for tests.</summary>
    public int ObserverCount => observers.Count(o => o.Object.Exists());

    void Step()
    {
        observers.RemoveAll(o => !o.Object.Exists());
        if (observers.Count == 0)
            return;
        var frame = cameraRunning() ? session.Camera.LastFrame : null;
        var image = session.Camera.Image;
        foreach (var observer in observers)
        {
            var seen = frame is not null && image is not null
                && RoomObjects.Sees(observer.Thing, frame.Position, frame.Rotation, frame.FieldOfView, image.Width / (float)Math.Max(1, image.Height));
            observer.Update(seen);
        }
    }

    sealed class Observer(SceneObject o, RoomObject thing) : IObjectObserver
    {
        public SceneObject Object { get; } = o;

        public RoomObject Thing { get; } = thing;

        public ObjectTargetKind Kind => Thing.Kind;

        public string TargetName => Thing.Name;

        public ObserverStatus Status { get; private set; } = ObserverStatus.NoPose;

        public bool Tracked => Status == ObserverStatus.Tracked;

        public event Action<ObserverStatus>? StatusChanged;

        public event Action? TargetFound;

        public event Action? TargetLost;

        public void Update(bool seen)
        {
            var next = seen ? ObserverStatus.Tracked : Status == ObserverStatus.NoPose ? ObserverStatus.NoPose : ObserverStatus.ExtendedTracked;
            if (seen)
            {
                Object.Transform.Position = Thing.Rest;
                Object.Transform.Rotation = Thing.Rotation;
            }
            if (next == Status)
                return;
            var wasTracked = Tracked;
            Status = next;
            StatusChanged?.Invoke(next);
            if (Tracked && !wasTracked)
                TargetFound?.Invoke();
            else if (!Tracked && wasTracked)
                TargetLost?.Invoke();
        }
    }
}
