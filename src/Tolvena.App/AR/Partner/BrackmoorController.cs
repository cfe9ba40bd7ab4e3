using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.AR;

/// <summary>
/// The partner place's menu: one experience opens in the ordinary world-tracking screen; the other is built here,
/// hidden, behind a download overlay, carried across the change of screen and shown on the positioning screen.
/// </summary>
public sealed class BrackmoorController : SingletonBehaviour<BrackmoorController>
{
    public const string DefaultMediaID_AR = "brackmoor-garden", DefaultMediaID_VPS = "brackmoor-hall";

    public string MediaID_AR = DefaultMediaID_AR;
    public string MediaID_VPS = DefaultMediaID_VPS;

    [NotStored] public SceneObject? ARNotSupported;
    [NotStored] public SceneObject? downloadPopUp;
    [NotStored] public Text? downloadProgress;
    [NotStored] public Image? downloadProgressBar;

    /// <summary>The positioning experience being built, or none.</summary>
    [NotStored] public SceneObject? arScene;

    protected override void OnCreated()
    {
        base.OnCreated();
        Screen.RequestedOrientation = ScreenOrientation.Portrait;
    }

    /// <summary>Starts the positioning experience: builds it here, then opens the positioning screen.</summary>
    public void PrepareLoading() =>
        NativeARCompatibilityChecker.CheckDeviceNativeARCompatibility(supported =>
        {
            if (!this.Exists())
                return;
            if (!supported)
            {
                ARNotSupported.OrNone()?.SetActive(true);
                return;
            }
            ResetLoaders();
            downloadPopUp.OrNone()?.SetActive(true);
            LoadContent();
        });

    public void OpenInAR()
    {
        ApplicationController.MediaIDToBeLoadedInAR = MediaID_AR;
        SceneLoader.LoadARScene();
    }

    // The campaign's own screens stay upright; any other way out (the back key, a pop-up that opens the catalogue)
    // lets the screen turn again, as the way back to the app does.
    protected override void OnDestroyed()
    {
        if (SceneLoader.CurrentLoadedScene is not (TolvenaScenes.Brackmoor_VPS or TolvenaScenes.ARScene or TolvenaScenes.FakeARScene))
            Screen.RequestedOrientation = null;
        base.OnDestroyed();
    }

    public void BackToTolvena()
    {
        Screen.RequestedOrientation = null;
        SceneLoader.LoadScene(TolvenaScenes.Home);
    }

    public void CloseNotSupported() => ARNotSupported.OrNone()?.SetActive(false);

    void ResetLoaders()
    {
        if (arScene.Exists())
            Destroy(arScene);
        arScene = null;
        OnProgress(0);
    }

    void LoadContent() =>
        ARScreenNotices.FetchDescription(this, MediaID_VPS, description =>
        {
            var o = new SceneObject("ARScene");
            o.Transform.LocalPosition = Vector3.Zero;
            o.Transform.LocalRotation = Quaternion.Identity;
            o.Transform.LocalScale = Vector3.One;
            var importer = o.AddComponent<ARSceneImporter>();
            arScene = o;
            VisualPositioningController.LoadedObject = o;
            importer.InitScene(description, 1, _ => OnCreatedScene(), OnProgress, false);
            importer.arScene.ShowWhenLoaded = false;
        }, Unavailable, failed: Unavailable);

    // A failed request ends as an unknown experience does: the overlay goes, and the pop-up leads to the catalogue.
    void Unavailable()
    {
        downloadPopUp.OrNone()?.SetActive(false);
        ARScreenNotices.WrongMediaId();
    }

    void OnProgress(float progress)
    {
        downloadProgress.OrNone()?.Value = $"{(int)(progress * 100)}%";
        downloadProgressBar.OrNone()?.FillAmount = progress;
    }

    void OnCreatedScene()
    {
        if (!arScene.Exists())
            return;
        arScene.KeepAcrossLoads();
        SceneLoader.LoadScene(TolvenaScenes.Brackmoor_VPS);
    }
}
