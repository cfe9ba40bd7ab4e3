using System.Runtime.InteropServices;
using PuppeteerSharp;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Web;

/// <summary>The web view cannot show pages: the browser is missing, would not start or has closed.</summary>
public sealed class WebViewUnavailableException(string message) : Exception(message);

/// <summary>
/// The one headless Chromium behind every web view. It starts on first use (never with the app), keeps its
/// profile in the data folder, and ends with the app: closed when the engine stops, and, since it talks over a
/// pipe, gone by itself should the app be killed.
/// </summary>
public sealed partial class ChromiumBrowser : IDisposable
{
    /// <summary>The setting that names the browser's program; otherwise "chromium" is looked for on the path.</summary>
    public const string ProgramSetting = "chromium";

    static readonly string[] Names = ["chromium", "chromium-browser"];

    readonly string? program;
    readonly string profile;
    readonly object gate = new();
    Task<IBrowser>? starting;
    bool disposed;

    public ChromiumBrowser(string? program, string profileFolder)
    {
        this.program = program;
        profile = profileFolder;
    }

    /// <summary>The browser for <paramref name="settings"/>, its profile under <paramref name="dataFolder"/>.</summary>
    public static ChromiumBrowser For(IAppSettings settings, string dataFolder) =>
        new(Find(settings.Get(ProgramSetting)), Path.Combine(dataFolder, "web-profile"));

    /// <summary>The program to run: the setting when it names an existing file, else the first browser on the path.</summary>
    public static string? Find(string? setting)
    {
        if (!string.IsNullOrWhiteSpace(setting))
            return File.Exists(setting) ? Path.GetFullPath(setting) : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in Names)
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                    return candidate;
            }
        return null;
    }

    /// <summary>True once the browser has been asked for; the splash never asks.</summary>
    public bool Started => starting is not null;

    /// <summary>The running browser; starts it on the first call.</summary>
    public Task<IBrowser> Get()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (starting is { IsCompleted: true } done && (!done.IsCompletedSuccessfully || !done.GetAwaiter().GetResult().IsConnected))
                starting = null;
            return starting ??= Task.Run(Launch);
        }
    }

    /// <summary>The browser's process id, or null when it does not run.</summary>
    public int? ProcessId => starting is { IsCompletedSuccessfully: true } s ? s.GetAwaiter().GetResult().Process?.Id : null;

    async Task<IBrowser> Launch()
    {
        if (program is null)
            throw new WebViewUnavailableException("Chromium is not installed, so web pages cannot be shown.");
        Directory.CreateDirectory(profile);
        var args = new List<string>
        {
            "--no-first-run", "--no-default-browser-check", "--disable-background-networking", "--disable-component-update",
            "--disable-sync", "--disable-quic", "--disable-gpu", "--hide-scrollbars", "--mute-audio",
            "--disable-extensions", "--disable-default-apps", "--disable-features=Translate,MediaRouter,OptimizationHints",
            // The feed plays its clips without a tap, as the phone's web view lets it.
            "--autoplay-policy=no-user-gesture-required",
        };
        // Chromium refuses to run as root inside its sandbox; users never are.
        if (IsRoot())
            args.Add("--no-sandbox");
        try
        {
            return await Puppeteer.LaunchAsync(new LaunchOptions
            {
                ExecutablePath = program,
                Headless = true,
                Pipe = true,
                UserDataDir = profile,
                Args = [.. args],
                DefaultViewport = null,
                Timeout = 20000,
                WaitForInitialPage = false,
            }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not WebViewUnavailableException)
        {
            Log.Warning("Chromium did not start: " + e.Message);
            throw new WebViewUnavailableException("The web browser (Chromium) did not start, so web pages cannot be shown.");
        }
    }

    static bool IsRoot() => OperatingSystem.IsLinux() && geteuid() == 0;

    [LibraryImport("libc")]
    private static partial uint geteuid();

    /// <summary>
    /// Forgets every cookie: a running browser is told to; before the browser has started, the profile's cookie
    /// stores are deleted, so the splash never starts the browser for this.
    /// </summary>
    public void ClearCookies()
    {
        Task<IBrowser>? running;
        lock (gate)
        {
            if (disposed)
                return;
            running = starting;
        }
        if (running is null)
        {
            DeleteStoredCookies();
            return;
        }
        Task.Run(async () =>
        {
            try
            {
                var browser = await running.ConfigureAwait(false);
                var page = await browser.NewPageAsync().ConfigureAwait(false);
                await page.Client.SendAsync("Network.clearBrowserCookies").ConfigureAwait(false);
                await page.CloseAsync().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log.Warning("The web pages' cookies could not be cleared: " + e.Message);
            }
        });
    }

    // Where Chromium keeps a profile's cookies, older and newer versions.
    static readonly string[] CookieStores = ["Default/Cookies", "Default/Cookies-journal", "Default/Network/Cookies", "Default/Network/Cookies-journal"];

    void DeleteStoredCookies()
    {
        foreach (var store in CookieStores)
        {
            var path = Path.Combine(profile, store);
            if (!File.Exists(path))
                continue;
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("A stored cookie file could not be deleted: " + e.Message);
            }
        }
    }

    /// <summary>Closes the browser and waits a little for it; a browser that will not close is killed.</summary>
    public void Dispose()
    {
        Task<IBrowser>? running;
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            running = starting;
        }
        if (running is null)
            return;
        Task.Run(async () =>
        {
            IBrowser browser;
            try
            {
                browser = await running.WaitAsync(TimeSpan.FromSeconds(20)).ConfigureAwait(false);
            }
            catch (Exception)
            {
                return;
            }
            var process = browser.Process;
            try
            {
                await browser.CloseAsync().WaitAsync(TimeSpan.FromSeconds(3)).ConfigureAwait(false);
            }
            catch (Exception)
            {
                // Killed below.
            }
            try
            {
                if (process is { HasExited: false })
                {
                    process.Kill(entireProcessTree: true);
                    await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(3)).ConfigureAwait(false);
                }
            }
            catch (Exception)
            {
                // Already gone.
            }
        }).GetAwaiter().GetResult();
    }
}
