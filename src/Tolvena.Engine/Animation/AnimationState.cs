namespace Tolvena.Engine.Animation;

/// <summary>One clip in an <see cref="Animation"/> component: where it is, how fast, and how much it counts.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip, string name)
    {
        Clip = clip;
        Name = name;
        WrapMode = clip.WrapMode;
    }

    public AnimationClip Clip { get; }

    public string Name { get; }

    /// <summary>Seconds since the state started, unwrapped.</summary>
    public float Time { get; set; }

    public float Speed { get; set; } = 1;

    public float Weight { get; set; } = 1;

    /// <summary>Higher layers are laid over lower ones.</summary>
    public int Layer { get; set; }

    public WrapMode WrapMode { get; set; }

    /// <summary>True while the state plays.</summary>
    public bool Enabled { get; set; }

    public float Length => Clip.Length;

    /// <summary>The time as a fraction of the clip's length; above 1 after loops.</summary>
    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    // A cross-fade moves the weight towards a target at a rate in weight per second.
    internal float FadeTarget = 1;
    internal float FadeRate;
    internal bool StopWhenFaded;
    internal ClipBinding? Binding;

    internal float WrappedTime() => Clip.WrapTime(Time, WrapMode);
}
