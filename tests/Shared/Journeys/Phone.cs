using System.Text.RegularExpressions;
using SkiaSharp;
using Tolvena.Desktop.Input;
using Tolvena.Desktop.Platform;
using Tolvena.Desktop.Startup;
using Tolvena.Desktop.SystemUi;
using Tolvena.Desktop.Window;
using Tolvena.Platform;
using Xunit.Sdk;

namespace Tolvena.Journeys;

/// <summary>
/// The app on a test phone: the desktop host in this process, on the offscreen video driver (real GL),
/// a manual clock and a fresh data folder. It taps, drags and types as a user would, takes screenshots, and
/// fails when the log shows an error or exception that the journey did not expect.
/// </summary>
public sealed class Phone : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>The finder that journeys use unless one is given to <see cref="Launch"/>.</summary>
    public static IControlFinder? DefaultFinder { get; set; }

    readonly List<LogEntry> logged = [];
    readonly List<Regex> expected = [];
    readonly bool ownsFolder;
    readonly IControlFinder? finder;
    readonly AppStartOptions? appOptions;
    readonly Dictionary<string, string> settings;
    DesktopHost host;
    DateTime? startTime;
    bool disposed;

    Phone(string folder, bool ownsFolder, IControlFinder? finder, AppStartOptions? appOptions = null, LaunchEvents? launch = null, Dictionary<string, string>? settings = null)
    {
        this.settings = settings ?? [];
        Folder = folder;
        this.ownsFolder = ownsFolder;
        this.finder = finder;
        this.appOptions = appOptions;
        Links = launch ?? Links;
        // A journey that failed before it could hand its phone to a using statement leaves that phone running; it is
        // shut down here, so one failure does not fail every journey after it.
        if (running is { disposed: false } left)
            left.Abandon();
        host = Boot();
        running = this;
    }

    static Phone? running;

    /// <summary>Shuts down a phone that nobody disposed, without judging its log: its own journey has already failed.</summary>
    void Abandon()
    {
        disposed = true;
        try
        {
            Shutdown();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"A phone left running did not shut down cleanly: {e.Message}");
        }
        if (ownsFolder)
        {
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>The app running on the phone, when it was launched with <see cref="LaunchApp"/>.</summary>
    public AppStart? App { get; private set; }

    public ManualClock Clock { get; private set; } = new();

    /// <summary>What the window showed as it opened, before the app's first frame; then that frame. RGBA rows from the top.</summary>
    public byte[] OpenedFrame { get; private set; } = [];

    public byte[] FirstFrame { get; private set; } = [];

    /// <summary>The data folder; it lasts across <see cref="Relaunch"/>.</summary>
    public string Folder { get; }

    public DesktopHost Host => host;

    /// <summary>What the phone's system draws over the app: toasts, banners, dialogs.</summary>
    public SystemLayer SystemLayer { get; private set; } = null!;

    public IReadOnlyList<LogEntry> Logged => logged;

    /// <summary>
    /// How many information and warning lines the phone keeps, the latest ones; none keeps them all. Errors and
    /// exceptions are always kept, for <see cref="UnexpectedErrors"/>. A long run bounds it, so that the phone's own
    /// record of the log does not grow as though the app did.
    /// </summary>
    public int? KeptLines { get; set; }

    int ordinaryLines;

    void Keep(LogEntry entry)
    {
        lock (logged)
        {
            logged.Add(entry);
            if (entry.Level is not (LogLevel.Info or LogLevel.Warning))
                return;
            ordinaryLines++;
            // Trimmed in batches, so that a long run pays for each line once.
            if (KeptLines is not { } limit || ordinaryLines <= 2 * limit)
                return;
            var dropped = ordinaryLines - limit;
            logged.RemoveAll(e => e.Level is LogLevel.Info or LogLevel.Warning && dropped-- > 0);
            ordinaryLines = limit;
        }
    }

    /// <summary>Screen size in pixels.</summary>
    public Vector2 Size => new(host.Device.Width, host.Device.Height);

    /// <summary>Starts the app on a phone with a fresh data folder, or on <paramref name="folder"/>.</summary>
    public static Phone Launch(string? folder = null, IControlFinder? finder = null)
    {
        var owns = folder is null;
        folder ??= Path.Combine(Path.GetTempPath(), "tolvena-phone-" + Guid.NewGuid().ToString("N"));
        return new Phone(folder, owns, finder ?? DefaultFinder);
    }

    /// <summary>Starts the whole app, with its local service, on a phone with a fresh data folder (or <paramref name="folder"/>).</summary>
    /// <remarks>
    /// <paramref name="link"/> and <paramref name="push"/> start it as an app link or a push message would;
    /// <paramref name="settings"/> are the phone's settings. The notification permission is granted ahead, as
    /// journeys are about the app rather than the first-start question.
    /// </remarks>
    public static Phone LaunchApp(AppStartOptions? options = null, string? folder = null, string? link = null, string? push = null, Dictionary<string, string>? settings = null)
    {
        var owns = folder is null;
        folder ??= Path.Combine(Path.GetTempPath(), "tolvena-phone-" + Guid.NewGuid().ToString("N"));
        if (owns)
            CopyDemoFiles(folder);
        return new Phone(folder, owns, DefaultFinder, options ?? new AppStartOptions(), new LaunchEvents(link, push), settings);
    }

    /// <summary>
    /// The demo catalogue's files, written once per test run by a service of their own. A new phone's service finds
    /// them in its data folder and keeps them, as it keeps those of an earlier start, instead of drawing every preview
    /// and banner again; what a piece makes only on its first download (the videos) each phone still makes itself.
    /// </summary>
    static readonly Lazy<string> DemoFiles = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("tolvena-demo-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        };
        var service = Task.Run(() => Tolvena.LocalService.LocalBackend.StartAsync(new Tolvena.LocalService.LocalBackendOptions { DataFolder = folder, AppVersion = "" })).GetAwaiter().GetResult();
        Task.Run(() => service.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        return Path.Combine(folder, "service", "files");
    });

    /// <summary>Puts the demo catalogue's files into a data folder that a journey makes itself.</summary>
    public static void CopyDemoFiles(string dataFolder)
    {
        var target = Path.Combine(dataFolder, "service", "files");
        foreach (var file in Directory.EnumerateFiles(DemoFiles.Value, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(DemoFiles.Value, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    /// <summary>The link and push message the app was started with; links handed to the running app arrive here.</summary>
    public LaunchEvents Links { get; private set; } = new(null, null);

    /// <summary>The phone's settings: those asked for, with the notification permission granted ahead for the app.</summary>
    Dictionary<string, string> SettingsFor()
    {
        var all = new Dictionary<string, string>(settings);
        if (appOptions is null)
            return all;
        all[SettingKeys.Allow] = all.TryGetValue(SettingKeys.Allow, out var allowed) && allowed.Length > 0
            ? allowed.Contains("notifications") || allowed == "all" ? allowed : allowed + ",notifications"
            : "notifications";
        return all;
    }

    DesktopHost Boot()
    {
        Clock = startTime is { } at ? new ManualClock(at) : new ManualClock();
        var opened = DesktopHost.Open(new HostOptions
        {
            DataFolder = Folder,
            Clock = Clock,
            VideoDriver = "offscreen",
            WindowSize = HostOptions.PhoneSize,
            Launch = Links,
            Settings = new DesktopSettings(SettingsFor()),
            LaunchColor = appOptions is null ? Color.White : Tolvena.App.Screens.SplashLayout.Background,
        });
        OpenedFrame = opened.Device.ReadScreen();
        Log.MessageReceived += Keep;
        AppStart? app = null;
        SystemLayer = DesktopPlatform.Register(opened);
        Tolvena.Desktop.Capture.DesktopCapture.Register(opened.Engine, opened.Settings, Folder);
        Tolvena.Desktop.Speech.DesktopSpeech.Register(opened.Engine, opened.Settings);
        Tolvena.Desktop.AR.DesktopAr.Register(opened.Engine, opened.Settings, () => app?.ServiceUrl);
        Tolvena.Desktop.Web.DesktopWeb.Register(opened.Engine, opened.Settings);
        App = app = appOptions is null ? null : AppStart.Begin(opened, appOptions);
        FirstFrame = opened.StepAndCapture();
        return opened;
    }

    /// <summary>
    /// Closes the app as the system would and starts it again on the same data folder; with <paramref name="at"/>,
    /// the phone's clock then reads that time.
    /// </summary>
    public Phone Relaunch(DateTime? at = null)
    {
        startTime = at;
        Links = new LaunchEvents(null, null);
        Shutdown();
        host = Boot();
        return this;
    }

    /// <summary>Runs frames of 1/60 s of the manual clock.</summary>
    public Phone Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Clock.Advance(FrameSeconds);
            host.Step();
        }
        return this;
    }

    /// <summary>A finger down and up at a point (pixels from the bottom left).</summary>
    public Phone Tap(Vector2 at)
    {
        host.Mapper.MouseDown(MouseButton.Left, at, KeyModifiers.None);
        Frames(2);
        host.Mapper.MouseUp(MouseButton.Left, at);
        return Frames(2);
    }

    /// <summary>Taps the middle of where the control with this label is drawn; fails when none is.</summary>
    public Phone Tap(string label)
    {
        var f = finder ?? UiFinder.Instance;
        // The system's surfaces lie over the app; while a dialog is up, the app cannot be reached.
        var place = SystemLayer.Find(label) ?? (SystemLayer.CoversApp ? null : f.Find(label))
            ?? throw new XunitException($"No control \"{label}\" is drawn on the screen");
        return Tap(place.Center);
    }

    /// <summary>A finger pressed at <paramref name="from"/>, moved in steps of a frame, and lifted at <paramref name="to"/>.</summary>
    public Phone Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        host.Mapper.MouseDown(MouseButton.Left, from, KeyModifiers.None);
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            host.Mapper.MouseMove(Vector2.Lerp(from, to, i / (float)steps));
            Frames(1);
        }
        host.Mapper.MouseUp(MouseButton.Left, to);
        return Frames(2);
    }

    /// <summary>Types text as the keyboard commits it.</summary>
    public Phone Type(string text)
    {
        Post(new TextEvent(text));
        return Frames(1);
    }

    /// <summary>Presses and releases a key through the host's keyboard mapping.</summary>
    public Phone Press(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        host.KeyChanged(key, true, modifiers);
        Frames(1);
        host.KeyChanged(key, false, modifiers);
        return Frames(1);
    }

    /// <summary>The system minimises the app's window, or brings it back.</summary>
    public Phone Minimise(bool minimised = true) => WindowEvent(minimised ? SDL.SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED : SDL.SDL_EventType.SDL_EVENT_WINDOW_RESTORED);

    /// <summary>The window loses or regains the keyboard.</summary>
    public Phone Focus(bool focused) => WindowEvent(focused ? SDL.SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED : SDL.SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST);

    unsafe Phone WindowEvent(SDL.SDL_EventType type)
    {
        var e = new SDL.SDL_Event();
        e.window.type = type;
        e.window.windowID = SDL.SDL3.SDL_GetWindowID(SDL.SDL3.SDL_GL_GetCurrentWindow());
        SDL.SDL3.SDL_PushEvent(&e);
        return Frames(1);
    }

    /// <summary>The back key.</summary>
    public Phone Back() => Press(Key.Escape);

    /// <summary>Lets one logged error or exception that matches <paramref name="pattern"/> pass.</summary>
    public Phone ExpectError(string pattern)
    {
        expected.Add(new Regex(pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant));
        return this;
    }

    /// <summary>Shows the next frame and keeps it as a PNG under the test output's screenshots folder.</summary>
    public SKBitmap Shot(string name)
    {
        var pixels = host.StepAndCapture();
        var (w, h) = (host.Device.Width, host.Device.Height);
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        using (var data = bitmap.Encode(SKEncodedImageFormat.Png, 100))
            Files.WriteAtomic(Path.Combine(folder, name + ".png"), data.AsSpan());
        return bitmap;
    }

    void Post(InputEvent e) => Tolvena.Engine.Input.Post(e);

    void Shutdown()
    {
        host.Engine.NotifyQuitting();
        Log.MessageReceived -= Keep;
        host.Dispose();
    }

    /// <summary>The errors and exceptions logged that no <see cref="ExpectError"/> allowed, each allowance used once.</summary>
    public IReadOnlyList<LogEntry> UnexpectedErrors()
    {
        var allowances = new List<Regex>(expected);
        var left = new List<LogEntry>();
        foreach (var entry in logged.Where(l => l.Level is LogLevel.Error or LogLevel.Exception))
        {
            var allowed = allowances.FindIndex(r => r.IsMatch(entry.Message));
            if (allowed >= 0)
                allowances.RemoveAt(allowed);
            else
                left.Add(entry);
        }
        return left;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (running == this)
            running = null;
        Shutdown();
        var unexpected = UnexpectedErrors();
        if (ownsFolder)
        {
            try { Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
        }
        if (unexpected.Count > 0)
            throw new XunitException("The log has unexpected errors:\n" + string.Join("\n", unexpected.Select(e => $"[{e.Level}] {e.Message}\n{e.StackTrace}")));
    }
}
