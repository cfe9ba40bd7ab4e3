/*
 * Drives the engine: Start makes one instance current, the host calls Frame repeatedly, and
 * Dispose tears the scenes down and gives up the current place. Behaviours enter through Activate,
 * Wake and Enable, which put them on per-hook lists and a start queue that Frame works through.
 * Disabling merely clears a flag, and the lists are compacted at the end of the frame, so loops
 * over them keep valid indexes. Destruction is queued likewise and carried out after drawing.
 * Exceptions from hooks and systems are logged, so one failure does not stop the frame.
 */
namespace Tolvena.Engine;

/// <summary>
/// The running engine: its clock, scenes, routines and frame loop. One engine runs at a time in a process;
/// state that would be static lives in <see cref="PerRun{T}"/> slots of the engine that is running.
/// </summary>
public sealed class Runtime : IDisposable
{
    static Runtime? current;

    readonly List<Behaviour> frameList = [];
    readonly List<Behaviour> lateList = [];
    readonly List<Behaviour> physicsList = [];
    readonly List<Behaviour> noticeList = [];
    /// <summary>
    /// The behaviours now on the hook lists, including those disabled since the last Compact; it
    /// keeps Enable from listing one twice.
    /// </summary>
    readonly HashSet<Behaviour> listed = new(ReferenceEqualityComparer.Instance);
    readonly List<Behaviour> startQueue = [];
    readonly List<EngineObject> destroyQueue = [];
    readonly List<(EngineObject Target, double Due)> delayedDestroys = [];
    readonly List<(double Due, TaskCompletionSource Done)> delays = [];
    readonly Dictionary<FrameStage, List<(string Name, Action Run)>> systems = [];
    readonly MainThreadContext context = new();
    /// <summary>
    /// A nesting count: while it is above zero, Wake and Enable return at once.
    /// </summary>
    int suspendWake;
    double lastFrameSeconds;
    /// <summary>
    /// Set by Disable, so that Frame runs Compact when some behaviour has stopped being live.
    /// </summary>
    bool listsDirty;

    Runtime(EngineOptions options)
    {
        Options = options;
        Clock = options.Clock;
        Store = new RunStore();
        StartSeconds = Clock.Seconds;
        lastFrameSeconds = StartSeconds;
        // Every stage gets a list up front, so AddSystem and RunSystems can index without a check.
        foreach (var stage in Enum.GetValues<FrameStage>())
            systems[stage] = [];
    }

    public static Runtime Current => current ?? throw new InvalidOperationException("No engine is running");

    public static bool HasCurrent => current is not null;

    /// <summary>
    /// PerRun slots resolve through this, so reading one with no engine running throws.
    /// </summary>
    internal static RunStore CurrentStore => Current.Store;

    public EngineOptions Options { get; }

    public IClock Clock { get; }

    public double StartSeconds { get; }

    internal RunStore Store { get; }

    public SceneManager Scenes { get; private set; } = null!;

    internal RoutineScheduler Routines { get; } = new();

    /// <summary>Raised after the frame has been drawn, before end-of-frame routines: the screen can be read back.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised when the engine stops, so that systems release what they hold.</summary>
    public event Action? Disposing;

    public bool IsDisposed { get; private set; }

    /// <summary>Starts an engine; the one that was running must have been disposed.</summary>
    public static Runtime Start(EngineOptions options)
    {
        if (current is not null)
            throw new InvalidOperationException("An engine is already running");
        var engine = new Runtime(options);
        // Must come before the next steps: Preferences.Open reads a PerRun slot, which needs a
        // current engine.
        current = engine;
        engine.Scenes = new SceneManager();
        Directory.CreateDirectory(options.DataFolder);
        Preferences.Open(options.DataFolder);
        return engine;
    }

    /// <summary>Adds a system that runs at a stage of every frame, after those added before it.</summary>
    public void AddSystem(FrameStage stage, string name, Action run) => systems[stage].Add((name, run));

    /// <summary>
    /// Removes every system of that name at the stage. RunSystems enumerates the same list, so a
    /// system must not add or remove at the stage now running.
    /// </summary>
    public void RemoveSystem(FrameStage stage, string name) => systems[stage].RemoveAll(s => s.Name == name);

