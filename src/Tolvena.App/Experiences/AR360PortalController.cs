using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.Video;

namespace Tolvena.App.Experiences;

/// <summary>
/// A 360° picture or looping video wrapped round the inside of a portal that one can walk into (see
/// <see cref="PortalTemplate"/>). A video portal's sound plays through an audio source beside its player.
/// </summary>
public sealed class AR360PortalController : AbstractARSceneObject
{
    [NotStored] public ARPortalItem arPortalItem = null!;
    [NotStored] public Transform portalTransform = null!;
    [NotStored] public VideoPlayer? videoPlayer;

    public AR360PortalType portalType => arPortalItem.Type ?? throw new InvalidDataException("The portal item has no \"type\"");

    Material? material;
    Texture2D? picture;

    public override void Create3D(FileDownloader downloader)
    {
        var type = portalType;
        PrepareRoot("ARPortalController");
        var holder = BuildHolders();
        var view = (ApplicationController.Instance?.ARSceneMediaPortal ?? PortalTemplate.Template).Instantiate(holder);
        var sphere = view.Sphere!;
        var portal = view.Transform;
        portal.LocalPosition = Vector3.Zero;
        portal.LocalRotation = Quaternion.Identity;
        portal.LocalScale = Vector3.One;
        portal.SceneObject.Name = "Portal" + (type == AR360PortalType.Video ? "-Video" : "-Image");
        portalTransform = portal;

        material = new Material(GltfModel.UnlitShader) { Name = portal.SceneObject.Name, Cull = CullMode.Back };
        material.SetFloat("_Cull", 2);
        sphere.SharedMaterial = material;
        // The door's stencil test is the view's to set; it reads the new material from now on.
        view.Refresh();

        if (type == AR360PortalType.Video)
            MakePlayer(downloader.FilePath, sphere);
        else
        {
            picture = downloader.GetTexture() as Texture2D ?? Texture2D.FromPicture(downloader.GetBytes() ?? throw new InvalidDataException("the picture has no bytes"));
            material.MainTexture = picture;
        }

        AddSelectableCollider(portal);
        root.Transform.LocalPosition = ARSceneItem.Transform.Position * 0.25f;
        portal.Position += new Vector3(0, 0.5f, 0);
        root.Transform.LocalScale = ARSceneItem.Transform.Scale;
        ApplyHolderTurns(portal);
        ReadyToShow = true;
    }

    /// <summary>The looping player, at the top of the scene until it has prepared, begun preparing.</summary>
    void MakePlayer(string file, MeshRenderer target)
    {
        var playerObject = new SceneObject("VideoPlayer");
        var sound = playerObject.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        videoPlayer = playerObject.AddComponent<VideoPlayer>(p =>
        {
            p.Url = file;
            p.PlayOnAwake = false;
            p.TargetRenderer = target;
            p.IsLooping = true;
            p.RenderMode = VideoRenderMode.MaterialOverride;
        });
        videoPlayer.SoundSink = new AudioSourceSink(sound);
        videoPlayer.Prepared += player =>
        {
            if (this.Exists() && root.Exists())
                player.Transform.SetParent(root.Transform, true);
        };
        videoPlayer.ErrorReceived += (_, error) => ReportUnplayable($"the portal stays dark: {error}");
        videoPlayer.Prepare();
    }

    /// <summary>
    /// A copy shows the original's picture without owning it, and plays its own video: a player of its own into a
    /// material of its own, muted as the original is.
    /// </summary>
    public override void OnCopied(AbstractARSceneObject original)
    {
        picture = null;
        if (original is not AR360PortalController source || source.portalTransform.OrNone()?.GetComponent<PortalView>()?.Sphere is not { } sourceSphere
            || portalTransform.OrNone() is not { } portal)
            return;
        // The view's own reference to its sphere is not copied with it: the copy's sphere is found by its name.
        var sphere = portal.GetComponentsInChildren<MeshRenderer>(includeInactive: true).FirstOrDefault(r => r.SceneObject.Name == sourceSphere.SceneObject.Name);
        var view = portal.GetComponent<PortalView>();
        if (sphere is null || view is null)
            return;
        view.Sphere = sphere;
        view.Refresh();
        if (source.videoPlayer.OrNone() is not { } sourcePlayer)
            return;
        if (videoPlayer.OrNone() is { } copied && copied != sourcePlayer)
        {
            copied.SceneObject.SetActive(false);
            Destroy(copied.SceneObject);
        }
        if (source.material is not null)
        {
            material = new Material(source.material);
            sphere.SharedMaterial = material;
            view.Refresh();
        }
        MakePlayer(sourcePlayer.Url, sphere);
        videoPlayer!.SetDirectAudioMute(0, sourcePlayer.GetDirectAudioMute(0));
    }

    public override void Display()
    {
        SceneObject.SetActive(true);
        videoPlayer.OrNone()?.Play();
    }

    public override void Hide()
    {
        SceneObject.SetActive(false);
        videoPlayer.OrNone()?.Stop();
    }

    protected override void OnDestroyed()
    {
        picture?.Dispose();
        if (videoPlayer.OrNone() is { } player && !player.Transform.IsChildOf(Transform))
            Destroy(player.SceneObject);
    }
}

public sealed partial class ARPortalItem
{
    public override AbstractARSceneObject? Create()
    {
        type = DownloadKind();
        var controller = NewObject<AR360PortalController>();
        controller.arPortalItem = this;
        return controller;

        FileDownloader.FileType DownloadKind() => Type switch
        {
            AR360PortalType.Video => FileDownloader.FileType.Video,
            AR360PortalType.Image => FileDownloader.FileType.Image,
            _ => throw new InvalidDataException("The portal item has no \"type\""),
        };
    }
}
