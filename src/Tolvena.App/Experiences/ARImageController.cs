using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Experiences;

/// <summary>
/// A still or animated picture on a flat plane. The plane is mirrored on X, which the experience's own mirror
/// undoes, so that the picture reads the right way round.
/// </summary>
public sealed class ARImageController : AbstractARSceneObject
{
    /// <summary>Divides a frame's delay in milliseconds into the seconds it is shown, so animations run a little faster than their delays say.</summary>
    public const float GIF_SPEED = 1100.0f;

    [NotStored] public ARImageItem arImageItem = null!;
    [NotStored] public Transform imageTransform = null!;
    public bool isGiF;

    [NotStored] public List<Texture> mFrames = [];
    [NotStored] public List<float> mFrameDelay = [];
    public int mCurFrame;
    public float mTime;

    Material? material;

    public override void Create3D(FileDownloader downloader)
    {
        PrepareRoot("ARImageController");
        var holder = BuildHolders();
        var plane = Primitives.Create(PrimitiveType.Plane, holder);
        plane.Name = isGiF ? "GIF" : "Image";
        plane.Transform.Position += new Vector3(0, 0.001f, 0);
        imageTransform = plane.Transform;

        material = new Material(GltfModel.UnlitShader) { Name = plane.Name };
        material.EnableKeyword("_ALPHATEST_ON");
        material.SetFloat("_Cull", 0);
        material.Cull = CullMode.Off;
        // The plane primitive's U runs along +X, so under the plane's own mirror and the experience's the picture
        // would read backwards from the viewer's side: turn U round.
        material.SetTextureScale("_MainTex", new Vector2(-1, 1));
        material.SetTextureOffset("_MainTex", new Vector2(1, 0));
        plane.GetComponent<MeshRenderer>()!.SharedMaterial = material;

        var bytes = downloader.GetBytes() ?? throw new InvalidDataException("the picture has no bytes");
        if (isGiF)
            DecodeFrames(bytes);
        else
            material.MainTexture = downloader.GetTexture() as Texture ?? Decode(bytes);
        if (mFrames.Count > 0)
            material.MainTexture = mFrames[0];

        AddSelectableCollider(imageTransform);
        var item = ARSceneItem.Transform;
        root.Transform.LocalPosition = item.Position * 0.25f;
        imageTransform.LocalScale = new Vector3(item.Scale.X / -10, item.Scale.Y / 10, item.Scale.Z / 10);
        ApplyHolderTurns(imageTransform);
        ReadyToShow = true;
    }

    static Texture2D Decode(byte[] bytes)
    {
        var texture = new Texture2D(2, 2);
        texture.LoadImage(bytes);
        return texture;
    }

    void DecodeFrames(byte[] bytes)
    {
        using var decoder = new Tolvena.Gif.Decoder(bytes);
        while (decoder.NextImage() is { } frame)
        {
            mFrames.Add(frame.CreateTexture());
            mFrameDelay.Add(frame.Delay / GIF_SPEED);
        }
    }

    protected override void OnFrame()
    {
        if (mFrames.Count < 2 || material is null)
            return;
        mTime += Time.Delta;
        if (mTime < mFrameDelay[mCurFrame])
            return;
        mCurFrame = (mCurFrame + 1) % mFrames.Count;
        mTime = 0;
        material.MainTexture = mFrames[mCurFrame];
    }

    public override void Display() => SceneObject.SetActive(true);

    public override void Hide() => SceneObject.SetActive(false);

    protected override void OnDestroyed()
    {
        foreach (var frame in mFrames)
            frame.Dispose();
        (material?.MainTexture as Texture2D)?.Dispose();
    }
}

public sealed partial class ARImageItem
{
    public override AbstractARSceneObject? Create()
    {
        type = FileDownloader.FileType.Image;
        var controller = NewObject<ARImageController>();
        controller.arImageItem = this;
        controller.isGiF = FileUrl.Android?.Contains(".gif", StringComparison.Ordinal) == true;
        return controller;
    }
}
