using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tolvena.Journeys.Faults;

public enum NetworkFault
{
    /// <summary>The connection closes with no answer.</summary>
    Drop,

    /// <summary>The request is taken and never answered.</summary>
    Stall,

    /// <summary>The answer's headers promise the whole body (at least a byte); half of it comes, then the connection closes.</summary>
    Cut,

    /// <summary>The server answers 500.</summary>
    ServerError,
}

/// <summary>
/// Stands between the app and the local service on the loopback, passes every request on, and notes each one's
/// kind in order. Armed with a kind and a fault, it does that fault to the next request of the kind, once. The
/// service's own address in its answers becomes the proxy's, so that the app never goes round it.
/// </summary>
public sealed class FaultProxy : IDisposable
{
    static readonly HashSet<string> HopHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Connection", "Keep-Alive", "Transfer-Encoding", "Content-Length", "Host", "Proxy-Connection", "Upgrade", "TE", "Trailer",
    };

    readonly HttpListener listener = new();
    readonly HttpClient client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None }) { Timeout = TimeSpan.FromMinutes(5) };
    readonly string target;
    readonly ConcurrentQueue<string> seen = new();
    readonly ConcurrentQueue<string> asked = new();
    readonly CancellationTokenSource stop = new();
    readonly List<HttpListenerContext> stalled = [];
    readonly object gate = new();
    (string Kind, NetworkFault Fault)? armed;
    string? struckRequest;
    int struckAt;

    public FaultProxy(string target)
    {
        this.target = target;
        var port = FreePort();
        Url = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Url);
        listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>The proxy's base address, ending in "/".</summary>
    public string Url { get; }

    /// <summary>The kinds of the requests passed on so far, in order.</summary>
    public IReadOnlyList<string> Seen => [.. seen];

    /// <summary>Whether the armed fault was done.</summary>
    public bool Struck { get; private set; }

    /// <summary>When the armed fault was done, on the stopwatch's scale.</summary>
    public long StruckAt { get; private set; }

    /// <summary>Whether the struck request (its method, path and query) came again after the fault: the app tried once more.</summary>
    public bool Retried => Struck && struckRequest is { } request && asked.Skip(struckAt + 1).Contains(request);

    public void Arm(string kind, NetworkFault fault)
    {
        lock (gate)
        {
            armed = (kind, fault);
            Struck = false;
        }
    }

    /// <summary>Folders whose files are each one kind per type: the content, the map's tiles, the scanner's pictures, uploads.</summary>
    static readonly string[] FileFolders = ["/cdn/", "/tiles/", "/recognition/pictures/", "/uploads/"];

    /// <summary>A request's kind: its method and path, with every file of the same type under one of the file folders one kind.</summary>
    public static string KindOf(string method, Uri address)
    {
        var path = address.AbsolutePath;
        if (FileFolders.FirstOrDefault(f => path.StartsWith(f, StringComparison.Ordinal)) is { } folder)
            path = folder + "*" + Path.GetExtension(path);
        // A task's id, new on every run (Mavik's progress), is one kind with every other.
        // So is the target of a scanned marker, and the token of a webhook.
        var segments = path.Split('/');
        path = string.Join('/', segments.Select((s, i) => (s.Length >= 16 && s.All(char.IsAsciiHexDigit)) || (i > 0 && segments[i - 1] == "vuforia") || (i > 2 && segments[1] == "webhooks") ? "*" : s));
        return method + " " + path;
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Handle(context));
        }
    }

    async Task Handle(HttpListenerContext context)
    {
        var kind = KindOf(context.Request.HttpMethod, context.Request.Url!);
        NetworkFault? fault = null;
        lock (gate)
        {
            seen.Enqueue(kind);
            asked.Enqueue(context.Request.HttpMethod + " " + context.Request.Url!.PathAndQuery);
            if (armed is { } a && a.Kind == kind)
            {
                fault = a.Fault;
                armed = null;
                Struck = true;
                StruckAt = System.Diagnostics.Stopwatch.GetTimestamp();
                struckRequest = context.Request.HttpMethod + " " + context.Request.Url!.PathAndQuery;
                struckAt = seen.Count - 1;
            }
        }
        try
        {
            switch (fault)
            {
                case NetworkFault.Drop:
                    context.Response.Abort();
                    return;
                case NetworkFault.Stall:
                    lock (gate)
                        stalled.Add(context);
                    return;
                case NetworkFault.ServerError:
                    context.Response.StatusCode = 500;
                    context.Response.ContentType = "text/plain";
                    var text = "Internal Server Error"u8.ToArray();
                    context.Response.ContentLength64 = text.Length;
                    await context.Response.OutputStream.WriteAsync(text);
                    context.Response.Close();
                    return;
            }
            using var request = new HttpRequestMessage(new HttpMethod(context.Request.HttpMethod), target + context.Request.Url!.PathAndQuery.TrimStart('/'));
            if (context.Request.HasEntityBody)
            {
                using var body = new MemoryStream();
                await context.Request.InputStream.CopyToAsync(body);
                request.Content = new ByteArrayContent(body.ToArray());
            }
            foreach (var name in context.Request.Headers.AllKeys)
            {
                if (name is null || HopHeaders.Contains(name))
                    continue;
                var value = context.Request.Headers[name]!;
                if (!request.Headers.TryAddWithoutValidation(name, value))
                    request.Content?.Headers.TryAddWithoutValidation(name, value);
            }
            using var answer = await client.SendAsync(request, stop.Token);
            var bytes = await answer.Content.ReadAsByteArrayAsync(stop.Token);
            // The service names its own address in what it answers (the remote configuration, pages); the app must keep coming here.
            if (answer.Content.Headers.ContentType?.MediaType is { } type && (type.Contains("json", StringComparison.Ordinal) || type.StartsWith("text/", StringComparison.Ordinal)))
                bytes = System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(bytes).Replace(target, Url, StringComparison.Ordinal));
            context.Response.StatusCode = (int)answer.StatusCode;
            foreach (var (name, values) in answer.Headers.Concat(answer.Content.Headers))
            {
                if (!HopHeaders.Contains(name))
                    context.Response.Headers[name] = string.Join(", ", values);
            }
            // An empty answer is cut too: it promises a byte that never comes.
            context.Response.ContentLength64 = fault == NetworkFault.Cut ? Math.Max(1, bytes.Length) : bytes.Length;
            if (fault == NetworkFault.Cut)
            {
                await context.Response.OutputStream.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                await context.Response.OutputStream.FlushAsync();
                context.Response.Abort();
                return;
            }
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpRequestException or IOException or HttpListenerException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            try { context.Response.Abort(); }
            catch (ObjectDisposedException) { }
        }
    }

    static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        stop.Cancel();
        lock (gate)
        {
            foreach (var context in stalled)
                context.Response.Abort();
            stalled.Clear();
        }
        listener.Close();
        client.Dispose();
    }
}
