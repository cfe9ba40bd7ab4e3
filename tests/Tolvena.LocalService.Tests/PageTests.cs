/*
 * Starts the service and fetches its web pages over HTTP, checking them as text; no browser is
 * involved, so page scripts are searched but not run. Each test starts a service of its own and
 * disposes it at the end, so no state passes between tests. Pages are reached by fixed paths or
 * through addresses from the remote configuration. The expected clips and looks come from
 * FeedVideos.All and AvatarLooks.All, so a new entry there is tested without a change here.
 */
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tolvena.LocalService.Tests;

public class PageTests
{
    /// <summary>
    /// Both oauth rows need a complete request, because one that lacks its state or challenge is
    /// answered with a 400 instead of the consent page.
    /// </summary>
    const string ConsentQuery = "response_type=code&client_id=a&redirect_uri=tolvena-signin%3A%2Fcb&state=s&code_challenge_method=S256&code_challenge=E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGUSAGH4yo";

    [Theory]
    [InlineData("feed?session_id=202603140930000000_123456", "Feed")]
    [InlineData("feed?session_id=x&video_id=garden", "Feed")]
    [InlineData("feed?video_id=%22%3E%3Cscript%3E", "Feed")]
    [InlineData("studio/mobile-chat", "Support")]
    [InlineData("avatar-creator", "Create your avatar")]
    [InlineData("oauth/google/authorize?" + ConsentQuery, "stands in for Google")]
    [InlineData("oauth/facebook/authorize?" + ConsentQuery, "stands in for Facebook")]
    public async Task Each_page_is_whole_html_with_nothing_from_outside(string path, string shows)
    {
        await using var service = await TestService.StartAsync();
        var answer = await service.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
        var html = await answer.Content.ReadAsStringAsync();
        Assert.StartsWith("<!doctype html>", html);
        Assert.Contains(shows, html);
        // The third row's video_id decodes to exactly this text, which would end an attribute and
        // open a script if the page echoed it raw.
        Assert.DoesNotContain("\"><script>", html);
        Assert.DoesNotContain("@import", html);
        Assert.DoesNotContain("url(", html);
        // Finds absolute addresses and those that start with a bare //, up to a space, quote,
        // bracket or closing parenthesis. A script comment written without a space after its
        // slashes would match too and fail the test.
        foreach (Match address in Regex.Matches(html, @"(?:[a-z]+:)?//[^\s""'<>)]+", RegexOptions.IgnoreCase))
            Assert.StartsWith(service.Backend.BaseUrl, address.Value);
    }

    [Fact]
    public async Task The_remote_configuration_names_the_support_and_feed_pages()
    {
        await using var service = await TestService.StartAsync();
        using var config = JsonDocument.Parse(await service.Http.GetStringAsync("remote-config"));
        foreach (var key in new[] { "support_url_iframe", "video_feed_url" })
        {
            // The query is appended as plain text, so the configured addresses must not carry a
            // query of their own.
            var page = await service.Http.GetAsync(config.RootElement.GetProperty(key).GetString() + "?session_id=1");
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        }
    }

    [Fact]
    public async Task The_feed_offers_its_served_clips_and_reports_views_and_experiences()
    {
        await using var service = await TestService.StartAsync();
        var html = await service.Http.GetStringAsync("feed?session_id=1&video_id=lift-off");
        Assert.Contains("sendToApp(\"videoid\"", html);
        Assert.Contains("sendToApp(\"experience\", clip.experience_id)", html);
        // The clip asked for in video_id has to reach the page's script as a string literal.
        Assert.Contains("const startAt = \"lift-off\"", html);
        foreach (var video in FeedVideos.All)
        {
            // The page must hold the same address that the file store gives for the clip's path,
            // and that address is then fetched to prove it is served.
            var url = service.Backend.Files.UrlOf(video.Path);
            Assert.Contains(url, html);
            var clip = await service.Http.GetAsync(url);
            Assert.Equal("video/mp4", clip.Content.Headers.ContentType?.MediaType);
            Assert.True((await clip.Content.ReadAsByteArrayAsync()).Length > 1000);
            var (_, experience) = await service.GetAsync("app/experiences/" + video.ExperienceId);
            Assert.False(experience.GetProperty("error").GetBoolean());
        }
    }

    [Fact]
    public async Task The_avatar_creator_makes_only_its_own_looks()
    {
        await using var service = await TestService.StartAsync();
        // The encoded slashes keep the client from folding the dots away, so the service itself
        // has to refuse the climb.
        Assert.Equal(HttpStatusCode.NotFound, (await service.Http.PostAsync("avatar-creator/looks/..%2F..%2Fservice", null)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await service.Http.PostAsync("avatar-creator/looks/unknown", null)).StatusCode);
        var html = await service.Http.GetStringAsync("avatar-creator");
        Assert.All(AvatarLooks.All, look => Assert.Contains($"data-look=\"{look.Id}\"", html));
        Assert.Contains("sendToApp(\"avatar\", made.url)", html);
    }
}
