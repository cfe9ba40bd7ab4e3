using System.Collections;
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.Video;

namespace Tolvena.App.Experiences;

/// <summary>
/// A video on a flat plane: plain, keyed by colour, or with one half of each frame as the other half's mask. Its
/// sound plays through an audio source beside the player, and the picture follows that sound. The plane appears a
/// moment after each start of playback, so that the first picture is in before it shows.
/// </summary>
public sealed class ARVideoController : AbstractARSceneObject
{
    /// <summary>Seconds between a start of playback and the plane showing.</summary>
    public const float PlaneDelay = 0.3f;

    [NotStored] public ARVideoItem arVideoItem = null!;
    [NotStored] public VideoPlayer videoPlayer = null!;
    [NotStored] public Transform videoTransform = null!;
    [NotStored] public RoutineRunner? routineRunner;

    /// <summary>The source the video's sound plays through, on the player's object.</summary>
    [NotStored] public AudioSource? audioSource;

    Material? material;

    public override void Create3D(FileDownloader downloader)
    {
        PrepareRoot("ARVideoController");
        var holder = BuildHolders();
        var plane = Primitives.Create(PrimitiveType.Plane, holder);
        plane.Name = "VideoPlane";
        plane.Transform.Position += new Vector3(0, 0.001f, 0);
        plane.SetActive(false);
        videoTransform = plane.Transform;
        var renderer = plane.GetComponent<MeshRenderer>()!;

        MakePlayer(downloader.FilePath, renderer);

        var item = ARSceneItem.Transform;
        var scale = new Vector3(item.Scale.X / -10, item.Scale.Y / 10, item.Scale.Z / 10);
        var mask = arVideoItem.Mask;
        if (mask.Enabled)
        {
            switch (mask.type)
            {
                case ARVideoMaskingType.Chromakey:
                    material = new Material(VideoShaders.ChromaKey);
                    material.SetColor("_KeyColor", mask.Color.RGB);
                    if (mask.ChromaDifference != 0)
                    {
                        material.SetFloat("_DChroma", mask.ChromaDifference);
                        material.SetFloat("_DChromaT", mask.ChromaTolerance);
                        material.SetFloat("_DLuma", mask.LumaDifference);
                        material.SetFloat("_DLumaT", mask.LumaTolerance);
                    }
                    break;
                case ARVideoMaskingType.Up_Down:
                    material = new Material(VideoShaders.MaskedUpDown);
                    scale *= new Vector3(1, 1, 0.5f);
                    break;
                case ARVideoMaskingType.Left_Right:
                    material = new Material(VideoShaders.MaskedLeftRight);
                    scale *= new Vector3(0.5f, 1, 1);
                    break;
            }
        }
        else
        {
            material = new Material(GltfModel.UnlitShader);
            material.SetFloat("_Cull", 0);
            material.Cull = CullMode.Off;
        }
        if (material is not null)
        {
            material.Name = "Video";
            // As on a picture's plane: U turned round, so the frame reads the right way under the two mirrors.
            material.SetTextureScale("_MainTex", new Vector2(-1, 1));
            material.SetTextureOffset("_MainTex", new Vector2(1, 0));
            renderer.SharedMaterial = material;
        }
        videoTransform.LocalScale = scale;

        videoPlayer.Prepare();

        AddSelectableCollider(videoTransform);
        root.Transform.LocalPosition = item.Position * 0.25f;
        ApplyHolderTurns(videoTransform);
        ReadyToShow = true;
    }

    /// <summary>The player, at the top of the scene until it has prepared, and the source its sound plays through.</summary>
    void MakePlayer(string file, MeshRenderer target)
    {
        var playerObject = new SceneObject("VideoPlayer");
        audioSource = playerObject.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        videoPlayer = playerObject.AddComponent<VideoPlayer>(p =>
        {
            p.Url = file;
            p.PlayOnAwake = false;
            p.TargetRenderer = target;
            p.RenderMode = VideoRenderMode.MaterialOverride;
        });
        videoPlayer.SoundSink = new AudioSourceSink(audioSource);
        videoPlayer.Prepared += OnPrepared;
        videoPlayer.Started += OnStarted;
        videoPlayer.LoopPointReached += OnEnded;
        videoPlayer.ErrorReceived += (_, error) => ReportUnplayable($"the video stays hidden: {error}");
        if (arVideoItem.OnVideoEnd == ARVideoEndAction.Loop)
            videoPlayer.IsLooping = true;
    }

