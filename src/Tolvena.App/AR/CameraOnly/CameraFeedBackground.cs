using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// Draws the phone's camera picture behind everything the camera it sits on sees: a screen-filling quad far out,
/// its picture cropped to the view's shape (never stretched) and mirrored for a camera that faces the user. Being
/// part of the rendered view, it is in every photo, GIF and video taken.
/// </summary>
public sealed class CameraFeedBackground : Behaviour
{
    Camera? camera;
    SceneObject? backdrop;
    Material? material;

    /// <summary>The feed shown, or null (the view stays black).</summary>
    public ICameraFeed? Feed => Services.Find<ICameraFeed>();

    /// <summary>The part of the picture shown now, in texture coordinates.</summary>
    public Rect ShownUv { get; private set; } = new(0, 0, 1, 1);

    protected override void OnStart()
    {
        camera = GetComponent<Camera>();
        if (camera is null)
        {
            Log.Warning($"{Name} has no camera to draw the camera picture behind");
            return;
        }
        material = new Material("Unlit/Texture") { Name = "Camera picture", RenderQueue = Shader.QueueBackground, ZWrite = false, Cull = CullMode.Off };
        backdrop = Primitives.Create(PrimitiveType.Quad, Transform);
        backdrop.Name = "Camera picture";
        backdrop.Layer = SceneObject.Layer;
        var renderer = backdrop.GetComponent<MeshRenderer>()!;
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        backdrop.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        if (camera is null || backdrop is null || material is null)
            return;
        var feed = Feed;
        var image = feed?.Texture;
        backdrop.SetActive(image is not null);
        if (feed is null || image is null)
            return;
        material.MainTexture = image;
        ShownUv = feed.UvRect(camera.Aspect);
        var uv = ShownUv;
        // A mirrored picture reads its columns from the right.
        material.SetTextureScale("_MainTex", new Vector2(feed.Mirrored ? -uv.Width : uv.Width, uv.Height));
        material.SetTextureOffset("_MainTex", new Vector2(feed.Mirrored ? uv.X + uv.Width : uv.X, uv.Y));
        // Halfway to the far plane, drawn first and writing no depth.
        var distance = (camera.NearClip + camera.FarClip) / 2;
        var height = 2 * distance * MathF.Tan(camera.FieldOfView * Space.DegToRad / 2);
        backdrop.Transform.LocalPosition = new Vector3(0, 0, distance);
        backdrop.Transform.LocalRotation = Quaternion.Identity;
        backdrop.Transform.LocalScale = new Vector3(height * camera.Aspect, height, 1);
    }

    protected override void OnDestroyed() => EngineObject.Destroy(backdrop);
}
