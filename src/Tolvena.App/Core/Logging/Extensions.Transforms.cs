using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Core;

public static partial class Extensions
{
    /// <summary>Back to the parent's origin, unturned, and at scale 1 when <paramref name="resetScale"/> is set.</summary>
    public static void Reset(this Transform transform, bool resetScale = true)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        if (resetScale)
            transform.LocalScale = Vector3.One;
    }

    /// <summary>Stops the routine on its host, when there is one.</summary>
    public static void Reset(this Routine? routine, Behaviour host)
    {
        if (routine is not null && host.Exists())
            host.StopRoutine(routine);
    }

    /// <summary>The pose of a freshly built experience root: at the origin, turned half round, mirrored on X.</summary>
    public static void ResetAsScene(this Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalEulerAngles = new Vector3(0, 180, 0);
        transform.LocalScale = new Vector3(-1, 1, 1);
    }

    /// <summary>
    /// The world box around what every active renderer below the transform draws, itself included: mesh renderers,
    /// then skinned ones as they are posed. Measured unturned when <paramref name="ignoreRotation"/> is set.
    /// Without renderers, the empty box at the origin.
    /// </summary>
    public static Bounds GetBounds(this Transform transform, bool ignoreRotation = false)
    {
        var rotation = transform.Rotation;
        if (ignoreRotation)
            transform.Rotation = Quaternion.Identity;
        try
        {
            var box = new Bounds(Vector3.Zero, Vector3.Zero);
            foreach (var renderer in transform.SceneObject.GetComponentsInChildren<MeshRenderer>().Concat<Renderer>(transform.SceneObject.GetComponentsInChildren<SkinnedMeshRenderer>()))
            {
                if (!renderer.Enabled)
                    continue;
                var drawn = renderer.DrawnBounds;
                box = box.Size.LengthSquared() < 1e-10f ? drawn : box.Encapsulate(drawn);
            }
            return box;
        }
        finally
        {
            if (ignoreRotation)
                transform.Rotation = rotation;
        }
    }
}
