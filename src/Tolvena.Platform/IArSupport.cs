namespace Tolvena.Platform;

/// <summary>How far the phone's AR service is from being usable.</summary>
public enum ArServiceState
{
    None,
    CheckingAvailability,
    Unsupported,
    NeedsInstall,
    Installing,
    Ready,
    SessionInitializing,
    SessionTracking,
}

/// <summary>Whether the phone's AR service can run, and its installation.</summary>
public interface IArSupport
{
    ArServiceState State { get; }

    /// <summary>Finds out whether the device supports the service; completes when <see cref="State"/> holds the answer.</summary>
    Task CheckAvailability();

    /// <summary>Runs the system's install flow for the service; completes when it ended, however it ended.</summary>
    Task RequestInstall();
}
