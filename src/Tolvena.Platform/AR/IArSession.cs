namespace Tolvena.Platform;

/// <summary>
/// The device's AR framework: its availability, its loaders and the session they drive, and the parts a screen
/// switches on and reads each frame. Everything is called and raised on the engine's main thread.
/// </summary>
public interface IArSession
{
    ArSessionState State { get; }

    /// <summary>Raised when <see cref="State"/> changes.</summary>
    event Action<ArSessionState>? StateChanged;

    /// <summary>Asks whether the device can run AR; ends with <see cref="State"/> answered (none and checking become something else).</summary>
    Task CheckAvailabilityAsync();

    /// <summary>Asks the user to install or update the AR service; ends when the platform's install flow is over.</summary>
    Task InstallAsync();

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
