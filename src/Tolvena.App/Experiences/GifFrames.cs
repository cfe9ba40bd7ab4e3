using System.Runtime.InteropServices;
using Tolvena.Gif;

namespace Tolvena.App.Experiences;

/// <summary>
/// The frames of an animated GIF, decoded on a worker thread so that the frame loop never waits for them. A GIF
/// whose frames fit in <see cref="Budget"/> is decoded once and every frame is handed over to be kept; a longer one is
/// decoded as it plays, <see cref="Ahead"/> frames ahead of the one shown, from its start again after its last
/// frame, so that it holds only a few frames at a time however long it is. A still GIF is one frame of any size.
/// </summary>
/// <remarks>
/// A cut or damaged file plays the whole frames before the damage; one without a whole frame fails
/// <see cref="First"/> with an <see cref="InvalidDataException"/>.
/// </remarks>
public sealed class GifFrames : IDisposable
{
    /// <summary>The most bytes of decoded frames that one GIF keeps at once.</summary>
    public const long Budget = 128L * 1024 * 1024;

    /// <summary>How many decoded frames a GIF that plays as it decodes keeps ready beyond the one shown.</summary>
    public const int Ahead = 4;

    /// <summary>One decoded frame: the whole canvas as RGBA bytes, rows from the bottom, and its delay in milliseconds.</summary>
    public readonly record struct Frame(byte[] Pixels, int Delay);

    readonly byte[] data;
    readonly long budget;
    readonly object gate = new();
    readonly Queue<Frame> ready = new();
    readonly Stack<byte[]> spare = new();
    readonly TaskCompletionSource first = new(TaskCreationOptions.RunContinuationsAsynchronously);
    bool stopped;

    /// <summary>Starts decoding the file's bytes on the thread pool, keeping every frame when they fit in <paramref name="budget"/> bytes.</summary>
    public GifFrames(byte[] data, long budget = Budget)
    {
        this.data = data;
        this.budget = budget;
        _ = Task.Run(Decode);
    }

    /// <summary>Completes once the first frame can be taken, with its size known; fails when the file holds none.</summary>
    public Task First => first.Task;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>How many frames the file holds; known with <see cref="First"/>.</summary>
    public int Count { get; private set; }

    /// <summary>Every frame fits in the budget: each is handed over once, for keeping. Otherwise frames repeat and are given back.</summary>
    public bool KeepsAll { get; private set; }

    /// <summary>How many decoded frames wait to be taken.</summary>
    internal int Waiting
    {
        get
        {
            lock (gate)
                return ready.Count;
        }
    }

    /// <summary>The next frame in playing order, when it has been decoded.</summary>
    public bool TryTake(out Frame frame)
    {
        lock (gate)
        {
            if (!ready.TryDequeue(out frame))
                return false;
            Monitor.PulseAll(gate);
            return true;
        }
    }

    /// <summary>Gives a taken frame's pixels back once they are no longer shown, for a later frame to be decoded into.</summary>
    public void GiveBack(byte[] pixels)
    {
        lock (gate)
        {
            if (!KeepsAll && spare.Count <= Ahead)
                spare.Push(pixels);
        }
    }

    /// <summary>Stops decoding and lets go of the frames not taken.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopped = true;
            ready.Clear();
            spare.Clear();
            Monitor.PulseAll(gate);
        }
    }

    void Decode()
    {
        try
        {
            Count = Decoder.CountFrames(data);
            var pass = 0;
            do
            {
                using var decoder = new Decoder(data);
                for (var n = 0; n < Count && decoder.NextImage() is { } image; n++)
                {
                    if (n == 0 && pass == 0)
                    {
                        Width = image.Width;
                        Height = image.Height;
                        KeepsAll = Count == 1 || (long)Count * Width * Height * 4 <= budget;
                    }
                    var pixels = Spare(Width * Height * 4);
                    MemoryMarshal.AsBytes(image.RawImage.AsSpan(0, Width * Height)).CopyTo(pixels);
                    lock (gate)
                    {
                        while (!KeepsAll && ready.Count >= Ahead && !stopped)
                            Monitor.Wait(gate);
                        if (stopped)
                            return;
                        ready.Enqueue(new Frame(pixels, image.Delay));
                    }
                    first.TrySetResult();
                }
                pass++;
            }
            while (!KeepsAll);
        }
        catch (Exception e)
        {
            // Counting read the whole file's blocks, so only a first frame that cannot be had ends up here.
            first.TrySetException(e);
        }
    }

    byte[] Spare(int length)
    {
        lock (gate)
        {
            if (spare.TryPop(out var pixels))
                return pixels;
        }
        return new byte[length];
    }
}
