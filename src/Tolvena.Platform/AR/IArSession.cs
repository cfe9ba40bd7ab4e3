namespace Tolvena.Platform;

/// <summary>
/// The device's AR framework: its loaders and the session they drive, and the parts a screen switches on and reads
/// each frame. Whether the service is there at all is <see cref="IArSupport"/>'s answer. Everything is called and
/// raised on the engine's main thread.
/// </summary>
public interface IArSession
{
    /// <summary>Ready while no loader runs; initialising, then tracking, once one does; unsupported where there is no service.</summary>
    ArServiceState State { get; }

    /// <summary>Raised when <see cref="State"/> changes.</summary>
    event Action<ArServiceState>? StateChanged;

    /// <summary>Whether the session tracks and delivers camera frames; a loader must have started it too.</summary>
    bool Enabled { get; set; }

    /// <summary>The platform back ends that drive the camera and tracking, in their configured order.</summary>
    IReadOnlyList<IArLoader> Loaders { get; }

    /// <summary>The loaders that run, in the order they are tried; false when the framework refuses that list.</summary>
    bool TrySetActiveLoaders(IReadOnlyList<IArLoader> loaders);

    /// <summary>Initialises the active loaders in order until one succeeds, which becomes <see cref="ActiveLoader"/>; false when none did.</summary>
    bool InitializeLoaders();

    /// <summary>The loader that <see cref="InitializeLoaders"/> settled on, or null before it has.</summary>
    IArLoader? ActiveLoader { get; }

    /// <summary>Starts the active loader's session; nothing without one.</summary>
    void StartSubsystems();

    /// <summary>The camera: its pose, projection and picture, once per camera frame.</summary>
    IArCamera Camera { get; }

    IArPlanes Planes { get; }

    IArRaycasts Raycasts { get; }

    IArOcclusion Occlusion { get; }
}
