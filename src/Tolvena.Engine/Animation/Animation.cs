namespace Tolvena.Engine.Animation;

public enum PlayMode
{
    StopSameLayer,
    StopAll,
}

/// <summary>
/// Plays clips by name on the objects below its own: play, stop, cross-fade and blend, each state on its layer.
/// Poses are written in the frame's animation stage.
/// </summary>
public sealed class Animation : Behaviour
{
    static readonly PerRun<List<Animation>> playing = new(() => []);

    readonly List<AnimationState> states = [];
    readonly PoseBlender pose = new();

    /// <summary>The clip <see cref="Play()"/> plays, and the one started when the object wakes with <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip;

    public bool PlayAutomatically = true;

    internal static List<Animation> Live => playing.Value;

    /// <summary>The states in the order their clips were added.</summary>
    public IReadOnlyList<AnimationState> States => states;

    public int ClipCount => states.Count;

    public bool IsPlaying => states.Exists(s => s.Enabled);

    public AnimationState? this[string name] => states.Find(s => s.Name == name);

    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var existing = states.FindIndex(s => s.Name == name);
        var state = new AnimationState(clip, name);
        if (existing >= 0)
            states[existing] = state;
        else
            states.Add(state);
        Clip ??= clip;
    }

    public void RemoveClip(string name) => states.RemoveAll(s => s.Name == name);

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    public bool IsPlayingClip(string name) => this[name] is { Enabled: true };

    /// <summary>Plays the default clip from its start; a clip set only as <see cref="Clip"/> (as a package sets it) becomes a state first.</summary>
    public bool Play()
    {
        if (Clip is null)
            return false;
        if (states.Find(s => s.Clip == Clip) is not { } state)
        {
            AddClip(Clip);
            state = states.Find(s => s.Clip == Clip)!;
        }
        return Play(state.Name);
    }

    /// <summary>Plays a state from its start at full weight, stopping the others of its layer (or all). False when there is no such clip.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (this[name] is not { } state)
        {
            Log.Warning($"The animation {SceneObject.Name} has no clip named \"{name}\"");
            return false;
        }
        foreach (var other in states)
        {
            if (other != state && (mode == PlayMode.StopAll || other.Layer == state.Layer))
                StopState(other);
        }
        state.Enabled = true;
        state.Time = state.Speed < 0 ? state.Length : 0;
        state.Weight = 1;
        state.FadeRate = 0;
        state.StopWhenFaded = false;
        return true;
    }

    /// <summary>Fades a state in over some seconds while the others of its layer (or all) fade out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (this[name] is not { } state)
        {
            Log.Warning($"The animation {SceneObject.Name} has no clip named \"{name}\"");
            return;
        }
        if (fadeLength <= 0)
        {
            Play(name, mode);
            return;
        }
        foreach (var other in states)
        {
            if (other == state || (mode != PlayMode.StopAll && other.Layer != state.Layer) || !other.Enabled)
                continue;
            other.FadeTarget = 0;
            other.FadeRate = 1 / fadeLength;
            other.StopWhenFaded = true;
        }
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Time = 0;
            state.Weight = 0;
        }
        state.FadeTarget = 1;
        state.FadeRate = 1 / fadeLength;
        state.StopWhenFaded = false;
    }

    /// <summary>Fades a state towards a weight over some seconds, leaving the others alone.</summary>
    public void Blend(string name, float targetWeight = 1, float fadeLength = 0.3f)
    {
        if (this[name] is not { } state)
            return;
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Time = 0;
            state.Weight = 0;
        }
        state.FadeTarget = targetWeight;
        state.FadeRate = fadeLength > 0 ? 1 / fadeLength : float.PositiveInfinity;
        state.StopWhenFaded = false;
    }

    /// <summary>Stops every state and rewinds it.</summary>
    public void Stop()
    {
        foreach (var s in states)
            StopState(s);
    }

    public void Stop(string name)
    {
        if (this[name] is { } s)
            StopState(s);
    }

    /// <summary>Rewinds every state without stopping it.</summary>
    public void Rewind()
    {
        foreach (var s in states)
            s.Time = 0;
    }

    /// <summary>Poses the objects for the states as they stand now, without moving time.</summary>
    public void Sample() => Evaluate(0);

    static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Time = 0;
        s.FadeRate = 0;
        s.StopWhenFaded = false;
    }

    protected override void OnEnabled()
    {
        Live.Add(this);
        if (PlayAutomatically && Clip is not null && !IsPlaying)
            Play();
    }

    protected override void OnDisabled() => Live.Remove(this);

    /// <summary>Moves time on by the frame's scaled seconds and writes the pose.</summary>
    internal void Evaluate(float delta)
    {
        if (!IsPlaying)
            return;
        foreach (var s in states)
        {
            if (!s.Enabled)
                continue;
            s.Time += delta * s.Speed;
            if (s.FadeRate > 0)
            {
                var step = s.FadeRate * delta;
                s.Weight = s.Weight < s.FadeTarget ? Math.Min(s.FadeTarget, s.Weight + step) : Math.Max(s.FadeTarget, s.Weight - step);
                if (s.Weight == s.FadeTarget)
                {
                    s.FadeRate = 0;
                    if (s.StopWhenFaded)
                        StopState(s);
                }
            }
        }
        pose.Clear();
        var root = Transform;
        var layers = states.Where(s => s.Enabled).Select(s => s.Layer).Distinct().Order().ToArray();
        foreach (var layer in layers)
        {
            foreach (var s in states)
            {
                if (!s.Enabled || s.Layer != layer)
                    continue;
                s.Binding ??= new ClipBinding(root, s.Clip);
                pose.Add(s.Binding, s.WrappedTime(), s.Weight);
            }
            pose.EndLayer(1);
        }
        pose.Apply();
        // A clip that plays once stops after its last pose has been shown.
        foreach (var s in states)
        {
            if (s.Enabled && s.WrapMode == WrapMode.Once && (s.Time >= s.Length || s.Time < 0))
                StopState(s);
        }
    }
}
