using System.Collections;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The marker screen: asks for the camera, starts the image-tracking engine, keeps the marker whose experience is
/// current, and falls asleep (overlay shown, camera stopped) after a minute without touches or tracking.
/// </summary>
public sealed class ScannerController : ARScreenController<ScannerController>
{
    [NotStored] public SceneObject? ARSceneTools;
    public PersistentEvent OnInitialized = new();
    [NotStored] public MarkerController? CurrentTrackedMarker;
    public bool ActiveTracking;
    public DateTime lastCheckTime;
    public float maxInactiveMinutes = 1;
    [NotStored] public SceneObject? SleepModeScreen;

    static IImageTracking? Engine => Services.Find<IImageTracking>();

    /// <summary>Whether the sleep overlay shows and the camera is stopped.</summary>
    public bool Asleep => SleepModeScreen.Exists() && SleepModeScreen!.ActiveSelf;

    protected override void OnCreated()
    {
        base.OnCreated();
        lastCheckTime = Runtime.Current.Clock.UtcNow;
    }

    protected override void OnStart() => StartRoutine(StartScanner());

    IEnumerator StartScanner()
    {
        if (NavBarController.Instance?.CanvasGroup is { } bar)
        {
            bar.Interactable = false;
            OnInitialized.AddListener(() => bar.Interactable = true);
        }
        yield return Wait.Seconds(0.5f);
        ARScreenNotices.AskCamera(InitScanner, Denied);
    }

    void Denied()
    {
        ARScreenNotices.CameraDenied();
        if (NavBarController.Instance?.CanvasGroup is { } bar)
            bar.Interactable = true;
    }

    void InitScanner()
    {
        if (!this.Exists())
            return;
        if (Engine is not { } engine)
        {
            OnTrackingEngineInitialized((int)ImageTrackingInitError.FeatureNotSupported);
            return;
        }
        if (engine.IsInitialized)
        {
            // The camera was switched off when the screen last closed: a new screen has its camera running.
            engine.CameraEnabled = true;
            OnInitialized.Invoke();
        }
        else
            engine.Initialize(OnTrackingEngineInitialized);
    }

    void OnTrackingEngineInitialized(int error)
    {
        if (!this.Exists())
            return;
        if (error == 0)
        {
            OnInitialized.Invoke();
            return;
        }
        PopUp.GeneratePopUp(LanguageController.GetTranslationForId("_scanner_init_error", "Scanner could not start. Please try again"), "", SceneLoader.LoadPreviousScene);
    }

    protected override void OnFrame() => ARScreenParts.Sleep(ref lastCheckTime, ActiveTracking, maxInactiveMinutes, SleepModeScreen);

    /// <summary>Wakes the screen from sleep: the overlay goes and the camera runs again.</summary>
    public void WakeUp() => ARScreenParts.Wake(ref lastCheckTime, SleepModeScreen);

    public void SwitchMRMode(bool enable)
    {
        if (enable)
            OnMRModeEnabled?.Invoke();
        else
            OnMRModeDisabled?.Invoke();
    }

    public void GoBack() => SceneLoader.LoadPreviousScene();

    protected override void OnDestroyed()
    {
        // Left before the engine was ready (back within the first half second, or after the start failed): the
        // bar, kept for the next screen, must answer taps again.
        if (NavBarController.Instance.OrNone()?.CanvasGroup is { } bar)
            bar.Interactable = true;
        Services.Find<IScreenSleep>()?.SetNeverSleep(false);
        if (Engine is { } engine)
            engine.CameraEnabled = false;
        base.OnDestroyed();
    }
}
