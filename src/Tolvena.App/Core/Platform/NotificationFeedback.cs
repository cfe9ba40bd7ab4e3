namespace Tolvena.App.Core;

/// <summary>What a short vibration tells the user.</summary>
public enum NotificationFeedback
{
    Success = 0,
    Warning = 1,
    Error = 2,
}
