using System.Net.Http.Headers;
using System.Text;

namespace Tolvena.Engine.Networking;

public enum WebResult
{
    InProgress,
    Success,

    /// <summary>No answer arrived: no route, refused, dropped or aborted.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,

    /// <summary>The answer arrived but could not be read.</summary>
    DataProcessingError,
}

/// <summary>
/// One HTTP (or local file) transfer, run by the engine off the main thread and polled from routines:
/// headers in the order they were set, a raw body, progress of the download, the answer as bytes or text.
/// Only http, https and file addresses are taken.
/// </summary>
public sealed class WebRequest : IWait, IDisposable
{
    static readonly Lazy<HttpClient> client = new(() => new HttpClient(new SocketsHttpHandler
    {
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan });

    readonly List<KeyValuePair<string, string>> headers = [];
    readonly CancellationTokenSource cancel = new();
    volatile bool done;
    long downloaded;
    long expected = -1;
    byte[] data = [];
    Dictionary<string, string> responseHeaders = new(StringComparer.OrdinalIgnoreCase);

    public WebRequest(string url, string method = "GET")
    {
        Url = url;
        Method = method.ToUpperInvariant();
    }

    public static WebRequest Get(string url) => new(url);

    public static WebRequest Delete(string url) => new(url, "DELETE");

    public static WebRequest Post(string url, byte[] body, string contentType) => new(url, "POST") { Body = body, ContentType = contentType };

    public static WebRequest Put(string url, byte[] body, string contentType) => new(url, "PUT") { Body = body, ContentType = contentType };

    /// <summary>A form post, encoded as application/x-www-form-urlencoded.</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields)
    {
        var encoded = string.Join("&", fields.Select(f => $"{Uri.EscapeDataString(f.Key)}={Uri.EscapeDataString(f.Value)}"));
        return Post(url, Encoding.UTF8.GetBytes(encoded), "application/x-www-form-urlencoded");
    }

    public string Url { get; }

    public string Method { get; }

    /// <summary>The raw body to send, or null for none.</summary>
    public byte[]? Body { get; set; }

    /// <summary>The body's type; sent as a header even without a body when set.</summary>
    public string? ContentType { get; set; }

    /// <summary>Ends the transfer as a connection error after this long; null waits for ever (callers watch for stalls).</summary>
    public TimeSpan? Timeout { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => headers;

    public bool IsSent { get; private set; }

    public bool IsDone => done;

    bool IWait.KeepWaiting => !done;

    public WebResult Result { get; private set; } = WebResult.InProgress;

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int ResponseCode { get; private set; }

    public string? Error { get; private set; }

    /// <summary>From 0 to 1; stays at 0 while the size of the answer is unknown, 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (done)
                return 1;
            var total = Interlocked.Read(ref expected);
            return total > 0 ? (float)Math.Min(1.0, Interlocked.Read(ref downloaded) / (double)total) : 0;
        }
    }

    public long DownloadedBytes => Interlocked.Read(ref downloaded);

    public float UploadProgress => IsDone || done ? 1 : IsSent ? 0.5f : 0;

    /// <summary>The answer's body, once done (also for error statuses).</summary>
    public byte[] Data => done ? data : [];

    public string Text => Encoding.UTF8.GetString(Data);

    public IReadOnlyDictionary<string, string> ResponseHeaders => done ? responseHeaders : new Dictionary<string, string>();

    /// <summary>Adds a header; a name given twice keeps both, in order.</summary>
    public void SetHeader(string name, string value)
    {
        if (IsSent)
            throw new InvalidOperationException("The request was already sent");
        headers.Add(new(name, value));
    }

    /// <summary>Starts the transfer; the routine that sent it yields the request or polls <see cref="IsDone"/>.</summary>
    public WebRequest Send()
    {
        if (IsSent)
            throw new InvalidOperationException("A request is sent once");
        IsSent = true;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
            Finish(WebResult.ConnectionError, 0, $"Not an address: {Url}");
        else if (uri.Scheme is "http" or "https")
            _ = Task.Run(() => SendHttp(uri));
        else if (uri.IsFile)
            _ = Task.Run(() => ReadFile(uri.LocalPath));
        else
            Finish(WebResult.ConnectionError, 0, $"Addresses of the scheme {uri.Scheme} are not taken");
        return this;
    }

    public void Abort()
    {
        if (done)
            return;
        cancel.Cancel();
    }

    public void Dispose()
    {
        Abort();
        cancel.Dispose();
    }

    async Task SendHttp(Uri uri)
    {
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
            if (Body is not null || ContentType is not null)
            {
                message.Content = new ByteArrayContent(Body ?? []);
                if (ContentType is not null)
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType);
            }
            foreach (var (name, value) in headers)
            {
                if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                {
                    message.Content ??= new ByteArrayContent([]);
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                }
                else if (!message.Headers.TryAddWithoutValidation(name, value))
                {
                    message.Content?.Headers.TryAddWithoutValidation(name, value);
                }
            }
            using var timeout = Timeout is { } t ? new CancellationTokenSource(t) : new CancellationTokenSource();
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token, timeout.Token);
            using var response = await client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            var answerHeaders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers)
                answerHeaders[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers)
                answerHeaders[h.Key] = string.Join(", ", h.Value);
            responseHeaders = answerHeaders;
            Interlocked.Exchange(ref expected, response.Content.Headers.ContentLength ?? -1);
            await using var stream = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            data = await ReadAll(stream, linked.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status >= 400)
                Finish(WebResult.ProtocolError, status, $"HTTP/1.1 {status} {response.ReasonPhrase}");
            else
                Finish(WebResult.Success, status, null);
        }
        catch (OperationCanceledException)
        {
            Finish(WebResult.ConnectionError, 0, cancel.IsCancellationRequested ? "Request aborted" : "Request timed out");
        }
        catch (HttpRequestException e)
        {
            Finish(WebResult.ConnectionError, 0, e.InnerException?.Message ?? e.Message);
        }
        catch (IOException e)
        {
            Finish(WebResult.ConnectionError, 0, e.Message);
        }
        catch (Exception e)
        {
            Finish(WebResult.DataProcessingError, ResponseCode, e.Message);
        }
    }

    async Task ReadFile(string path)
    {
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
            Interlocked.Exchange(ref expected, stream.Length);
            data = await ReadAll(stream, cancel.Token).ConfigureAwait(false);
            Finish(WebResult.Success, 200, null);
        }
        catch (OperationCanceledException)
        {
            Finish(WebResult.ConnectionError, 0, "Request aborted");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finish(WebResult.ConnectionError, 0, $"Cannot read file: {e.Message}");
        }
    }

    async Task<byte[]> ReadAll(Stream stream, CancellationToken token)
    {
        var total = Interlocked.Read(ref expected);
        using var buffer = new MemoryStream(total is > 0 and < int.MaxValue ? (int)total : 1 << 16);
        var chunk = new byte[1 << 16];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            Interlocked.Add(ref downloaded, read);
        }
        return buffer.ToArray();
    }

    void Finish(WebResult result, int status, string? error)
    {
        Result = result;
        ResponseCode = status;
        Error = error;
        done = true;
    }
}
