using System.Numerics;
using Tolvena.Engine.Rendering;

namespace Tolvena.Platform;

/// <summary>
/// The AR camera as tracking sees it. The app's camera takes <see cref="ArCameraFrame.Position"/>,
/// <see cref="ArCameraFrame.Rotation"/> and the projection of the last frame, and draws <see cref="Image"/> behind
/// its own content (<see cref="CameraBackground"/> does both).
/// </summary>
public interface IArCamera
{
    /// <summary>Raised once per camera frame while the session runs, after tracking has been updated.</summary>
    event Action<ArCameraFrame>? FrameReceived;

    /// <summary>The latest frame, or null before the first.</summary>
    ArCameraFrame? LastFrame { get; }

    /// <summary>The camera picture of the latest frame, filling the screen; null while the session does not run.</summary>
    Texture? Image { get; }

    /// <summary>Whether light estimates are made; frames carry an empty estimate otherwise.</summary>
    bool LightEstimationEnabled { get; set; }
}

/// <summary>
/// One camera frame. Position and rotation are the camera's in session space (metres; +Z is where the camera looks);
/// the projection is the camera's vertical field of view with its clip distances, for a view of the screen's aspect.
/// </summary>
public sealed record ArCameraFrame(
    double Timestamp,
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView,
    float NearClip,
    float FarClip,
    ArLightEstimate LightEstimate)
{
    /// <summary>The projection for a view of this aspect (width ÷ height).</summary>
    public Matrix4x4 Projection(float aspect) => Engine.Rendering.Projection.Perspective(FieldOfView, aspect, NearClip, FarClip);
}
