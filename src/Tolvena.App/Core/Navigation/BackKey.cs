using Tolvena.App.Screens;
using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>The phone's back key: closes the side menu's page or the menu itself when it is open, else goes back a screen.</summary>
public sealed class BackKey : Behaviour
{
    protected override void OnFrame()
    {
        // An open browser or tutorials page takes the back key for itself.
        if (!Input.GetKeyDown(Key.Escape) || WebViewController.AnyOpen || TutorialsController.IsOpen)
            return;
        if (SideMenuController.Instance is { IsOpen: true } menu)
        {
            menu.GoBack();
            return;
        }
        // The splash and the forced-update screen offer no way back.
        if (SceneLoader.CurrentLoadedScene is TolvenaScenes.Splash or TolvenaScenes.NewVersionScene)
            return;
        // The map takes its own way back, to Home.
        if (MapController.Instance is not null)
            return;
        SceneLoader.LoadPreviousScene();
    }
}
