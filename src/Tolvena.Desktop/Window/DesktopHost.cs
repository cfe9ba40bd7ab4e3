using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using Silk.NET.OpenGL;
using Tolvena.Desktop.Input;
using Tolvena.Desktop.Platform;
using Tolvena.Desktop.Startup;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;
using static SDL.SDL3;

namespace Tolvena.Desktop.Window;

/// <summary>
/// The phone on the desktop: an SDL window with an OpenGL 3.3 context, the engine running in it, and the mouse
/// and keyboard playing the phone's touch screen and sensors. <see cref="Run"/> paces frames and sleeps between
/// them; a test drives <see cref="Step"/> itself.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    const double MinimisedFrameSeconds = 0.25;

    /// <summary>The surface colour of the app, shown where nothing else draws.</summary>
    static readonly Color Surface = new(1, 1, 1, 1);

    readonly SDL_GLContextState* context;
    readonly LogFiles logFiles;
    readonly HelpOverlay help = new();
    readonly InstalledSystems systems;
    readonly HostOptions options;
    readonly bool logInput;
    readonly List<PosixSignalRegistration> signals = [];
    readonly List<IHostLayer> layers = [];
    SDL_Window* window;
    double lastStep;
    bool minimised, disposed;
    volatile bool quitRequested;
    ScreenOrientation turned = ScreenOrientation.Portrait;
    bool shownLandscape;
    byte[]? captured;
    bool captureNext;

    DesktopHost(HostOptions options, SDL_Window* window, SDL_GLContextState* context, GraphicsDevice device, Runtime engine, LogFiles logFiles)
    {
        this.options = options;
        this.window = window;
        this.context = context;
        this.logFiles = logFiles;
        Device = device;
        Engine = engine;
        logInput = options.Settings.GetBool(SettingKeys.LogInput);
        systems = EngineSystems.Install(engine);
        Mapper = new InputMapper(Post, systems.ScrollableAt, new Vector2(device.Width, device.Height))
        {
            // The AR session runs and its camera picture fills the screen.
            LiveView = () => Services.Find<IArSession>() is { Enabled: true } && Camera.Main?.GetComponent<CameraBackground>() is { IsActiveAndEnabled: true, DrawImage: true, Source: CameraPictureSource.ArSession },
            NoControlAt = point => Tolvena.Engine.UI.EventSystem.Current.Raycast(point) is null,
        };
        lastStep = options.Clock.Seconds;
        Platform = new PlatformServices(options.Settings, options.Launch, options.Clipboard ?? new DesktopClipboard(), options.Device ?? new DesktopDeviceInfo(options.DataFolder));
        var clipboard = Platform.Clipboard;
        Tolvena.Engine.UI.Clipboard.Read = clipboard.GetText;
        Tolvena.Engine.UI.Clipboard.Write = clipboard.SetText;
    }

    public Runtime Engine { get; }

    public GraphicsDevice Device { get; }

    public InputMapper Mapper { get; }

    public LaunchEvents Launch => options.Launch;

    public IAppSettings Settings => options.Settings;

    /// <summary>The platform contracts that the app is given.</summary>
    public PlatformServices Platform { get; }

    public string AppLogPath => logFiles.AppLogPath;

    public bool HelpShown { get; set; }

    /// <summary>What the host draws over the app, the last added on top; each sees input before the app.</summary>
    public IReadOnlyList<IHostLayer> Layers => layers;

    /// <summary>Puts a layer on top of the others; the host disposes of it.</summary>
    public void AddLayer(IHostLayer layer) => layers.Add(layer);

    /// <summary>True once the window was closed or the app asked to quit.</summary>
    public bool QuitRequested => quitRequested || Application.QuitRequested;

    /// <summary>Window units to pixels.</summary>
    public float PixelDensity => Math.Max(0.1f, SDL_GetWindowPixelDensity(window));

    /// <summary>Opens the window, makes the GL context and starts the engine in the data folder.</summary>
    public static DesktopHost Open(HostOptions options)
    {
        static bool Has(string variable) => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable));
        if (options.VideoDriver is null && !Has("SDL_VIDEO_DRIVER") && !Has("DISPLAY") && !Has("WAYLAND_DISPLAY"))
            throw new HostStartException("Tolvena needs a display, and none is set: DISPLAY and WAYLAND_DISPLAY are both empty");
        if (options.VideoDriver is not null)
            SDL_SetHintWithPriority(SDL_HINT_VIDEO_DRIVER, options.VideoDriver, SDL_HintPriority.SDL_HINT_OVERRIDE);
        else if (!Has("WAYLAND_DISPLAY") && Has("DISPLAY"))
            // With only an X display, looking for Wayland first would just print a complaint.
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
        // Touches are fingers and the mouse is a finger: neither should also pretend to be the other.
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
        SDL_SetHint(SDL_HINT_APP_NAME, "Tolvena");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
            throw new HostStartException($"Tolvena needs a display, and none could be opened: {SDL_GetError()}");

        SDL_Window* window = null;
        SDL_GLContextState* context = null;
        try
        {
            CreateWindow(options.WindowSize ?? FitToScreen(HostOptions.PhoneSize), out window, out context);
            SDL_GL_SetSwapInterval(1);
            SDL_SetWindowMinimumSize(window, 180, 180);
            SDL_StartTextInput(window);

            int w, h;
            SDL_GetWindowSizeInPixels(window, &w, &h);
            GraphicsDevice device;
            var logFiles = new LogFiles(options.DataFolder);
            Runtime engine;
            try
            {
                engine = Runtime.Start(new EngineOptions { DataFolder = options.DataFolder, Clock = options.Clock, Version = options.Version });
            }
            catch
            {
                logFiles.Dispose();
                throw;
            }
            logFiles.Attach();
            try
            {
                device = GraphicsDevice.Create(name => SDL_GL_GetProcAddress(name), w, h);
            }
            catch (NotSupportedException e)
            {
                engine.Dispose();
                logFiles.Dispose();
                throw new HostStartException($"Tolvena cannot draw on this display: {e.Message}");
            }
            var host = new DesktopHost(options, window, context, device, engine, logFiles);
            host.UpdateScreen();
            host.Mapper.Start();
            Log.Info($"Tolvena {options.Version} started in {options.DataFolder} ({w} × {h} pixels, {SDL_GetCurrentVideoDriver()}, {device.Gl.GetStringS(StringName.Renderer)})");
            SDL_ShowWindow(window);
            // Both buffers get the launch colour at once, before the first frame (which loads the first screen) runs.
            for (var i = 0; i < 2; i++)
            {
                host.Clear(options.LaunchColor);
                SDL_GL_SwapWindow(window);
            }
            return host;
        }
        catch
        {
            if (context is not null)
                SDL_GL_DestroyContext(context);
            if (window is not null)
                SDL_DestroyWindow(window);
            SDL_Quit();
            throw;
        }
    }

    static void CreateWindow(Vector2 size, out SDL_Window* window, out SDL_GLContextState* context)
    {
        // Smooth edges come from a multisampled framebuffer when the driver has one; otherwise without.
        foreach (var samples in new[] { 4, 0 })
        {
            SDL_GL_ResetAttributes();
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_MULTISAMPLEBUFFERS, samples > 0 ? 1 : 0);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_MULTISAMPLESAMPLES, samples);
            var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
            window = SDL_CreateWindow("Tolvena", (int)size.X, (int)size.Y, flags);
            if (window is null)
            {
                if (samples > 0)
                    continue;
                throw new HostStartException($"Tolvena needs OpenGL 3.3, and no window could have it: {SDL_GetError()}");
            }
            context = SDL_GL_CreateContext(window);
            if (context is null)
            {
                var error = SDL_GetError();
                SDL_DestroyWindow(window);
                if (samples > 0)
                    continue;
                throw new HostStartException($"Tolvena needs OpenGL 3.3, and this display does not offer it: {error}");
            }
            SDL_GL_MakeCurrent(window, context);
            return;
        }
        throw new HostStartException("Tolvena needs OpenGL 3.3");
    }

    /// <summary>The phone's size, shrunk with its shape kept when the screen is smaller.</summary>
    static Vector2 FitToScreen(Vector2 phone)
    {
        SDL_Rect usable;
        var display = SDL_GetPrimaryDisplay();
        if (display == 0 || !SDL_GetDisplayUsableBounds(display, &usable) || usable.w <= 0 || usable.h <= 0)
            return phone;
        return Fit(phone, new Vector2(usable.w, usable.h));
    }

    /// <summary>Fits a window within 92 % of a screen, keeping its shape.</summary>
    public static Vector2 Fit(Vector2 size, Vector2 screen)
    {
        var room = screen * 0.92f;
        var scale = MathF.Min(1, MathF.Min(room.X / size.X, room.Y / size.Y));
        return new Vector2(MathF.Round(size.X * scale), MathF.Round(size.Y * scale));
    }

    /// <summary>Runs until the window closes or the app quits, sleeping between frames.</summary>
    public void Run()
    {
        ListenForStopSignals();
        var clock = options.Clock;
        var next = clock.Seconds;
        while (!QuitRequested)
        {
            Step();
            next += minimised ? MinimisedFrameSeconds : 1.0 / (Application.TargetFrameRate > 0 ? Application.TargetFrameRate : Application.DefaultFrameRate);
            var now = clock.Seconds;
            if (next < now)
                next = now;
            // Wait for the next frame's time, waking early only to take events as they come.
            while (!QuitRequested && (now = clock.Seconds) < next)
            {
                SDL_Event e;
                var ms = (int)Math.Ceiling((next - now) * 1000);
                if (SDL_WaitEventTimeout(&e, Math.Max(1, ms)))
                    Handle(e);
            }
        }
        Log.Info("Tolvena stopped");
        Engine.NotifyQuitting();
    }

    /// <summary>Ends the loop politely when the system asks the process to stop, as when the window closes.</summary>
    void ListenForStopSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                quitRequested = true;
            }));
        }
    }

    /// <summary>Takes the events that arrived, then runs and shows one frame.</summary>
    public void Step()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
            Handle(e);

        var now = options.Clock.Seconds;
        Mapper.Tick(now, (float)Math.Max(0, now - lastStep));
        lastStep = now;
        options.Launch.Deliver();
        FollowOrientation();

        SDL_GL_MakeCurrent(window, context);
        var gl = Device.Gl;
        if (!systems.DrawsScreen)
            Clear(Engine.Scenes.Active.BuildIndex < 0 ? options.LaunchColor : Surface);
        Engine.Frame();
        foreach (var layer in layers)
            layer.Draw(Device, PixelDensity);
        if (HelpShown)
            help.Draw(Device, PixelDensity);
        if (captureNext)
        {
            captureNext = false;
            captured = Device.ReadScreen();
        }
        SDL_GL_SwapWindow(window);
    }

    void Clear(Color colour)
    {
        var gl = Device.Gl;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.Viewport(0, 0, (uint)Device.Width, (uint)Device.Height);
        gl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        gl.ClearStencil(0);
        gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
        Device.ResetSkiaState();
    }

    /// <summary>Runs a frame and returns what it showed, as RGBA rows from the top.</summary>
    public byte[] StepAndCapture()
    {
        captureNext = true;
        Step();
        var pixels = captured!;
        captured = null;
        return pixels;
    }

    /// <summary>A key went down or up: the app hears it, unless it is one of the host's own (F1, Ctrl + R).</summary>
    public void KeyChanged(Key key, bool down, KeyModifiers modifiers, bool repeat = false)
    {
        var command = Mapper.KeyChanged(key, down, modifiers, repeat);
        if (command == HostCommand.ToggleHelp)
            HelpShown = !HelpShown;
        else if (command == HostCommand.Rotate)
            Rotate();
    }

    /// <summary>Turns the phone on its side, or back upright.</summary>
    public void Rotate()
    {
        turned = turned == ScreenOrientation.Portrait ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        FollowOrientation();
    }

    /// <summary>The app's requested orientation wins; otherwise the window keeps the way the user turned it with Ctrl + R.</summary>
    void FollowOrientation()
    {
        // Only a change of what is wanted turns the window, so that the user stays free to resize it.
        var wanted = Screen.RequestedOrientation ?? turned;
        var landscape = wanted is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        if (landscape == shownLandscape)
            return;
        shownLandscape = landscape;
        int w, h;
        SDL_GetWindowSize(window, &w, &h);
        if (w == h || (w > h) == landscape)
            return;
        if (SDL_GetCurrentVideoDriver() == "offscreen")
        {
            // The offscreen driver's drawing surface keeps the size it was made with: make a turned window
            // and carry the context over, since a context outlives the surfaces it draws on.
            var turnedWindow = SDL_CreateWindow("Tolvena", h, w, SDL_GetWindowFlags(window) & (SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY));
            if (turnedWindow is null || !SDL_GL_MakeCurrent(turnedWindow, context))
            {
                Log.Warning($"The window could not be turned: {SDL_GetError()}");
                if (turnedWindow is not null)
                    SDL_DestroyWindow(turnedWindow);
                SDL_GL_MakeCurrent(window, context);
                return;
            }
            SDL_DestroyWindow(window);
            window = turnedWindow;
            SDL_StartTextInput(window);
        }
        else
        {
            // About its centre, and whole on the screen: a tall window near an edge would otherwise turn off it.
            int x, y;
            SDL_GetWindowPosition(window, &x, &y);
            SDL_Rect usable;
            var display = SDL_GetDisplayForWindow(window);
            var room = display != 0 && SDL_GetDisplayUsableBounds(display, &usable) && usable.w > 0 && usable.h > 0
                ? new Rect(usable.x, usable.y, usable.w, usable.h)
                : (Rect?)null;
            int top, left, bottom, right;
            if (room is { } r && SDL_GetWindowBordersSize(window, &top, &left, &bottom, &right))
                room = new Rect(r.X + left, r.Y + top, r.Width - left - right, r.Height - top - bottom);
            var place = Turned(new Rect(x, y, w, h), room);
            SDL_SetWindowSize(window, (int)place.Width, (int)place.Height);
            SDL_SetWindowPosition(window, (int)place.X, (int)place.Y);
            SDL_SyncWindow(window);
        }
        UpdateScreen();
    }

    /// <summary>
    /// Where a window goes when it turns on its side: its width and height swap (shrunk, with its shape kept, when that
    /// does not fit the room), its centre stays, and it is moved back inside the room should it stand out of it.
    /// </summary>
    public static Rect Turned(Rect window, Rect? room)
    {
        var size = new Vector2(window.Height, window.Width);
        if (room is { } r && (size.X > r.Width || size.Y > r.Height))
            size = Fit(size, new Vector2(r.Width, r.Height));
        var x = MathF.Round(window.X + (window.Width - size.X) / 2);
        var y = MathF.Round(window.Y + (window.Height - size.Y) / 2);
        if (room is { } inside)
        {
            x = Math.Clamp(x, inside.X, MathF.Max(inside.X, inside.X + inside.Width - size.X));
            y = Math.Clamp(y, inside.Y, MathF.Max(inside.Y, inside.Y + inside.Height - size.Y));
        }
        return new Rect(x, y, size.X, size.Y);
    }

    void UpdateScreen()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(window, &w, &h);
        Device.Resize(w, h);
        Mapper.ScreenSize = new Vector2(Device.Width, Device.Height);
        // Phones count 160 dots an inch as one unit of density.
        var scale = SDL_GetWindowDisplayScale(window);
        Screen.Set(Device.Width, Device.Height, 160 * (scale > 0 ? scale : 1));
    }

    void Post(InputEvent e)
    {
        if (logInput)
            Log.Info($"Input {e}");
        for (var i = layers.Count - 1; i >= 0; i--)
        {
            if (layers[i].Handle(e))
                return;
        }
        Tolvena.Engine.Input.Post(e);
    }

    Vector2 ToScreen(float x, float y) => InputMapper.ToScreen(x, y, PixelDensity, Device.Height);

    void Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                quitRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                UpdateScreen();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                minimised = true;
                Engine.NotifyPause(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                if (minimised)
                {
                    minimised = false;
                    Engine.NotifyPause(false);
                }
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                Engine.NotifyFocus(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                Mapper.KeysReleased();
                Engine.NotifyFocus(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MOUSE_LEAVE:
                Mapper.MouseLeave();
                break;
            case SDL_EventType.SDL_EVENT_LOW_MEMORY:
                Engine.NotifyLowMemory();
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (e.button.which == SDL_TOUCH_MOUSEID || ButtonOf(e.button.button) is not { } button)
                    break;
                if (e.button.down)
                    Mapper.MouseDown(button, ToScreen(e.button.x, e.button.y), KeyMap.FromSdl(SDL_GetModState()));
                else
                    Mapper.MouseUp(button, ToScreen(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (e.motion.which != SDL_TOUCH_MOUSEID)
                    Mapper.MouseMove(ToScreen(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                if (e.wheel.which == SDL_TOUCH_MOUSEID)
                    break;
                var flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1 : 1;
                Mapper.Wheel(new Vector2(e.wheel.x, e.wheel.y) * flip, ToScreen(e.wheel.mouse_x, e.wheel.mouse_y), options.Clock.Seconds);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                var phase = (SDL_EventType)e.type switch
                {
                    SDL_EventType.SDL_EVENT_FINGER_DOWN => TouchPhase.Began,
                    SDL_EventType.SDL_EVENT_FINGER_MOTION => TouchPhase.Moved,
                    SDL_EventType.SDL_EVENT_FINGER_UP => TouchPhase.Ended,
                    _ => TouchPhase.Canceled,
                };
                var at = new Vector2(e.tfinger.x * Device.Width, (1 - e.tfinger.y) * Device.Height);
                Mapper.Touch((ulong)e.tfinger.fingerID, phase, at, e.tfinger.pressure);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                var key = KeyMap.FromSdl(e.key.key);
                if (key == Key.None)
                    break;
                KeyChanged(key, e.key.down, KeyMap.FromSdl(e.key.mod), e.key.repeat);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                var text = Marshal.PtrToStringUTF8((nint)e.text.text) ?? "";
                if (text.Length > 0)
                    Post(new TextEvent(text));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                Post(new CompositionEvent(Marshal.PtrToStringUTF8((nint)e.edit.text) ?? "", e.edit.start));
                break;
        }
    }

    static MouseButton? ButtonOf(byte button) => button switch
    {
        (byte)SDL_BUTTON_LEFT => MouseButton.Left,
        (byte)SDL_BUTTON_MIDDLE => MouseButton.Middle,
        (byte)SDL_BUTTON_RIGHT => MouseButton.Right,
        _ => null,
    };

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        SDL_GL_MakeCurrent(window, context);
        try
        {
            Engine.Dispose();
            Device.Dispose();
        }
        finally
        {
            foreach (var s in signals)
                s.Dispose();
            help.Dispose();
            foreach (var layer in layers)
                layer.Dispose();
            logFiles.Dispose();
            SDL_StopTextInput(window);
            SDL_GL_DestroyContext(context);
            SDL_DestroyWindow(window);
            SDL_Quit();
        }
    }
}
