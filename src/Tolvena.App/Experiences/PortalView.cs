using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Experiences;

/// <summary>
/// Which side of a portal's door the viewer is on. Passing through the door's opening goes in or out; leaving the
/// sphere any other way is going out. Outside, the sphere shows only through the door; inside, everywhere but
/// through it.
/// </summary>
public sealed class PortalView : Behaviour
{
    [NotStored] public MeshRenderer? Sphere;

    /// <summary>The viewer stands inside the portal's sphere.</summary>
    public bool Inside { get; private set; }

    Vector3? last;

    protected override void OnEnabled()
    {
        last = null;
        Apply();
    }

    protected override void OnLateFrame()
    {
        if (Camera.Main is not { } camera)
            return;
        var now = Transform.InverseTransformPoint(camera.Transform.Position);
        if (last is { } before && (before.Z > 0) != (now.Z > 0))
        {
            // The point where the viewer's path crossed the door's plane.
            var t = before.Z / (before.Z - now.Z);
            if (PortalTemplate.InDoor(Vector3.Lerp(before, now, t)))
                Inside = now.Z <= 0;
        }
        if (Inside && Vector3.Distance(now, new Vector3(0, 0, -PortalTemplate.SphereDepth)) > PortalTemplate.SphereRadius)
            Inside = false;
        last = now;
        Apply();
    }

    /// <summary>Applies the side to the sphere's material again, after the material was replaced.</summary>
    public void Refresh() => Apply();

    void Apply()
    {
        if (Sphere.OrNone()?.SharedMaterial is not { } material)
            return;
        material.StencilRef = PortalTemplate.DoorStencil;
        material.StencilCompare = Inside ? CompareFunction.NotEqual : CompareFunction.Equal;
        material.StencilPass = StencilOp.Keep;
    }
}
