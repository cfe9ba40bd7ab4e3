using System.Collections;

namespace Tolvena.Kit;

/// <summary>Raises <see cref="onEventDone"/> at one point of its component's or the app's life.</summary>
public abstract class LifecycleEventsListener : TolvenaModule
{
    public PersistentEvent onEventDone = new();

    protected void Done() => Raise.Event(onEventDone);
}

public class OnCreatedModule : LifecycleEventsListener
{
    protected override void OnCreated() => Done();
}

/// <summary>Once, before the component's first frame.</summary>
public class OnFirstFrameModule : LifecycleEventsListener
{
    protected override void OnStart() => Done();
}

public class OnEveryFrameModule : LifecycleEventsListener
{
    protected override void OnFrame() => Done();
}

/// <summary>Every frame, after all per-frame work of all components, drawing included.</summary>
public class OnFrameEndModule : LifecycleEventsListener
{
    protected override void OnEnabled() => StartRoutine(EveryFrameEnd());

    IEnumerator EveryFrameEnd()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (Enabled)
                Done();
        }
    }

    protected override void OnDisabled() => StopAllRoutines();
}

public class OnPhysicsStepModule : LifecycleEventsListener
{
    protected override void OnPhysicsStep() => Done();
}

/// <summary>Each time the component becomes enabled on an active object.</summary>
public class OnActivatedModule : LifecycleEventsListener
{
    protected override void OnEnabled() => Done();
}

/// <summary>Each time the component becomes disabled or its object inactive.</summary>
public class OnDeactivatedModule : LifecycleEventsListener
{
    protected override void OnDisabled() => Done();
}

public class OnDisposedListenerModule : LifecycleEventsListener
{
    protected override void OnDestroyed() => Done();
}

/// <summary>Each time the platform reports low memory, from creation to destruction.</summary>
public class OnLowMemoryListenerModule : LifecycleEventsListener
{
    Action? listener;

    protected override void OnCreated()
    {
        listener = Done;
        Application.LowMemory += listener;
    }

    protected override void OnDestroyed()
    {
        if (listener is not null)
            Application.LowMemory -= listener;
        listener = null;
    }
}

/// <summary>The app's focus, pause and quit notices as events.</summary>
public class ApplicationStateChangeListener : TolvenaModule
{
    public PersistentEvent onApplicationInFocus = new();
    public PersistentEvent onApplicationOutOfFocus = new();
    public PersistentEvent onApplicationPaused = new();
    public PersistentEvent onApplicationResume = new();
    public PersistentEvent onApplicationQuit = new();

    protected override void OnFocusChanged(bool focused) => Raise.Event(focused ? onApplicationInFocus : onApplicationOutOfFocus);

    protected override void OnPauseChanged(bool paused) => Raise.Event(paused ? onApplicationPaused : onApplicationResume);

    protected override void OnQuitting() => Raise.Event(onApplicationQuit);
}
