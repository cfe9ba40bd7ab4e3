using OpenCvSharp;

namespace Tolvena.Desktop.Markers;

/// <summary>
/// Smooths a followed picture's corners with an adaptive low-pass filter: while the picture is still, a low cut-off
/// takes out the shake of sensor noise; as it moves, the cut-off rises with its speed, so content does not lag.
/// </summary>
internal sealed class CornerFilter
{
    /// <summary>The cut-off for a still picture, in hertz.</summary>
    public float MinimumCutoff { get; init; } = 1.2f;

    /// <summary>How much the cut-off rises per pixel a second of speed.</summary>
    public float SpeedGain { get; init; } = 0.02f;

    const float SpeedCutoff = 1;

    readonly float[] value = new float[8];
    readonly float[] speed = new float[8];
    bool started;

    public void Reset() => started = false;

    /// <summary>The smoothed corners for corners measured <paramref name="seconds"/> after the last ones.</summary>
    public Point2f[] Filter(Point2f[] corners, float seconds)
    {
        Span<float> raw = stackalloc float[8];
        for (var i = 0; i < 4; i++)
        {
            raw[2 * i] = corners[i].X;
            raw[2 * i + 1] = corners[i].Y;
        }
        if (!started || seconds <= 0)
        {
            raw.CopyTo(value);
            Array.Clear(speed);
            started = true;
        }
        else
        {
            // One speed for the whole picture, so its corners keep their shape as it moves.
            var fastest = 0f;
            var speedAlpha = Alpha(SpeedCutoff, seconds);
            for (var i = 0; i < 8; i++)
            {
                speed[i] += speedAlpha * ((raw[i] - value[i]) / seconds - speed[i]);
                fastest = Math.Max(fastest, Math.Abs(speed[i]));
            }
            var alpha = Alpha(MinimumCutoff + SpeedGain * fastest, seconds);
            for (var i = 0; i < 8; i++)
                value[i] += alpha * (raw[i] - value[i]);
        }
        return [new(value[0], value[1]), new(value[2], value[3]), new(value[4], value[5]), new(value[6], value[7])];
    }

    static float Alpha(float cutoff, float seconds)
    {
        var tau = 1 / (2 * MathF.PI * cutoff);
        return 1 / (1 + tau / seconds);
    }
}
