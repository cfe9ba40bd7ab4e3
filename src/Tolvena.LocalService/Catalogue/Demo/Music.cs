namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// Music made by code: a 16-second loop at 120 beats a minute in A minor (A minor, F, C, G), with a kick on every
/// beat, a clap on two and four, hats in between, a plucked bass and a soft pad, written as 16-bit mono WAV.
/// </summary>
internal static class Music
{
    const int Rate = 44100;
    const float Bpm = 120;
    const int Bars = 8;

    // Root notes of the four chords (MIDI numbers) and their triads.
    static readonly int[] Roots = [45, 41, 48, 43];
    static readonly int[][] Chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];

    public static byte[] Beat()
    {
        var beat = 60 / Bpm;
        var total = (int)(Bars * 4 * beat * Rate);
        var mix = new float[total];
        var noise = new Random(9);
        for (var b = 0; b < Bars * 4; b++)
        {
            var at = (int)(b * beat * Rate);
            Add(mix, at, 0.45f, t => MathF.Sin(MathF.Tau * (45 * t + 60 * (1 - MathF.Exp(-t * 30)) / 30)) * MathF.Exp(-t * 7), 0.45f);
            if (b % 2 == 1)
                Add(mix, at, 0.25f, t => (float)(noise.NextDouble() * 2 - 1) * MathF.Exp(-t * 18), 0.2f);
            Add(mix, at + (int)(beat / 2 * Rate), 0.06f, t => (float)(noise.NextDouble() * 2 - 1) * MathF.Exp(-t * 60), 0.12f);
            var chord = b / 4 % 4;
            foreach (var eighth in new[] { 0f, 0.75f })
                Add(mix, at + (int)(eighth * beat * Rate), 0.3f, t => Pluck(Hz(Roots[chord]), t), 0.28f);
            if (b % 4 == 0)
            {
                foreach (var note in Chords[chord])
                    Add(mix, at, 4 * beat, t => Pad(Hz(note), t, 4 * beat), 0.06f);
            }
        }
        return Wav(mix);
    }

    static float Hz(int midi) => 440 * MathF.Pow(2, (midi - 69) / 12f);

    static float Pluck(float hz, float t) =>
        (MathF.Sin(MathF.Tau * hz * t) + 0.35f * MathF.Sin(MathF.Tau * 2 * hz * t)) * MathF.Exp(-t * 9);

    static float Pad(float hz, float t, float length)
    {
        var envelope = MathF.Min(1, t / 0.4f) * MathF.Min(1, (length - t) / 0.6f);
        return envelope * (MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(MathF.Tau * hz * 1.005f * t + 1));
    }

    static void Add(float[] mix, int start, float seconds, Func<float, float> sound, float gain)
    {
        var n = Math.Min((int)(seconds * Rate), mix.Length - start);
        for (var i = 0; i < n; i++)
            mix[start + i] += gain * sound(i / (float)Rate);
    }

    static byte[] Wav(float[] samples)
    {
        var output = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(output);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples)
            w.Write((short)(Math.Clamp(MathF.Tanh(s * 1.2f), -1, 1) * 32000));
        w.Flush();
        return output.ToArray();
    }
}
