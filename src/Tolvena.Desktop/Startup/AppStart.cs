using Tolvena.App.Core;
using Tolvena.Desktop.Platform;
using Tolvena.Desktop.Window;
using Tolvena.Engine;
using Tolvena.LocalService;
using Tolvena.Platform;

namespace Tolvena.Desktop.Startup;

/// <summary>How the app starts in a host: which backend, and the switches tests turn.</summary>
public sealed record AppStartOptions
{
    /// <summary>The backend's base address, ending in "/"; null starts the local service.</summary>
    public string? ServiceUrl { get; init; }

    /// <summary>The versions the local service's remote configuration allows; by default the running one.</summary>
    public string? AllowedVersions { get; init; }
}

/// <summary>
/// The app in a host: the platform services chosen for the desktop, the local service (unless another backend
/// is given), the app's layers connected, and then the splash screen.
/// </summary>
public sealed class AppStart : IDisposable
{
    readonly DesktopHost host;
    readonly System.Collections.Concurrent.ConcurrentQueue<Mail> mails = new();
    LocalBackend? backend;
    bool disposed;

    AppStart(DesktopHost host) => this.host = host;

    /// <summary>The machine's network state; tests force it.</summary>
    public MachineNetworkState Network { get; private set; } = null!;

    /// <summary>The running local service, or null with another backend or before it has started.</summary>
    public LocalBackend? Backend => backend;

    /// <summary>The backend's base address once known.</summary>
    public string? ServiceUrl { get; private set; }

    /// <summary>Set when the local service could not start; the app then quits.</summary>
    public string? Failure { get; private set; }

    /// <summary>Chooses the services, connects the app and starts it; the splash loads once the backend is there.</summary>
    public static AppStart Begin(DesktopHost host, AppStartOptions options)
    {
        var start = new AppStart(host);
        start.RegisterServices();
        AppWiring.Connect(host.Engine);
        Tolvena.Kit.KitLinks.Open = DeepLinkController.OpenFromContent;
        // Content packages may make the kit's components, the app's widgets and its package video and display hook, and nothing else of ours.
        Tolvena.Engine.Packages.PackageTypes.RegisterAssembly(typeof(Tolvena.Kit.TolvenaModule).Assembly, _ => true);
        Tolvena.Engine.Packages.PackageTypes.Register(typeof(Tolvena.App.Core.ScreenOrientationChangeHandler));
        Tolvena.Engine.Packages.PackageTypes.Register(typeof(Tolvena.App.Experiences.VideoComponentController));
        Tolvena.Engine.Packages.PackageTypes.Register(typeof(Tolvena.App.Experiences.ContentDisplayEventHandler));
        host.Engine.Disposing += start.Dispose;
        host.Engine.AddSystem(FrameStage.Input, "Mail banners", start.ShowMail);
        if (options.ServiceUrl is { } url)
            start.Launch(url);
        else
            start.StartLocalService(options.AllowedVersions ?? host.Engine.Options.Version);
        return start;
    }

    void RegisterServices()
    {
        var folder = host.Engine.Options.DataFolder;
        var platform = host.Platform;
        Services.Set(platform.Settings);
        Services.Set(platform.Launch);
        Services.Set(platform.Clipboard);
        Services.Set(platform.Device);
        var analytics = new AnalyticsFile(folder);
        Services.Set<IAppAnalytics>(new DesktopAppAnalytics(analytics));
        Services.Set<IProductAnalytics>(new DesktopProductAnalytics(analytics, folder));
        Services.Set<ICrashReporter>(new DesktopCrashReporter(folder));
        Network = new MachineNetworkState(() => ServiceUrl);
        Services.Set<INetworkReachability>(Network);
        Services.Set<ISecureStore>(new ProtectedStore(folder));
        Services.Set<IPushMessaging>(new DesktopPushMessaging(platform.Device.UniqueIdentifier, platform.Launch.PushCommand));
        var cloud = new LocalCloudServices();
        Services.Set<ICloudServices>(cloud);
        Services.Set<IRemoteConfigService>(new ServiceRemoteConfig(() => ServiceUrl ?? "", cloud));
        Services.Set<IScreenSleep>(new DesktopScreenSleep());
        Services.Set<IMapViews>(new Map.DesktopMapViews(platform.Settings, () => ServiceUrl ?? ""));
        // The system's own drawing, capture, speech, the AR framework and the web views come with their families
        // (DesktopPlatform, DesktopCapture, DesktopSpeech, DesktopAr, DesktopWeb), registered before the app begins.
    }

