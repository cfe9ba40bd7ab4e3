using Tolvena.Engine;

namespace Tolvena.App.Experiences;

/// <summary>The authored events of a package's video, one for each step of its playback.</summary>
[Serializable]
public sealed class VideoEvents
{
    public PersistentEvent OnVideoPrepared = new();
    public PersistentEvent OnVideoStarted = new();
    public PersistentEvent OnVideoPaused = new();
    public PersistentEvent OnVideoStopped = new();
    public PersistentEvent OnVideoLoopPointReached = new();
    public PersistentEvent OnVideoResumeAfterPause = new();

    /// <summary>Spelled so: packages bind to this name.</summary>
    public PersistentEvent OnVideoSeekCompleated = new();

    /// <summary>Kept for the packages that wire it; the component itself never raises it.</summary>
    public PersistentEvent OnVideoError = new();
}
