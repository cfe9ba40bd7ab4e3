using System.Numerics;
using Tolvena.Engine;

namespace Tolvena.Platform;

/// <summary>
/// The AR framework's anchor manager, with anchors at latitude, longitude and altitude: each is an object of its own
/// that the Earth keeps in place while it is tracked.
/// </summary>
public sealed class ArAnchorManager : Behaviour
{
    /// <summary>
    /// An anchor at the given place with a rotation in the east-up-north frame, or null while the Earth is not yet
    /// tracked (or there is no geospatial extension).
    /// </summary>
    public ArGeospatialAnchor? AddAnchor(double latitude, double longitude, double altitude, Quaternion eunRotation)
    {
        if (Services.Find<IEarthManager>() is not { } earth || earth.EarthTrackingState != ArTrackingState.Tracking
            || earth.ToSession(latitude, longitude, altitude, eunRotation) is not { } pose)
            return null;
        var o = new SceneObject($"Earth anchor {latitude:F6}, {longitude:F6}");
        o.Transform.Position = pose.Position;
        o.Transform.Rotation = pose.Rotation;
        return o.AddComponent<ArGeospatialAnchor>(a =>
        {
            a.Latitude = latitude;
            a.Longitude = longitude;
            a.Altitude = altitude;
            a.EunRotation = eunRotation;
        });
    }
}
