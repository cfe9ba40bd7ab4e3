using System.Collections;
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Physics;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Experiences;

/// <summary>
/// The base of the media objects an experience is built from. Each is created hidden for one item, downloads the
/// item's file, builds its visual under "Root" and reports <see cref="ReadyToShow"/>; its experience then shows and
/// hides it.
/// </summary>
public abstract class AbstractARSceneObject : Behaviour
{
    public const string SelectionColliderName = "Selection Click Collider";

    [NotStored] public AbstarctARSceneItem ARSceneItem = null!;

    /// <summary>The visual is complete.</summary>
    public bool ReadyToShow;

    /// <summary>The item could not be built (its download or its build failed); it will never be ready.</summary>
    public bool Failed;

    /// <summary>The item's file arrived but cannot be shown or played: it is damaged or of a kind the app does not read.</summary>
    public bool Unplayable;

    /// <summary>Receives the download's progress, from 0 to 1.</summary>
    [NotStored] public Action<float>? OnProgressChanged;

    /// <summary>The child that carries the item's position.</summary>
    protected SceneObject root = null!;

    /// <summary>Builds the visual from the downloaded file, applies the item's transform and sets <see cref="ReadyToShow"/>, at once or later.</summary>
    public abstract void Create3D(FileDownloader downloader);

    public abstract void Display();

    public abstract void Hide();

    /// <summary>
    /// This object was just made as a copy of <paramref name="original"/> (a face's copy of the experience), its
    /// build state carried over: what the build made that cannot be shared, it makes again for itself.
    /// </summary>
    public virtual void OnCopied(AbstractARSceneObject original) { }

    /// <summary>Downloads the item's file through the cache and builds from it; a routine run by the importer.</summary>
    public IEnumerator Prepare(Action<float> progressChanged)
    {
        OnProgressChanged = progressChanged;
        if (ARSceneItem.GetFileUrl() is not { Length: > 0 } url)
        {
            Fail("it has no file");
            yield break;
        }
        var downloader = FileDownloader.LoadFromCacheOrDownload(url, ARSceneItem.type, true);
        var halve = this is IHalvedDownload { HalvesProgress: true };
        while (true)
        {
            if (!this.Exists())
            {
                downloader.Dispose();
                yield break;
            }
            if (downloader.isDone)
            {
                if (downloader.errored)
                    Fail(downloader.undecodable ? $"its file {url} could not be decoded" : $"its file {url} could not be downloaded", downloader.undecodable);
                else
                {
                    try
                    {
                        Create3D(downloader);
                    }
                    catch (Exception e)
                    {
                        Fail($"it could not be built from {url}: {e.Message}");
                    }
                }
                downloader.Dispose();
                yield break;
            }
            OnProgressChanged?.Invoke(halve ? downloader.progress / 2 : downloader.progress);
            yield return null;
        }
    }

    /// <summary>Marks the item as failed, so that the build goes on without it; <paramref name="unplayable"/> when its file is at fault.</summary>
    protected void Fail(string why, bool unplayable = false)
    {
        Failed = true;
        Unplayable |= unplayable;
        Dev.LogError($"{GetType().Name}: the item is skipped, {why}");
    }

    /// <summary>The text that tells the user that part of the experience cannot be shown because of its file.</summary>
    public static string UnplayableMessage =>
        LanguageController.GetTranslationForId("_media_unplayable", "Part of this experience cannot be shown: its file is damaged or in a format the app cannot play.");

    /// <summary>
    /// A built item whose video or sound turns out not to play: the rest of the experience goes on, and the user is
    /// told once.
    /// </summary>
    protected void ReportUnplayable(string why)
    {
        Log.Warning($"{GetType().Name}: {why}");
        if (Unplayable)
            return;
        Unplayable = true;
        NativeBridge.ShowToast(UnplayableMessage);
    }

    /// <summary>Names the object, makes its "Root" child at identity and hides the object until it is displayed.</summary>
    protected void PrepareRoot(string name)
    {
        SceneObject.Name = name;
        root = new SceneObject("Root");
        root.Transform.SetParent(Transform, false);
        root.Transform.LocalPosition = Vector3.Zero;
        root.Transform.LocalRotation = Quaternion.Identity;
        root.Transform.LocalScale = Vector3.One;
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Adds the trigger box that long-press selection looks for, as large as the renderers below the target with
    /// their rotation ignored, each side at least 0.005.
    /// </summary>
    protected static void AddSelectableCollider(Transform target)
    {
        var collider = new SceneObject(SelectionColliderName);
        collider.Transform.SetParent(target, false);
        var saved = target.Rotation;
        target.Rotation = Quaternion.Identity;
        Bounds box;
        try
        {
            box = RendererBounds(target);
        }
        finally
        {
            target.Rotation = saved;
        }
        // Measured in world space with the target unturned, so the target's own units are its scale and position.
        var scale = target.LossyScale;
        var safe = new Vector3(NonZero(scale.X), NonZero(scale.Y), NonZero(scale.Z));
        var size = Vector3.Abs(box.Size / safe);
        var box3 = collider.AddComponent<BoxCollider>();
        box3.IsTrigger = true;
        box3.Size = Vector3.Max(size, new Vector3(0.005f));
        box3.Center = (box.Center - target.Position) / safe;

        static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1e-6f : v;
    }

    /// <summary>The world box of what every renderer below draws, hidden ones included; bent meshes as they are posed.</summary>
    public static Bounds RendererBounds(Transform target)
    {
        Bounds? box = null;
        foreach (var renderer in target.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var b = renderer.DrawnBounds;
            box = box is { } known ? known.Encapsulate(b) : b;
        }
        return box ?? new Bounds(target.Position, Vector3.Zero);
    }

    /// <summary>
    /// Chains three empty holders under "Root" (X, then Y, then Z innermost) so that the item's rotation applies as
    /// three nested turns with X outermost; returns the Z holder, under which the visual is built.
    /// </summary>
    protected Transform BuildHolders()
    {
        var x = Holder("X", root.Transform);
        var y = Holder("Y", x);
        return Holder("Z", y);

        static Transform Holder(string name, Transform parent)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, false);
            return o.Transform;
        }
    }

    /// <summary>Turns the holders by the item's rotation, moves the visual under "Root" keeping its pose and removes the holders.</summary>
    protected void ApplyHolderTurns(Transform visual)
    {
        var x = root.Transform.Find("X")!;
        var y = x.Find("Y")!;
        var z = y.Find("Z")!;
        var r = ARSceneItem.Transform.Rotation;
        x.LocalRotation = QuaternionExtensions.FromEuler(new Vector3(r.X, 0, 0));
        y.LocalRotation = QuaternionExtensions.FromEuler(new Vector3(0, r.Y, 0));
        z.LocalRotation = QuaternionExtensions.FromEuler(new Vector3(0, 0, r.Z));
        visual.SetParent(root.Transform, true);
        Destroy(x.SceneObject);
    }
}

/// <summary>An object whose download fills only the first half of its progress.</summary>
public interface IHalvedDownload
{
    bool HalvesProgress { get; }
}
