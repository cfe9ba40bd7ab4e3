/*
 * Measures the simulated room on its own: the time to start it, the time and processor use of a
 * frame, and its triangle and draw-call counts. Run sets up SDL, a hidden window with a current
 * OpenGL context, the engine and the graphics device in that order, then registers the room
 * session and starts its first loader. The local Step posts a pose, advances the clock and renders
 * a frame to completion. The counts are read after the last measured frame.
 */
using System.Diagnostics;
using System.Numerics;
using SDL;
using Tolvena.Desktop.AR;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;
using static SDL.SDL3;

namespace Tolvena.Bench;

/// <summary>The simulated room alone: its picture drawn at the window's size from a slowly turning phone, tracking included.</summary>
public sealed unsafe class RoomFigures : IBenchGroup
{
    public string Name => "room";

    const int Width = 432, Height = 912;
    const int WarmUpFrames = 30, MeasuredFrames = 120;

    public IEnumerable<Figure> Run()
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new InvalidOperationException("SDL could not start its video driver: " + SDL_GetError());
        // SDL applies these attributes when it creates the window and context, so they have to be
        // set before both calls.
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
        var window = SDL_CreateWindow("bench", Width, Height, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        var context = SDL_GL_CreateContext(window);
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
            session.Occlusion.Enabled = true;
            var loader = session.Loaders[0];
            loader.Initialize();
            // Initialize stays outside the timing: room.build is the duration of Start alone.
            var build = Stopwatch.StartNew();
            loader.Start();
            build.Stop();
            var yaw = 0f;
            void Step()
            {
                // The yaw reaches 15 after warm-up and 75 at the end, so no two measured frames
                // share a view.
                yaw += 0.5f;
                Input.Post(new PoseEvent(new Vector3(0, 1.4f, 0), QuaternionExtensions.FromEuler(30, yaw, 0)));
                clock.Advance(1 / 60.0);
                engine.Frame();
                // GL calls may return before their work is done; waiting here puts the drawing
                // inside the frame's time.
                device.Gl.Finish();
            }
            for (var i = 0; i < WarmUpFrames; i++)
                Step();
            var times = new List<double>();
            var watch = new Stopwatch();
            // Threads add up, so this can exceed the elapsed time: 2,400 ms over 120 frames gives
            // 20 ms a frame even if each lasted 12.
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            for (var i = 0; i < MeasuredFrames; i++)
            {
                watch.Restart();
                Step();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
            var triangles = ((RoomSession)session).SceneTriangles;
            return
            [
                new Figure("room.build", build.Elapsed.TotalMilliseconds, "ms"),
                new Figure("room.frame", ModelFigures.Median(times), "ms"),
                // Processor time of every thread (the driver's too) a frame: what the machine's other work disturbs least.
                new Figure("room.frame-cpu", cpu.TotalMilliseconds / MeasuredFrames, "ms"),
                new Figure("room.triangles", triangles, "triangles"),
                new Figure("room.draw-calls", RenderSystem.DrawCalls, "calls"),
            ];
        }
        finally
        {
            // The engine goes first, while the GL context still exists; the context, the window
            // and SDL follow in reverse order of creation.
            engine.Dispose();
            SDL_GL_DestroyContext(context);
            SDL_DestroyWindow(window);
            SDL_Quit();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
