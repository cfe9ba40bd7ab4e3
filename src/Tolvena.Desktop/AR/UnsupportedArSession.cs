/*
 * Stands in for an AR session by reporting that nothing is there: the state stays Unsupported, no
 * loader becomes active, and frames, planes, hits and depth come back empty or null. One object
 * plays the parts of session, camera, planes, raycasts and occlusion, so the four part properties
 * return this. Settings keep what is written to them but change nothing here.
 */
using System.Numerics;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.AR;

/// <summary>The answer when the camera is real pixels (a webcam or a file): no world tracking, so the app takes its camera-only screen.</summary>
public sealed class UnsupportedArSession : IArSession, IArCamera, IArPlanes, IArRaycasts, IArOcclusion
{
    public ArServiceState State => ArServiceState.Unsupported;

    /// <summary>
    /// The state is constant, so the empty accessors drop handlers instead of holding references to
    /// subscribers.
    /// </summary>
    public event Action<ArServiceState>? StateChanged { add { } remove { } }

    public bool Enabled { get; set; }

    public IReadOnlyList<IArLoader> Loaders => [];

    /// <summary>
    /// Only an empty list is accepted, since Loaders offers none to activate.
    /// </summary>
    public bool TrySetActiveLoaders(IReadOnlyList<IArLoader> loaders) => loaders.Count == 0;

    public bool InitializeLoaders() => false;

    public IArLoader? ActiveLoader => null;

    public void StartSubsystems() { }

    public IArCamera Camera => this;

    public IArPlanes Planes => this;

    public IArRaycasts Raycasts => this;

    public IArOcclusion Occlusion => this;

    event Action<ArCameraFrame>? IArCamera.FrameReceived { add { } remove { } }

    ArCameraFrame? IArCamera.LastFrame => null;

    Texture? IArCamera.Image => null;

    bool IArCamera.LightEstimationEnabled { get; set; }

    PlaneDetectionMode IArPlanes.DetectionMode { get; set; }

    IReadOnlyCollection<ArPlane> IArPlanes.Trackables => [];

    event Action<ArPlanesChanged>? IArPlanes.Changed { add { } remove { } }

    public bool Raycast(Vector2 screenPoint, List<ArRaycastHit> hits, TrackableTypes types = TrackableTypes.Planes)
    {
        // Callers may reuse the list, so hits from an earlier call must not survive a miss.
        hits.Clear();
        return false;
    }

    OcclusionPreference IArOcclusion.Preference { get; set; }

    OcclusionQuality IArOcclusion.EnvironmentDepth { get; set; }

    OcclusionQuality IArOcclusion.HumanSegmentationStencil { get; set; }

    OcclusionQuality IArOcclusion.HumanSegmentationDepth { get; set; }

    Texture? IArOcclusion.EnvironmentDepthTexture => null;

    Texture? IArOcclusion.HumanStencilTexture => null;

    Texture? IArOcclusion.HumanDepthTexture => null;

    float? IArOcclusion.DepthAt(Vector2 viewport) => null;
}
