namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The demo's sounds, synthesised: a music-box melody and its bass line, and the hush of waves. Samples are stereo
/// floats at <see cref="Rate"/>; <see cref="Wav"/> writes them as 16-bit PCM.
/// </summary>
internal static class Tunes
{
    public const int Rate = 44_100;

    /// <summary>Beats a minute of both parts of the duet.</summary>
    const float Tempo = 96;

    // Note numbers (60 = middle C) and lengths in beats; a rest is a note of 0.
    static readonly (int Note, float Beats)[] Melody =
    [
        (72, 1), (76, 1), (79, 1), (84, 1), (83, 1.5f), (79, 0.5f), (76, 2),
        (77, 1), (81, 1), (84, 1), (86, 1), (84, 1.5f), (81, 0.5f), (77, 2),
        (76, 1), (79, 1), (84, 1), (88, 1), (86, 1), (84, 1), (83, 1), (79, 1),
        (81, 1), (79, 1), (77, 1), (74, 1), (72, 3), (0, 1),
    ];

    static readonly (int Note, float Beats)[] Bass =
    [
        (48, 2), (55, 2), (52, 2), (55, 2),
        (53, 2), (60, 2), (57, 2), (60, 2),
        (48, 2), (55, 2), (52, 2), (55, 2),
        (53, 2), (55, 2), (48, 3), (0, 1),
    ];

    /// <summary>The melody as a music box plays it: bright, quickly fading tines.</summary>
    public static float[] MusicBox() => Render(Melody, 0.34f, Tine);

    /// <summary>The bass line: soft, round plucks.</summary>
    public static float[] BassLine() => Render(Bass, 0.42f, Pluck);

    /// <summary>Waves on a shore: filtered noise that swells and draws back, slightly different in each ear.</summary>
    public static float[] Waves(float seconds)
    {
        var frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        var random = new Random(7);
        float low0 = 0, low1 = 0, band0 = 0, band1 = 0;
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)Rate;
            // A swell every three seconds, looping cleanly over the clip's length.
            var swell = 0.25f + 0.75f * MathF.Pow(0.5f + 0.5f * MathF.Sin(2 * MathF.PI * t / 3f - 1.2f), 2);
            var edge = Fade(t, seconds);
            low0 += 0.04f * ((float)random.NextDouble() * 2 - 1 - low0);
            low1 += 0.04f * ((float)random.NextDouble() * 2 - 1 - low1);
            band0 += 0.3f * ((float)random.NextDouble() * 2 - 1 - band0);
            band1 += 0.3f * ((float)random.NextDouble() * 2 - 1 - band1);
            samples[2 * i] = edge * swell * (low0 * 1.6f + band0 * 0.12f);
            samples[2 * i + 1] = edge * swell * (low1 * 1.6f + band1 * 0.12f);
        }
        return samples;
    }

    /// <summary>A slow chord that rises and falls, for a night sky.</summary>
    public static float[] NightPad(float seconds)
    {
        var frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        float[] notes = [57, 64, 69, 71, 76];
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)Rate;
            float l = 0, r = 0;
            for (var n = 0; n < notes.Length; n++)
            {
                var f = Frequency(notes[n]);
                var wobble = 1 + 0.003f * MathF.Sin(2 * MathF.PI * (0.2f + 0.07f * n) * t);
                var level = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * t / seconds * (n % 2 + 1) + n);
                var v = MathF.Sin(2 * MathF.PI * f * wobble * t) + 0.3f * MathF.Sin(4 * MathF.PI * f * t);
                l += v * level * (n % 2 == 0 ? 1 : 0.6f);
                r += v * level * (n % 2 == 0 ? 0.6f : 1);
            }
            var edge = Fade(t, seconds);
            samples[2 * i] = 0.06f * l * edge;
            samples[2 * i + 1] = 0.06f * r * edge;
        }
        return samples;
    }

    static float Fade(float t, float length) => Math.Clamp(MathF.Min(t, length - t) / 0.05f, 0, 1);

    static float Frequency(float note) => 440 * MathF.Pow(2, (note - 69) / 12f);

    static float Tine(float f, float t) =>
        MathF.Exp(-t * 3.2f) * (MathF.Sin(2 * MathF.PI * f * t) + 0.35f * MathF.Sin(2 * MathF.PI * f * 3.01f * t) * MathF.Exp(-t * 6))
        + 0.15f * MathF.Sin(2 * MathF.PI * f * 5.4f * t) * MathF.Exp(-t * 20);

    static float Pluck(float f, float t) =>
        MathF.Exp(-t * 2.2f) * (MathF.Sin(2 * MathF.PI * f * t) + 0.25f * MathF.Sin(4 * MathF.PI * f * t) * MathF.Exp(-t * 4));

    static float[] Render((int Note, float Beats)[] part, float volume, Func<float, float, float> voice)
    {
        var beat = 60 / Tempo;
        var length = part.Sum(n => n.Beats) * beat + 1.5f;
        var frames = (int)(length * Rate);
        var samples = new float[frames * 2];
        var at = 0f;
        foreach (var (note, beats) in part)
        {
            if (note > 0)
            {
                var f = Frequency(note);
                var start = (int)(at * Rate);
                var ring = (int)(Math.Min(beats * beat + 1.2f, length - at) * Rate);
                // Higher notes sit a little to the right, as on a keyboard.
                var pan = Math.Clamp((note - 66) / 30f, -0.6f, 0.6f);
                for (var i = 0; i < ring && start + i < frames; i++)
                {
                    var t = i / (float)Rate;
                    var v = voice(f, t) * volume * Math.Clamp(t / 0.004f, 0, 1);
                    samples[2 * (start + i)] += v * (1 - pan) * 0.8f;
                    samples[2 * (start + i) + 1] += v * (1 + pan) * 0.8f;
                }
            }
            at += beats * beat;
        }
        return samples;
    }

    /// <summary>Stereo samples as a 16-bit PCM WAV file.</summary>
    public static byte[] Wav(float[] stereo)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var data = stereo.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(Rate);
        w.Write(Rate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var s in stereo)
            w.Write((short)Math.Round(Math.Clamp(s, -1, 1) * 32767));
        w.Flush();
        return stream.ToArray();
    }
}