    void StartLocalService(string allowedVersions)
    {
        var options = new LocalBackendOptions
        {
            DataFolder = host.Engine.Options.DataFolder,
            AppVersion = allowedVersions,
            Log = line => Log.Info("Service: " + line),
        };
        // The service starts on the thread pool; the frames go on and the splash loads once it listens.
        var starting = Task.Run(() => LocalBackend.StartAsync(options));
        var runner = RoutineRunner.Create("Local service start", true);
        runner.StartRoutine(WhenStarted(runner, starting));
    }

    System.Collections.IEnumerator WhenStarted(RoutineRunner runner, Task<LocalBackend> starting)
    {
        while (!starting.IsCompleted)
            yield return null;
        runner.Finished = true;
        if (!starting.IsCompletedSuccessfully)
        {
            Failure = StartFailure(starting.Exception);
            Log.Error(Failure);
            Application.Quit();
            yield break;
        }
        backend = starting.GetAwaiter().GetResult();
        backend.MailSent += mails.Enqueue;
        Launch(backend.BaseUrl);
    }

    /// <summary>
    /// The one line said when the local service could not start: its own reason, or the first of the failures that
    /// stopped it (a full disk fails every file it writes at once, and one of them says it all).
    /// </summary>
    static string StartFailure(AggregateException? failed)
    {
        var error = failed?.Flatten().InnerExceptions.FirstOrDefault();
        var message = error?.Message.ReplaceLineEndings(" ") ?? "";
        return error is LocalBackendException ? message : "The local service cannot start: " + message;
    }

    /// <summary>Mail the service sent arrives as a notification banner, as it would on a phone.</summary>
    void ShowMail()
    {
        while (mails.TryDequeue(out var mail))
        {
            // The subject carries the mailed code, which is as secret as a password: the log names only the receiver.
            Log.Info($"Mail to {mail.To}");
            Services.Find<ISystemUi>()?.ShowBanner(mail.Subject, mail.Body);
        }
    }

    void Launch(string serviceUrl)
    {
        ServiceUrl = serviceUrl;
        BackendSettings.ApiDomain = serviceUrl;
        BackendSettings.CdnDomain = serviceUrl + "cdn/";
        BackendSettings.StudioUrl = serviceUrl + "studio/";
        // Mavik's stage reports go to a chat webhook of the maker's choosing; none is sent without one.
        BackendSettings.MavikReportUrl = host.Platform.Settings.GetString("mavik_report", "");
        // The diagnostic webhook in force until remote configuration names one (and when it cannot be had): none by default.
        BackendSettings.DiscordWebhook = host.Platform.Settings.GetString("discord_webhook", "");
        // The talking avatar's services and secrets: the local service's own unless the settings name others.
        var settings = host.Platform.Settings;
        BackendSettings.ConversationUrl = settings.GetString("conversation_url", backend?.ConversationUrl ?? serviceUrl);
        BackendSettings.VoiceUrl = settings.GetString("voice_url", backend?.VoiceUrl ?? serviceUrl);
        BackendSettings.AvatarSigningKey = settings.GetString("avatar_signing_key", backend?.AvatarKeys.SigningKey ?? "");
        BackendSettings.AvatarSalt = settings.GetString("avatar_salt", backend?.AvatarKeys.Salt ?? "");
        BackendSettings.SpeechKey = settings.GetString("speech_key", backend?.AvatarKeys.SpeechKey ?? "");
        // The speech service's events arrive on its own threads; the dispatcher carries them to this one.
        Tolvena.Kit.ThreadDispatcher._initialize();
        AppWiring.Launch();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Network?.Dispose();
        if (backend is { } running)
        {
            // The next start on this data folder listens on the same port, so the service is stopped before going on.
            // It stops on the thread pool: the main thread's queue is no longer drained at this point.
            Task.Run(() => running.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
    }
}
