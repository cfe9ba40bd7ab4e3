namespace Tolvena.Platform;

/// <summary>
/// One back end of the AR framework, such as the world-tracking service or the head-mounted viewer, known by name.
/// Initialising acquires it; starting runs its session; stopping pauses it and leaves it initialised.
/// </summary>
public interface IArLoader
{
    string Name { get; }

    bool IsInitialized { get; }

    bool IsRunning { get; }

    /// <summary>False when the back end cannot be acquired.</summary>
    bool Initialize();

    /// <summary>False when the session cannot run; needs <see cref="Initialize"/> first.</summary>
    bool Start();

    void Stop();

    void Deinitialize();
}
