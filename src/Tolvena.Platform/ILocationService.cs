namespace Tolvena.Platform;

/// <summary>Where the device's location service stands.</summary>
public enum LocationServiceStatus
{
    Stopped,
    Initializing,
    Running,
    Failed,
}

/// <summary>
/// The device's location: started by the app after the fine-location permission was granted and while the user's
/// location switch (<see cref="ILocationSettings"/>) is on; it takes a while to find the first fix.
/// </summary>
public interface ILocationService
{
    /// <summary>Whether the user's location switch is on.</summary>
    bool IsEnabledByUser { get; }

    LocationServiceStatus Status { get; }

    /// <summary>The last fix, or null before the first one.</summary>
    GeoPoint? LastLocation { get; }

    void Start();

    void Stop();
}
