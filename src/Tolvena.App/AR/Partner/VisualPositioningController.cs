using System.Collections;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The positioning screen: the experience built on the partner menu is put into the place's own frame and shown
/// once the positioning service recognises the place, hidden again when it loses it. Leaving the screen, by any way,
/// disposes the experience, so that nothing of it stays behind on other screens.
/// </summary>
public sealed class VisualPositioningController : Behaviour
{
    /// <summary>Seconds between the place being found and the experience showing.</summary>
    public const float DisplayDelay = 1.5f;

    sealed class Carried
    {
        public SceneObject? Object;
    }

    static readonly PerRun<Carried> carried = new(() => new Carried());

    /// <summary>The experience's root handed over from the menu; emptied when the screen is left.</summary>
    public static SceneObject? LoadedObject
    {
        get => carried.Value.Object;
        set => carried.Value.Object = value;
    }

    [NotStored] public Transform ARSpace = null!;
    [NotStored] public SceneObject? MessageBox;
    [NotStored] public IVisualLocalizer? localizer;

    IVisualPositioning? service;

    /// <summary>The experience's root, while one is carried.</summary>
    ARScene? Experience => LoadedObject.OrNone()?.GetComponent<ARScene>();

    protected override void OnCreated()
    {
        service = Services.Find<IVisualPositioning>();
        localizer ??= service?.Localizer;
        XRController.Ensure().StartXR(XRController.XR_LOADERS.ARCore);
        if (Services.Find<IArSession>() is { } session)
        {
            session.Enabled = true;
            session.Planes.Enabled = false;
        }
        if (LoadedObject.OrNone() is { } loaded)
        {
            loaded.Transform.SetParent(ARSpace, false);
            if (ApplicationController.Instance is { } app)
                app.CurrentARObject = loaded;
        }
        localizer?.ServerLocalization = true;
    }

    protected override void OnStart()
    {
        if (service is { HasPose: true })
            StartRoutine(DelayedDisplay());
        else
            Experience.OrNone()?.Hide();
        if (service is null)
            return;
        service.PoseFound += OnPoseFound;
        service.PoseLost += OnPoseLost;
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.F))
            service?.RaisePoseFound();
        if (Input.GetKeyDown(Key.H))
            service?.RaisePoseLost();
    }

    void OnPoseFound()
    {
        StartRoutine(DelayedDisplay());
        MessageBox.OrNone()?.SetActive(false);
    }

    void OnPoseLost()
    {
        Experience.OrNone()?.Hide();
        MessageBox.OrNone()?.SetActive(true);
    }

    /// <summary>A pose lost meanwhile does not stop it.</summary>
    IEnumerator DelayedDisplay()
    {
        yield return Wait.Seconds(DisplayDelay);
        Experience.OrNone()?.Display();
    }

    public void Back()
    {
        Release();
        SceneLoader.LoadScene(TolvenaScenes.Brackmoor_Menu);
    }

    protected override void OnDestroyed()
    {
        if (service is not null)
        {
            service.PoseFound -= OnPoseFound;
            service.PoseLost -= OnPoseLost;
        }
        Release();
        XRController.Instance?.StopXR(XRController.XR_LOADERS.ARCore);
        if (Services.Find<IArSession>() is { } session)
            session.Planes.Enabled = true;
    }

    /// <summary>Disposes the carried experience and stops localising; safe to call more than once.</summary>
    void Release()
    {
        if (Experience.OrNone() is { } experience)
            experience.Dispose();
        else if (LoadedObject.OrNone() is { } loaded)
            Destroy(loaded);
        LoadedObject = null;
        localizer?.StopLocalizing();
    }
}
