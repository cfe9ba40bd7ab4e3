/*
 * Measures dropped frames and the gap between picture and sound while a generated clip plays in
 * real time. Run owns the temporary folder; Video has ffmpeg make the clip there, sets up a scene
 * with a chroma-key quad, prepares the player and steps the host about 60 times a second until the
 * clip ends. RealTimeSink takes the player's sound no faster than a device would, and its position
 * is what the picture is compared with.
 */
using System.Diagnostics;
using Tolvena.Desktop.Window;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.Video;

namespace Tolvena.Bench;

/// <summary>
/// A 1280 × 720, 30 fps chroma-keyed video with its sound, played in real time on the phone's screen: how many frames
/// it drops and how far its picture strays from its sound.
/// </summary>
public sealed class MediaFigures : IBenchGroup
{
    const double VideoSeconds = 20;

    public string Name => "media";

    public IEnumerable<Figure> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The figures are passed on one by one because Video is lazy. Returning its sequence
            // directly would run the finally block, and delete the folder, before the clip was
            // even made.
            foreach (var f in Video(folder))
                yield return f;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static IEnumerable<Figure> Video(string folder)
    {
        var clip = Path.Combine(folder, "keyed.mp4");
        Make("-f", "lavfi", "-i", $"testsrc2=size=1280x720:rate=30:duration={VideoSeconds}",
            "-f", "lavfi", "-i", $"sine=frequency=440:duration={VideoSeconds}",
            "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", "-y", clip);
        using var host = DesktopHost.Open(new HostOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            VideoDriver = "offscreen",
            WindowSize = HostOptions.PhoneSize,
        });
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new System.Numerics.Vector3(0, 0, -5);
        eye.AddComponent<Camera>(c => c.BackgroundColor = Color.Black);
        var screen = Primitives.Create(PrimitiveType.Quad);
        screen.Transform.LocalScale = new System.Numerics.Vector3(3.2f, 1.8f, 1);
        var renderer = screen.GetComponent<MeshRenderer>()!;
        VideoShaders.Register();
        renderer.SharedMaterial = new Material(VideoShaders.ChromaKey);
        var sink = new RealTimeSink();
        var player = new SceneObject("Video").AddComponent<VideoPlayer>(p =>
        {
            p.Url = clip;
            // Playback must wait for Play, so that the time spent preparing is not measured.
            p.PlayOnAwake = false;
            p.TargetRenderer = renderer;
            p.SoundSink = sink;
        });
        player.Prepare();
        var waited = Stopwatch.StartNew();
        // The wait ends when the player is ready, when it reports an error or after 30 seconds.
        // The last two both end in the exception below, and after a timeout its message carries no
        // error text.
        while (!player.IsPrepared && player.LastError is null && waited.Elapsed.TotalSeconds < 30)
        {
            host.Step();
            Thread.Sleep(5);
        }
        if (!player.IsPrepared)
            throw new InvalidOperationException("The bench video did not prepare: " + player.LastError);
        player.Play();
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        // Holds gaps in seconds, taken once both picture and sound have begun. At 30 fps, frame 30
        // has its middle at 30.5 / 30 = 1.017 s, so a sound position of 1.000 s gives 0.017.
        var offsets = new List<double>();
        var watch = Stopwatch.StartNew();
        var next = 0.0;
        // The extra 10 seconds bound the loop if the end of the clip is never reported.
        while (ends == 0 && watch.Elapsed.TotalSeconds < VideoSeconds + 10)
        {
            host.Step();
            // A frame is on screen for its whole interval: the offset is from the sound to that interval's middle.
            if (player.Frame > 0 && sink.Position > 0)
                offsets.Add(Math.Abs((player.Frame + 0.5) / player.FrameRate - sink.Position));
            // Deadlines are counted from the start of the loop and not from the last step. After a
            // slow step the following waits shrink or vanish until the pace is caught up.
            next += 1.0 / 60;
            var wait = next - watch.Elapsed.TotalSeconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        offsets.Sort();
        var shown = player.PresentedFrames;
        yield return new Figure("media.video.frames", shown, "frames");
        yield return new Figure("media.video.dropped", 100.0 * player.DroppedFrames / Math.Max(1, player.FrameCount), "%");
        yield return new Figure("media.video.sound-offset.p95", offsets.Count == 0 ? double.NaN : 1000 * offsets[(int)(offsets.Count * 0.95)], "ms");
        yield return new Figure("media.video.sound-offset.max", offsets.Count == 0 ? double.NaN : 1000 * offsets[^1], "ms");
    }

    /// <summary>Plays sound as a device would: at its rate in real time, from a buffer of a quarter of a second.</summary>
    sealed class RealTimeSink : IVideoSoundSink
    {
        /// <summary>
        /// How far ahead of playback, in seconds, sound is accepted.
        /// </summary>
        const double Buffer = 0.25;
        readonly Lock gate = new();
        /// <summary>
        /// The playback clock. It runs only when some sound has been handed over and the sink is
        /// not paused.
        /// </summary>
        readonly Stopwatch played = new();
        /// <summary>
        /// Counts single samples over both channels, so one second of sound is 96,000.
        /// </summary>
        long handed;

        public int SampleRate => 48000;

        public int Channels => 2;

        public float Volume { get; set; } = 1;

        bool paused = true;

        // The device starts playing once it has sound and is not paused.
        public bool Paused
        {
            get => paused;
            set
            {
                lock (gate)
                {
                    paused = value;
                    if (value)
                        played.Stop();
                    else if (handed > 0)
                        played.Start();
                }
            }
        }

        double HandedSeconds => handed / (double)(SampleRate * Channels);

        public double Position
        {
            get
            {
                // The stopwatch runs on when the sound runs out, so the position is held at the
                // end of what was handed over.
                lock (gate)
                    return Math.Min(HandedSeconds, played.Elapsed.TotalSeconds);
            }
        }

        public int Write(ReadOnlySpan<float> samples)
        {
            lock (gate)
            {
                // Room is worked out in whole sample frames and then multiplied by the channels,
                // which keeps left and right paired. With 1.0 s played and 1.125 s handed over,
                // 0.125 s is free: 6,000 frames or 12,000 samples. What does not fit is not kept,
                // and the return value tells the caller how much was taken.
                var room = (long)((played.Elapsed.TotalSeconds + Buffer - HandedSeconds) * SampleRate) * Channels;
                var taken = (int)Math.Clamp(room, 0, samples.Length);
                handed += taken;
                if (taken > 0 && !paused && !played.IsRunning)
                    played.Start();
                return taken;
            }
        }

        public void Clear()
        {
            lock (gate)
            {
                // Reset also stops the clock. It starts again with the next samples accepted while
                // not paused, or on leaving pause once there are some.
                handed = 0;
                played.Reset();
            }
        }
    }

    internal static void Make(params string[] arguments)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        // Each argument is passed on its own, so paths with spaces need no quoting.
        foreach (var a in (string[])["-v", "error", "-nostdin", .. arguments])
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // The error output is read to its end before waiting for the exit. The other way round,
        // ffmpeg could block on a full pipe while this side waits for it.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException("ffmpeg failed: " + error);
    }
}
