using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using OpenCvSharp;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.Markers;

/// <summary>
/// The desktop's image-tracking engine. Its camera is the simulated room (whose posters it knows without asking)
/// or, with a webcam or a file, that feed; the pictures the service knows come from its `recognition/targets`
/// list. Frames are recognised and followed on a worker thread of their own; what it finds reaches the app on the
/// main thread, at the start of a frame. While recognition is on and nothing is followed, every frame the worker is
/// free for is searched; a found picture is then followed frame by frame, and recognised again now and then so a
/// picture that slid away under the flow is caught.
/// </summary>
internal sealed class DesktopImageTracking : IImageTracking, ICloudRecognition, IDisposable
{
    /// <summary>Seconds before an unreachable target list is asked for again.</summary>
    public const float TargetRetrySeconds = 5;

    const string SystemName = "Marker tracking";

    readonly Runtime engine;
    readonly Func<string?> serviceUrl;
    readonly IMarkerCamera camera;
    readonly ConcurrentQueue<Action> toMain = new();
    readonly Dictionary<string, Observer> observers = [];
    readonly HashSet<string> reported = [];
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    MarkerWorker? worker;
    bool cameraEnabled;
    bool searching = true;
    bool disposed;

    public DesktopImageTracking(Runtime engine, IMarkerCamera camera, Func<string?> serviceUrl)
    {
        this.engine = engine;
        this.camera = camera;
        this.serviceUrl = serviceUrl;
        engine.AddSystem(FrameStage.Input, SystemName, Deliver);
        engine.FrameEnded += Capture;
        engine.Disposing += Dispose;
        Application.PauseChanged += paused => Paused?.Invoke(paused);
    }

    public bool IsInitialized { get; private set; }

    public event Action? Started;

    public event Action<bool>? Paused;

    public bool CameraEnabled
    {
        get => cameraEnabled;
        set
        {
            cameraEnabled = value;
            camera.Running = value;
        }
    }

    public int RecommendedFrameRate => 30;

    public float? AmbientIntensity => camera.AmbientIntensity;

    public Texture? CameraImage => cameraEnabled ? camera.Picture : null;

    public ICloudRecognition CloudRecognition => this;

    public void Initialize(Action<int> done)
    {
        if (IsInitialized)
        {
            done(0);
            return;
        }
        if (camera.Error is { } error)
        {
            Log.Warning($"{SystemName}: {error}");
            InitError?.Invoke(ImageTrackingInitError.FeatureNotSupported);
            done((int)ImageTrackingInitError.FeatureNotSupported);
            return;
        }
        worker = new MarkerWorker(camera.BuiltInPictures(), Post);
        IsInitialized = true;
        CameraEnabled = true;
        _ = LoadTargets();
        done(0);
        Started?.Invoke();
    }

    public bool SetFocusMode(CameraFocusMode mode) => camera.CanFocus;

    public bool SetTorch(bool on) => false;

    public void FollowCamera(Camera target) => camera.Follow(target);

    // ICloudRecognition

    public event Action<TargetSearchResult>? NewSearchResult;

    public event Action<ImageTrackingInitError>? InitError;

    public event Action<CloudQueryError>? QueryError;

    public bool Enabled
    {
        get => searching;
        set => searching = value;
    }

    public IImageObserver Attach(TargetSearchResult result, SceneObject observer)
    {
        if (observers.Remove(result.UniqueTargetId, out var old))
            EngineObject.Destroy(old.Object);
        var made = new Observer(observer);
        observers[result.UniqueTargetId] = made;
        return made;
    }

    public void ClearObservers()
    {
        foreach (var observer in observers.Values)
            EngineObject.Destroy(observer.Object);
        observers.Clear();
        reported.Clear();
        // Nothing is followed any more, so recognition searches again: a screen left while it followed a picture
        // (which switches searching off) would otherwise find nothing when it is opened again.
        searching = true;
        worker?.Forget();
    }

    /// <summary>The pictures the worker knows, for the log and tests.</summary>
    public int KnownPictures => worker?.KnownCount ?? 0;

    async Task LoadTargets()
    {
        while (!disposed)
        {
            var address = serviceUrl();
            if (address is null)
            {
                await Task.Delay(TimeSpan.FromSeconds(0.5));
                continue;
            }
            try
            {
                var pictures = await MarkerTargets.Fetch(http, new Uri(new Uri(address), "recognition/targets"));
                worker?.AddPictures(pictures);
                return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or IOException or InvalidDataException or UriFormatException)
            {
                var error = e is TaskCanceledException ? CloudQueryError.RequestTimeout
                    : e is HttpRequestException { StatusCode: null } ? CloudQueryError.NoNetworkConnection
                    : CloudQueryError.ServiceNotAvailable;
                Post(() =>
                {
                    Log.Warning($"{SystemName}: the list of known pictures could not be read ({e.Message}); trying again");
                    QueryError?.Invoke(error);
                });
                await Task.Delay(TimeSpan.FromSeconds(TargetRetrySeconds));
            }
            catch (Exception e) when (!disposed)
            {
                // Nothing awaits this loop: a failure of any other kind is logged, and the list asked for again.
                Post(() => Log.Exception(e));
                await Task.Delay(TimeSpan.FromSeconds(TargetRetrySeconds));
            }
        }
    }

    void Post(Action action) => toMain.Enqueue(action);

    /// <summary>Hands the latest camera picture to the worker when it is free for one.</summary>
    void Capture()
    {
        if (worker is null || !cameraEnabled || !worker.WantsFrame)
            return;
        if (camera.TakeFrame() is { } frame)
            worker.Offer(frame, search: searching && observers.Values.All(o => !o.Tracked), follow: observers.Keys.ToHashSet());
    }

    /// <summary>Applies what the worker found, on the main thread.</summary>
    void Deliver()
    {
        while (toMain.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (worker is null)
            return;
        foreach (var update in worker.TakeUpdates())
        {
            if (update.Pose is null)
            {
                if (observers.TryGetValue(update.Id, out var lost))
                    lost.SetLost();
                continue;
            }
            if (observers.TryGetValue(update.Id, out var observer))
            {
                if (!observer.Object.Exists())
                {
                    observers.Remove(update.Id);
                    continue;
                }
                observer.Place(update.Pose.Value.Position, update.Pose.Value.Rotation, update.Width);
            }
            // Only a screen that listens takes a find: one that came in after its screen had gone (the worker was
            // still busy with a frame of it) would otherwise count as reported and never be found again.
            else if (searching && NewSearchResult is not null && reported.Add(update.Id))
                NewSearchResult?.Invoke(new TargetSearchResult(update.Id, update.Name, "", 4));
        }
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        engine.RemoveSystem(FrameStage.Input, SystemName);
        engine.FrameEnded -= Capture;
        worker?.Dispose();
        http.Dispose();
        camera.Dispose();
    }

    /// <summary>An object that follows one picture: placed on it while it is seen, with found and lost raised as it comes and goes.</summary>
    sealed class Observer(SceneObject o) : IImageObserver
    {
        public SceneObject Object { get; } = o;

        public bool Tracked { get; private set; }

        public event Action? TargetFound;

        public event Action? TargetLost;

        public void Place(Vector3 position, Quaternion rotation, float width)
        {
            Object.Transform.Position = position;
            Object.Transform.Rotation = rotation;
            Object.Transform.LocalScale = new Vector3(width);
            if (Tracked)
                return;
            Tracked = true;
            TargetFound?.Invoke();
        }

        public void SetLost()
        {
            if (!Tracked)
                return;
            Tracked = false;
            TargetLost?.Invoke();
        }
    }
}