    /// <summary>A task that completes after real seconds of engine time, on the main thread.</summary>
    public Task Delay(double seconds)
    {
        // Completing the task only queues the awaiting code, so no continuation runs inside the
        // loop in RunDelays.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Due counts unscaled time, so a Time.Scale of 0 does not hold a delay back. Zero seconds
        // is met by the next RunDelays.
        delays.Add((Time.UnscaledElapsed + seconds, done));
        return done.Task;
    }

    /// <summary>A task that completes at the next frame.</summary>
    public Task NextFrame() => Delay(0);

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        if (IsDisposed)
            throw new ObjectDisposedException(nameof(Runtime));
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        context.MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            var now = Clock.Seconds;
            // A stall of 2 s counts as 1/3 s and a clock that steps back counts as 0. The excess
            // is dropped, not carried over, because lastFrameSeconds takes the true time.
            var delta = (float)Math.Clamp(now - lastFrameSeconds, 0, Time.MaxDelta);
            lastFrameSeconds = now;
            Time.BeginFrame(delta);

            Scenes.RunPending(this);
            Input.BeginFrame(delta, Time.UnscaledElapsed);
            RunSystems(FrameStage.Input);
            // Starts run ahead of physics and frame calls because Call skips a behaviour that has
            // not started. One enabled later in the frame waits for the next frame's starts.
            RunStarts();

            // With scale 1, a first frame of 0.05 s gives 2 steps and leaves about 0.01 s for
            // later frames. At most 8 steps come back; on reaching 8 the remaining backlog is
            // dropped.
            var steps = Time.TakePhysicsSteps();
            for (var i = 0; i < steps; i++)
            {
                // While this is set, Time.Delta reports the fixed step instead of the frame's
                // delta.
                Time.InPhysicsStep = true;
                try
                {
                    Call(physicsList, static b => b.CallPhysicsStep());
                    RunSystems(FrameStage.PhysicsStep);
                    Routines.Run(RoutineStage.PhysicsStep);
                }
                finally
                {
                    Time.InPhysicsStep = false;
                }
            }

            Call(frameList, static b => b.CallFrame());
            RunDelays();
            // Follows RunDelays so that code awaiting a delay that has just completed can go on in
            // this same frame, before the late calls.
            context.Drain();
            Routines.Run(RoutineStage.Frame);
            Call(lateList, static b => b.CallLateFrame());

            RunSystems(FrameStage.Animation);
            RunSystems(FrameStage.Layout);
            RunSystems(FrameStage.Draw);

