using System.Diagnostics;
using System.Globalization;

namespace Tolvena.Engine.Video;

/// <summary>
/// Decodes a video's sound on a thread of its own into float samples at the sink's rate and channel count, and
/// hands them to the sink as it makes room. A playback speed other than 1 changes the tempo, not the pitch.
/// </summary>
internal sealed class SoundDecoder : IDisposable
{
    const int BlockSamples = 2048;

    /// <summary>The tempo filter's range; outside it the sound is left out and the picture keeps to the engine clock.</summary>
    public const float MinSpeed = 0.5f, MaxSpeed = 4f;

    readonly VideoSource source;
    readonly IVideoSoundSink sink;
    readonly double start;
    readonly float speed;
    readonly CancellationTokenSource cancel = new();
    Process? process;
    volatile bool finished;

    public SoundDecoder(VideoSource source, IVideoSoundSink sink, double start, float speed, bool loop)
    {
        this.source = source;
        this.sink = sink;
        this.start = start;
        this.speed = speed;
        Loop = loop;
        new Thread(Run) { IsBackground = true, Name = "Video sound: " + source.Name }.Start();
    }

    public volatile bool Loop;

    long handed;

    /// <summary>Seconds of sound handed to the sink so far, in the sink's time.</summary>
    public double HandedSeconds => Interlocked.Read(ref handed) / (double)(sink.SampleRate * sink.Channels);

    /// <summary>True once all the sound has been handed to the sink, or decoding stopped.</summary>
    public bool Finished => finished;

    public int ProcessId
    {
        get
        {
            try { return Volatile.Read(ref process) is { HasExited: false } p ? p.Id : 0; }
            catch (InvalidOperationException) { return 0; }
        }
    }

    void Run()
    {
        var from = start;
        var bytes = new byte[BlockSamples * 4];
        var samples = new float[BlockSamples];
        try
        {
            while (true)
            {
                cancel.Token.ThrowIfCancellationRequested();
                var p = ChildProcesses.Start(MediaTools.Ffmpeg, Arguments(from));
                Volatile.Write(ref process, p);
                p.ErrorDataReceived += (_, _) => { };
                p.BeginErrorReadLine();
                var output = p.StandardOutput.BaseStream;
                var carry = 0;
                while (true)
                {
                    var read = output.Read(bytes, carry, bytes.Length - carry);
                    if (read == 0)
                        break;
                    var have = carry + read;
                    var count = have / 4;
                    Buffer.BlockCopy(bytes, 0, samples, 0, count * 4);
                    carry = have - count * 4;
                    if (carry > 0)
                        Buffer.BlockCopy(bytes, count * 4, bytes, 0, carry);
                    Hand(samples.AsSpan(0, count));
                }
                p.WaitForExit();
                ChildProcesses.Kill(p);
                Volatile.Write(ref process, null);
                if (!Loop || cancel.IsCancellationRequested)
                    return;
                from = 0;
            }
        }
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
        catch (InvalidOperationException) when (cancel.IsCancellationRequested) { }
        catch (IOException) { }
        catch (VideoException e) { Log.Warning(e.Message); }
        finally
        {
            finished = true;
            ChildProcesses.Kill(Volatile.Read(ref process));
        }
    }

    /// <summary>Gives samples to the sink, waiting a little whenever it is full.</summary>
    void Hand(ReadOnlySpan<float> samples)
    {
        while (!samples.IsEmpty)
        {
            var taken = Math.Clamp(sink.Write(samples), 0, samples.Length);
            Interlocked.Add(ref handed, taken);
            samples = samples[taken..];
            if (!samples.IsEmpty && cancel.Token.WaitHandle.WaitOne(5))
                throw new OperationCanceledException();
        }
    }

    IEnumerable<string> Arguments(double from)
    {
        string[] head =
        [
            "-v", "error", "-nostdin", "-hide_banner",
            .. source.InputArguments(from),
            "-map", "0:a:0", "-vn", "-sn", "-dn",
        ];
        string[] tempo = speed == 1 ? [] : ["-af", "atempo=" + speed.ToString("0.####", CultureInfo.InvariantCulture)];
        return
        [
            .. head, .. tempo,
            "-ac", sink.Channels.ToString(CultureInfo.InvariantCulture),
            "-ar", sink.SampleRate.ToString(CultureInfo.InvariantCulture),
            "-f", "f32le", "pipe:1",
        ];
    }

    public void Dispose()
    {
        cancel.Cancel();
        ChildProcesses.Kill(Volatile.Read(ref process));
    }
}
