using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.Platform;

/// <summary>Where a camera screen's picture and camera pose come from.</summary>
public enum CameraPictureSource
{
    /// <summary>The AR session: its tracked pose and projection, and what it puts on the occluder layer.</summary>
    ArSession,

    /// <summary>The image-tracking engine's camera, so content on a tracked picture stands where the picture is seen.</summary>
    ImageTracking,

    /// <summary>The face engine's camera, so a face's content stands on the face seen.</summary>
    FaceTracking,

    /// <summary>The plain camera feed; the screen places its own camera.</summary>
    Feed,
}

/// <summary>
/// Draws the camera picture behind everything the camera it sits on sees, and (but for a plain feed) makes that
/// camera follow the source's pose and field of view. The picture fills the view without stretching (the longer
/// side is cropped, centred; the AR session's is made for the view), and a camera that faces the user is shown mirrored. It is a screen-filling quad far
/// out, part of the rendered view, so it is in every photo, GIF and video taken.
/// </summary>
public sealed class CameraBackground : Behaviour
{
    /// <summary>The last queue drawn front to back, after every opaque and alpha-tested surface.</summary>
    const int AfterOpaque = Shader.QueueAlphaTest + 50;

    public CameraPictureSource Source = CameraPictureSource.ArSession;

    /// <summary>Draw the camera picture behind the scene; off leaves the camera's own clear.</summary>
    public bool DrawImage = true;

    Camera? camera;
    SceneObject? backdrop;
    Material? material;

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
        camera.CullingMask = Source switch
        {
            CameraPictureSource.ArSession => (camera.CullingMask & ~ArLayers.DeviceMask) | ArLayers.OccludersMask,
            CameraPictureSource.Feed => camera.CullingMask,
            _ => camera.CullingMask & ~ArLayers.DeviceMask,
        };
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
        if (camera is null || backdrop is null || material is null || Picture(camera) is not { } picture)
            return;
        var image = DrawImage ? picture.Image : null;
        backdrop.SetActive(image is not null);
        if (image is null)
            return;
        material.MainTexture = image;
        // The AR session's picture is made for the whole view, with the projection it reports; any other is cropped.
        ShownUv = Source == CameraPictureSource.ArSession ? new Rect(0, 0, 1, 1) : CameraCrop.Uv(image.Width, image.Height, camera.Aspect);
        var uv = ShownUv;
        // A mirrored picture reads its columns from the right.
        material.SetTextureScale("_MainTex", new Vector2(picture.Mirrored ? -uv.Width : uv.Width, uv.Height));
        material.SetTextureOffset("_MainTex", new Vector2(picture.Mirrored ? uv.X + uv.Width : uv.X, uv.Y));
        // While the AR session's occluders hide content with depth-only stand-ins, the picture must be drawn before
        // them. Otherwise it is drawn after the opaque content, where nothing nearer stands: the same picture, and the
        // driver draws the camera picture meanwhile instead of waiting for it before the first surface.
        var occluding = Source == CameraPictureSource.ArSession && Services.Find<IArSession>() is { Occlusion.Enabled: true };
        material.RenderQueue = occluding ? Shader.QueueBackground : AfterOpaque;
        // A screen-filling quad just inside the far plane, writing no depth.
        var distance = camera.FarClip * 0.99f;
        var height = 2 * distance * MathF.Tan(camera.FieldOfView * Space.DegToRad / 2);
        backdrop.Transform.LocalPosition = new Vector3(0, 0, distance);
        backdrop.Transform.LocalRotation = Quaternion.Identity;
        backdrop.Transform.LocalScale = new Vector3(height * camera.Aspect, height, 1);
    }

    /// <summary>Moves the camera as the source says and answers its picture; null while the source has no frame.</summary>
    (Texture? Image, bool Mirrored)? Picture(Camera camera)
    {
        switch (Source)
        {
            case CameraPictureSource.ArSession:
                if (Services.Find<IArSession>() is not { } session || session.Camera.LastFrame is not { } frame)
                    return null;
                Transform.Position = frame.Position;
                Transform.Rotation = frame.Rotation;
                camera.FieldOfView = frame.FieldOfView;
                camera.NearClip = frame.NearClip;
                camera.FarClip = frame.FarClip;
                return (session.Camera.Image, false);
            case CameraPictureSource.ImageTracking:
                if (Services.Find<IImageTracking>() is not { } markers)
                    return null;
                markers.FollowCamera(camera);
                return (markers.CameraImage, false);
            case CameraPictureSource.FaceTracking:
                if (Services.Find<IFaceTracking>() is not { } faces)
                    return null;
                faces.FollowCamera(camera);
                return (faces.CameraImage, faces.Mirrored);
            default:
                return Services.Find<ICameraFeed>() is { } feed ? (feed.Texture, feed.Mirrored) : (null, false);
        }
    }

    protected override void OnDestroyed() => EngineObject.Destroy(backdrop);
}
