/*
 * Measures the in-app web view with a real browser, a local backend and an offscreen host. Run
 * first times a page from Load to its first frame after loading, then destroys that view, opens
 * the video feed in a new one and counts the frames it shows over about three seconds. The waits
 * call host.Step over and over, since the host moves on only when stepped. Waiting for either page
 * ends after 30 s, so a failure gives a poor figure and not a hang.
 */
using System.Diagnostics;
using Tolvena.App.Look;
using Tolvena.Desktop.Web;
using Tolvena.Desktop.Window;
using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.LocalService;

namespace Tolvena.Bench;

/// <summary>
/// The in-app web view against the local service: how long the first page takes to reach the screen when the
/// browser has not started yet, and how many frames a second the playing video feed delivers.
/// </summary>
public sealed class WebFigures : IBenchGroup
{
    public string Name => "web";

    public IEnumerable<Figure> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-bench-web-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Running the start on a pool thread keeps its continuations off this thread, which blocks
        // for the result and could otherwise deadlock if it had a synchronization context.
        var backend = Task.Run(() => LocalBackend.StartAsync(new LocalBackendOptions { DataFolder = folder, AppVersion = "bench" })).GetAwaiter().GetResult();
        var host = DesktopHost.Open(new HostOptions { DataFolder = folder, VideoDriver = "offscreen", WindowSize = HostOptions.PhoneSize });
        var browser = new ChromiumBrowser(ChromiumBrowser.Find(null), Path.Combine(folder, "web-profile"));
        var figures = new List<Figure>();
        try
        {
            var support = Open(browser);
            var watch = Stopwatch.StartNew();
            support.Load(backend.BaseUrl + "studio/mobile-chat");
            // -1 means the page has not been seen as loaded; 0 cannot serve, because it is a
            // possible frame count.
            var loadedFrames = -1;
            while (watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                host.Step();
                if (support.PagesLoaded > 0 && loadedFrames < 0)
                    loadedFrames = support.FramesShown;
                // Frames shown before the load may hold an empty page, so one more is required: if
                // 3 had been shown when the page loaded, the wait ends at 4.
                if (loadedFrames >= 0 && support.FramesShown > loadedFrames)
                    break;
            }
            figures.Add(new Figure("web.first-page.on-screen", watch.Elapsed.TotalSeconds, "s"));
            EngineObject.Destroy(support.SceneObject);

            var feed = Open(browser);
            feed.Background = Color.Black;
            var playing = false;
            // The |= keeps the flag set once a video id has arrived, whatever messages follow.
            feed.MessageReceived += message => playing |= message.StartsWith("videoid:", StringComparison.Ordinal);
            feed.Load(backend.BaseUrl + "feed?session_id=bench");
            watch.Restart();
            while (!playing && watch.Elapsed < TimeSpan.FromSeconds(30))
                host.Step();
            // A moment for the clip to start, then frames counted over three seconds.
            for (watch.Restart(); watch.Elapsed < TimeSpan.FromSeconds(1);)
                host.Step();
            var before = feed.FramesShown;
            for (watch.Restart(); watch.Elapsed < TimeSpan.FromSeconds(3);)
                host.Step();
            // The last step may run past three seconds, so the count is divided by the real time:
            // 90 frames in 3.02 s give 29.8.
            figures.Add(new Figure("web.feed.frames", (feed.FramesShown - before) / watch.Elapsed.TotalSeconds, "per-s"));
        }
        finally
        {
            // The browser goes first, then the host and the backend, and the folder holding the
            // profile and data last, once its users have been closed.
            browser.Dispose();
            host.Dispose();
            Task.Run(() => backend.DisposeAsync().AsTask()).GetAwaiter().GetResult();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        return figures;
    }

    static ChromiumWebView Open(ChromiumBrowser browser)
    {
        var node = Ui.Node("WebView");
        // The browser is handed over in the set-up callback, so the view has it before anything is
        // loaded.
        var view = node.AddComponent<ChromiumWebView>(v => v.Browser = browser);
        Ui.Screen("Page", null, Ui.Rect(node));
        Ui.Rect(node).Stretch();
        return view;
    }
}
