/*
 * Answers HTTP requests from a test's own process with replies the test chooses, including broken,
 * delayed and reset ones. The constructor binds a port and starts an accept loop, which hands each
 * connection to a task of its own. That task reads one request, records it, asks the current
 * handler for a reply, sends it and closes the connection. Handlers may therefore run at the same
 * time, and the queue of received requests is a concurrent one. Disposing cancels the shared
 * token, which ends the loop and the waits on held replies.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tolvena.Testing;

/// <summary>One request as it arrived: the method, the path, the headers in their order, and the body.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body)
{
    /// <summary>
    /// The first match wins; with none, the default pair's Value gives null.
    /// </summary>
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => h.Key.Equals(name, StringComparison.OrdinalIgnoreCase)).Value;
}

/// <summary>How the server answers one request.</summary>
public sealed class Reply
{
    public int Status = 200;
    public string Body = "";

    /// <summary>Bytes sent instead of an HTTP answer.</summary>
    public byte[]? Raw;

    /// <summary>Resets the connection without answering.</summary>
    public bool Drop;

    /// <summary>The answer waits for this (nothing at all is sent before).</summary>
    public Task? Hold;

    public static Reply Json(int status, string body) => new() { Status = status, Body = body };

    public static Reply Garbage(string text) => new() { Raw = Encoding.ASCII.GetBytes(text) };

    public static Reply Dropped() => new() { Drop = true };

    public static Reply After(Task hold, int status, string body) => new() { Status = status, Body = body, Hold = hold };
}

/// <summary>A small HTTP/1.1 server on loopback that answers each request as its handler says and records what it got.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentQueue<ReceivedRequest> received = new();

    public LoopbackServer(Func<ReceivedRequest, Reply> handler)
    {
        Handler = handler;
        listener.Start();
        Base = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Read anew for each request, so a test can swap it while the server runs.
    /// </summary>
    public Func<ReceivedRequest, Reply> Handler { get; set; }

    /// <summary>The server's base address, ending in "/".</summary>
    public string Base { get; }

    /// <summary>
    /// A snapshot, in the order in which requests were completely read.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> Received => [.. received];

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await Read(stream);
                if (request is null)
                    return;
                // Recorded before the handler runs, so held and dropped requests are listed too.
                received.Enqueue(request);
                var reply = Handler(request);
                if (reply.Hold is { } hold)
                    await hold.WaitAsync(stop.Token);
                // Checked after the hold, so a reply with both set resets the connection only once
                // the hold completes.
                if (reply.Drop)
                {
                    // Lingering for zero seconds makes the close send a reset instead of an
                    // orderly end.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Client.Close();
                    return;
                }
                var bytes = reply.Raw ?? Answer(reply);
                await stream.WriteAsync(bytes, stop.Token);
                await stream.FlushAsync(stop.Token);
            }
            catch (Exception) { }
        }
    }

    static byte[] Answer(Reply reply)
    {
        var body = Encoding.UTF8.GetBytes(reply.Body);
        // The length counts UTF-8 bytes, not characters: a body of "é" gives 2.
        var head = $"HTTP/1.1 {reply.Status} Status\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        return [.. Encoding.ASCII.GetBytes(head), .. body];
    }

    static async Task<ReceivedRequest?> Read(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headEnd;
        // The whole buffer is searched after each read, so a blank line split between two reads is
        // still found.
        while ((headEnd = IndexOfHeadEnd(buffer)) < 0)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0)
                return null;
            buffer.AddRange(chunk.AsSpan(0, n));
        }
        var head = Encoding.ASCII.GetString([.. buffer.Take(headEnd)]).Split("\r\n");
        var first = head[0].Split(' ');
        var headers = head.Skip(1).Select(line =>
        {
            var colon = line.IndexOf(':');
            return new KeyValuePair<string, string>(line[..colon], line[(colon + 1)..].TrimStart(' '));
        }).ToList();
        var length = int.Parse(headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value ?? "0");
        // Skips the four bytes of the blank line: "GET / HTTP/1.1" ends at 14, so its body starts
        // at 18. Body bytes that came with the head are kept.
        var body = buffer.Skip(headEnd + 4).ToList();
        // A client that closes early leaves a shorter body, which is still recorded.
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(chunk);
            if (n == 0)
                break;
            body.AddRange(chunk.AsSpan(0, n));
        }
        return new ReceivedRequest(first[0], first[1], headers, Encoding.UTF8.GetString([.. body]));
    }

    static int IndexOfHeadEnd(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
        {
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n')
                return i;
        }
        return -1;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
