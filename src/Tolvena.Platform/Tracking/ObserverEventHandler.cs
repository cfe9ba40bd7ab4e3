using Tolvena.Engine;

namespace Tolvena.Platform;

/// <summary>Which of an observer's statuses count as found.</summary>
public enum StatusFilter
{
    /// <summary>Only a pose measured in sight.</summary>
    Tracked,

    /// <summary>Also a pose carried on out of sight.</summary>
    Tracked_ExtendedTracked,

    /// <summary>Any pose at all.</summary>
    Tracked_ExtendedTracked_Limited,
}

/// <summary>
/// Turns an observer's status into found and lost events, by <see cref="StatusFilter"/>. While disabled it raises
/// nothing; enabled again, it raises at once whatever changed meanwhile, so a listener never keeps a stale state.
/// </summary>
public sealed class ObserverEventHandler : Behaviour
{
    public StatusFilter StatusFilter = StatusFilter.Tracked_ExtendedTracked;
    public PersistentEvent OnTargetFound = new();
    public PersistentEvent OnTargetLost = new();

    [NotStored] public IObjectObserver? Observer;

    IObjectObserver? subscribed;

    /// <summary>What the listeners were last told: found (true) or lost.</summary>
    public bool Found { get; private set; }

    public bool Accepts(ObserverStatus status) => StatusFilter switch
    {
        StatusFilter.Tracked => status == ObserverStatus.Tracked,
        StatusFilter.Tracked_ExtendedTracked => status is ObserverStatus.Tracked or ObserverStatus.ExtendedTracked,
        _ => status != ObserverStatus.NoPose,
    };

    protected override void OnEnabled()
    {
        if (Observer is not { } observer)
            return;
        subscribed = observer;
        observer.StatusChanged += Changed;
        Changed(observer.Status);
    }

    protected override void OnDisabled()
    {
        if (subscribed is { } observer)
            observer.StatusChanged -= Changed;
        subscribed = null;
    }

    void Changed(ObserverStatus status)
    {
        var found = Accepts(status);
        if (found == Found)
            return;
        Found = found;
        if (found)
            OnTargetFound.Invoke();
        else
            OnTargetLost.Invoke();
    }
}
