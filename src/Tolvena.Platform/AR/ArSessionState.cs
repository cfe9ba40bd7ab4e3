namespace Tolvena.Platform;

/// <summary>Where the device's AR service stands, from the availability check to a running session.</summary>
public enum ArSessionState
{
    /// <summary>Not checked yet, or the session is gone.</summary>
    None,
    Unsupported,
    CheckingAvailability,
    NeedsInstall,
    Installing,
    Ready,
    SessionInitializing,
    SessionTracking,
}

/// <summary>How well a tracked thing is known now.</summary>
public enum ArTrackingState
{
    None,
    Limited,
    Tracking,
}