    /// <summary>
    /// A copy plays its own video on its own plane: one player draws into one material only, so the copy gets a
    /// player, a sound and a material of its own, muted as the original is.
    /// </summary>
    public override void OnCopied(AbstractARSceneObject original)
    {
        if (original is not ARVideoController source || source.videoPlayer.OrNone() is not { } sourcePlayer || !videoTransform.Exists())
            return;
        routineRunner = null;
        // A player that had prepared moved under the original and was copied with it, without its wiring.
        if (videoPlayer.OrNone() is { } copied && copied != sourcePlayer)
        {
            copied.SceneObject.SetActive(false);
            Destroy(copied.SceneObject);
        }
        var renderer = videoTransform.GetComponent<MeshRenderer>()!;
        if (source.material is not null)
        {
            material = new Material(source.material);
            renderer.SharedMaterial = material;
        }
        MakePlayer(sourcePlayer.Url, renderer);
        audioSource!.Mute = source.audioSource.OrNone()?.Mute ?? false;
        videoPlayer.SetDirectAudioMute(0, sourcePlayer.GetDirectAudioMute(0));
        videoPlayer.Prepare();
    }

    void OnPrepared(VideoPlayer player)
    {
        if (this.Exists() && root.Exists())
            player.Transform.SetParent(root.Transform, true);
    }

    void OnStarted(VideoPlayer player)
    {
        if (!this.Exists())
            return;
        routineRunner.OrNone()?.Destroy();
        var runner = RoutineRunner.Create("ARVideoController plane", false);
        routineRunner = runner;
        runner.StartRoutine(ShowPlane(runner));
    }

    IEnumerator ShowPlane(RoutineRunner runner)
    {
        yield return Wait.Seconds(PlaneDelay);
        if (videoTransform.Exists())
            videoTransform.SceneObject.SetActive(true);
        if (routineRunner == runner)
            routineRunner = null;
        runner.Finished = true;
    }

    void OnEnded(VideoPlayer player)
    {
        if (!this.Exists() || player.IsLooping)
            return;
        switch (arVideoItem.OnVideoEnd)
        {
            case ARVideoEndAction.Open_url:
                if (arVideoItem.GetRedirectUrl() is { Length: > 0 } url)
                    OpenURL.OpenUrl(url);
                break;
            case ARVideoEndAction.Hide:
                videoTransform.SceneObject.SetActive(false);
                break;
        }
    }

    public override void Display()
    {
        SceneObject.SetActive(true);
        videoPlayer.OrNone()?.Play();
    }

    public override void Hide()
    {
        if (videoPlayer.OrNone() is { } player)
        {
            switch (arVideoItem.OnVideoRetrack)
            {
                case ARVideoRetrack.Resume:
                    player.Pause();
                    break;
                case ARVideoRetrack.Start_again:
                    player.Stop();
                    break;
            }
        }
        SceneObject.SetActive(false);
        videoTransform.OrNone()?.SceneObject.SetActive(false);
        FinishRunner();
    }

    void FinishRunner()
    {
        if (routineRunner.OrNone() is { } runner)
            runner.Finished = true;
        routineRunner = null;
    }

    protected override void OnDestroyed()
    {
        FinishRunner();
        // A player that has not prepared yet still stands at the top of the scene: it goes with its experience.
        if (videoPlayer.OrNone() is { } player && !player.Transform.IsChildOf(Transform))
            Destroy(player.SceneObject);
    }
}

public sealed partial class ARVideoItem
{
    public override AbstractARSceneObject? Create()
    {
        type = FileDownloader.FileType.Video;
        var controller = NewObject<ARVideoController>();
        controller.arVideoItem = this;
        return controller;
    }
}
