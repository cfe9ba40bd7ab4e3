using System.Collections;
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Packages;

namespace Tolvena.App.Experiences;

/// <summary>
/// A content package: its first object is built under "Root", its videos are prepared one after another, and showing
/// or hiding the package tells its display hook. The package is read off the main thread. A package that cannot be
/// read or built, or a video of it that cannot be prepared, ends the item as a failed download does.
/// </summary>
public sealed class ARAssetBundleController : AbstractARSceneObject, IHalvedDownload
{
    [NotStored] public ARAssetBundleItem arAssetBundleItem = null!;

    /// <summary>The package's display hook, or none.</summary>
    public ContentDisplayEventHandler? contentDisplayEventHandler;

    ContentPackage? package;
    SceneObject? content;
    RoutineRunner? videoRunner;
    VideoComponentController? preparing;

    /// <summary>The package's download fills the first half of the progress when its videos fill the second.</summary>
    public bool HalvesProgress => arAssetBundleItem.HasVideo;

    public override void Create3D(FileDownloader downloader)
    {
        PrepareRoot("ARAssetBundleController");
        Open(downloader.GetBytes() ?? []);
    }

    async void Open(byte[] bytes)
    {
        try
        {
            package = await ContentPackage.LoadAsync(bytes);
        }
        catch (Exception e)
        {
            Fail($"it is no content package that can be opened: {e.Message}");
            return;
        }
        if (!this.Exists())
        {
            package.Dispose();
            return;
        }
        try
        {
            content = package.Instantiate(root.Transform);
        }
        catch (Exception e)
        {
            Fail($"its package could not be built: {e.Message}");
            return;
        }
        Placed();
    }

    void Placed()
    {
        AddSelectableCollider(root.Transform);
        var item = ARSceneItem.Transform;
        root.Transform.LocalPosition = item.Position * 0.25f;
        root.Transform.LocalScale = item.Scale * new Vector3(-1, 1, 1);
        root.Transform.LocalEulerAngles = new Vector3(item.Rotation.X, item.Rotation.Y + 180, item.Rotation.Z);

        contentDisplayEventHandler = GetComponentInChildren<ContentDisplayEventHandler>(true);
        var videos = GetComponentsInChildren<VideoComponentController>(true);
        if (videos.Length == 0)
        {
            Ready();
            return;
        }
        var runner = RoutineRunner.Create("ARAssetBundleController videos", false);
        videoRunner = runner;
        runner.StartRoutine(PrepareVideos([.. videos], () =>
        {
            Ready();
            runner.Finished = true;
        }));
    }

    void Ready()
    {
        ReadyToShow = true;
        package?.Unload();
    }

    /// <summary>
    /// Prepares the videos one after another, each at the scene's top level (so that it runs while the package is
    /// hidden) and back under its parent once prepared; the second half of the progress follows them. A video that
    /// cannot be prepared fails the item.
    /// </summary>
    public IEnumerator PrepareVideos(List<VideoComponentController> videos, Action onDone)
    {
        var n = videos.Count;
        for (var i = 0; i < n; i++)
        {
            var video = videos[i];
            if (!video.Exists())
                continue;
            var parent = video.Transform.Parent;
            video.Transform.SetParent(null, true);
            preparing = video;
            var index = i;
            video.OnProgressChanged = p => OnProgressChanged?.Invoke((index + p) * 0.5f / n + 0.5f);
            video.Prepare();
            while (this.Exists() && video.Exists() && !video.IsPrepared && !video.PreparationFailed)
                yield return null;
            if (!this.Exists())
                yield break;
            preparing = null;
            if (video.Exists())
            {
                video.Transform.SetParent(parent.OrNone(), true);
                video.OnProgressChanged = null;
            }
            if (!video.Exists() || video.PreparationFailed)
            {
                FailWithVideo(video.Exists() ? video.VideoURL : "");
                yield break;
            }
        }
        onDone();
    }

    void FailWithVideo(string url)
    {
        Fail($"its video {url} could not be prepared");
        if (content.Exists())
            Destroy(content);
        content = null;
        package?.Unload();
        if (videoRunner.Exists())
            videoRunner.Finished = true;
        // The package's pictures, meshes and sounds hold GL objects and memory that nothing else gives back.
        package?.Dispose();
    }

    public override void Display()
    {
        SceneObject.SetActive(true);
        contentDisplayEventHandler.OrNone()?.Display();
    }

    public override void Hide()
    {
        SceneObject.SetActive(false);
        contentDisplayEventHandler.OrNone()?.Hide();
    }

    // A video taken out to the top level for its preparation goes with the package.
    protected override void OnDestroyed()
    {
        if (preparing.Exists())
            Destroy(preparing.SceneObject);
        if (videoRunner.Exists())
            videoRunner.Finished = true;
        // The package's pictures, meshes and sounds hold GL objects and memory that nothing else gives back.
        package?.Dispose();
    }
}

public sealed partial class ARAssetBundleItem
{
    public override AbstractARSceneObject? Create()
    {
        type = FileDownloader.FileType.Bundle;
        var controller = NewObject<ARAssetBundleController>();
        controller.arAssetBundleItem = this;
        return controller;
    }
}
