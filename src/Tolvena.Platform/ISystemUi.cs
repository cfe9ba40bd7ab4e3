namespace Tolvena.Platform;

/// <summary>What the phone's system draws over every app: toasts, notification banners and its own dialogs.</summary>
public interface ISystemUi
{
    /// <summary>A short message near the bottom of the screen that goes by itself.</summary>
    void ShowToast(string message, bool isLong);

    /// <summary>
    /// The same toast with its bottom edge at least <paramref name="clearance"/> pixels above the bottom of the screen,
    /// as an app that keeps controls of its own along the bottom asks of the system.
    /// </summary>
    void ShowToast(string message, bool isLong, float clearance) => ShowToast(message, isLong);

    /// <summary>Takes the toast on the screen away, and those waiting for their turn.</summary>
    void CancelToasts()
    {
    }

    /// <summary>A banner at the top, as a notification arrives; <paramref name="onTap"/> runs when the user taps it.</summary>
    void ShowBanner(string title, string text, Action? onTap = null);

    /// <summary>
    /// A dialog that only its two buttons close; <paramref name="answered"/> runs on the main thread with true for
    /// the positive button.
    /// </summary>
    void ShowDialog(string title, string message, string positive, string negative, Action<bool> answered);
}
