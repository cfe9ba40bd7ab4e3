namespace Tolvena.Engine.Audio;

/// <summary>
/// Interleaved samples that only grow, stored in fixed chunks so that the audio thread can read
/// what a decoder has already written while the decoder appends more.
/// </summary>
internal sealed class SampleBuffer
{
    public const int ChunkShift = 16;
    public const int ChunkSize = 1 << ChunkShift;
    public const int ChunkMask = ChunkSize - 1;

    readonly object gate = new();
    float[][] chunks = [];
    long count;

    /// <summary>Samples written so far (all channels counted).</summary>
    public long Count => Volatile.Read(ref count);

    /// <summary>The chunks as they are now: every sample below <see cref="Count"/> read before this call is in them.</summary>
    public float[][] Chunks => Volatile.Read(ref chunks);

    public float this[long index] => Volatile.Read(ref chunks)[index >> ChunkShift][index & ChunkMask];

    public void Append(ReadOnlySpan<float> data)
    {
        lock (gate)
        {
            while (data.Length > 0)
            {
                var at = count;
                var chunk = (int)(at >> ChunkShift);
                if (chunk >= chunks.Length)
                {
                    var grown = new float[Math.Max(4, chunks.Length * 2)][];
                    Array.Copy(chunks, grown, chunks.Length);
                    for (var i = chunks.Length; i < grown.Length; i++)
                        grown[i] = new float[ChunkSize];
                    Volatile.Write(ref chunks, grown);
                }
                var offset = (int)(at & ChunkMask);
                var n = Math.Min(ChunkSize - offset, data.Length);
                data[..n].CopyTo(chunks[chunk].AsSpan(offset));
                data = data[n..];
                Volatile.Write(ref count, at + n);
            }
        }
    }

    public void AppendSilence(long samples)
    {
        Span<float> zeros = stackalloc float[1024];
        zeros.Clear();
        while (samples > 0)
        {
            var n = (int)Math.Min(samples, zeros.Length);
            Append(zeros[..n]);
            samples -= n;
        }
    }

    /// <summary>Copies samples out from <paramref name="start"/>; returns how many there were.</summary>
    public int Read(long start, Span<float> into)
    {
        var n = (int)Math.Clamp(Count - start, 0, into.Length);
        var all = Volatile.Read(ref chunks);
        for (var done = 0; done < n;)
        {
            var at = start + done;
            var offset = (int)(at & ChunkMask);
            var m = Math.Min(ChunkSize - offset, n - done);
            all[at >> ChunkShift].AsSpan(offset, m).CopyTo(into[done..]);
            done += m;
        }
        return n;
    }

    /// <summary>Overwrites samples that are already there; returns how many were written.</summary>
    public int Write(long start, ReadOnlySpan<float> data)
    {
        lock (gate)
        {
            var n = (int)Math.Clamp(count - start, 0, data.Length);
            for (var done = 0; done < n;)
            {
                var at = start + done;
                var offset = (int)(at & ChunkMask);
                var m = Math.Min(ChunkSize - offset, n - done);
                data.Slice(done, m).CopyTo(chunks[at >> ChunkShift].AsSpan(offset));
                done += m;
            }
            return n;
        }
    }
}
