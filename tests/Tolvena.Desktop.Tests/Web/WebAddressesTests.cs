/*
 * Pins down three decisions about web addresses: which may be loaded, which requests may carry the
 * extra headers, and which navigations are really messages from a page. They are pure functions of
 * their text, so tables of rows cover them.
 */
using Tolvena.Desktop.Web;

namespace Tolvena.Desktop.Tests.Web;

public class WebAddressesTests
{
    [Theory]
    [InlineData("https://feed.example/feed?x=1", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("data:text/html,<p>hi</p>", false)]
    [InlineData("tolvena-page:back:", false)]
    [InlineData("feed.example/feed", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_load(string url, bool loads) =>
        Assert.Equal(loads, WebAddresses.IsLoadable(url, out _));

    /// <summary>
    /// Scheme, host and port must all match. Case and an explicit default port make no difference,
    /// but a subdomain or a longer host that merely begins with the same name is another origin.
    /// </summary>
    [Theory]
    [InlineData("https://feed.example/video/1.mp4", true)]
    [InlineData("https://FEED.example:443/x", true)]
    [InlineData("http://feed.example/x", false)]
    [InlineData("https://feed.example:8443/x", false)]
    [InlineData("https://cdn.feed.example/x", false)]
    [InlineData("https://feed.example.evil.test/x", false)]
    public void Extra_headers_go_only_to_the_loaded_address_origin(string request, bool sent) =>
        Assert.Equal(sent, WebAddresses.SameOrigin(new Uri("https://feed.example/feed?session_id=1"), request));

    /// <summary>
    /// The prefix is cut off and the rest percent-decoded. A broken escape such as "%E0%A4%A"
    /// leaves the text as it came, and a prefix found later in the address is no message.
    /// </summary>
    [Theory]
    [InlineData("tolvena-page:videoid:clip%201", "videoid:clip 1")]
    [InlineData("tolvena-page:experience:41", "experience:41")]
    [InlineData("tolvena-page:back", "back")]
    [InlineData("tolvena-page:avatar:https%3A%2F%2Fh%2Fa.glb", "avatar:https://h/a.glb")]
    [InlineData("tolvena-page:bad:%E0%A4%A", "bad:%E0%A4%A")]
    [InlineData("https://feed.example/tolvena-page:x", null)]
    public void Page_messages_are_read_from_their_navigation(string url, string? message) =>
        Assert.Equal(message, WebAddresses.MessageOf(url));
}
