using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.Platform;

/// <summary>
/// Makes the camera it sits beside the AR camera: each frame it takes the tracked pose and projection of the AR
/// session's latest camera frame and draws the camera picture behind everything else. Put it on the AR screen's
/// main camera; the app's 3D content then stands in the same space as the tracked planes and hits, and hides behind
/// whatever the framework puts on the occluder layer while occlusion is on.
/// </summary>
public sealed class ArCameraBackground : Behaviour
{
    /// <summary>The last queue drawn front to back, after every opaque and alpha-tested surface.</summary>
    const int AfterOpaque = Shader.QueueAlphaTest + 50;

    /// <summary>Draw the camera picture behind the scene; off leaves the camera's own clear.</summary>
    public bool DrawImage = true;

    Camera? camera;
    SceneObject? backdrop;
    Material? material;

    protected override void OnStart()
    {
        camera = GetComponent<Camera>();
        if (camera is null)
        {
            Log.Warning($"{Name} has no camera to follow the AR session with");
            return;
        }
        camera.CullingMask = (camera.CullingMask & ~ArLayers.DeviceMask) | ArLayers.OccludersMask;
        material = new Material("Unlit/Texture") { Name = "AR camera picture", RenderQueue = Shader.QueueBackground, ZWrite = false, Cull = CullMode.Off };
        backdrop = Primitives.Create(PrimitiveType.Quad, Transform);
        backdrop.Name = "AR camera picture";
        backdrop.Layer = SceneObject.Layer;
        var renderer = backdrop.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        backdrop.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (camera is null || Services.Find<IArSession>() is not { } session || session.Camera.LastFrame is not { } frame)
            return;
        Transform.Position = frame.Position;
        Transform.Rotation = frame.Rotation;
        camera.FieldOfView = frame.FieldOfView;
        camera.NearClip = frame.NearClip;
        camera.FarClip = frame.FarClip;
        var image = DrawImage ? session.Camera.Image : null;
        backdrop!.SetActive(image is not null);
        if (image is null)
            return;
        material!.MainTexture = image;
        // While the occluders' depth-only stand-ins hide content, the picture must be drawn before them. Otherwise it
        // is drawn after the opaque content, where nothing nearer stands: the same picture, and the driver draws the
        // camera picture meanwhile instead of waiting for it before the first surface.
        material.RenderQueue = session.Occlusion.Enabled ? Shader.QueueBackground : AfterOpaque;
        // A screen-filling quad just inside the far plane, writing no depth.
        var distance = frame.FarClip * 0.99f;
        var height = 2 * distance * MathF.Tan(frame.FieldOfView * Space.DegToRad / 2);
        backdrop.Transform.LocalPosition = new Vector3(0, 0, distance);
        backdrop.Transform.LocalRotation = Quaternion.Identity;
        backdrop.Transform.LocalScale = new Vector3(height * camera.Aspect, height, 1);
    }

    protected override void OnDestroyed() => EngineObject.Destroy(backdrop);
}
