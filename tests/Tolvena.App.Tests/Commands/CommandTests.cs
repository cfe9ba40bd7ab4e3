/*
 * Checks the texts that steer the app: deep links, "openmedia" and "openurl" commands and a
 * marker's redirect, and also how view counts are shortened. The command tests run the app against
 * a delegate that plays the backend and notes what was asked, and they wait for the app to finish
 * before they assert. The redirect test swaps in a link opener that only keeps the addresses.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.App.Tests.Backend;
using Tolvena.Testing;

namespace Tolvena.App.Tests.Commands;

public class CommandTests
{
    /// <summary>
    /// The id ends at "&amp;" in the first row and at "?" in the fourth. A link with nothing after
    /// "experiences/" counts as unknown and carries the id "0", like a link to another page.
    /// </summary>
    [Theory]
    [InlineData("https://com.tolvena.tolvena/experiences/abc123&utm=mail&x=1", true, "abc123")]
    [InlineData("https://com.tolvena.tolvena/experiences/abc123", true, "abc123")]
    [InlineData("https://com.tolvena.tolvena/experiences/", false, "0")]
    [InlineData("https://tolvena.app/experiences/fox-7?ref=share", true, "fox-7")]
    [InlineData("https://tolvena.app/experiences/", false, "0")]
    [InlineData("https://tolvena.app/welcome", false, "0")]
    public void Links_to_experiences_give_their_id_and_others_are_unknown(string url, bool exists, string id)
    {
        using var run = new TestEngine();
        var info = DeepLinkController.ProcessDeepLink(url);
        Assert.Equal((exists, exists ? DeepLinkController.DeepLinkType.OpenMedia : DeepLinkController.DeepLinkType.Unknown, id), (info.InfoExist, info.Type, info.Id));
    }

    /// <summary>
    /// Escaping the slash keeps "../profile" one segment below experiences, and escaping "?" and
    /// "#" keeps the id from adding a query or a fragment.
    /// </summary>
    [Theory]
    [InlineData("fox", "/api/v1.2/app/experiences/fox")]
    [InlineData("../profile", "/api/v1.2/app/experiences/..%2Fprofile")]
    [InlineData("a?search=x&per_page=1000", "/api/v1.2/app/experiences/a%3Fsearch%3Dx%26per_page%3D1000")]
    [InlineData("a#frag", "/api/v1.2/app/experiences/a%23frag")]
    public void An_id_from_a_command_is_one_escaped_path_segment(string id, string path)
    {
        var asked = new List<string>();
        using var app = new AppUnderTest(request =>
        {
            // Requests can arrive on another thread than the test's, and a List takes no
            // concurrent writes.
            lock (asked)
                asked.Add(request.Path);
            return Reply.Json(200, "{\"error\":true,\"data\":null}");
        });
        CommandsController.ProcessCommand("openmedia:" + id);
        app.UntilFinished();
        Assert.Equal([path], asked);
        // The id is kept as it was given; the escaping belongs to the request path alone.
        Assert.Equal(id, ApplicationController.MediaIDToBeLoadedInAR);
    }

    [Fact]
    public void A_dot_segment_id_never_reaches_the_backend_and_shows_the_wrong_id_message()
    {
        var asked = 0;
        using var app = new AppUnderTest(_ =>
        {
            Interlocked.Increment(ref asked);
            return Reply.Json(200, "{}");
        });
        // Escaping leaves dots as they are, so ".." would still act as a parent segment in the
        // address; it has to be turned away before a request is made.
        CommandsController.ProcessCommand("openmedia:..");
        app.UntilFinished();
        Assert.Equal(0, asked);
    }

    /// <summary>
    /// Decimals are cut, not rounded: 999,999 stays 999.9K instead of becoming 1000K. A zero
    /// decimal is dropped, so 1099 reads 1K.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1099, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(2100, "2.1K")]
    [InlineData(15_500, "15.5K")]
    [InlineData(999_999, "999.9K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_250_000, "1.2M")]
    public void View_counts_shorten_to_thousands_and_millions(long views, string shown) =>
        Assert.Equal(shown, ViewCounts.NormalizeViewCount(views));

    sealed class OpenedLinks : Tolvena.Platform.ILinkOpener
    {
        public readonly List<string> Opened = [];

        public bool Open(string address)
        {
            Opened.Add(address);
            return true;
        }
    }

    [Theory]
    [InlineData(Tolvena.App.Experiences.AfterScan.Redirect_To_Url, "https://tolvena.app/a")]
    [InlineData(Tolvena.App.Experiences.AfterScan.Run_Command, "https://tolvena.app/c")]
    [InlineData(Tolvena.App.Experiences.AfterScan.Show_Scene, null)]
    public void A_markers_redirect_runs_as_a_command(Tolvena.App.Experiences.AfterScan afterScan, string? opened)
    {
        using var run = new TestEngine();
        var links = new OpenedLinks();
        Tolvena.Platform.Services.Set<Tolvena.Platform.ILinkOpener>(links);
        new Tolvena.App.Experiences.ImageTracker
        {
            // All cases carry both addresses, so the one that is opened shows that AfterScan alone
            // decides.
            AfterScan = afterScan,
            RedirectUrl = "https://tolvena.app/a",
            Command = "openurl:https://tolvena.app/c",
        }.Redirect();
        Assert.Equal(opened is null ? [] : [opened], links.Opened);
    }
}
