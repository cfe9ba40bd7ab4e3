namespace Tolvena.App.Core;

/// <summary>The backend's messages to the user, as message pop-ups with the default button and no action.</summary>
public sealed class PopUpMessages : IUserMessages
{
    public void ShowMessage(string text) => PopUp.GeneratePopUp(text);
}
