namespace Tolvena.Platform;

/// <summary>Plane detection. While disabled no plane is found, grown or lost, and the known ones stay as they are.</summary>
public interface IArPlanes
{
    bool Enabled { get; set; }

    PlaneDetectionMode DetectionMode { get; set; }

    /// <summary>The planes tracked now.</summary>
    IReadOnlyCollection<ArPlane> Trackables { get; }

    /// <summary>Raised once per frame in which some plane was found, grew or was lost.</summary>
    event Action<ArPlanesChanged>? Changed;
}
