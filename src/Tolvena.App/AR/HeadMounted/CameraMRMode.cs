using Tolvena.App.Core;
using Tolvena.Engine;

namespace Tolvena.App.AR;

/// <summary>
/// Marks the main camera of a screen that offers the head-mounted view; its two events are wired to that screen's
/// own switch. On a screen that shows the navigation bar, the bar goes while the view is on.
/// </summary>
public sealed class CameraMRMode : Behaviour
{
    public PersistentEvent OnMRModeOn = new();
    public PersistentEvent OnMRModeOff = new();
    public bool SceneNavBarEnabled;

    /// <summary>Whether the view is on now.</summary>
    public bool IsOn { get; private set; }

    public void Switch(bool on)
    {
        IsOn = on;
        if (on)
            OnMRModeOn?.Invoke();
        else
            OnMRModeOff?.Invoke();
        if (SceneNavBarEnabled)
            NavBarController.Instance.OrNone()?.SceneObject.SetActive(!on);
    }
}
