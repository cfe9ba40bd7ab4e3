using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.Platform;

/// <summary>
/// The image-tracking engine of the marker screen: its own camera, the light it reads, and cloud recognition of
/// printed pictures. Everything is called and raised on the engine's main thread.
/// </summary>
public interface IImageTracking
{
    bool IsInitialized { get; }

    /// <summary>Starts the engine; <paramref name="done"/> gets 0 when it is ready, else an <see cref="ImageTrackingInitError"/>.</summary>
    void Initialize(Action<int> done);

    /// <summary>Raised when the engine has started its camera.</summary>
    event Action? Started;

    /// <summary>Raised with true when the engine pauses (the app goes to the background), with false when it resumes.</summary>
    event Action<bool>? Paused;

    /// <summary>Whether the engine's camera runs; switching it off stops the camera picture and tracking.</summary>
    bool CameraEnabled { get; set; }

    /// <summary>Sets the camera's focus mode; false when the camera cannot.</summary>
    bool SetFocusMode(CameraFocusMode mode);

    /// <summary>Switches the torch; false when the camera has none.</summary>
    bool SetTorch(bool on);

    /// <summary>The frame rate the camera works best at.</summary>
    int RecommendedFrameRate { get; }

    /// <summary>The scene's ambient light as the camera sees it, in lumens; null while there is no reading.</summary>
    float? AmbientIntensity { get; }

    /// <summary>The camera picture of the latest frame, filling the screen; null while the camera does not run.</summary>
    Texture? CameraImage { get; }

    /// <summary>
    /// Moves the camera that draws tracked content so that it sees as the engine's camera does: its pose in the
    /// engine's world and its field of view.
    /// </summary>
    void FollowCamera(Camera camera);

    ICloudRecognition CloudRecognition { get; }
}

public enum CameraFocusMode
{
    TriggerAuto,
    ContinuousAuto,
    Fixed,
}

/// <summary>Why the engine could not start.</summary>
public enum ImageTrackingInitError
{
    None = 0,
    Internal,
    AutoActivationFailed,
    FeatureNotSupported,
    AuthenticationMissing,
    NoNetworkConnection,
    ServiceNotAvailable,
}

/// <summary>Why a recognition query failed.</summary>
public enum CloudQueryError
{
    AuthorizationFailed = 1,
    ProjectSuspended,
    NoNetworkConnection,
    ServiceNotAvailable,
    BadFrameQuality,
    UpdateSdk,
    TimestampOutOfRange,
    RequestTimeout,
}

/// <summary>What recognition found: the target's unique id, its name, its metadata and how well it tracks (0–5).</summary>
public sealed record TargetSearchResult(string UniqueTargetId, string TargetName, string MetaData, int TrackingRating);

/// <summary>
/// Recognition of printed pictures against the pictures the service knows. While enabled it searches the camera
/// picture; each picture it finds is reported once as a new result, until an observer is attached to it.
/// </summary>
public interface ICloudRecognition
{
    event Action<TargetSearchResult>? NewSearchResult;

    event Action<ImageTrackingInitError>? InitError;

    event Action<CloudQueryError>? QueryError;

    /// <summary>Searching (true) or paused (false).</summary>
    bool Enabled { get; set; }

    /// <summary>
    /// Makes an object follow a found picture: while the picture is tracked the object stands on it (the picture in
    /// its X–Z plane, +Y out of the picture, one unit the picture's width) and the observer reports it found; it
    /// reports it lost when it leaves the view.
    /// </summary>
    IImageObserver Attach(TargetSearchResult result, SceneObject observer);

    /// <summary>Destroys every object that follows a picture, and forgets their pictures.</summary>
    void ClearObservers();
}

/// <summary>An object that follows one picture.</summary>
public interface IImageObserver
{
    SceneObject Object { get; }

    bool Tracked { get; }

    event Action? TargetFound;

    event Action? TargetLost;
}
