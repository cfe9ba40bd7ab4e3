using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

public static partial class NativeBridge
{
    sealed class DialogState
    {
        public Action<bool>? Callback;
    }

    static readonly PerRun<DialogState> dialog = new(() => new DialogState());

    /// <summary>Called with true when the dialog's positive button was pressed, false for the negative one.</summary>
    public static Action<bool>? OnDialogClickResoult
    {
        get => dialog.Value.Callback;
        set => dialog.Value.Callback = value;
    }

    /// <summary>The system's location settings screen.</summary>
    public static void OpenAndroidLocationSettingsActivity()
    {
        if (Services.Find<ILocationSettings>() is { } location)
            location.OpenSettings();
        else
            Dev.LogError("This device has no location settings screen");
    }

    /// <summary>
    /// A dialog that only its buttons close: the positive one opens the location settings screen and answers true,
    /// the negative one answers false. Clears <see cref="OnDialogClickResoult"/> first, so set it after this call.
    /// </summary>
    public static void ShowDialog(string positiveButtonName, string negativeButtonName, string title, string message)
    {
        OnDialogClickResoult = null;
        if (currentContext is not { } system)
            return;
        system.ShowDialog(title, message, positiveButtonName, negativeButtonName, positive =>
        {
            if (positive)
                OpenAndroidLocationSettingsActivity();
            OnDialogClickResoult?.Invoke(positive);
        });
    }

}
