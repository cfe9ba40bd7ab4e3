using System.Collections;
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The object-tracking screen: asks for the camera, starts the tracking engine, downloads and unpacks the
/// experience's target database, has the engine make an observer for the target it names, and shows the sketch of
/// what to point at until the object is found. It falls asleep after a minute without touches or tracking.
/// </summary>
public sealed class ObjectTrackingController : ARScreenController<ObjectTrackingController>
{
    /// <summary>The unpack folder's name inside the app's data folder.</summary>
    public const string TempDirectoryName = "TempDirectory";

    static readonly PerRun<Holder> holder = new(() => new Holder());

    sealed class Holder
    {
        public ARSceneClass? Data;
    }

    /// <summary>The description to show: handed over before the screen opens, or fetched by it; never cleared.</summary>
    public static ARSceneClass? ARSceneData
    {
        get => holder.Value.Data;
        set => holder.Value.Data = value;
    }

    public DateTime lastCheckTime;
    public float maxInactiveMinutes = 1;
    [NotStored] public SceneObject? SleepModeScreen;
    public bool ActiveTracking;
    public string? tempDirectory;
    [NotStored] public SceneObject? createdObserver;
    [NotStored] public SceneObject? TrackingEngineLoader;
    [NotStored] public SceneObject? TrackingEngineObjects;
    [NotStored] public SceneObject? ARSceneTools;
    [NotStored] public RawImage? ObjectSketch;
    public PersistentEvent OnInitialized = new();

    /// <summary>The observer's found and lost events, once the loading has made them.</summary>
    [NotStored] public ObserverEventHandler? ObserverEvents;

    /// <summary>The target database is being downloaded or unpacked.</summary>
    public bool Loading { get; private set; }

    static IImageTracking? Engine => Services.Find<IImageTracking>();

    public bool Asleep => SleepModeScreen.Exists() && SleepModeScreen!.ActiveSelf;

    protected override void OnCreated()
    {
        base.OnCreated();
        lastCheckTime = Runtime.Current.Clock.UtcNow;
    }

    protected override void OnStart() => StartRoutine(StartScreen());

    IEnumerator StartScreen()
    {
        yield return Wait.Seconds(0.5f);
        if (Engine is not { IsInitialized: true })
            TrackingEngineLoader.OrNone()?.SetActive(true);
        ARScreenNotices.AskCamera(InitScanner, Denied);
    }

    void Denied()
    {
        TrackingEngineLoader.OrNone()?.SetActive(false);
        ARScreenNotices.CameraDenied();
    }

    void InitScanner()
    {
        if (!this.Exists())
            return;
        TrackingEngineObjects.OrNone()?.SetActive(true);
        // Objects are followed by the engine's observer factory; an engine without one cannot run this screen.
        if (Engine is not { } engine || Services.Find<IObjectTracking>() is null)
        {
            OnTrackingEngineInitialized((int)ImageTrackingInitError.FeatureNotSupported);
            return;
        }
        if (engine.IsInitialized)
            OnTrackingEngineInitialized(0);
        else
            engine.Initialize(OnTrackingEngineInitialized);
    }

    void OnTrackingEngineInitialized(int error)
    {
        if (!this.Exists())
            return;
        TrackingEngineLoader.OrNone()?.SetActive(false);
        if (error != 0)
        {
            PopUp.GeneratePopUp(LanguageController.GetTranslationForId("_scanner_init_error", "Scanner could not start. Please try again"), "", SceneLoader.LoadPreviousScene);
            return;
        }
        // Another tracking screen may have stopped the camera when it closed. Pictures are not searched for here:
        // what recognition found would be spent on a screen that does not listen.
        if (Engine is { } engine)
        {
            engine.CameraEnabled = true;
            engine.CloudRecognition.Enabled = false;
        }
        OnInitialized.Invoke();
    }

    /// <summary>Chooses the description (handed over, or fetched by the experience id) and starts loading.</summary>
    public void Init()
    {
        if (ARSceneData is not null)
        {
            StartRoutine(LoadTarget());
            return;
        }
        var id = ApplicationController.MediaIDToBeLoadedInAR;
        if (string.IsNullOrEmpty(id))
        {
            WrongMediaId();
            return;
        }
        ARScreenNotices.FetchDescription(this, id, description =>
        {
            ARSceneData = description;
            StartRoutine(LoadTarget());
        }, WrongMediaId);
    }

    void WrongMediaId() => ARScreenNotices.WrongMediaId(GoBack);

