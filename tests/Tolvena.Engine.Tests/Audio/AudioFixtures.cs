using Tolvena.Engine.Audio;

namespace Tolvena.Engine.Tests.Audio;

/// <summary>Small clips for the mixer's tests.</summary>
static class AudioFixtures
{
    /// <summary>A mono sine of <paramref name="seconds"/>.</summary>
    public static AudioClip Sine(double hertz, double seconds, int rate = AudioMixer.DefaultSampleRate, float amplitude = 1)
    {
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = amplitude * (float)Math.Sin(2 * Math.PI * hertz * i / rate);
        return AudioClip.Create("sine", samples, 1, rate);
    }

    /// <summary>A mono clip holding one value throughout, so that the output shows the gains plainly.</summary>
    public static AudioClip Level(float value, double seconds, int rate = AudioMixer.DefaultSampleRate)
    {
        var samples = new float[(int)(seconds * rate)];
        Array.Fill(samples, value);
        return AudioClip.Create("level", samples, 1, rate);
    }

    public static AudioSource Source(AudioClip clip, Action<AudioSource>? init = null, Vector3 at = default)
    {
        var o = new SceneObject("sound");
        o.Transform.Position = at;
        var source = o.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.PlayOnAwake = false;
            init?.Invoke(s);
        });
        return source;
    }

    /// <summary>The latest output frame of the mixer, left and right.</summary>
    public static (float Left, float Right) LatestOutput()
    {
        var left = new float[1];
        var right = new float[1];
        AudioMixer.Current.GetOutputData(left, 0);
        AudioMixer.Current.GetOutputData(right, 1);
        return (left[0], right[0]);
    }

    public static int Peak(float[] bins)
    {
        var best = 0;
        for (var i = 1; i < bins.Length; i++)
        {
            if (bins[i] > bins[best])
                best = i;
        }
        return best;
    }
}
