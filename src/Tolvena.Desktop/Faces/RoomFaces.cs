using System.Numerics;
using Tolvena.Desktop.AR;
using Tolvena.Engine;

namespace Tolvena.Desktop.Faces;

/// <summary>
/// The room's two busts as faces: a bust's face is seen when it is in the camera's view, near enough, turned
/// towards the camera and not hidden behind anything. The busts stand against the left wall and look along +X.
/// </summary>
internal static class RoomFaces
{
    /// <summary>Where a bust's face looks.</summary>
    public static readonly Vector3 Facing = Vector3.UnitX;

    /// <summary>How far in front of the head's centre the face is: the bust's head is a flattened ball.</summary>
    public const float FaceDepth = 0.1f;

    public const float FaceWidth = 0.15f;

    /// <summary>Farther than this, a face is too small in the picture to be found (metres).</summary>
    public const float MaxDistance = 3.5f;

    /// <summary>A face turned further than this from the camera is not found (degrees).</summary>
    public const float MaxTurn = 70;

    public static Vector3 FaceCentre(int head) => RoomGeometry.Heads[head] + Facing * FaceDepth;

    /// <summary>The faces a camera at this pose sees; <paramref name="verticalFov"/> in degrees, aspect width ÷ height.</summary>
    public static List<FaceSighting> Seen(Vector3 camera, Quaternion rotation, float verticalFov, float aspect)
    {
        var seen = new List<FaceSighting>();
        var sight = RoomSight.From(camera, rotation, verticalFov, aspect);
        for (var i = 0; i < RoomGeometry.Heads.Length; i++)
        {
            var centre = FaceCentre(i);
            var toFace = centre - camera;
            var distance = toFace.Length();
            if (distance < 0.05f)
                continue;
            if (Vector3.Dot(-toFace / distance, Facing) < MathF.Cos(MaxTurn * MathF.PI / 180))
                continue;
            // The ray meets the bust's own head just before the face's centre; anything nearer hides it.
            if (!sight.Sees(centre, null, MaxDistance, slack: 0.08f))
                continue;
            seen.Add(new FaceSighting(centre, QuaternionExtensions.LookRotation(-Facing, Vector3.UnitY), FaceWidth));
        }
        return seen;
    }
}
