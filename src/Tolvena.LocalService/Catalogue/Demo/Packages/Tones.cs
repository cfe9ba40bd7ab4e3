namespace Tolvena.LocalService.Catalogue.Demo.Packages;

/// <summary>The packages' sounds, synthesised: short chimes and swishes and one soft loop, as 16-bit mono WAV at 22,050 Hz.</summary>
internal static class Tones
{
    const int Rate = 22_050;

    /// <summary>Bell-like partials that ring out; frequencies in hertz, each starting at its offset in seconds.</summary>
    public static byte[] Chime(float seconds, params (float Hz, float At)[] notes) => Wav(seconds, t =>
    {
        var sum = 0f;
        foreach (var (hz, at) in notes)
        {
            var u = t - at;
            if (u < 0)
                continue;
            var envelope = MathF.Min(1, u * 200) * MathF.Exp(-u * 5);
            sum += envelope * (MathF.Sin(Tau * hz * u) + 0.3f * MathF.Sin(Tau * hz * 2.76f * u) * MathF.Exp(-u * 9));
        }
        return sum * 0.35f;
    });

    /// <summary>A falling buzz: the end of a round.</summary>
    public static byte[] Buzzer(float seconds) => Wav(seconds, t =>
    {
        var hz = 220 - 60 * t / seconds;
        var square = MathF.Sign(MathF.Sin(Tau * hz * t)) * 0.5f + 0.5f * MathF.Sin(Tau * hz * t);
        return square * 0.25f * MathF.Min(1, t * 60) * MathF.Min(1, (seconds - t) * 8);
    });

    /// <summary>Filtered noise that rises and falls: a throw.</summary>
    public static byte[] Swish(float seconds)
    {
        var random = new Random(7);
        var low = 0f;
        return Wav(seconds, t =>
        {
            var shape = MathF.Sin(MathF.PI * t / seconds);
            low += (float)(random.NextDouble() * 2 - 1 - low) * (0.05f + 0.3f * shape);
            return low * shape * 0.6f;
        });
    }

    /// <summary>A hum that loops without a seam: whole cycles of every partial in its length, with a slow shimmer.</summary>
    public static byte[] Hum(float seconds, params float[] hertz) => Wav(seconds, t =>
    {
        var sum = 0f;
        for (var i = 0; i < hertz.Length; i++)
        {
            var hz = MathF.Round(hertz[i] * seconds) / seconds;
            var shimmer = 0.6f + 0.4f * MathF.Sin(Tau * (i + 1) * t / seconds);
            sum += MathF.Sin(Tau * hz * t) * shimmer / (i + 1);
        }
        return sum * 0.22f;
    });

    const float Tau = MathF.PI * 2;

    static byte[] Wav(float seconds, Func<float, float> sample)
    {
        var count = (int)(seconds * Rate);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + count * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(count * 2);
        for (var i = 0; i < count; i++)
            w.Write((short)(Math.Clamp(sample(i / (float)Rate), -1, 1) * short.MaxValue));
        w.Flush();
        return stream.ToArray();
    }
}
