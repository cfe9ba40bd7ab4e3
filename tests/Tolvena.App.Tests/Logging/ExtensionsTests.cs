/*
 * Checks the small helpers for addresses, query strings, diagnostic text and vectors by comparing
 * exact results. Only the content delivery test needs a running engine, because it sets the domain
 * in the global configuration; the others call pure helpers.
 */
using Tolvena.App.Core;

namespace Tolvena.App.Tests.Logging;

public class ExtensionsTests
{
    /// <summary>
    /// One leading slash is dropped before anything else, as the domain already ends in one; a
    /// second slash stays. A name that then starts with http or https is kept whole, while ftp is
    /// treated as a path. Null and empty names give null.
    /// </summary>
    [Theory]
    [InlineData("media/fox.png", "https://cdn.example.org/media/fox.png")]
    [InlineData("/media/fox.png", "https://cdn.example.org/media/fox.png")]
    [InlineData("//media/fox.png", "https://cdn.example.org//media/fox.png")]
    [InlineData("https://elsewhere.example.org/a.png", "https://elsewhere.example.org/a.png")]
    [InlineData("/http://elsewhere.example.org/a.png", "http://elsewhere.example.org/a.png")]
    [InlineData("ftp://elsewhere.example.org/a.png", "https://cdn.example.org/ftp://elsewhere.example.org/a.png")]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Content_delivery_names_are_completed_once(string? name, string? expected)
    {
        using var run = new TestEngine();
        RemoteConfigurations.GlobalCfg.CDN_DOMAIN = "https://cdn.example.org/";
        Assert.Equal(expected, name.ToCDNUrl());
    }

    /// <summary>
    /// The scheme is compared without regard to case, and only http and https pass; null is
    /// answered with false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("https://a.example.org/x?y=1", true)]
    [InlineData("HTTP://A.EXAMPLE.ORG", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("mailto:a@example.org", false)]
    [InlineData("not an address", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_are_addresses(string? text, bool expected) => Assert.Equal(expected, text.IsURL());

    [Fact]
    public void Query_strings_keep_the_callers_order_and_encode_keys_and_values()
    {
        Assert.Equal("", new Dictionary<string, string>().ToURLParameter());
        // An ordered dictionary, because the order of the pairs is part of the expected text. The
        // blank becomes %20, the ampersand %26, and letters outside ASCII become their UTF-8
        // bytes, so ä turns into %C3%A4.
        var query = new OrderedDictionary<string, string> { ["per_page"] = "1000", ["search"] = "fox & hound", ["ключ"] = "ä/b" }.ToURLParameter();
        Assert.Equal("?per_page=1000&search=fox%20%26%20hound&%D0%BA%D0%BB%D1%8E%D1%87=%C3%A4%2Fb", query);
    }

    [Fact]
    public void Diagnostic_bodies_are_one_line_per_entry_in_order()
    {
        Assert.Equal("", Extensions.Stringify(new Dictionary<string, string>()));
        // B comes before A to show that nothing is sorted. The last line ends in a line break too.
        Assert.Equal("B :: 2\nA :: 1\n", Extensions.Stringify(new OrderedDictionary<string, string> { ["B"] = "2", ["A"] = "1" }));
    }

    [Fact]
    public void Vector_helpers_work_per_component()
    {
        Assert.Equal(new Vector3(-2, 6, 0), new Vector3(1, 2, 3).Multiply(new Vector3(-2, 3, 0)));
        Assert.Equal(new Vector3(-1, 0.5f, 1), new Vector3(-5, 0.5f, 9).Clamp(-1, 1));
        // With all components negative, a maximum that started from zero would wrongly give 0.
        Assert.Equal(-0.5f, new Vector3(-3, -0.5f, -1).Max());
        // Both sides are divided by the longer one: 4 by 2 becomes 1 by 0.5.
        Assert.Equal(new Vector2(1, 0.5f), new Vector2(4, 2).NormalizedSize());
        Assert.Equal(Vector2.One, new Vector2(3, 3).NormalizedSize());
        Assert.Equal(new Vector2(0.25f, 1), new Vector2(1, 4).NormalizedSize());
    }
}
