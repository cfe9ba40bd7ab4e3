using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Tolvena.LocalService.Tests;

/// <summary>A clock that moves only when told to.</summary>
sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now { get; set; } = new(2026, 3, 14, 9, 30, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The real service, on loopback, in a temporary data folder, with a client that talks to it.</summary>
sealed class TestService : IAsyncDisposable
{
    readonly bool ownsFolder;

    TestService(string dataFolder, bool ownsFolder, LocalBackend backend, ManualClock clock, List<string> logged)
    {
        DataFolder = dataFolder;
        this.ownsFolder = ownsFolder;
        Backend = backend;
        Clock = clock;
        Logged = logged;
        Http = new HttpClient { BaseAddress = new Uri(backend.BaseUrl) };
        backend.MailSent += mail => { lock (Mails) Mails.Add(mail); };
    }

    public string DataFolder { get; }
    public LocalBackend Backend { get; }
    public ManualClock Clock { get; }
    public List<string> Logged { get; }
    public List<Mail> Mails { get; } = [];
    public HttpClient Http { get; }

    public static string NewFolder() => Directory.CreateTempSubdirectory("tolvena-service-").FullName;

    // The demo catalogue, generated once per test run and copied into each new data folder, so that only the
    // catalogue's own tests pay for generating it.
    static readonly Lazy<string> DemoFiles = new(() =>
    {
        var folder = NewFolder();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        var files = new ContentFiles(folder, "http://127.0.0.1/cdn/");
        Catalogue.Demo.DemoCatalogue.Install(files);
        files.WhenMade().GetAwaiter().GetResult();
        FeedVideos.EnsureAsync(files, _ => { }).GetAwaiter().GetResult();
        return folder;
    });

    static void CopyDemoFiles(string dataFolder)
    {
        var target = Path.Combine(dataFolder, "service", "files");
        foreach (var file in Directory.EnumerateFiles(DemoFiles.Value, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(DemoFiles.Value, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public static async Task<TestService> StartAsync(string? dataFolder = null, ManualClock? clock = null)
    {
        clock ??= new ManualClock();
        // A fresh folder has a port of its own; another program may hold it by chance, so try another folder then.
        for (var attempt = 0; ; attempt++)
        {
            var folder = dataFolder ?? NewFolder();
            if (dataFolder is null)
                CopyDemoFiles(folder);
            var logged = new List<string>();
            try
            {
                var backend = await LocalBackend.StartAsync(new LocalBackendOptions
                {
                    DataFolder = folder,
                    AppVersion = "1.4.2",
                    Clock = clock,
                    Log = line => { lock (logged) logged.Add(line); },
                });
                return new TestService(folder, dataFolder is null, backend, clock, logged);
            }
            catch (LocalBackendException e) when (dataFolder is null && attempt < 3 && e.Message.Contains("already in use", StringComparison.Ordinal))
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    /// <summary>Starts on a folder that the caller keeps (to start again on it), with the demo files in it.</summary>
    public static Task<TestService> StartKeptAsync(string dataFolder, ManualClock? clock = null)
    {
        if (!Directory.Exists(Path.Combine(dataFolder, "service", "files")))
            CopyDemoFiles(dataFolder);
        return StartAsync(dataFolder, clock);
    }

    public static string Api(string path) => "api/v1.2/" + path;

    public async Task<(int Status, JsonElement Body)> SendAsync(HttpMethod method, string path, object? body = null, string? token = null, string? rawBody = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null)
            request.Headers.TryAddWithoutValidation("Authorization", "Bearer  " + token);
        var json = rawBody ?? (body is null ? null : JsonSerializer.Serialize(body));
        if (json != null)
            request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        return await ReadAsync(await Http.SendAsync(request));
    }

    public Task<(int Status, JsonElement Body)> PostAsync(string path, object? body = null, string? token = null) =>
        SendAsync(HttpMethod.Post, Api(path), body, token);

    public static async Task<(int Status, JsonElement Body)> ReadAsync(HttpResponseMessage response)
    {
        using (response)
        {
            var text = await response.Content.ReadAsStringAsync();
            var body = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
            return ((int)response.StatusCode, body);
        }
    }

    /// <summary>Sends a request line exactly as written, past any client-side tidying of the path.</summary>
    public async Task<(int Status, string Text)> RawGetAsync(string target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", Backend.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync();
        var status = int.Parse(text.Split(' ', 3)[1]);
        return (status, text);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Backend.DisposeAsync();
        if (ownsFolder)
            Directory.Delete(DataFolder, recursive: true);
    }
}