            try { FrameEnded?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "An end-of-frame listener failed"); }
            Routines.Run(RoutineStage.EndOfFrame);

            // Last, so an object scheduled for destruction during the frame still takes part in
            // its drawing and end-of-frame routines.
            RunDestroys();
            if (listsDirty)
                Compact();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Tells the components that the app gained or lost focus.</summary>
    public void NotifyFocus(bool focused) => Application.NotifyFocus(this, focused);

    public void NotifyPause(bool paused) => Application.NotifyPause(this, paused);

    public void NotifyLowMemory() => Application.NotifyLowMemory();

    /// <summary>Tells every component that the app is quitting; the host then disposes the engine.</summary>
    public void NotifyQuitting() => Application.NotifyQuitting(this);

    public void Dispose()
    {
        if (IsDisposed)
            return;
        // Set before the teardown, so a hook that calls Dispose again returns at once.
        IsDisposed = true;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            // The engine stays current during teardown, because OnDisabled, OnDestroyed and
            // Disposing listeners may still read PerRun state. The copies are needed since
            // DestroyNow takes each root out of its scene.
            foreach (var scene in Scenes.All.ToArray())
            {
                foreach (var root in scene.Roots.ToArray())
                    DestroyNow(root);
            }
            try { Disposing?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "Releasing an engine system failed"); }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            foreach (var (_, done) in delays)
                done.TrySetCanceled();
            delays.Clear();
            // Released last; from here on Start accepts a new engine.
            if (current == this)
                current = null;
        }
    }

    // ---- life cycle ----

    internal void SuspendWake() => suspendWake++;

    /// <summary>
    /// Must pair with a SuspendWake. It wakes nothing by itself: behaviours held back need a later
    /// Activate or Wake.
    /// </summary>
    internal void ResumeWake() => suspendWake--;

    internal void Wake(Behaviour b)
    {
        if (suspendWake > 0 || b.destroyed)
            return;
        if (!b.created)
        {
            // Set before the hook, so a nested Wake from inside OnCreated does not call it again.
            b.created = true;
            Safe(b, static x => x.CallCreated(), "OnCreated");
        }
        // Checked after OnCreated, which may itself have disabled, enabled or destroyed the
        // behaviour or deactivated its object.
        if (b.Enabled && !b.live && !b.destroyed && b.SceneObject.ActiveInHierarchy)
            Enable(b);
    }

    internal void Enable(Behaviour b)
    {
        if (b.live || suspendWake > 0)
            return;
        b.live = true;
        // A behaviour disabled and enabled again within one frame is still listed; adding it again
        // would call its hooks twice per frame.
        if (listed.Add(b))
        {
            if (b.hooks.Frame)
                frameList.Add(b);
            if (b.hooks.LateFrame)
                lateList.Add(b);
            if (b.hooks.PhysicsStep)
                physicsList.Add(b);
            if (b.hooks.AppNotices)
                noticeList.Add(b);
        }
        // Queued whichever hooks it overrides, because OnStart is due to all. The flag prevents a
        // second entry when it is toggled before its start.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
        Safe(b, static x => x.CallEnabled(), "OnEnabled");
    }

    internal void Disable(Behaviour b, bool objectGoing)
    {
        if (b.live)
        {
            // Clearing the flag is enough to stop calls at once; the lists stay untouched because
            // one may be in the middle of a loop.
            b.live = false;
            listsDirty = true;
            Safe(b, static x => x.CallDisabled(), "OnDisabled");
        }
        // Switching off just the component leaves its routines running. This sits outside the live
        // check because an already disabled behaviour may still own some.
        if (objectGoing)
            b.StopAllRoutines();
    }

    /// <summary>An object (and its subtree) became active in the hierarchy: wake what it carries.</summary>
    internal void Activate(SceneObject root)
    {
        // Flags are set on the whole subtree before any behaviour wakes, so a hook that looks at
        // another object there sees its new state.
        var woken = new List<SceneObject>();
        foreach (var t in root.Transform.SelfAndDescendants())
        {
            var o = t.SceneObject;
            var now = o.ComputeActiveInHierarchy();
            // Objects that were already active (a freshly cloned tree) are woken too; waking twice does nothing.
            if (now && !o.destroyed)
            {
                o.SetActiveInHierarchy(true);
                woken.Add(o);
            }
            else if (!now)
            {
                o.SetActiveInHierarchy(false);
            }
        }
        if (suspendWake > 0)
            return;
        foreach (var o in woken)
        {
            foreach (var c in o.Components.ToArray())
            {
                // A hook of an earlier component may have deactivated the object, in which case
                // the rest must not wake.
                if (!o.ActiveInHierarchy)
                    break;
                if (c is Behaviour b)
                    Wake(b);
            }
        }
    }

    internal void Deactivate(SceneObject root)
    {
        var gone = new List<SceneObject>();
        foreach (var t in root.Transform.SelfAndDescendants())
        {
            var o = t.SceneObject;
            // The root is taken even when its flag is already down, so its behaviours are still
            // disabled and their routines stopped.
            if (o.ActiveInHierarchy || o == root)
            {
                o.SetActiveInHierarchy(false);
                gone.Add(o);
            }
        }
        foreach (var o in gone)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c is Behaviour b)
                    Disable(b, objectGoing: true);
            }
        }
    }

    void RunStarts()
    {
        // OnStart may enable further behaviours, which the next pass starts in the same frame. If
        // each start enables one more, 16 start now and the 17th stays queued for the next frame.
        for (var pass = 0; pass < 16 && startQueue.Count > 0; pass++)
        {
            var batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (var b in batch)
            {
                // Cleared even when the start is skipped, so a behaviour disabled before its start
                // is queued again by its next Enable.
                b.startQueued = false;
                if (!b.live || b.started || b.destroyed)
                    continue;
                b.started = true;
                Safe(b, static x => x.CallStart(), "OnStart");
            }
        }
    }

    void Call(List<Behaviour> list, Action<Behaviour> call)
    {
        // Entries added during the loop wait for the next call. None are removed meanwhile, since
        // only Compact does that.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (!b.live || !b.started)
                continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on {b.SceneObject.Name}"); }
        }
    }

    internal void ForEachNoticeListener(Action<Behaviour> call)
    {
        // Works on a copy because a listener may enable others and so grow the list. Unlike Call,
        // it does not require that the behaviour has started.
        foreach (var b in noticeList.ToArray())
        {
            if (!b.live)
                continue;
            try { call(b); }
            catch (Exception e) { Log.Exception(e, $"{b.GetType().Name} on {b.SceneObject.Name}"); }
        }
    }

    void Compact()
    {
        listsDirty = false;
        static void Keep(List<Behaviour> list) => list.RemoveAll(b => !b.live);
        Keep(frameList);
        Keep(lateList);
        Keep(physicsList);
        Keep(noticeList);
        // Must be pruned together with the lists: a behaviour left here but gone from them would
        // get no frame calls after being enabled again.
        listed.RemoveWhere(b => !b.live);
    }

    void RunSystems(FrameStage stage)
    {
        foreach (var (name, run) in systems[stage])
        {
            try { run(); }
            catch (Exception e) { Log.Exception(e, $"The {name} system failed"); }
        }
    }

    void RunDelays()
    {
        if (delays.Count == 0)
            return;
        var now = Time.UnscaledElapsed;
        // Runs backwards so that RemoveAt does not shift entries still to be visited; delays due
        // together therefore complete newest first.
        for (var i = delays.Count - 1; i >= 0; i--)
        {
            if (delays[i].Due <= now + 1e-9)
            {
                var done = delays[i].Done;
                delays.RemoveAt(i);
                done.TrySetResult();
            }
        }
    }

    // ---- destruction ----

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        if (delay > 0)
        {
            // Due counts scaled time, so a Time.Scale of 0 holds it back. destroyPending stays
            // unset, so the target can still be scheduled for this frame; DestroyNow ignores the
            // later repeat.
            delayedDestroys.Add((target, Time.Elapsed + delay));
            return;
        }
        if (target.destroyPending)
            return;
        target.destroyPending = true;
        destroyQueue.Add(target);
    }

    void RunDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].Due <= Time.Elapsed + 1e-9)
            {
                destroyQueue.Add(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
            }
        }
        // OnDestroyed may schedule more targets, which the next pass takes. After 8 passes the
        // rest wait for the next frame.
        for (var guard = 0; guard < 8 && destroyQueue.Count > 0; guard++)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var target in batch)
                DestroyNow(target);
        }
    }

    internal void DestroyNow(EngineObject target)
    {
        if (target.destroyed)
            return;
        switch (target)
        {
            case SceneObject o:
                DestroyObject(o);
                break;
            case Transform t:
                Log.Warning($"A transform cannot be destroyed on its own; destroy {t.SceneObject.Name} instead");
                // The transform lives on, so the mark that ScheduleDestroy set is taken back.
                t.destroyPending = false;
                break;
            case Component c:
                DestroyComponent(c);
                c.SceneObject.RemoveComponent(c);
                break;
        }
    }

    void DestroyObject(SceneObject root)
    {
        var all = root.Transform.SelfAndDescendants().Select(t => t.SceneObject).ToArray();
        // The whole subtree is disabled first, so every OnDisabled in it comes before the first
        // OnDestroyed.
        foreach (var o in all)
        {
            o.SetActiveInHierarchy(false);
            foreach (var c in o.Components.ToArray())
            {
                if (c is Behaviour b)
                    Disable(b, objectGoing: true);
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
                DestroyComponent(c);
            o.destroyed = true;
        }
        // The root is unlinked after the hooks have run, from the scene or from its parent; its
        // descendants stay attached to it.
        if (root.Transform.Parent is null)
            root.Scene?.RemoveRoot(root);
        else
            root.Transform.DetachForDestruction();
    }

    void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            // Does nothing more for a behaviour that DestroyObject has already disabled, but is
            // needed when a component is destroyed on its own.
            Disable(b, objectGoing: true);
            // A behaviour that was never woken gets no OnDestroyed, though its Release still runs.
            if (b.created)
                Safe(b, static x => x.CallDestroyed(), "OnDestroyed");
        }
        try { c.Release(); }
        catch (Exception e) { Log.Exception(e, $"Releasing {c.GetType().Name} failed"); }
        c.destroyed = true;
    }

    static void Safe(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { Log.Exception(e, $"{b.GetType().Name}.{what} on {b.Name}"); }
    }
}
