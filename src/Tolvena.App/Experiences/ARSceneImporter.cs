using System.Collections;
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Experiences;

/// <summary>
/// Builds one experience on its object: adds the <see cref="ARScene"/> root, shows the loader, then downloads and builds
/// the items strictly one after another. An item that cannot be downloaded or built is logged and skipped, and the
/// user is told once; the build always ends, with the loader removed. At the end the experience is mirrored on X,
/// shown when the screen asked for it, and the importer removes itself.
/// </summary>
public sealed class ARSceneImporter : Behaviour
{
    public float sceneScale = 1;
    public bool showLoaderOnScreen;
    [NotStored] public List<AbstarctARSceneItem> sceneItems = [];
    [NotStored] public ARScene arScene = null!;
    [NotStored] public Action<Experience>? OnSceneCreated;
    [NotStored] public Action<float>? OnProgressChanged;

    SceneLoadIndicator? loader;
    int counter;
    bool finished;

    /// <summary>The items that could not be built in the last build.</summary>
    public int FailedItems { get; private set; }

    /// <summary>Items among the failed ones whose file arrived but cannot be shown or played.</summary>
    public int UnplayableItems { get; private set; }

    public void InitScene(ARSceneClass arSceneData, float sceneScale, Action<Experience>? onSceneCreated, Action<float>? onProgressChanged, bool loaderOnScreen)
    {
        showLoaderOnScreen = loaderOnScreen;
        OnSceneCreated = onSceneCreated;
        OnProgressChanged = onProgressChanged;
        arScene = SceneObject.AddComponent<ARScene>(s => s.SceneData = arSceneData ?? new ARSceneClass());
        this.sceneScale = sceneScale;
        CreateScene();
    }

    /// <summary>Queues the items in their build order (pictures, videos, sounds, portals, models, packages) and starts the build.</summary>
    public void CreateScene()
    {
        var scene = arScene.SceneData.Scene ?? new ModelScene();
        // Absent lists count as empty.
        sceneItems.AddRange(scene.Images ?? []);
        sceneItems.AddRange(scene.Videos ?? []);
        sceneItems.AddRange(scene.Audios ?? []);
        sceneItems.AddRange(scene.Portals ?? []);
        sceneItems.AddRange(scene.Glbs ?? []);
        sceneItems.AddRange(scene.AssetBundles ?? []);
        sceneItems.RemoveAll(item => item is null);
        StartRoutine(CreateSceneRoutine());
    }

    IEnumerator CreateSceneRoutine()
    {
        yield return null;
        try
        {
            loader = SceneLoadIndicator.CreateLoader(Transform);
        }
        catch (InvalidOperationException e)
        {
            Dev.LogError(e.Message);
            yield break;
        }

        var camera = Camera.Main;
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Scanner)
        {
            Transform.Rotation = Quaternion.Identity;
            loader.Transform.Rotation = QuaternionExtensions.FromEuler(0, 180, 0);
        }
        else if (camera is not null)
        {
            var eye = camera.Transform.Position;
            var target = new Vector3(eye.X, Transform.Position.Y, eye.Z);
            if (Vector3.DistanceSquared(target, Transform.Position) > 1e-8f)
                Transform.Rotation = QuaternionExtensions.LookRotation(target - Transform.Position, Vector3.UnitY);
        }
        loader.Transform.SetParent(null, true);
        if (showLoaderOnScreen)
            loader.SetOnScreen();

        counter = 1;
        var started = Runtime.Current.Clock.UtcNow;
        foreach (var item in sceneItems)
        {
            AbstractARSceneObject? sceneObject = null;
            try
            {
                sceneObject = item.Create();
                if (sceneObject is null)
                    Dev.LogError($"{item.GetType().Name}: this kind of item is not built here, skipped");
                else
                {
                    arScene.AddSceneObject(sceneObject);
                    sceneObject.Transform.SetParent(Transform, false);
                    sceneObject.Transform.LocalPosition = Vector3.Zero;
                    sceneObject.Transform.LocalRotation = Quaternion.Identity;
                    sceneObject.Transform.LocalScale = Vector3.One;
                    sceneObject.ARSceneItem = item;
                }
            }
            catch (Exception e)
            {
                Dev.LogError($"{item.GetType().Name}: could not be created, skipped: {e.Message}");
                sceneObject = null;
            }
            if (sceneObject is null)
            {
                FailedItems++;
                counter++;
                continue;
            }
            yield return sceneObject.Prepare(LoaderCallback);
            while (sceneObject.Exists() && !sceneObject.ReadyToShow && !sceneObject.Failed)
                yield return null;
            if (!sceneObject.Exists() || sceneObject.Failed)
            {
                FailedItems++;
                if (sceneObject.Exists() && sceneObject.Unplayable)
                    UnplayableItems++;
            }
            counter++;
        }

        Report((float)(Runtime.Current.Clock.UtcNow - started).TotalSeconds);
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.ARScene && loader.Exists())
            Transform.Position = loader.Transform.Position;
        Transform.LocalScale = new Vector3(-sceneScale, sceneScale, sceneScale);
        RemoveLoader();
        if (UnplayableItems > 0)
            NativeBridge.ShowToast(AbstractARSceneObject.UnplayableMessage);
        else if (FailedItems > 0)
            NativeBridge.ShowToast(LanguageController.GetTranslationForId("_something_wrong", "Something went wrong. Please try again."));
        finished = true;
        arScene.ReadyToShow = true;
        if (arScene.ShowWhenLoaded)
            arScene.Display();
        OnSceneCreated?.Invoke(arScene.SceneData.Experience ?? new Experience());
        Destroy(this);
    }

    void LoaderCallback(float p)
    {
        OnProgressChanged?.Invoke(p);
        loader.OrNone()?.Show(p, counter, sceneItems.Count);
    }

    void Report(float loadTime)
    {
        var experience = arScene.SceneData.Experience ?? new Experience();
        AppAnalytics.LogMessage("Media View",
        [
            new("Id", experience.Id ?? ""),
            new("Name", experience.EnglishName),
            new("Load Time", loadTime),
            new("Object count", sceneItems.Count),
            new("Scene", SceneLoader.CurrentLoadedScene.ToString()),
        ]);
        AppAnalytics.IncrementUserData(ProfileIncrementalValues.mediaViews, 1);
        ApplicationController.TotalMediaViews(true);
    }

    void RemoveLoader()
    {
        if (loader.Exists())
            Destroy(loader.SceneObject);
        loader = null;
    }

    // A loader left behind would make every later build fail, so it goes with an importer destroyed mid-build.
    protected override void OnDestroyed()
    {
        if (!finished)
            RemoveLoader();
    }
}
