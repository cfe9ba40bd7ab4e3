using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.Platform;

/// <summary>
/// Makes the camera it sits beside the image-tracking engine's camera: each frame it takes the engine's pose and
/// field of view, and draws the engine's camera picture behind everything else, so content on a tracked picture
/// stands where the picture is seen.
/// </summary>
public sealed class ImageTrackingBackground : Behaviour
{
    Camera? camera;
    SceneObject? backdrop;
    Material? material;

    protected override void OnStart()
    {
        camera = GetComponent<Camera>();
        if (camera is null)
        {
            Log.Warning($"{Name} has no camera to follow the tracking engine with");
            return;
        }
        camera.CullingMask &= ~ArLayers.DeviceMask;
        material = new Material("Unlit/Texture") { Name = "Tracking camera picture", RenderQueue = Shader.QueueBackground, ZWrite = false, Cull = CullMode.Off };
        backdrop = Primitives.Create(PrimitiveType.Quad, Transform);
        backdrop.Name = "Tracking camera picture";
        backdrop.Layer = SceneObject.Layer;
        var renderer = backdrop.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        backdrop.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (camera is null || Services.Find<IImageTracking>() is not { } engine)
            return;
        engine.FollowCamera(camera);
        var image = engine.CameraImage;
        backdrop!.SetActive(image is not null);
        if (image is null)
            return;
        material!.MainTexture = image;
        // A screen-filling quad halfway to the far plane, drawn first and writing no depth.
        var distance = (camera.NearClip + camera.FarClip) / 2;
        var height = 2 * distance * MathF.Tan(camera.FieldOfView * Space.DegToRad / 2);
        backdrop.Transform.LocalPosition = new Vector3(0, 0, distance);
        backdrop.Transform.LocalRotation = Quaternion.Identity;
        backdrop.Transform.LocalScale = new Vector3(height * camera.Aspect, height, 1);
    }

    protected override void OnDestroyed() => EngineObject.Destroy(backdrop);
}
