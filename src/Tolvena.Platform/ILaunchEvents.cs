namespace Tolvena.Platform;

/// <summary>How the app was started, and the links that reach it while it runs.</summary>
public interface ILaunchEvents
{
    /// <summary>The app link the app was opened with, or null.</summary>
    string? StartLink { get; }

    /// <summary>The command of the push message that started the app, or null.</summary>
    string? PushCommand { get; }

    /// <summary>Takes the oldest link that arrived while the app ran; false when there is none.</summary>
    bool TryTakeLink(out string link);

    /// <summary>Raised on the main thread when a link arrived; take it with <see cref="TryTakeLink"/>.</summary>
    event Action LinkArrived;
}
