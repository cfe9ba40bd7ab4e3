using System.Collections;

namespace Tolvena.Engine;

/// <summary>
/// A component with a life: it is created when its object is first active, enabled and disabled with its
/// object, started before its first frame, and called every frame and physics step while enabled.
/// An exception in any of these calls is logged and ends only that call.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool startQueued;
    internal bool live;
    internal readonly FrameHooks hooks;
    internal List<Routine>? routines;

    protected Behaviour() => hooks = FrameHooks.For(GetType());

    /// <summary>Whether this component takes part while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (destroyed)
                return;
            if (value && SceneObject.ActiveInHierarchy && created)
                Runtime.Current.Enable(this);
            else if (!value && live)
                Runtime.Current.Disable(this, objectGoing: false);
        }
    }

    /// <summary>True while the component is enabled on an active object.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>Once, when its object is first active; stored fields are already set.</summary>
    protected virtual void OnCreated() { }

    /// <summary>Each time it becomes enabled on an active object.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Once, before its first frame: whoever made it has had time to set more fields.</summary>
    protected virtual void OnStart() { }

    /// <summary>Every <see cref="Time.PhysicsStep"/> seconds of scaled time.</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Every frame while enabled.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Every frame while enabled, after every <see cref="OnFrame"/> and routine.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>Each time it stops being enabled on an active object.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>When it is destroyed, if it was ever created.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>The app gained (true) or lost (false) the input focus.</summary>
    protected virtual void OnFocusChanged(bool focused) { }

    /// <summary>The app was paused (true, as when minimised) or resumed (false).</summary>
    protected virtual void OnPauseChanged(bool paused) { }

    /// <summary>The app is about to quit.</summary>
    protected virtual void OnQuitting() { }

    /// <summary>
    /// Starts a routine. Its first step runs inside this call; it then runs on the frame loop until it ends,
    /// is stopped, or its object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(this, steps);
        if (!SceneObject.ActiveInHierarchy || destroyed)
        {
            Log.Warning($"A routine cannot start on {SceneObject.Name}: the object is inactive");
            routine.Stop();
            return routine;
        }
        (routines ??= []).Add(routine);
        Runtime.Current.Routines.Start(routine);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (routines is null)
            return;
        foreach (var routine in routines.ToArray())
            routine.Stop();
        routines.Clear();
    }


    // The engine calls the hooks through these, so that subclasses in any assembly override plain protected members.
    internal void CallCreated() => OnCreated();

    internal void CallEnabled() => OnEnabled();

    internal void CallStart() => OnStart();

    internal void CallPhysicsStep() => OnPhysicsStep();

    internal void CallFrame() => OnFrame();

    internal void CallLateFrame() => OnLateFrame();

    internal void CallDisabled() => OnDisabled();

    internal void CallDestroyed() => OnDestroyed();

    internal void CallQuitting() => OnQuitting();

    internal void CallFocusChanged(bool focused) => OnFocusChanged(focused);

    internal void CallPauseChanged(bool paused) => OnPauseChanged(paused);

    internal void Forget(Routine routine) => routines?.Remove(routine);
}

/// <summary>Which per-frame calls a behaviour type overrides, so that idle components cost nothing per frame.</summary>
internal sealed class FrameHooks
{
    static readonly Dictionary<Type, FrameHooks> known = [];

    public bool Frame { get; private init; }
    public bool LateFrame { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool AppNotices { get; private init; }

    public static FrameHooks For(Type type)
    {
        lock (known)
        {
            if (known.TryGetValue(type, out var hooks))
                return hooks;
            hooks = new FrameHooks
            {
                Frame = Overrides(type, "OnFrame"),
                LateFrame = Overrides(type, "OnLateFrame"),
                PhysicsStep = Overrides(type, "OnPhysicsStep"),
                AppNotices = Overrides(type, "OnFocusChanged") || Overrides(type, "OnPauseChanged") || Overrides(type, "OnQuitting"),
            };
            known[type] = hooks;
            return hooks;
        }
    }

    static bool Overrides(Type type, string method)
    {
        var found = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return found is not null && found.DeclaringType != typeof(Behaviour);
    }
}
