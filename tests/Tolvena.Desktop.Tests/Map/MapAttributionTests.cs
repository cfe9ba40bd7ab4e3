/*
 * Checks how FetchAttribution gets a line of text over HTTP when the server fails. A loopback
 * server counts the requests and picks its answer by that count, so the tests can compare both the
 * returned text and how often it was asked for. One failed answer is followed by a second request,
 * and failures without end give null after the third.
 */
using Tolvena.Desktop.Map;
using Tolvena.Testing;

namespace Tolvena.Desktop.Tests.Map;

public class MapAttributionTests
{
    const string Sources = "Map data © the map's contributors";

    static Reply Failed(string failure) => failure switch
    {
        "dropped" => Reply.Dropped(),
        // The headers promise the whole line; half of it comes.
        "empty" => new Reply { Body = "" },
        "cut short" => new Reply { Raw = System.Text.Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: text/plain\r\nContent-Length: 40\r\nConnection: close\r\n\r\nMap data") },
        _ => Reply.Json(500, "{}"),
    };

    [Theory]
    [InlineData("dropped")]
    [InlineData("cut short")]
    [InlineData("empty")]
    [InlineData("500")]
    public async Task An_attribution_whose_first_fetch_fails_is_asked_for_again(string failure)
    {
        var requests = 0;
        // Requests after the first get the text with two spaces before it and a newline after it,
        // so the match with Sources also needs the answer trimmed.
        using var server = new LoopbackServer(_ => ++requests == 1 ? Failed(failure) : new Reply { Body = "  " + Sources + "\n" });
        using var http = new HttpClient();

        Assert.Equal(Sources, await DesktopMapViews.FetchAttribution(http, server.Base + "tiles/attribution"));
        Assert.Equal(2, requests);
    }

    [Fact]
    public async Task An_attribution_that_never_comes_ends_after_three_tries()
    {
        var requests = 0;
        using var server = new LoopbackServer(_ => { requests++; return Reply.Json(500, "{}"); });
        using var http = new HttpClient();

        Assert.Null(await DesktopMapViews.FetchAttribution(http, server.Base + "tiles/attribution"));
        Assert.Equal(3, requests);
    }
}
