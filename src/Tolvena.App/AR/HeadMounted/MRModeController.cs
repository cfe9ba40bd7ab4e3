using System.Collections;
using Tolvena.App.Capture;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.AR;

/// <summary>
/// The capture bar's head-mounted-view toggle: turns the screen to landscape, lets it settle, then switches the AR
/// camera's <see cref="CameraMRMode"/>; turning off goes back to portrait. A change of screen while the view is on
/// leaves it at once, so the next screen opens upright.
/// </summary>
public sealed class MRModeController : Behaviour
{
    public bool mrModeEnabled;

    [NotStored] public RoutineRunner? routineRunner;

    public void SwitchMRMode()
    {
        if (Camera.Main?.GetComponent<CameraMRMode>() is null)
        {
            CaptureMessages.MrUnavailable();
            return;
        }
        if (routineRunner.Exists())
            return;
        routineRunner = RoutineRunner.Create("MR Mode", false);
        routineRunner.StartRoutine(SwitchMRModeRoutine(routineRunner));
    }

    IEnumerator SwitchMRModeRoutine(RoutineRunner runner)
    {
        mrModeEnabled = !mrModeEnabled;
        Screen.RequestedOrientation = mrModeEnabled ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        yield return Settle();
        if (mrModeEnabled)
            yield return Wait.Until(() => Screen.Width > Screen.Height);
        else
            Screen.RequestedOrientation = null;
        yield return Settle();
        Apply(mrModeEnabled);
        if (!mrModeEnabled)
            RateUsPopUpManager.OpenRatePopUp();
        runner.Finished = true;
    }

    static IEnumerator Settle()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.PhysicsStep;
        yield return Wait.EndOfFrame;
        yield return Wait.PhysicsStep;
    }

    static void Apply(bool on)
    {
        // Hidden before the screen's switch, so that its cover, which settles the view, shows over what went.
        if (on)
            HeadMountedView.HideOverlays(true);
        Camera.Main?.GetComponent<CameraMRMode>()?.Switch(on);
        if (!on)
            HeadMountedView.HideOverlays(false);
        var bar = FractalController.Instance.OrNone();
        bar?.ChangeVisibility(!on);
        bar?.BackFromMRModeButton.OrNone()?.SetActive(on);
        if (on)
            AppAnalytics.LogMessage("MR", timed: true);
        else
            AppAnalytics.LogMessage("MR");
    }

    /// <summary>The screen changed while the view was on: back to upright at once, the bar's buttons back.</summary>
    public void LeaveAtOnce()
    {
        if (routineRunner.Exists())
            routineRunner.Finished = true;
        routineRunner = null;
        if (!mrModeEnabled)
            return;
        mrModeEnabled = false;
        Screen.RequestedOrientation = null;
        HeadMountedView.HideOverlays(false);
        var bar = FractalController.Instance.OrNone();
        bar?.ChangeVisibility(true);
        bar?.BackFromMRModeButton.OrNone()?.SetActive(false);
        AppAnalytics.LogMessage("MR");
    }
}
