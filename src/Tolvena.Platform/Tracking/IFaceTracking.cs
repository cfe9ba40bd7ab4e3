using System.Numerics;
using Tolvena.Engine.Rendering;

namespace Tolvena.Platform;

/// <summary>
/// The face-tracking engine: its own camera, and every face it sees, several at once. A face keeps its id while the
/// engine follows it, is reported found when it comes into view and lost when it leaves. Everything is called and
/// raised on the engine's main thread.
/// </summary>
public interface IFaceTracking
{
    /// <summary>Why the engine's camera shows nothing, in words for the user; null while all is well.</summary>
    string? Error { get; }

    /// <summary>Whether the camera runs and faces are searched; switched off, every tracked face is lost.</summary>
    bool Running { get; set; }

    /// <summary>The camera picture of the latest frame, filling the screen; null while the camera does not run.</summary>
    Texture? CameraImage { get; }

    /// <summary>True when the picture is drawn mirrored left to right (a camera that faces the user).</summary>
    bool Mirrored { get; }

    /// <summary>Moves the camera that draws face content so that it sees as the engine's camera does.</summary>
    void FollowCamera(Camera camera);

    /// <summary>Every face seen since the camera started, tracked or not.</summary>
    IReadOnlyList<TrackedFace> Faces { get; }

    /// <summary>Raised when a face comes into view, the first time with a new id.</summary>
    event Action<TrackedFace>? FaceFound;

    event Action<TrackedFace>? FaceLost;
}

/// <summary>
/// One face: where its centre is in the engine's world (metres), and its turn: +Y up the face, +Z from the face
/// into the head (the way the camera looks at it), so content authored facing +Z is turned half round to face out.
/// </summary>
public sealed class TrackedFace(int id)
{
    public int Id { get; } = id;

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>The face's width, in metres.</summary>
    public float Width { get; set; } = 0.15f;

    public bool Tracked { get; set; }
}
