/*
 * Measures how much video recording and GIF encoding slow down the drawing of the AR room. Run
 * opens a hidden SDL window with an OpenGL context, starts the engine in it and steps the same
 * turning view through each phase: warm-up, alone, recording an MP4, recording a GIF and encoding
 * it. The engine's clock is moved by hand, 1/60 s a frame, while work and phases are timed in real
 * time. The finished video's length is read with ffprobe and compared with the real time recorded.
 * The phases share one engine and camera, so their order matters.
 */
using System.Diagnostics;
using System.Numerics;
using Clipwell;
using SDL;
using Tolvena.App.Capture;
using Tolvena.Desktop.AR;
using Tolvena.Desktop.Capture;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;
using static SDL.SDL3;

namespace Tolvena.Bench;

/// <summary>
/// What capturing costs the view: the room drawn at the window's size at 60 frames a second, first alone, then
/// while an MP4 records it (frames read and committed as the app does), then while a GIF of it is encoded.
/// </summary>
public sealed unsafe class CaptureFigures : IBenchGroup
{
    public string Name => "capture";

    const int Width = 432, Height = 912;
    const int WarmUpFrames = 60;
    const double Seconds = 4;

    public IEnumerable<Figure> Run()
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new InvalidOperationException("SDL could not start its video driver: " + SDL_GetError());
        // SDL reads these attributes when it creates the window and context, so they have to be
        // set before both.
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
        var window = SDL_CreateWindow("bench", Width, Height, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        var context = SDL_GL_CreateContext(window);
        // The context must be current before GraphicsDevice.Create looks up the OpenGL functions
        // through SDL.
        SDL_GL_MakeCurrent(window, context);
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock();
        var engine = Runtime.Start(new EngineOptions { DataFolder = folder, Clock = clock });
        try
        {
            var device = GraphicsDevice.Create(name => (nint)SDL_GL_GetProcAddress(name), Width, Height);
            RenderSystem.Install(engine);
            Screen.Set(Width, Height, 160);
            var session = DesktopAr.Register(engine, "room");
            session.Loaders[0].Initialize();
            session.Loaders[0].Start();
            var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
            eye.AddComponent<Camera>(c => c.ClearFlags = CameraClearFlags.SolidColor);
            eye.AddComponent<CameraBackground>();
            Services.Set<IGifEncoder>(new GifEncoderThread());

            var yaw = 0f;
            // One frame of the view: its working time in milliseconds, then a wait for the rest of its 1/60 s.
            double Step()
            {
                var start = Stopwatch.GetTimestamp();
                // Turns the eye half a degree a frame, so that the view keeps changing and each
                // phase draws comparable work.
                yaw += 0.5f;
                Input.Post(new PoseEvent(new Vector3(0, 1.4f, 0), QuaternionExtensions.FromEuler(30, yaw, 0)));
                clock.Advance(1 / 60.0);
                engine.Frame();
                // Waits for the graphics card, so the time includes the drawing itself and not
                // just the issuing of commands.
                device.Gl.Finish();
                var work = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                // Work of 10 ms leaves a sleep of about 6.7 ms. A frame over 16.7 ms gets no
                // sleep, and later frames don't make up for it.
                var rest = 1000 / 60.0 - work;
                if (rest > 0)
                    Thread.Sleep(TimeSpan.FromMilliseconds(rest));
                return work;
            }
            // Steps frames until the real seconds are over or the condition holds, whichever comes
            // first. The condition is asked before each frame, so the list is empty if it holds
            // from the start.
            List<double> RunFor(double seconds, Func<bool>? until = null)
            {
                var times = new List<double>();
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed.TotalSeconds < seconds && !(until?.Invoke() ?? false))
                    times.Add(Step());
                return times;
            }

            for (var i = 0; i < WarmUpFrames; i++)
                Step();
            // The baseline for the slowdown: a median of 5 ms here and 6 ms while recording is
            // reported as 20 %.
            var alone = RunFor(Seconds);

            // The app has chosen its encoder by the time the user records.
            H264Encoders.Choose();
            var recorder = new Mp4Recorder(Path.Combine(folder, "recordings"));
            var (videoWidth, videoHeight) = Tolvena.App.Capture.VideoCaptureController.VideoSize(Width, Height);
            // Real time runs from the press of record to the press of stop.
            var real = Stopwatch.StartNew();
            var recording = recorder.Start(new Mp4Settings(videoWidth, videoHeight) { InputWidth = Width, InputHeight = Height });
            List<double> recorded;
            // The input lives only for the measured frames and is disposed before the recording is
            // finished.
            using (new ScreenVideoInput(engine, recording))
                recorded = RunFor(Seconds);
            // Stopped before Finish, so the time spent completing the file isn't taken for
            // recorded time.
            real.Stop();
            var path = recording.Finish().GetAwaiter().GetResult();
            var length = Media(path);

            var gif = eye.AddComponent<Recorder>();
            gif.Setup(false, Width, Height, 26, 0.6f, 0, 100);
            gif.Record();
            // Fills the GIF's frames for at most 5 s; these frame times are dropped, as only the
            // encoding is measured.
            RunFor(5, () => gif.State == RecorderState.FinishedRecording);
            gif.Save("bench");
            // Keeps drawing while the encoder works. Frames are paced at 60 a second, so their
            // number is turned into seconds: 90 frames are reported as 1.5 s.
            var encoding = RunFor(60, () => gif.GetLastSavedGifPath is not null || gif.GifSaveFailed);
            // A failed save and a run out of time both end up here, since either leaves the path
            // null.
            if (gif.GetLastSavedGifPath is null)
                throw new InvalidOperationException("The GIF was not written");

            // Medians: other programs on the machine make single frames late, whatever the app does.
            return
            [
                new Figure("capture.frame", Median(alone), "ms"),
                new Figure("capture.frame.longest", alone.Max(), "ms"),
                new Figure("capture.video.frame", Median(recorded), "ms"),
                new Figure("capture.video.slowdown", (Median(recorded) / Median(alone) - 1) * 100, "%"),
                new Figure("capture.video.length-error", Math.Abs(length - real.Elapsed.TotalSeconds) / real.Elapsed.TotalSeconds * 100, "%"),
                new Figure("capture.gif.encode", encoding.Count / 60.0, "s"),
                new Figure("capture.gif.longest-frame", encoding.Max(), "ms"),
            ];
        }
        finally
        {
            // The engine goes first, while its OpenGL context still exists, then the context, the
            // window and SDL itself.
            engine.Dispose();
            SDL_GL_DestroyContext(context);
            SDL_DestroyWindow(window);
            SDL_Quit();
            // A folder that can't be removed is left behind, so that it doesn't hide the figures
            // or an earlier exception.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. With an even count it takes the upper
    /// middle value: of four, the third. An empty list throws.
    /// </summary>
    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Seconds of a media file, as ffprobe reads them.</summary>
    static double Media(string path)
    {
        var info = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])["-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", path])
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // ffprobe writes a decimal point, which a machine set to a comma locale would misread
        // without the invariant culture.
        return double.Parse(text.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
