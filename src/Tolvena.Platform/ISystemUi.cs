namespace Tolvena.Platform;

/// <summary>What the phone's system draws over every app: toasts and notification banners.</summary>
public interface ISystemUi
{
    /// <summary>A short message near the bottom of the screen that goes by itself.</summary>
    void ShowToast(string message, bool isLong);

    /// <summary>A banner at the top, as a notification arrives; <paramref name="onTap"/> runs when the user taps it.</summary>
    void ShowBanner(string title, string text, Action? onTap = null);
}
