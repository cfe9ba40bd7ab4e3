using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// Makes the camera it sits beside the face engine's camera: each frame it takes the engine's pose and field of
/// view, and draws the engine's picture behind everything, cropped to the view's shape and mirrored for a camera
/// that faces the user, so a face's content stands on the face seen.
/// </summary>
public sealed class FaceTrackingBackground : Behaviour
{
    Camera? camera;
    SceneObject? backdrop;
    Material? material;

    protected override void OnStart()
    {
        camera = GetComponent<Camera>();
        if (camera is null)
        {
            Log.Warning($"{Name} has no camera to follow the face engine with");
            return;
        }
        camera.CullingMask &= ~ArLayers.DeviceMask;
        material = new Material("Unlit/Texture") { Name = "Face camera picture", RenderQueue = Shader.QueueBackground, ZWrite = false, Cull = CullMode.Off };
        backdrop = Primitives.Create(PrimitiveType.Quad, Transform);
        backdrop.Name = "Face camera picture";
        backdrop.Layer = SceneObject.Layer;
        var renderer = backdrop.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        backdrop.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (camera is null || backdrop is null || material is null || Services.Find<IFaceTracking>() is not { } engine)
            return;
        engine.FollowCamera(camera);
        var image = engine.CameraImage;
        backdrop.SetActive(image is not null);
        if (image is null)
            return;
        material.MainTexture = image;
        var uv = CameraCrop.Uv(image.Width, image.Height, camera.Aspect);
        material.SetTextureScale("_MainTex", new Vector2(engine.Mirrored ? -uv.Width : uv.Width, uv.Height));
        material.SetTextureOffset("_MainTex", new Vector2(engine.Mirrored ? uv.X + uv.Width : uv.X, uv.Y));
        // Halfway to the far plane, drawn first and writing no depth.
        var distance = (camera.NearClip + camera.FarClip) / 2;
        var height = 2 * distance * MathF.Tan(camera.FieldOfView * Space.DegToRad / 2);
        backdrop.Transform.LocalPosition = new Vector3(0, 0, distance);
        backdrop.Transform.LocalRotation = Quaternion.Identity;
        backdrop.Transform.LocalScale = new Vector3(height * camera.Aspect, height, 1);
    }

    protected override void OnDestroyed() => EngineObject.Destroy(backdrop);
}
