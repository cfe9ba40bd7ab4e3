using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tolvena.App.Tests.Cache;

/// <summary>A small HTTP server on loopback that answers fixed bodies by path, 404 otherwise, and counts the requests.</summary>
public sealed class LocalFiles : IDisposable
{
    readonly HttpListener listener = new();
    readonly ConcurrentDictionary<string, byte[]> bodies = new();
    readonly ConcurrentDictionary<string, int> hits = new();
    readonly ConcurrentDictionary<string, bool> stalled = new();
    readonly ConcurrentBag<HttpListenerContext> held = [];

    public LocalFiles()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Root);
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Root { get; }

    /// <summary>Serves the body at that path and gives its full address.</summary>
    public string Add(string path, byte[] body)
    {
        bodies[path] = body;
        return Root + path;
    }

    /// <summary>Takes requests for that path and never answers them; gives its full address.</summary>
    public string AddStalled(string path)
    {
        stalled[path] = true;
        return Root + path;
    }

    public int Hits(string path) => hits.GetValueOrDefault(path);

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            var path = context.Request.Url!.AbsolutePath.TrimStart('/');
            hits.AddOrUpdate(path, 1, (_, n) => n + 1);
            if (stalled.ContainsKey(path))
            {
                held.Add(context);
                continue;
            }
            using var response = context.Response;
            if (bodies.TryGetValue(path, out var body))
            {
                response.ContentLength64 = body.Length;
                await response.OutputStream.WriteAsync(body);
            }
            else
            {
                response.StatusCode = 404;
            }
        }
    }

    // Close alone: after Stop has given the port back, Close would bind it once more to let it go, and fail when
    // another test has taken it meanwhile.
    public void Dispose()
    {
        foreach (var context in held)
            context.Response.Abort();
        listener.Close();
    }
}
