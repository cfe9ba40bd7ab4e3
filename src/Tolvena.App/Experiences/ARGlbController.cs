using System.Numerics;
using Strokeline;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Animation;
using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Experiences;

/// <summary>
/// A 3D model: a glTF 2.0 file, a painted sketch or a rigged avatar. Parsing and decoding run off the main thread, so the loader keeps
/// moving. The model is normalised so that its largest side is one unit and its base stands on the item's origin,
/// then mirrored on X once, which the experience's own mirror undoes.
/// </summary>
public sealed class ARGlbController : AbstractARSceneObject
{
    /// <summary>Proportion kept by models authored for the old scaling.</summary>
    public const float OldScale = 0.2475f;

    [NotStored] public ARGlbItem arGlbItem = null!;
    [NotStored] public Transform glbTransform = null!;
    public bool sceneCompleted;
    public Bounds bound;

    GltfModel? model;
    LoadedAvatar? avatar;

    /// <summary>The avatar's state machine, for avatars once they are loaded.</summary>
    [NotStored] public Animator? animator;
    RoutineRunner? displayWaiter;
    GltfImportResult? sketch;

    public override void Create3D(FileDownloader downloader)
    {
        PrepareRoot("ARGlbController");
        var holder = BuildHolders();
        var glb = new SceneObject("GLB");
        glb.Transform.SetParent(holder, false);
        glbTransform = glb.Transform;
        Load(downloader, Placed);
    }

    /// <summary>Imports the model under a new "Pivot" and calls back with it; a file that cannot be read fails the item.</summary>
    public void Load(FileDownloader downloader, Action<SceneObject> onDone)
    {
        var pivot = new SceneObject("Pivot");
        pivot.Transform.SetParent(glbTransform, false);
        switch (arGlbItem.Importer)
        {
            case ARGlbImportType.Tilt_Brush:
                var path = downloader.FilePath;
                var loader = new BufferedStreamLoader(path, Path.GetDirectoryName(path) ?? "", 4096);
                var result = ImportGltf.Import(path, loader, null, GltfImportOptions.Default);
                sketch = result;
                result.root.Transform.SetParent(pivot.Transform, false);
                result.root.Transform.LocalPosition = Vector3.Zero;
                result.root.Transform.LocalRotation = Quaternion.Identity;
                SketchAudio.EnsureFor(result.root);
                onDone(pivot);
                break;
            case ARGlbImportType.Avatar_Model:
                LoadAvatar(downloader.FilePath, pivot, onDone);
                break;
            default:
                LoadGltf(downloader.GetBytes() ?? [], pivot, onDone);
                break;
        }
    }

    /// <summary>A glTF 2.0 model from the downloaded bytes; one that cannot be loaded ends the item as a failed download does, saying why.</summary>
    async void LoadGltf(byte[] bytes, SceneObject pivot, Action<SceneObject> onDone)
    {
        try
        {
            model = await GltfModel.Load(bytes);
        }
        catch (Exception e)
        {
            if (this.Exists())
                Fail($"its model {arGlbItem.GetFileUrl()} cannot be shown: {e.Message}");
            return;
        }
        if (!this.Exists() || !pivot.Exists())
        {
            model.Dispose();
            return;
        }
        try
        {
            model.Instantiate(pivot.Transform);
            onDone(pivot);
        }
        catch (Exception e)
        {
            Fail($"it could not be placed: {e.Message}");
        }
    }

