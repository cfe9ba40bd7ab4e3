using System.Numerics;
using Tolvena.Engine;

namespace Tolvena.Platform;

/// <summary>An anchor on the Earth: its object follows the Earth's latest estimate of where that place stands.</summary>
public sealed class ArGeospatialAnchor : Behaviour
{
    public double Latitude, Longitude, Altitude;
    public Quaternion EunRotation = Quaternion.Identity;

    public ArTrackingState TrackingState { get; private set; } = ArTrackingState.Tracking;

    protected override void OnFrame()
    {
        if (Services.Find<IEarthManager>() is { EarthTrackingState: ArTrackingState.Tracking } earth
            && earth.ToSession(Latitude, Longitude, Altitude, EunRotation) is { } pose)
        {
            Transform.Position = pose.Position;
            Transform.Rotation = pose.Rotation;
            TrackingState = ArTrackingState.Tracking;
        }
        else
            TrackingState = ArTrackingState.Limited;
    }
}
