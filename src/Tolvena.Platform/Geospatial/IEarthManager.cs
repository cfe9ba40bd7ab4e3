using System.Numerics;

namespace Tolvena.Platform;

/// <summary>
/// The AR framework's geospatial extension: it localises the device against the Earth while the session runs and the
/// configuration's geospatial mode is on, and places anchors at latitude, longitude and altitude. Main thread only.
/// </summary>
public interface IEarthManager
{
    GeospatialConfiguration Configuration { get; }

    EarthState EarthState { get; }

    /// <summary>Tracking once the device has been localised; the camera's pose is meaningful only then.</summary>
    ArTrackingState EarthTrackingState { get; }

    /// <summary>The camera's pose on the Earth in the latest frame; all zero while the Earth is not tracked.</summary>
    GeospatialPose CameraGeospatialPose { get; }

    FeatureSupported IsGeospatialModeSupported(GeospatialMode mode);

    /// <summary>
    /// Where a point on the Earth stands in session space now (metres), and a rotation given in the east-up-north
    /// frame turned into session space; null while the Earth is not tracked.
    /// </summary>
    (Vector3 Position, Quaternion Rotation)? ToSession(double latitude, double longitude, double altitude, Quaternion eunRotation);
}
