namespace Tolvena.Engine.Audio;

/// <summary>
/// Stereo samples at the mixer's rate, written by a decoding thread and read by the mixer as an audio source plays
/// them: a ring of a fixed size, so a long or looping stream holds only what is about to be heard.
/// </summary>
internal sealed class SoundFeed(int capacityFrames)
{
    readonly float[] ring = new float[capacityFrames * AudioMixer.Channels];
    readonly Lock gate = new();
    long written;
    long read;

    /// <summary>Frames taken by the mixer since the last <see cref="Clear"/>.</summary>
    public long FramesRead
    {
        get
        {
            lock (gate)
                return read / AudioMixer.Channels;
        }
    }

    public bool Paused;

    public float Volume = 1;

    /// <summary>Copies in as many whole frames as there is room for; returns the samples taken.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        lock (gate)
        {
            var room = ring.Length - (int)(written - read);
            var n = Math.Min(room, samples.Length) / AudioMixer.Channels * AudioMixer.Channels;
            for (var i = 0; i < n; i++)
                ring[(written + i) % ring.Length] = samples[i];
            written += n;
            return n;
        }
    }

    /// <summary>Adds up to the span's frames into it with the gains; what is not there yet stays silent and is not counted as heard.</summary>
    public void MixInto(Span<float> into, float left, float right)
    {
        lock (gate)
        {
            var n = (int)Math.Min(written - read, into.Length);
            left *= Volume;
            right *= Volume;
            for (var i = 0; i + 1 < n; i += 2)
            {
                into[i] += ring[(read + i) % ring.Length] * left;
                into[i + 1] += ring[(read + i + 1) % ring.Length] * right;
            }
            read += n / AudioMixer.Channels * AudioMixer.Channels;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            written = 0;
            read = 0;
        }
    }
}
