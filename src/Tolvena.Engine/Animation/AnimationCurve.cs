using System.Numerics;

namespace Tolvena.Engine.Animation;

public enum Interpolation
{
    /// <summary>Each key holds until the next.</summary>
    Step,

    /// <summary>Straight between keys; rotations turn along the shortest arc.</summary>
    Linear,

    /// <summary>Hermite curves through the keys, with an in and out tangent per key.</summary>
    CubicSpline,
}

/// <summary>
/// Keys of a value of a fixed number of floats (3 for a position, 4 for a rotation, n for n morph weights).
/// Cubic keys store in-tangent, value and out-tangent in turn; tangents are per second.
/// </summary>
public sealed class AnimationCurve
{
    readonly float[] times;
    readonly float[] values;

    /// <param name="times">Key times in seconds, ascending.</param>
    /// <param name="values">Width floats per key, or three times that for cubic keys.</param>
    public AnimationCurve(float[] times, float[] values, int width, Interpolation interpolation, bool isRotation = false)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (width <= 0)
            throw new ArgumentOutOfRangeException(nameof(width));
        var perKey = interpolation == Interpolation.CubicSpline ? width * 3 : width;
        if (times.Length == 0 || values.Length != times.Length * perKey)
            throw new ArgumentException($"{times.Length} keys of {perKey} floats need {times.Length * perKey} values, not {values.Length}");
        for (var i = 1; i < times.Length; i++)
        {
            if (!(times[i] >= times[i - 1]))
                throw new ArgumentException("Key times must ascend");
        }
        this.times = times;
        this.values = values;
        Width = width;
        Interpolation = interpolation;
        IsRotation = isRotation && width == 4;
    }

    public int Width { get; }

    public Interpolation Interpolation { get; }

    /// <summary>Values are quaternions (x, y, z, w), kept normalised.</summary>
    public bool IsRotation { get; }

    public int KeyCount => times.Length;

    public float StartTime => times[0];

    public float EndTime => times[^1];

    /// <summary>The value at a time, held at the first and last keys outside them.</summary>
    public void Evaluate(float time, Span<float> result)
    {
        var w = Width;
        var cubic = Interpolation == Interpolation.CubicSpline;
        var stride = cubic ? w * 3 : w;
        var valueOffset = cubic ? w : 0;
        if (time <= times[0] || times.Length == 1)
        {
            values.AsSpan(valueOffset, w).CopyTo(result);
            Normalise(result);
            return;
        }
        var last = times.Length - 1;
        if (time >= times[last])
        {
            values.AsSpan(last * stride + valueOffset, w).CopyTo(result);
            Normalise(result);
            return;
        }
        // The key at or before the time.
        var k = Array.BinarySearch(times, time);
        if (k < 0)
            k = ~k - 1;
        k = Math.Clamp(k, 0, last - 1);
        var t0 = times[k];
        var t1 = times[k + 1];
        var span = t1 - t0;
        var u = span > 0 ? (time - t0) / span : 0;
        switch (Interpolation)
        {
            case Interpolation.Step:
                values.AsSpan(k * stride, w).CopyTo(result);
                break;
            case Interpolation.Linear:
                if (IsRotation)
                {
                    var a = new Quaternion(values[k * 4], values[k * 4 + 1], values[k * 4 + 2], values[k * 4 + 3]);
                    var b = new Quaternion(values[k * 4 + 4], values[k * 4 + 5], values[k * 4 + 6], values[k * 4 + 7]);
                    var q = Quaternion.Slerp(a, b, u);
                    result[0] = q.X;
                    result[1] = q.Y;
                    result[2] = q.Z;
                    result[3] = q.W;
                    break;
                }
                for (var i = 0; i < w; i++)
                    result[i] = values[k * w + i] + (values[(k + 1) * w + i] - values[k * w + i]) * u;
                break;
            default:
                {
                    var u2 = u * u;
                    var u3 = u2 * u;
                    var h00 = 2 * u3 - 3 * u2 + 1;
                    var h10 = u3 - 2 * u2 + u;
                    var h01 = -2 * u3 + 3 * u2;
                    var h11 = u3 - u2;
                    var a = k * stride;
                    var b = (k + 1) * stride;
                    for (var i = 0; i < w; i++)
                    {
                        var p0 = values[a + w + i];
                        var m0 = values[a + 2 * w + i] * span; // out-tangent of the first key
                        var p1 = values[b + w + i];
                        var m1 = values[b + i] * span; // in-tangent of the second
                        result[i] = h00 * p0 + h10 * m0 + h01 * p1 + h11 * m1;
                    }
                    break;
                }
        }
        Normalise(result);
    }

    void Normalise(Span<float> q)
    {
        if (!IsRotation)
            return;
        var length = MathF.Sqrt(q[0] * q[0] + q[1] * q[1] + q[2] * q[2] + q[3] * q[3]);
        if (length <= 1e-8f)
        {
            q[0] = q[1] = q[2] = 0;
            q[3] = 1;
            return;
        }
        for (var i = 0; i < 4; i++)
            q[i] /= length;
    }
}
