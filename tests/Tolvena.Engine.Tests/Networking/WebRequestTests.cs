/*
 * Tests WebRequest against a bare TCP listener on the loopback address, so a test controls the raw
 * text of an answer and can even reset the connection. A test starts Serve in the background,
 * sends its request, polls with WaitFor until it is done, and then waits for the server task
 * before it reads what was recorded. Refused addresses and local files need no server. xUnit makes
 * a new instance for each test, so each has its own listener, which Dispose stops.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tolvena.Engine.Networking;
using WebRequest = Tolvena.Engine.Networking.WebRequest;

namespace Tolvena.Engine.Tests.Networking;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port. Base can report the real number only once the
    /// listener has started, which the constructor sees to.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<string> received = [];

    public WebRequestTests() => listener.Start();

    string Base => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    /// <summary>Answers one connection with the given raw HTTP text, recording what was asked.</summary>
    Task Serve(string answer, bool drop = false) => Task.Run(async () =>
    {
        using var socket = await listener.AcceptTcpClientAsync();
        var stream = socket.GetStream();
        var buffer = new byte[8192];
        var text = new StringBuilder();
        // One read may bring just part of the headers, so reading goes on to the blank line that
        // ends them. Zero bytes means the client has closed its side. A request body is not waited
        // for.
        while (!text.ToString().Contains("\r\n\r\n"))
        {
            var n = await stream.ReadAsync(buffer);
            if (n == 0)
                break;
            text.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        // Serve runs on pool threads, and two of them can be active at once in the dropped
        // connection test.
        lock (received)
            received.Add(text.ToString());
        if (drop)
        {
            // Reset the connection rather than close it politely.
            socket.Client.LingerState = new LingerOption(true, 0);
            socket.Client.Close();
            return;
        }
        await stream.WriteAsync(Encoding.UTF8.GetBytes(answer));
    });

    static void WaitFor(WebRequest request)
    {
        // 500 rounds of 10 ms give a request about five seconds before the test fails instead of
        // hanging.
        for (var i = 0; i < 500 && !request.IsDone; i++)
            Thread.Sleep(10);
        Assert.True(request.IsDone);
    }

    [Fact]
    public async Task Headers_go_in_order_with_content_type_even_without_a_body()
    {
        var server = Serve("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok");
        var request = new WebRequest(Base + "profile/");
        request.SetHeader("Accept", "application/json");
        request.SetHeader("Content-Type", "application/json");
        request.SetHeader("Authorization", "Bearer  token");
        request.Send();
        WaitFor(request);
        await server;
        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal("ok", request.Text);
        var asked = received.Single();
        // The two spaces inside the value must arrive as they were set, not folded into one.
        Assert.Contains("Authorization: Bearer  token", asked);
        Assert.Contains("Content-Type: application/json", asked);
        Assert.True(asked.IndexOf("Accept:", StringComparison.Ordinal) < asked.IndexOf("Authorization:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("HTTP/1.1 422 Unprocessable Entity\r\nContent-Length: 13\r\n\r\n{\"message\":1}", WebResult.ProtocolError, 422)]
    [InlineData("HTTP/1.1 500 Internal Server Error\r\nContent-Length: 0\r\n\r\n", WebResult.ProtocolError, 500)]
    [InlineData("HTTP/1.1 204 No Content\r\n\r\n", WebResult.Success, 204)]
    public async Task Statuses_come_back_with_their_body(string answer, WebResult result, int status)
    {
        var server = Serve(answer);
        var request = WebRequest.Get(Base).Send();
        WaitFor(request);
        await server;
        Assert.Equal(result, request.Result);
        Assert.Equal(status, request.ResponseCode);
        // Progress must end at 1 even for the answers with an empty body and those with an error
        // status.
        Assert.Equal(1, request.DownloadProgress);
    }

    [Fact]
    public async Task A_dropped_connection_is_a_connection_error_with_no_status()
    {
        // The client may try a dropped request once more on a fresh connection: drop that one too.
        var server = Task.WhenAll(Serve("", drop: true), Serve("", drop: true));
        var request = WebRequest.Get(Base).Send();
        WaitFor(request);
        // If the client does not try again, the second Serve keeps waiting for a connection, so
        // the wait for both is capped at one second.
        await Task.WhenAny(server, Task.Delay(1000));
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
    }

    [Theory]
    [InlineData("ftp://example.invalid/file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not an address")]
    public void Only_http_https_and_file_addresses_are_taken(string url)
    {
        var request = WebRequest.Get(url).Send();
        // There is no WaitFor here: the refusal must be complete by the time Send returns.
        Assert.True(request.IsDone);
        Assert.Equal(WebResult.ConnectionError, request.Result);
    }

    [Fact]
    public void A_local_file_reads_back_and_a_missing_one_is_an_error()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "cached");
        var request = WebRequest.Get(new Uri(path).AbsoluteUri).Send();
        WaitFor(request);
        Assert.Equal("cached", request.Text);
        File.Delete(path);
        var missing = WebRequest.Get(new Uri(path).AbsoluteUri).Send();
        WaitFor(missing);
        Assert.Equal(WebResult.ConnectionError, missing.Result);
    }

    public void Dispose() => listener.Stop();
}
