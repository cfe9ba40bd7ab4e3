namespace Tolvena.Kit;

/// <summary>How a curve continues before its first and after its last key.</summary>
public enum CurveWrapMode
{
    Clamp = 0,
    Loop = 1,
    PingPong = 2,
}

[Serializable]
public struct CurveKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public CurveKey(float time, float value, float inTangent = 0, float outTangent = 0)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}

/// <summary>
/// A keyframed curve with cubic Hermite segments and wrap modes, as content stores it for the curve holder. The
/// engine's clip curves are built once from a model's keys and hold at their ends; this one is authored data that
/// also loops or ping-pongs past its keys.
/// </summary>
[Serializable]
public class KeyframeCurve
{
    public List<CurveKey> keys = [];
    public CurveWrapMode preWrapMode;
    public CurveWrapMode postWrapMode;

    /// <summary>The straight line from (0, 0) to (1, 1).</summary>
    public static KeyframeCurve Linear() => new() { keys = [new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1)] };

    public float Evaluate(float time)
    {
        if (keys.Count == 0)
            return 0;
        if (keys.Count == 1)
            return keys[0].value;
        float first = keys[0].time, last = keys[^1].time, length = last - first;
        if (length > 0 && (time < first || time > last))
            time = first + Wrap(time - first, length, time < first ? preWrapMode : postWrapMode);
        if (time <= first)
            return keys[0].value;
        if (time >= last)
            return keys[^1].value;
        var i = 1;
        while (keys[i].time < time)
            i++;
        CurveKey a = keys[i - 1], b = keys[i];
        var span = b.time - a.time;
        if (span <= 0)
            return b.value;
        var t = (time - a.time) / span;
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * span * a.outTangent
            + (-2 * t3 + 3 * t2) * b.value + (t3 - t2) * span * b.inTangent;
    }

    static float Wrap(float offset, float length, CurveWrapMode mode) => mode switch
    {
        CurveWrapMode.Loop => offset - MathF.Floor(offset / length) * length,
        CurveWrapMode.PingPong => length - MathF.Abs(offset - MathF.Floor(offset / (2 * length)) * 2 * length - length),
        _ => Math.Clamp(offset, 0, length),
    };
}

/// <summary>A curve evaluated at the engine's scaled time since start, times a speed.</summary>
public class AnimationCurveReferenceHolder : ModuleValueHolder
{
    public KeyframeCurve animationCurve = KeyframeCurve.Linear();
    public CurveWrapMode postWrapMode;
    public CurveWrapMode preWrapMode;
    public FloatReference evolutionSpeed = new();

    public override float GetFloat
    {
        get
        {
            animationCurve.postWrapMode = postWrapMode;
            animationCurve.preWrapMode = preWrapMode;
            return animationCurve.Evaluate((float)Time.Elapsed * evolutionSpeed.GetValue);
        }
    }

    public override string? GetString => KitText.Of(GetFloat);

    public void SetSpeed(float value) => evolutionSpeed.Constant(value);

    public void SetSpeed(FloatReference reference) => evolutionSpeed.Snapshot(reference);

    public void SetSpeed(ModuleValueHolder holder) => evolutionSpeed.Link(holder);
}
