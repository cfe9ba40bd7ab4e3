using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tolvena.LocalService.Catalogue;
using Tolvena.LocalService.Catalogue.Demo;
using Tolvena.LocalService.Map;
using Tolvena.LocalService.Mavik;

namespace Tolvena.LocalService;

/// <summary>
/// The stand-in backend, running inside the app's process on loopback. Start it with <see cref="StartAsync"/>;
/// disposing the handle stops it.
/// </summary>
public sealed class LocalBackend : IAsyncDisposable
{
    readonly WebApplication app;
    readonly ServiceContext service;
    int disposed;

    LocalBackend(WebApplication app, ServiceContext service)
    {
        this.app = app;
        this.service = service;
        service.Outbox.Sent += mail =>
        {
            // The mail is already in the outbox; a failing listener must not fail the request that sent it.
            try
            {
                MailSent?.Invoke(mail);
            }
            catch (Exception e)
            {
                service.Log($"A mail listener failed: {e.GetType().Name}: {e.Message}");
            }
        };
    }

    /// <summary>The base address, ending in "/": the API lies under <c>api/v1.2/</c>, the files under <c>cdn/</c>.</summary>
    public string BaseUrl => service.BaseUrl;

    public int Port => service.Installation.Port;

    /// <summary>The stand-in sign-in page of a provider ("google", "facebook" or "apple"): the OAuth 2.0 authorisation address.</summary>
    public string AuthorizeUrl(string provider) => $"{BaseUrl}oauth/{provider}/authorize";

    /// <summary>The stand-in provider's code exchange: the OAuth 2.0 token address.</summary>
    public string TokenUrl(string provider) => $"{BaseUrl}oauth/{provider}/token";

    /// <summary>The avatar creator's page, which reports a chosen look's model address as the message "avatar".</summary>
    public string AvatarCreatorUrl => BaseUrl + "avatar-creator";

    /// <summary>The <c>service/</c> folder inside the data folder.</summary>
    public string ServiceFolder => service.ServiceFolder;

    /// <summary>The files served under <c>cdn/</c>.</summary>
    public ContentFiles Files => service.Files;

    /// <summary>The talking avatar's signing key, salt and speech key, which the app is given as settings.</summary>
    public AvatarKeys AvatarKeys => service.AvatarKeys;

    /// <summary>The conversation service's base address; the chat path follows it.</summary>
    public string ConversationUrl => BaseUrl;

    /// <summary>The voice endpoint's base address; its path follows it.</summary>
    public string VoiceUrl => BaseUrl;

    /// <summary>Raised, on a server thread, for each message put in the outbox (a verification code, for one).</summary>
    public event Action<Mail>? MailSent;

    /// <summary>
    /// Starts the service for the data folder, on the port that folder was given at its first start.
    /// Throws <see cref="LocalBackendException"/>, with a one-line message, when it cannot listen.
    /// </summary>
    public static async Task<LocalBackend> StartAsync(LocalBackendOptions options, CancellationToken cancel = default)
    {
        var log = options.Log ?? (_ => { });
        var dataFolder = Path.GetFullPath(options.DataFolder);
        var serviceFolder = Path.Combine(dataFolder, "service");
        Directory.CreateDirectory(serviceFolder);
        var installation = Installation.LoadOrCreate(serviceFolder, dataFolder);
        var baseUrl = $"http://127.0.0.1:{installation.Port}/";

        var database = new Database(Path.Combine(serviceFolder, "service.db"));
        try
        {
            Schema.Apply(database);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            database.Release();
            throw new LocalBackendException($"The local service cannot open its database {Path.Combine(serviceFolder, "service.db")}: {e.Message}", e);
        }
        var outbox = new Outbox(Path.Combine(serviceFolder, "outbox"), options.Clock);
        var users = new Users(database, options.Clock);
        var files = new ContentFiles(Path.Combine(serviceFolder, "files"), baseUrl + "cdn/");
        var catalogue = new CatalogueStore(database, options.Clock);
        var content = DemoCatalogue.Install(files, log);
        catalogue.Replace(content);
        var geopoints = new GeopointStore(database);
        geopoints.Replace(DemoGeopoints.Create([.. content.Experiences.Select(e => (e.Id, e.Name["en"]))]));
        var tokens = new AccessTokens(database, options.Clock, options.TokenLifetime);
        var service = new ServiceContext
        {
            BaseUrl = baseUrl,
            ServiceFolder = serviceFolder,
            AppVersion = options.AppVersion,
            Installation = installation,
            Database = database,
            Clock = options.Clock,
            Outbox = outbox,
            Files = files,
            Users = users,
            Tokens = tokens,
            Verification = new EmailVerification(database, options.Clock, outbox),
            Reset = new PasswordReset(database, options.Clock, outbox, users, tokens),
            QrTokens = new QrTokens(database, options.Clock),
            Providers = new ProviderGrants(database, options.Clock),
            Catalogue = catalogue,
            Geopoints = geopoints,
            Mavik = new MavikTasks(database, options.Clock),
            Uploads = SignedUploads.LoadOrCreate(serviceFolder),
            UploadStore = new UploadStore(database, options.Clock),
            AvatarKeys = AvatarKeys.LoadOrCreate(serviceFolder),
            Log = log,
        };

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(LocalBackend).Assembly.GetName().Name,
            ContentRootPath = serviceFolder,
            EnvironmentName = Environments.Production,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new ForwardingLoggerProvider(log));
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, installation.Port);
        });

        var app = builder.Build();
        app.UseMiddleware<ServiceMiddleware>(service);
        ServiceRoutes.MapAll(app, service);

        try
        {
            await app.StartAsync(cancel);
        }
        catch (Exception e) when (IsAddressInUse(e))
        {
            await app.DisposeAsync();
            database.Release();
            throw new LocalBackendException(
                $"The local service cannot start: port {installation.Port} on 127.0.0.1 is already in use by another program.", e);
        }
        log($"Local service listening on {baseUrl}");
        // The feed's clips are made in the background: the feed page draws its own until they are there.
        _ = Task.Run(() => FeedVideos.EnsureAsync(files, log));
        return new LocalBackend(app, service);
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
            return;
        // Requests still running get a moment to finish; idle connections close at once.
        using (var patience = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
            await app.StopAsync(patience.Token);
        await app.DisposeAsync();
        service.Database.Release();
    }

    static bool IsAddressInUse(Exception e)
    {
        for (var current = e; current != null; current = current.InnerException)
        {
            if (current is AddressInUseException
                || current is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse })
                return true;
        }
        return false;
    }
}
