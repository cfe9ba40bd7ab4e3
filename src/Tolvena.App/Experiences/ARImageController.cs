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
/// <remarks>
/// An animated GIF is decoded on a worker thread (<see cref="GifFrames"/>): the picture is ready once its first frame
/// is, and the others join <see cref="mFrames"/> as they come. A GIF too long to keep whole plays from one texture
/// whose pixels each new frame replaces.
/// </remarks>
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

    /// <summary>Delays this short or none, in milliseconds, are shown as <see cref="ShortDelayShown"/>, as browsers show them.</summary>
    public const int ShortestDelay = 20;

    public const int ShortDelayShown = 100;

    Material? material;
    GifFrames? gif;
    // A GIF decoded as it plays: the frame shown, and the one due next once the shown one's delay is over.
    byte[]? shownPixels;

    public override void Create3D(FileDownloader downloader)
    {
        PrepareRoot("ARImageController");
        var bytes = downloader.GetBytes() ?? throw new InvalidDataException("the picture has no bytes");
        // What the file holds decides, as in any viewer: a GIF under another name still moves, and a picture
        // under a GIF's name is still shown.
        var animated = LooksLikeGif(bytes);
        var holder = BuildHolders();
        var plane = Primitives.Create(PrimitiveType.Plane, holder);
        plane.Name = animated ? "GIF" : "Image";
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

        if (!animated)
            material.MainTexture = downloader.GetTexture() as Texture ?? Texture2D.FromPicture(bytes);
        else
            (downloader.GetTexture() as Texture)?.Dispose();

        AddSelectableCollider(imageTransform);
        var item = ARSceneItem.Transform;
        root.Transform.LocalPosition = item.Position * 0.25f;
        imageTransform.LocalScale = new Vector3(item.Scale.X / -10, item.Scale.Y / 10, item.Scale.Z / 10);
        ApplyHolderTurns(imageTransform);
        if (animated)
            DecodeFrames(bytes);
        else
            ReadyToShow = true;
    }

    /// <summary>Starts the worker and shows the first frame when it is ready; the picture is ready then.</summary>
    async void DecodeFrames(byte[] bytes)
    {
        gif = new GifFrames(bytes);
        try
        {
            await gif.First;
        }
        catch (Exception e)
        {
            if (this.Exists())
                Fail($"its GIF could not be decoded: {e.Message}", unplayable: true);
            return;
        }
        if (!this.Exists() || material is null)
            return;
        TakeFrames();
        material.MainTexture = mFrames[0];
        ReadyToShow = true;
    }

    /// <summary>Textures made in one frame at most, so that frames decoded in a burst do not hold one frame up.</summary>
    const int TexturesPerFrame = 4;

    /// <summary>Makes textures of the frames decoded since; a GIF decoded as it plays keeps only the one it shows.</summary>
    void TakeFrames()
    {
        if (gif is null || (!gif.KeepsAll && mFrames.Count > 0))
            return;
        for (var made = 0; made < TexturesPerFrame && gif.TryTake(out var frame); made++)
        {
            mFrames.Add(Tolvena.Gif.Image.Texture(gif.Width, gif.Height, frame.Pixels));
            mFrameDelay.Add(Shown(frame.Delay) / GIF_SPEED);
            shownPixels = frame.Pixels;
            if (!gif.KeepsAll)
                return;
        }
    }

    static bool LooksLikeGif(ReadOnlySpan<byte> bytes) => bytes.StartsWith("GIF87a"u8) || bytes.StartsWith("GIF89a"u8);

    static int Shown(int delay) => delay < ShortestDelay ? ShortDelayShown : delay;

    protected override void OnFrame()
    {
        if (material is null || gif is null || mFrames.Count == 0)
            return;
        TakeFrames();
        if (gif.Count < 2)
            return;
        mTime += Time.Delta;
        if (mTime < mFrameDelay[gif.KeepsAll ? mCurFrame : 0])
            return;
        if (gif.KeepsAll)
        {
            // A frame not decoded yet is waited for; the first comes round again only after the last.
            var next = mCurFrame + 1;
            if (next == mFrames.Count && mFrames.Count < gif.Count)
                return;
            mCurFrame = next % mFrames.Count;
            material.MainTexture = mFrames[mCurFrame];
        }
        else
        {
            if (!gif.TryTake(out var frame))
                return;
            var texture = (Texture2D)mFrames[0];
            texture.SetPixels(frame.Pixels);
            gif.GiveBack(shownPixels!);
            shownPixels = frame.Pixels;
            mFrameDelay[0] = Shown(frame.Delay) / GIF_SPEED;
            mCurFrame = (mCurFrame + 1) % gif.Count;
        }
        mTime = 0;
    }

    public override void Display() => SceneObject.SetActive(true);

    public override void Hide() => SceneObject.SetActive(false);

    protected override void OnDestroyed()
    {
        gif?.Dispose();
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
