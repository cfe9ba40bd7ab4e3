using System.Numerics;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.AR;

/// <summary>The geospatial extension where there is no room to stand in: a webcam or a file shows no known place.</summary>
public sealed class UnsupportedEarth : IEarthManager
{
    public GeospatialConfiguration Configuration { get; } = new();

    public EarthState EarthState => EarthState.ErrorInternal;

    public ArTrackingState EarthTrackingState => ArTrackingState.None;

    public GeospatialPose CameraGeospatialPose => default;

    public FeatureSupported IsGeospatialModeSupported(GeospatialMode mode) => FeatureSupported.Unsupported;

    public (Vector3 Position, Quaternion Rotation)? ToSession(double latitude, double longitude, double altitude, Quaternion eunRotation) => null;
}

/// <summary>The visual positioning service where there is no room: no place is ever recognised and there are no maps.</summary>
public sealed class UnsupportedPositioning : IVisualPositioning, IVisualLocalizer
{
    public bool HasPose => false;

    public (Vector3 Position, Quaternion Rotation) SpacePose => (Vector3.Zero, Quaternion.Identity);

    public event Action? PoseFound;

    public event Action? PoseLost;

    public void RaisePoseFound() => PoseFound?.Invoke();

    public void RaisePoseLost() => PoseLost?.Invoke();

    public IVisualLocalizer Localizer => this;

    public bool ServerLocalization { get; set; }

    public bool IsLocalizing => false;

    public IReadOnlyList<string> MapIds => [];

    public void StopLocalizing()
    {
    }

    public Task<SceneObject> LoadMap(string mapId, Transform root, bool useLocalMapData, bool renderInEditorOnly, bool applyAlignment) =>
        Task.FromException<SceneObject>(new InvalidOperationException("Visual positioning is not supported on this device"));
}
