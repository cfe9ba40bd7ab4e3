using System.Numerics;

namespace Tolvena.Platform;

/// <summary>
/// A pose on the Earth: degrees of latitude and longitude (WGS84), metres of altitude above the ellipsoid, and the
/// rotation in the east-up-north frame (+X east, +Y up, +Z north). Accuracies are one standard deviation, in metres
/// for the position and degrees for the heading.
/// </summary>
public readonly record struct GeospatialPose(
    double Latitude,
    double Longitude,
    double Altitude,
    Quaternion EunRotation,
    double HorizontalAccuracy,
    double VerticalAccuracy,
    double OrientationYawAccuracy);
