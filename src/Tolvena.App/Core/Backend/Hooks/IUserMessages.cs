namespace Tolvena.App.Core;

/// <summary>Shows a message pop-up with the default button and no action (a long toast on the map screen).</summary>
public interface IUserMessages
{
    void ShowMessage(string text);
}
