namespace Tolvena.Engine.Animation;

/// <summary>What a track drives on the object at its path.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalRotation,
    LocalScale,

    /// <summary>The morph-target weights of the object's skinned renderer, one float per target.</summary>
    BlendShapeWeights,
}

public enum WrapMode
{
    /// <summary>Plays once and stops at the end.</summary>
    Once,
    Loop,
    PingPong,

    /// <summary>Plays once and holds the last pose.</summary>
    ClampForever,
}

/// <param name="Path">The object driven, as a path of names below the animated object ("" for that object).</param>
public sealed record AnimationTrack(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>Named curves over time, applied to objects found by path below the object that plays them.</summary>
public sealed class AnimationClip
{
    readonly List<AnimationTrack> tracks = [];

    public AnimationClip(string name) => Name = name ?? "";

    public string Name { get; set; }

    public WrapMode WrapMode { get; set; } = WrapMode.Loop;

    /// <summary>Seconds, from 0 to the last key of any track.</summary>
    public float Length { get; private set; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    public bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public void AddTrack(string path, AnimatedProperty property, AnimationCurve curve)
    {
        var width = property switch
        {
            AnimatedProperty.LocalRotation => 4,
            AnimatedProperty.BlendShapeWeights => curve.Width,
            _ => 3,
        };
        if (curve.Width != width)
            throw new ArgumentException($"A {property} track needs values of {width} floats, not {curve.Width}");
        tracks.Add(new AnimationTrack(path ?? "", property, curve));
        Length = Math.Max(Length, curve.EndTime);
    }

    /// <summary>The time within the clip for a time since it started, by its wrap mode.</summary>
    public float WrapTime(double time) => WrapTime(time, WrapMode);

    /// <summary>The time within the clip for a time since it started, by a given wrap mode.</summary>
    public float WrapTime(double time, WrapMode mode)
    {
        var length = Length;
        if (length <= 0)
            return 0;
        switch (mode)
        {
            case WrapMode.Loop:
                {
                    var t = time % length;
                    return (float)(t < 0 ? t + length : t);
                }
            case WrapMode.PingPong:
                {
                    var t = time % (2 * length);
                    if (t < 0)
                        t += 2 * length;
                    return (float)(t > length ? 2 * length - t : t);
                }
            default:
                return (float)Math.Clamp(time, 0, length);
        }
    }

    /// <summary>Poses the objects below a root at a time of this clip, with no blending.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        var pose = new PoseBlender();
        pose.Add(root.Transform, this, time, 1);
        pose.Apply();
    }

    public override string ToString() => $"{Name} ({Length:0.##} s, {tracks.Count} tracks)";
}