    IEnumerator LoadTarget()
    {
        var description = ARSceneData!;
        var tracker = description.Experience.ObjectTracker;
        Loading = true;
        var loader = SceneLoadIndicator.Current ?? SceneLoadIndicator.CreateLoader(null);
        if (Camera.Main is { } camera)
            loader.Transform.SetParent(camera.Transform, false);
        loader.Transform.LocalPosition = new Vector3(0, 0, 4);
        loader.Transform.LocalRotation = QuaternionExtensions.FromEuler(90, 180, 0);

        var archive = FileDownloader.LoadFromCacheOrDownload(tracker.AssetUrl ?? "", FileDownloader.FileType.Zip, true);
        while (!archive.isDone)
        {
            ShowProgress(loader, archive.progress);
            yield return null;
        }
        ShowProgress(loader, 1);
        IObjectObserver observer;
        try
        {
            if (archive.errored)
                throw new InvalidDataException($"the target database could not be downloaded from {archive.Url}");
            observer = CreateObserver(archive.FilePath, tracker.ObjectTrackerType);
        }
        catch (Exception e) when (e is InvalidDataException or ObjectTargetException or IOException or UnauthorizedAccessException)
        {
            // Nothing can be tracked: say so and go back, rather than leave the loader turning.
            Log.Warning($"Object tracking: {e.Message}");
            Destroy(loader.SceneObject);
            archive.Dispose();
            Loading = false;
            WrongMediaId();
            yield break;
        }
        createdObserver = observer.Object;

        yield return ShowSketch(tracker.SketchUrl);

        var controller = observer.Object.AddComponent<ObjectController>(c => c.ARSceneData = description);
        ObserverEvents = observer.Object.AddComponent<ObserverEventHandler>(h =>
        {
            h.StatusFilter = StatusFilter.Tracked;
            h.Observer = observer;
        });
        ObserverEvents.OnTargetFound.AddListener(controller.OnTrackingFound);
        ObserverEvents.OnTargetLost.AddListener(controller.OnTrackingLost);
        Destroy(loader.SceneObject);
        archive.Dispose();
        Loading = false;
    }

    static void ShowProgress(SceneLoadIndicator loader, float progress)
    {
        loader.PercentageImage.FillAmount = progress;
        loader.PercentageText.Value = "<b>" + (int)(Math.Clamp(progress, 0, 1) * 100) + "%</b>";
    }

    /// <summary>Unpacks the archive afresh into the unpack folder and has the engine follow the target its XML names.</summary>
    IObjectObserver CreateObserver(string archivePath, ObjectTrackerType type)
    {
        var folder = Path.Combine(Application.DataFolder, TempDirectoryName);
        if (Directory.Exists(folder))
            Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        tempDirectory = folder;
        TargetDatabaseArchive.Extract(archivePath, folder);
        var database = TargetDatabaseArchive.FindDatabase(folder) ?? throw new InvalidDataException("the target database holds no XML file");
        var name = TargetDatabaseArchive.ReadTargetName(database, type);
        var engine = Services.Find<IObjectTracking>() ?? throw new ObjectTargetException("objects cannot be tracked on this device");
        return type switch
        {
            ObjectTrackerType.Cylinder => engine.CreateCylinderTarget(database, name),
            ObjectTrackerType.Cube => engine.CreateMultiTarget(database, name),
            ObjectTrackerType.Object => engine.CreateModelTarget(database, name),
            _ => engine.CreateAreaTarget(database, name),
        };
    }

    IEnumerator ShowSketch(string? url)
    {
        if (ObjectSketch is not { } sketch)
            yield break;
        if (string.IsNullOrEmpty(url))
        {
            sketch.SceneObject.SetActive(true);
            sketch.Enabled = false;
            yield break;
        }
        var download = FileDownloader.LoadFromCacheOrDownload(url, FileDownloader.FileType.Image, true);
        while (!download.isDone)
            yield return null;
        if (!sketch.Exists())
        {
            download.Dispose();
            yield break;
        }
        sketch.SceneObject.SetActive(!ActiveTracking);
        if (download.GetTexture() is Texture2D texture)
        {
            var size = ((RectTransform)sketch.Transform).Rect.Size;
            TexturePicture.Show(sketch, texture, size.Y > 0 ? size.X / size.Y : 1);
        }
        download.Dispose();
    }

    protected override void OnFrame() => ARScreenParts.Sleep(ref lastCheckTime, ActiveTracking, maxInactiveMinutes, SleepModeScreen);

    /// <summary>Wakes the screen from sleep: the overlay goes and the camera runs again.</summary>
    public void WakeUp() => ARScreenParts.Wake(ref lastCheckTime, SleepModeScreen);

    public void GoBack() => SceneLoader.LoadPreviousScene();

    public void SwitchMRMode(bool enable)
    {
        if (enable)
            OnMRModeEnabled?.Invoke();
        else
            OnMRModeDisabled?.Invoke();
    }

    /// <summary>Deletes the unpack folder with its contents, when there is one.</summary>
    public void CleanTempDirectory()
    {
        if (string.IsNullOrEmpty(tempDirectory))
            return;
        try
        {
            if (Directory.Exists(tempDirectory))
                Directory.Delete(tempDirectory, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Object tracking: the unpack folder could not be removed ({e.Message})");
        }
    }

    protected override void OnDestroyed()
    {
        Services.Find<IScreenSleep>()?.SetNeverSleep(false);
        CleanTempDirectory();
        Services.Find<IObjectTracking>()?.ClearObservers();
        if (Engine is { } engine)
        {
            engine.CameraEnabled = false;
            engine.CloudRecognition.Enabled = true;
        }
        base.OnDestroyed();
    }
}
