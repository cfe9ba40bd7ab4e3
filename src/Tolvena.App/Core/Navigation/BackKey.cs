using Tolvena.App.Screens;
using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// The phone's back key: closes the side menu's page or the menu itself when it is open; else an on-screen back
/// button takes it (<see cref="NativeBackButton"/>); else it goes back a screen. One press does one of these.
/// </summary>
public sealed class BackKey : Behaviour
{
    sealed class State
    {
        public long TakenFrame = -1;
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>An open browser or tutorials page, or the open side menu, takes the back key for itself.</summary>
    public static bool TakenByOverlay =>
        WebViewController.AnyOpen || TutorialsController.IsOpen || SideMenuController.Instance is { IsOpen: true };

    /// <summary>Claims this frame's press; false when something else already acted on it.</summary>
    public static bool Take()
    {
        var s = state.Value;
        if (s.TakenFrame == Time.Frame)
            return false;
        s.TakenFrame = Time.Frame;
        return true;
    }

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Escape) || WebViewController.AnyOpen || TutorialsController.IsOpen)
            return;
        if (SideMenuController.Instance is { IsOpen: true } menu)
        {
            if (Take())
                menu.GoBack();
            return;
        }
        // A shown back button goes back its own way: up a category, out of a page, or off the AR screen.
        if (NativeBackButton.ActiveButtons.Count > 0)
            return;
        // The splash and the forced-update screen offer no way back.
        if (SceneLoader.CurrentLoadedScene is TolvenaScenes.Splash or TolvenaScenes.NewVersionScene)
            return;
        // The map takes its own way back, to Home.
        if (MapController.Instance is not null)
            return;
        if (Take())
            SceneLoader.LoadPreviousScene();
    }
}
