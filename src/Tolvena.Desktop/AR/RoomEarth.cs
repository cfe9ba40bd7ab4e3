using System.Numerics;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.AR;

/// <summary>
/// The geospatial extension over the simulated room. The room stands at the place the geospatial screen's experience
/// was made for, with +X east, +Y up and +Z north: the anchor of that place lies on the floor a few steps ahead of
/// where the phone starts. Once the geospatial mode is on, the phone is localised after the camera has seen enough of
/// the room for <see cref="LocaliseSeconds"/>, and its accuracies improve the longer it keeps looking.
/// </summary>
public sealed class RoomEarth : IEarthManager, IDisposable
{
    /// <summary>Metres of the Earth's mean radius, for the small distances of one room.</summary>
    public const double EarthRadius = 6_371_008.8;

    /// <summary>Where in the room the built-in place lies (metres).</summary>
    public static readonly Vector3 PlaceInRoom = new(-0.25f, 0, 3f);

    /// <summary>Seconds of seeing enough of the room before the Earth is localised.</summary>
    public const float LocaliseSeconds = 1.5f;

    /// <summary>How many of the room's sample points must be seen at once to count as enough.</summary>
    public const int EnoughPoints = 12;

    /// <summary>Accuracies on localising, and those they approach with time (metres, metres, degrees).</summary>
    public const double FirstHorizontal = 8, BestHorizontal = 0.5, FirstVertical = 5, BestVertical = 0.4, FirstYaw = 12, BestYaw = 1.5;

    /// <summary>Seconds of looking in which the accuracies close two thirds of the gap to their best.</summary>
    public const double ImproveSeconds = 6;

    readonly RoomSession session;
    readonly Vector3[] points;
    readonly Vector3[] normals;
    readonly double latitude, longitude, altitude;
    float seenFor;
    double lookedFor;
    bool localised;

    /// <summary>The room standing at the given place: <see cref="PlaceInRoom"/> is at those coordinates.</summary>
    public RoomEarth(RoomSession session, double placeLatitude, double placeLongitude, double placeAltitude)
    {
        this.session = session;
        (points, normals) = SamplePoints();
        latitude = placeLatitude - PlaceInRoom.Z / EarthRadius * (180 / Math.PI);
        longitude = placeLongitude - PlaceInRoom.X / (EarthRadius * Math.Cos(placeLatitude * Math.PI / 180)) * (180 / Math.PI);
        altitude = placeAltitude - PlaceInRoom.Y;
        session.Camera.FrameReceived += Look;
        session.StateChanged += Restarted;
    }

    void Restarted(ArServiceState state)
    {
        if (state is not (ArServiceState.SessionInitializing or ArServiceState.SessionTracking))
            Reset();
    }

    public GeospatialConfiguration Configuration { get; } = new();

    public EarthState EarthState => Configuration.GeospatialMode == GeospatialMode.Enabled ? EarthState.Enabled : EarthState.ErrorGeospatialModeDisabled;

    public ArTrackingState EarthTrackingState =>
        localised && EarthState == EarthState.Enabled && session.Camera.LastFrame is not null ? ArTrackingState.Tracking : ArTrackingState.None;

    public GeospatialPose CameraGeospatialPose
    {
        get
        {
            if (EarthTrackingState != ArTrackingState.Tracking || session.Camera.LastFrame is not { } frame)
                return default;
            var (lat, lon, alt) = ToEarth(frame.Position);
            var improve = Math.Exp(-lookedFor / ImproveSeconds);
            return new GeospatialPose(lat, lon, alt, frame.Rotation,
                BestHorizontal + (FirstHorizontal - BestHorizontal) * improve,
                BestVertical + (FirstVertical - BestVertical) * improve,
                BestYaw + (FirstYaw - BestYaw) * improve);
        }
    }

    public FeatureSupported IsGeospatialModeSupported(GeospatialMode mode) => FeatureSupported.Supported;

    public (Vector3 Position, Quaternion Rotation)? ToSession(double latitude, double longitude, double altitude, Quaternion eunRotation)
    {
        if (EarthTrackingState != ArTrackingState.Tracking)
            return null;
        var north = (latitude - this.latitude) * Math.PI / 180 * EarthRadius;
        var east = (longitude - this.longitude) * Math.PI / 180 * EarthRadius * Math.Cos(this.latitude * Math.PI / 180);
        return (new Vector3((float)east, (float)(altitude - this.altitude), (float)north), eunRotation);
    }

    /// <summary>The room point's latitude, longitude (degrees) and altitude (metres).</summary>
    public (double Latitude, double Longitude, double Altitude) ToEarth(Vector3 room) =>
        (latitude + room.Z / EarthRadius * (180 / Math.PI),
         longitude + room.X / (EarthRadius * Math.Cos(latitude * Math.PI / 180)) * (180 / Math.PI),
         altitude + room.Y);

    void Look(ArCameraFrame frame)
    {
        if (EarthState != EarthState.Enabled || session.Camera.Image is not { } picture)
        {
            seenFor = 0;
            return;
        }
        var sight = RoomSight.From(frame.Position, frame.Rotation, frame.FieldOfView, picture.Width / (float)Math.Max(1, picture.Height));
        var seen = 0;
        for (var i = 0; i < points.Length && seen < EnoughPoints; i++)
        {
            if (sight.Sees(points[i], normals[i], PlaneTracker.Range))
                seen++;
        }
        var enough = seen >= EnoughPoints;
        seenFor = enough ? seenFor + Time.UnscaledDelta : 0;
        if (seenFor >= LocaliseSeconds)
            localised = true;
        if (localised && enough)
            lookedFor += Time.UnscaledDelta;
    }

    /// <summary>Forgets the localisation, as a new session does.</summary>
    public void Reset()
    {
        localised = false;
        seenFor = 0;
        lookedFor = 0;
    }

    /// <summary>A coarse grid of points on every surface of the room, with the surface's normal.</summary>
    static (Vector3[] Points, Vector3[] Normals) SamplePoints()
    {
        const int side = 8;
        var points = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var s in RoomGeometry.Surfaces)
        {
            for (var j = 0; j < side; j++)
            {
                for (var i = 0; i < side; i++)
                {
                    points.Add(s.Origin + s.U * ((i + 0.5f) / side) + s.V * ((j + 0.5f) / side));
                    normals.Add(s.Normal);
                }
            }
        }
        return ([.. points], [.. normals]);
    }

    public void Dispose()
    {
        session.Camera.FrameReceived -= Look;
        session.StateChanged -= Restarted;
    }
}
