namespace Tolvena.App.Core;

/// <summary>
/// The backend's messages to the user, as message pop-ups with the default button and no action; on the map they
/// are toasts, so that the map stays usable under them.
/// </summary>
public sealed class PopUpMessages : IUserMessages
{
    public void ShowMessage(string text)
    {
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Map)
            NativeBridge.ShowToast(text, false);
        else
            PopUp.GeneratePopUp(text);
    }
}
