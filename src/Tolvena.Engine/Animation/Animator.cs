/*
 * Keeps one LayerRun per controller layer, holding the current state, an optional fade target and
 * their unwrapped times. An animator is in the Live list while enabled, and AnimationSystem calls
 * Evaluate on it once per frame. Evaluate advances the layers, tests transitions, measures root
 * travel, then hands the weighted clips to a PoseBlender that writes the objects. Play, CrossFade
 * and transitions only change the LayerRun fields, so their effect shows at the next blend. Rebind
 * builds the layers and parameters from the controller and must have run before any of this does
 * something.
 */
using System.Numerics;
using System.Text;

namespace Tolvena.Engine.Animation;

/// <summary>What an <see cref="Animator"/> layer plays now.</summary>
public readonly record struct AnimatorStateInfo(string Name, int FullPathHash, int ShortNameHash, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>True for the state's own name or its "Layer.State" path.</summary>
    public bool IsName(string name) => Animator.StringToHash(name) is var h && (h == ShortNameHash || h == FullPathHash);
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on the objects below its own: parameters, states, transitions with
/// conditions and exit times, cross-fades, layers, and optionally root motion (the root's travel moves this object).
/// </summary>
public sealed class Animator : Behaviour
{
    static readonly PerRun<List<Animator>> running = new(() => []);

    /// <summary>
    /// Playing state of one layer. While Next is null only Current plays; otherwise the layer is
    /// fading and FadeDuration is above zero, because Begin is the one place that sets Next to a
    /// state and it refuses shorter fades.
    /// </summary>
    sealed class LayerRun(AnimatorLayer layer)
    {
        public readonly AnimatorLayer Layer = layer;
        public AnimatorState? Current;
        /// <summary>
        /// Seconds into Current, not wrapped: after two and a half loops of a 2 s clip it is 5.
        /// Exit times and root travel need the loop count that wrapping would lose.
        /// </summary>
        public float Time;
        public AnimatorState? Next;
        public float NextTime;
        public float FadeDuration;
        public float FadeElapsed;
        /// <summary>
        /// Starts at the layer's default and then belongs to this animator, so SetLayerWeight
        /// leaves the controller, which other animators may share, as it was.
        /// </summary>
        public float Weight = layer.DefaultWeight;
    }

    /// <summary>
    /// Filled only by Rebind. Bools and triggers are stored as 0 or 1 and integers as floats, so
    /// one value type serves all conditions.
    /// </summary>
    readonly Dictionary<string, (AnimatorParameterType Type, float Value)> parameters = [];
    /// <summary>
    /// Keeps the path lookups of each clip from frame to frame, made when the clip first
    /// contributes.
    /// </summary>
    readonly Dictionary<AnimationClip, ClipBinding> bindings = [];
    readonly PoseBlender pose = new();
    LayerRun[] layers = [];
    [Stored] AnimatorController? controller;
    /// <summary>
    /// Messages already logged, so a wrong name used every frame is reported once until the next
    /// Rebind.
    /// </summary>
    readonly HashSet<string> warned = [];

    internal static List<Animator> Live => running.Value;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebind();
        }
    }

    /// <summary>When on, the horizontal travel of the root track moves this object instead of the root.</summary>
    public bool ApplyRootMotion;

    /// <summary>The object whose position carries root motion, as a path below this one ("" for this object).</summary>
    public string RootMotionPath = "";

    /// <summary>Scales the time of every layer.</summary>
    public float Speed = 1;

    public int LayerCount => layers.Length;

    public bool HasController => controller is not null;

    /// <summary>A stable number for a state or parameter name.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over UTF-8, the same on every run and machine.
        unchecked
        {
            // The constant is above int.MaxValue and the products overflow; unchecked makes both
            // wrap instead of failing to compile or throwing.
            var h = (int)2166136261;
            foreach (var b in Encoding.UTF8.GetBytes(name ?? ""))
                h = (h ^ b) * 16777619;
            return h;
        }
    }

    /// <summary>Starts again from each layer's default state with the parameters at their defaults.</summary>
    public void Rebind()
    {
        parameters.Clear();
        bindings.Clear();
        warned.Clear();
        if (controller is null)
        {
            layers = [];
            return;
        }
        foreach (var p in controller.Parameters)
            parameters[p.Name] = (p.Type, p.DefaultValue);
        // A layer without a default state, or whose default names no state, starts with Current
        // null and adds nothing to the pose until Play, a fade or an any-state transition gives it
        // one.
        layers = [.. controller.Layers.Select(l => new LayerRun(l) { Current = l.DefaultState is { } d ? l.GetState(d) : null })];
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0, AnimatorParameterType.Bool);

    public void SetTrigger(string name) => Set(name, 1, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0, AnimatorParameterType.Trigger);

    public float GetFloat(string name) => Get(name);

    public int GetInteger(string name) => (int)Get(name);

    public bool GetBool(string name) => Get(name) != 0;

    public bool HasParameter(string name) => parameters.ContainsKey(name);

    public IReadOnlyCollection<AnimatorParameter> Parameters => controller?.Parameters ?? [];

    void Set(string name, float value, AnimatorParameterType type)
    {
        if (!parameters.TryGetValue(name ?? "", out var p))
        {
            WarnOnce($"The animator {SceneObject.Name} has no parameter \"{name}\"");
            return;
        }
        // Bool and Trigger accept each other's setters; any other mismatch is refused, so SetFloat
        // on an Int parameter warns and changes nothing.
        if (p.Type != type && !(p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger))
        {
            WarnOnce($"The parameter \"{name}\" of the animator {SceneObject.Name} is a {p.Type}, not a {type}");
            return;
        }
        // The declared type is kept, not the setter's, so a trigger set through SetBool is still
        // set back when a transition uses it.
        parameters[name!] = (p.Type, p.Type == AnimatorParameterType.Int ? MathF.Round(value) : value);
    }

    /// <summary>
    /// Reads without a type check or a warning: an unknown name gives 0, and GetInteger cuts a
    /// float of 2.7 to 2.
    /// </summary>
    float Get(string name) => parameters.TryGetValue(name ?? "", out var p) ? p.Value : 0;

    void WarnOnce(string message)
    {
        if (warned.Add(message))
            Log.Warning(message);
    }

    // ---- states ----

    public int GetLayerIndex(string name) => Array.FindIndex(layers, l => l.Layer.Name == name);

    /// <summary>
    /// As an unsigned number −1 becomes 4294967295, so one comparison turns away negative and too
    /// large indices alike.
    /// </summary>
    public float GetLayerWeight(int layer) => (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0;

    public void SetLayerWeight(int layer, float weight)
    {
        if ((uint)layer < (uint)layers.Length)
            layers[layer].Weight = weight;
    }

    /// <summary>
    /// During a fade this still describes the state being left; GetNextAnimatorStateInfo gives the
    /// one fading in.
    /// </summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        (uint)layer < (uint)layers.Length ? Info(layers[layer], layers[layer].Current, layers[layer].Time) : default;

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        (uint)layer < (uint)layers.Length && layers[layer].Next is { } next ? Info(layers[layer], next, layers[layer].NextTime) : default;

    public bool IsInTransition(int layer) => (uint)layer < (uint)layers.Length && layers[layer].Next is not null;

    /// <summary>
    /// Time is divided but not wrapped, so 5 s into a looping 2 s clip reads 2.5. A state with no
    /// clip, or an empty one, reads 0.
    /// </summary>
    static AnimatorStateInfo Info(LayerRun run, AnimatorState? state, float time)
    {
        if (state is null)
            return default;
        var length = state.Clip?.Length ?? 0;
        return new AnimatorStateInfo(state.Name, StringToHash(run.Layer.Name + "." + state.Name), StringToHash(state.Name), length > 0 ? time / length : 0, length, state.Loop);
    }

    public bool HasState(int layer, int stateHash) => (uint)layer < (uint)layers.Length && Find(layers[layer], stateHash) is not null;

    /// <summary>Jumps to a state at once, from a fraction of its clip (0 when not given). Layer −1 finds the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateHash, layer, normalizedTime, null);

    /// <summary>
    /// Setting Next to null drops any fade in progress. Negative infinity stands for "no start
    /// given", which leaves 0 and negative fractions usable; 0.25 of a 4 s clip starts at 1 s.
    /// </summary>
    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (Locate(hash, layer, name) is not var (run, state))
            return;
        run.Current = state;
        run.Time = float.IsNegativeInfinity(normalizedTime) ? 0 : normalizedTime * (state.Clip?.Length ?? 0);
        run.Next = null;
    }

    /// <summary>Fades to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), normalizedDuration, layer, normalizedTime, stateName, fixedTime: false);

    public void CrossFade(int stateHash, float normalizedDuration, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        CrossFade(stateHash, normalizedDuration, layer, normalizedTime, null, fixedTime: false);

    /// <summary>Fades to a state over some seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        CrossFade(StringToHash(stateName), seconds, layer, normalizedTime, stateName, fixedTime: true);

    void CrossFade(int hash, float duration, int layer, float normalizedTime, string? name, bool fixedTime)
    {
        if (Locate(hash, layer, name) is not var (run, state))
            return;
        // A relative duration is measured on the clip being left, not on the destination: 0.25
        // with a 4 s current clip fades for 1 s. With no current clip it comes to 0 and Begin
        // switches at once.
        var seconds = fixedTime ? duration : duration * (run.Current?.Clip?.Length ?? 0);
        var start = float.IsNegativeInfinity(normalizedTime) ? 0 : normalizedTime * (state.Clip?.Length ?? 0);
        Begin(run, state, seconds, start);
    }

    /// <summary>Stops playing back a recording; this animator records nothing, so it only ends any cross-fade in progress.</summary>
    public void StopPlayback()
    {
        foreach (var run in layers)
        {
            if (run.Next is not null)
                Finish(run);
        }
    }

    (LayerRun, AnimatorState)? Locate(int hash, int layer, string? name)
    {
        // The engine's own "no state" request (hash 0) is a no-op.
        if (hash == 0 && string.IsNullOrEmpty(name))
            return null;
        // Any negative layer searches all of them in order and the first match wins. An index past
        // the end matches none and ends in the warning.
        for (var i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            if (Find(layers[i], hash) is { } s)
                return (layers[i], s);
        }
        WarnOnce($"The animator {(SceneObject.Exists() ? SceneObject.Name : "")} has no state {name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}" + (layer >= 0 ? $" on layer {layer}" : ""));
        return null;
    }

    /// <summary>
    /// Matches the short name or the "Layer.State" path, the same two hashes that Info reports, so
    /// a hash read from a state info can be passed back to Play.
    /// </summary>
    static AnimatorState? Find(LayerRun run, int hash)
    {
        foreach (var s in run.Layer.States)
        {
            if (StringToHash(s.Name) == hash || StringToHash(run.Layer.Name + "." + s.Name) == hash)
                return s;
        }
        return null;
    }

    static void Begin(LayerRun run, AnimatorState state, float seconds, float startTime)
    {
        // With no time to fade, or nothing to fade from, the state takes over directly. This keeps
        // FadeDuration positive whenever Next is set, which the divisions in Evaluate and
        // RootTravel rely on.
        if (seconds <= 0 || run.Current is null)
        {
            run.Current = state;
            run.Time = startTime;
            run.Next = null;
            return;
        }
        // Current stays the source even when another fade was running; only the target and the
        // fade clock are replaced.
        run.Next = state;
        run.NextTime = startTime;
        run.FadeDuration = seconds;
        run.FadeElapsed = 0;
    }

    /// <summary>
    /// Needs Next to be set, or Current would become null; both callers check. The time moves along
    /// with the state, so the clip goes on from where the fade had brought it.
    /// </summary>
    static void Finish(LayerRun run)
    {
        run.Current = run.Next;
        run.Time = run.NextTime;
        run.Next = null;
    }

    // ---- each frame ----

    // A controller set as a stored field (by a clone or a content package) is bound when the animator wakes.
    protected override void OnCreated()
    {
        // Assigning the Controller property has already built the layers; binding again here would
        // wipe parameters set before the animator woke.
        if (controller is not null && layers.Length == 0)
            Rebind();
    }

    protected override void OnEnabled() => Live.Add(this);

    protected override void OnDisabled() => Live.Remove(this);

    internal void Evaluate(float delta)
    {
        if (controller is null || layers.Length == 0)
            return;
        // Scales the fade clocks as well as the clips: at Speed 2 a fade of 0.5 s takes 0.25 s,
        // and at 0 everything stands still. A state's own Speed affects only its clip time.
        delta *= Speed;
        var rootTarget = ApplyRootMotion ? (RootMotionPath.Length == 0 ? Transform : Transform.Find(RootMotionPath)) : null;
        var rootMotion = Vector3.Zero;
        foreach (var run in layers)
        {
            // Both snapshots must be taken before Advance changes the run: ExitReached needs the
            // start of the step to see what was passed, and RootTravel needs the times to measure
            // from.
            var previous = Normalized(run.Current, run.Time);
            var before = (Current: run.Current, run.Time, Next: run.Next, run.NextTime);
            Advance(run, delta);
            // Transitions wait until a fade has ended; only Play and the cross-fade calls can cut
            // into one. A fade begun here has f = 0 this frame, so the destination first shows in
            // the next.
            if (run.Next is null)
                TryTransitions(run, previous);
            // Only the first layer moves the object; the others contribute just their pose.
            if (rootTarget is not null && run == layers[0])
                rootMotion = RootTravel(run, before, rootTarget);
        }

        pose.Clear();
        // Keeps the blender from writing the position whose travel is added below, which would
        // otherwise count the movement twice.
        pose.Skip = rootTarget is null ? null : (rootTarget, AnimatedProperty.LocalPosition);
        foreach (var run in layers)
        {
            // Share of the incoming state: 0.1 s into a fade of 0.4 s gives 0.25, so Current is
            // added at 0.75.
            var f = run.Next is null ? 0 : MathX.Clamp01(run.FadeElapsed / run.FadeDuration);
            AddState(run.Current, run.Time, 1 - f);
            AddState(run.Next, run.NextTime, f);
            // Closes the layer so that the next one blends over it. The first layer is laid at
            // full weight whatever its Weight says.
            pose.EndLayer(run == layers[0] ? 1 : run.Weight, run.Layer.Additive);
        }
        pose.Apply();

        if (rootTarget is not null && rootMotion != Vector3.Zero)
        {
            // The clip's travel is along the object's own facing, and scaled with it when the root lies below it.
            var step = Vector3.Transform(rootTarget == Transform ? rootMotion : rootMotion * Transform.LocalScale, Transform.LocalRotation);
            // Added after Apply, so the travel follows the rotation this frame's pose has just
            // given the object.
            Transform.LocalPosition += step;
        }
    }

    /// <summary>
    /// A missing state, a state without a clip, or a zero weight adds nothing, so the tracks it
    /// would drive are left to the other state and layers.
    /// </summary>
    void AddState(AnimatorState? state, float time, float weight)
    {
        if (state?.Clip is not { } clip || weight <= 0)
            return;
        if (!bindings.TryGetValue(clip, out var binding))
            bindings[clip] = binding = new ClipBinding(Transform, clip);
        pose.Add(binding, Wrap(state, time), weight);
    }

    /// <summary>
    /// The caller must have checked that the state has a clip. The state's Loop decides the
    /// wrapping, not the clip's own WrapMode.
    /// </summary>
    static float Wrap(AnimatorState state, float time) => state.Clip!.WrapTime(time, state.Loop ? WrapMode.Loop : WrapMode.ClampForever);

    static float Normalized(AnimatorState? state, float time) => state?.Clip is { Length: > 0 } c ? time / c.Length : 0;

    static void Advance(LayerRun run, float delta)
    {
        if (run.Current is { } current)
            run.Time += delta * current.Speed;
        if (run.Next is { } next)
        {
            run.NextTime += delta * next.Speed;
            run.FadeElapsed += delta;
            // The target takes over in the same step that completes the fade, so f never has to
            // reach 1 in the blend.
            if (run.FadeElapsed >= run.FadeDuration)
                Finish(run);
        }
    }

    void TryTransitions(LayerRun run, float previousNormalized)
    {
        var now = Normalized(run.Current, run.Time);
        // Any-state transitions come before the state's own, and within each list the first that
        // passes is taken.
        foreach (var t in run.Layer.AnyStateTransitions)
        {
            // Skips transitions into the state already playing; otherwise a condition that stays
            // true would restart it over and over.
            if (t.Destination != run.Current?.Name && Take(run, t, previousNormalized, now))
                return;
        }
        if (run.Current is null)
            return;
        foreach (var t in run.Current.Transitions)
        {
            if (Take(run, t, previousNormalized, now))
                return;
        }
    }

    bool Take(LayerRun run, AnimatorTransition t, float before, float now)
    {
        if (t.HasExitTime && !ExitReached(before, now, t.ExitTime, run.Current?.Loop ?? false))
            return false;
        // With neither an exit time nor a condition there is nothing to wait for, so such a
        // transition is never taken rather than taken at once.
        if (!t.HasExitTime && t.Conditions.Count == 0)
            return false;
        foreach (var c in t.Conditions)
        {
            if (!Holds(c))
                return false;
        }
        if (run.Layer.GetState(t.Destination) is not { } destination)
        {
            WarnOnce($"The animator {SceneObject.Name} has a transition to a missing state \"{t.Destination}\"");
            return false;
        }
        // Triggers are set back only after the exit time, all conditions and the destination have
        // passed, so a refused transition leaves them set for a later frame or another transition.
        foreach (var c in t.Conditions)
        {
            if (parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
                parameters[c.Parameter] = (p.Type, 0);
        }
        // Offset is a fraction of the destination's clip: 0.5 of a 2 s clip starts it at 1 s.
        Begin(run, destination, t.Duration, t.Offset * (destination.Clip?.Length ?? 0));
        return true;
    }

    /// <summary>Whether the exit point was passed during the last step; a looping state passes it once a loop.</summary>
    static bool ExitReached(float before, float now, float exit, bool loop)
    {
        // Without a loop, or with an exit of 1 or more, the point is passed once and the test
        // stays true from then on, so conditions may become true later.
        if (!loop || exit >= 1)
            return now >= exit;
        // k is the last loop whose exit point has been reached. With exit 0.75 and a step from
        // 1.70 to 1.80, k is 1 and the point 1.75 lies after 1.70, so it was passed; a step from
        // 1.76 to 1.80 gives false.
        var k = MathF.Floor(now - exit);
        return k >= 0 && before < exit + k;
    }

    bool Holds(AnimatorCondition c)
    {
        // An unknown parameter fails every mode, IfNot and NotEqual included.
        if (!parameters.TryGetValue(c.Parameter, out var p))
            return false;
        return c.Mode switch
        {
            ConditionMode.If => p.Value != 0,
            ConditionMode.IfNot => p.Value == 0,
            ConditionMode.Greater => p.Value > c.Threshold,
            ConditionMode.Less => p.Value < c.Threshold,
            ConditionMode.Equals => p.Value == c.Threshold,
            ConditionMode.NotEqual => p.Value != c.Threshold,
            _ => false,
        };
    }

    /// <summary>How far the root moved on X and Z during the step of the first layer, through loops.</summary>
    static Vector3 RootTravel(LayerRun run, (AnimatorState? Current, float Time, AnimatorState? Next, float NextTime) before, Transform root)
    {
        var total = Vector3.Zero;
        // The same share as in the pose, so the object travels at the blend of both clips: with f
        // = 0.25 the source's travel counts 0.75 and the destination's 0.25.
        var f = run.Next is null ? 0 : MathX.Clamp01(run.FadeElapsed / run.FadeDuration);
        if (before.Current is { } a)
            total += Travel(a, before.Time, a == run.Current ? run.Time : a == run.Next ? run.NextTime : before.Time) * (1 - f);
        if (before.Next is { } b && b == run.Next)
            total += Travel(b, before.NextTime, run.NextTime) * f;
        return new Vector3(total.X, 0, total.Z);
    }

    static Vector3 Travel(AnimatorState state, float from, float to)
    {
        if (state.Clip is not { Length: > 0 } clip || to == from)
            return Vector3.Zero;
        // Prefers a position track on the animator's own object, then takes the first one on a
        // direct child, whose path has no slash.
        var track = clip.Tracks.FirstOrDefault(t => t.Path.Length == 0 && t.Property == AnimatedProperty.LocalPosition)
            ?? clip.Tracks.FirstOrDefault(t => t.Property == AnimatedProperty.LocalPosition && !t.Path.Contains('/'));
        if (track is null)
            return Vector3.Zero;
        var v = new float[3];
        Vector3 At(float t)
        {
            track.Curve.Evaluate(t, v);
            return new Vector3(v[0], v[1], v[2]);
        }
        // The ends are clamped, so a clip that holds its last pose stops moving the object.
        if (!state.Loop)
            return At(Math.Clamp(to, 0, clip.Length)) - At(Math.Clamp(from, 0, clip.Length));
        var length = clip.Length;
        // Each loop boundary crossed adds one full lap. In a 2 s clip moving 1 unit per second, a
        // step from 1.8 to 2.3 gives 0.3 − 1.8 + 2 × 1 = 0.5; without the lap the object would
        // jump back.
        var loops = MathF.Floor(to / length) - MathF.Floor(from / length);
        var lap = At(length) - At(0);
        return At(to - MathF.Floor(to / length) * length) - At(from - MathF.Floor(from / length) * length) + lap * loops;
    }
}