    /// <summary>
    /// A rigged avatar through the avatar loading service, with its metadata beside the cached model (written from
    /// the item's when the file is not there yet): root motion on, the state machine of its outfit, and
    /// metal-less skin. An avatar that cannot be loaded ends the item as a failed download does.
    /// </summary>
    async void LoadAvatar(string filePath, SceneObject pivot, Action<SceneObject> onDone)
    {
        LoadedAvatar loaded;
        try
        {
            var metadataPath = AvatarLoader.MetadataPathOf(filePath);
            if (!File.Exists(metadataPath) && arGlbItem.Metadata is { Length: > 0 } text)
                Files.WriteAtomic(metadataPath, text);
            loaded = await AvatarLoader.Load(Files.FileUri(filePath));
        }
        catch (Exception e)
        {
            if (this.Exists())
                Fail($"its avatar could not be loaded: {e.Message}");
            return;
        }
        if (!this.Exists() || !pivot.Exists())
        {
            loaded.Dispose();
            return;
        }
        avatar = loaded;
        try
        {
            var body = loaded.Instantiate(pivot.Transform);
            body.Transform.LocalPosition = Vector3.Zero;
            body.Transform.LocalRotation = Quaternion.Identity;
            var controller = ApplicationController.Instance;
            animator = AvatarLoader.SetUpAnimator(body, loaded.Metadata,
                controller?.MaleAnimatorController ?? AvatarStateMachines.Male(), controller?.FemaleAnimatorController ?? AvatarStateMachines.Female());
            animator.ApplyRootMotion = true;
            controller?.AvatarAnimationUI.Instantiate(pivot.Transform).SetAnimator(animator);
            if (body.GetComponentInChildren<Renderer>(true) is { } skin)
            {
                foreach (var material in skin.Materials)
                {
                    if (material?.Shader.Name == GltfModel.MetallicRoughnessShader)
                        material.SetFloat("metallicFactor", 0);
                }
            }
            onDone(pivot);
        }
        catch (Exception e)
        {
            Fail($"its avatar could not be placed: {e.Message}");
        }
    }

    void Placed(SceneObject pivot)
    {
        if (arGlbItem.OldScaleSystem)
            pivot.Transform.LocalScale = pivot.Transform.LocalScale * OldScale * new Vector3(-1, 1, 1);
        else
            NormalizeModel(pivot);
        AddSelectableCollider(glbTransform);
        sceneCompleted = true;
        var item = ARSceneItem.Transform;
        root.Transform.LocalPosition = item.Position * 0.25f;
        root.Transform.LocalScale = item.Scale;
        ApplyHolderTurns(glbTransform);
        ReadyToShow = true;
        Dev.Log("Loading Done");
    }

    /// <summary>Centres the model over the holder's origin with its lowest point there, makes its largest side one unit and mirrors it on X.</summary>
    public void NormalizeModel(SceneObject pivot)
    {
        bound = RendererBounds(glbTransform);
        var p = pivot.Transform.Position;
        var glbY = glbTransform.Position.Y;
        pivot.Transform.Position = p + new Vector3(-(bound.Center.X - p.X), -(bound.Min.Y - glbY), -(bound.Center.Z - p.Z));
        var size = bound.Size;
        var largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        if (largest > 1)
            glbTransform.LocalScale /= largest;
        else if (largest is > 0 and < 1)
            glbTransform.LocalScale *= 1 / largest;
        glbTransform.LocalScale *= new Vector3(-1, 1, 1);
    }

    public override void Display()
    {
        if (sceneCompleted)
        {
            SceneObject.SetActive(true);
            return;
        }
        if (displayWaiter.Exists())
            return;
        displayWaiter = RoutineRunner.Create("ARGlbController display", false);
        displayWaiter.StartRoutine(ShowWhenCompleted(displayWaiter));
    }

    System.Collections.IEnumerator ShowWhenCompleted(RoutineRunner runner)
    {
        yield return Wait.Until(() => !this.Exists() || sceneCompleted);
        if (this.Exists())
            SceneObject.SetActive(true);
        runner.Destroy();
    }

    public override void Hide() => SceneObject.SetActive(false);

    // Every clip of the model plays at once, each on its own layer, so that showing it again restarts them.
    protected override void OnEnabled()
    {
        if (GetComponentInChildren<Tolvena.Engine.Animation.Animation>(true) is not { } animation)
            return;
        var i = 0;
        foreach (var state in animation.States)
        {
            state.Layer = i++;
            state.Weight = 1;
            animation.Play(state.Name, Tolvena.Engine.Animation.PlayMode.StopSameLayer);
        }
    }

    protected override void OnDestroyed()
    {
        displayWaiter.OrNone()?.Destroy();
        model?.Dispose();
        avatar?.Dispose();
        // A sketch's meshes and textures are its import's own; they go with the item.
        if (sketch is not null)
            ImportGltf.Discard(sketch);
    }
}

public sealed partial class ARGlbItem
{
    public override AbstractARSceneObject? Create()
    {
        type = FileDownloader.FileType.Glb;
        var controller = NewObject<ARGlbController>();
        controller.arGlbItem = this;
        return controller;
    }
}
