namespace Clipwell;

/// <summary>The least value a setting of the recorder takes; <see cref="Recorder.Setup"/> raises smaller ones to it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinAttributeClipwell(float min) : Attribute
{
    public readonly float min = min;
}

/// <summary>The range a setting of the recorder takes; <see cref="Recorder.Setup"/> clamps values into it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute(float min, float max) : Attribute
{
    public readonly float min = min;
    public readonly float max = max;
}
