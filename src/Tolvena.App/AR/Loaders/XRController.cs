using System.Collections;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// Starts and stops the AR framework's loaders, the back ends that drive the camera and tracking, by name. Made once
/// and kept for the whole run; at first it installs the loader list in reverse order and initialises it.
/// </summary>
public sealed class XRController : SingletonBehaviour<XRController>
{
    public enum XR_LOADERS
    {
        Cardboard = 0,
        ARCore = 1,
        ARKit = 2,
    }

    public string ARCoreLoaderName = "AR Core Loader";
    public string ARKitLoaderName = "AR Kit Loader";
    public string CardboardLoaderName = "XRLoader";

    bool started;

    /// <summary>The kept controller, made on first use.</summary>
    public static XRController Ensure()
    {
        if (Instance is { } existing)
            return existing;
        return new SceneObject("XRController").AddComponent<XRController>();
    }

    protected override void OnEnabled()
    {
        if (started)
            return;
        started = true;
        StartRoutine(StartUp());
    }

    IEnumerator StartUp()
    {
        SceneObject.KeepAcrossLoads();
        if (Services.Find<IArSession>() is not { } session)
            yield break;
        var reversed = session.Loaders.Reverse().ToList();
        if (!session.TrySetActiveLoaders(reversed))
            Dev.Log("Failed to set the reordered loader list! Refer to the documentation for additional information!");
        session.InitializeLoaders();
        while (session.ActiveLoader is null)
            yield return null;
        session.StartSubsystems();
    }

    /// <summary>Initialises and starts the loader of that kind; a kind without a configured loader starts nothing.</summary>
    public void StartXR(XR_LOADERS loader)
    {
        if (Find(loader) is { } found)
            StartRoutine(StartXRRoutine(found));
    }

    /// <summary>Stops the loader of that kind and leaves it initialised.</summary>
    public void StopXR(XR_LOADERS loader)
    {
        if (Find(loader) is not { } found)
            return;
        Dev.Log("Stopping XR Loader...");
        found.Stop();
        Dev.Log("XR Loader stopped completely.");
    }

    IArLoader? Find(XR_LOADERS loader)
    {
        var name = loader switch
        {
            XR_LOADERS.Cardboard => CardboardLoaderName,
            XR_LOADERS.ARCore => ARCoreLoaderName,
            XR_LOADERS.ARKit => ARKitLoaderName,
            _ => null,
        };
        return name is null ? null : Services.Find<IArSession>()?.Loaders.FirstOrDefault(l => l.Name == name);
    }

    static IEnumerator StartXRRoutine(IArLoader loader)
    {
        if (!loader.IsInitialized && !loader.Initialize())
        {
            Dev.LogError("Error initializing selected loader.");
            yield break;
        }
        yield return null;
        if (loader.Start())
        {
            yield return Wait.EndOfFrame;
            yield break;
        }
        yield return null;
        Dev.LogError("Error starting selected loader.");
        loader.Deinitialize();
    }
}
