using System.Numerics;
using Tolvena.Engine;

namespace Tolvena.Platform;

/// <summary>
/// The visual positioning service: it recognises a known place from the camera picture and then knows where the
/// place's own coordinate frame stands in session space. Main thread only.
/// </summary>
public interface IVisualPositioning
{
    /// <summary>Whether the place is recognised now.</summary>
    bool HasPose { get; }

    /// <summary>Where the place's frame stands in session space; meaningful once the place has been recognised.</summary>
    (Vector3 Position, Quaternion Rotation) SpacePose { get; }

    event Action? PoseFound;

    event Action? PoseLost;

    /// <summary>Raises <see cref="PoseFound"/> as recognition would.</summary>
    void RaisePoseFound();

    /// <summary>Raises <see cref="PoseLost"/> as losing the place would.</summary>
    void RaisePoseLost();

    IVisualLocalizer Localizer { get; }
}
