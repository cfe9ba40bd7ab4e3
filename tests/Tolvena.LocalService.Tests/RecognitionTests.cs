/*
 * Checks image recognition from three sides: the target list with its pictures, what each target
 * opens, and the printed marker in the docs. Target ids tie these together, since the id from
 * recognition/targets is also the key for MarkerPosters.Find and for app/experiences/vuforia/. The
 * first tests go through a running service, while the last one compares files on disk with a
 * freshly painted picture. Adding or renaming a marker therefore means changing the id list and
 * the Markers table here.
 */
using System.Text.Json;
using SkiaSharp;
using Tolvena.LocalService.Catalogue.Demo;

namespace Tolvena.LocalService.Tests;

public class RecognitionTests
{
    [Fact]
    public async Task The_target_list_names_every_known_picture_with_its_width_and_a_picture_that_can_be_fetched()
    {
        await using var service = await TestService.StartAsync();
        var (status, targets) = await service.SendAsync(HttpMethod.Get, "recognition/targets");

        Assert.Equal(200, status);
        var ids = targets.EnumerateArray().Select(t => t.GetProperty("id").GetString()).ToList();
        // The comparison covers the order as well, so the printable marker has to stay last.
        Assert.Equal(["room-poster-1", "room-poster-2", "room-poster-3", "room-poster-4", "room-poster-5", "printable-marker"], ids);
        foreach (var target in targets.EnumerateArray())
        {
            // The painted poster is the reference: what the service lists must agree with it, the
            // width to four decimals.
            var poster = MarkerPosters.Find(target.GetProperty("id").GetString()!)!;
            Assert.Equal(poster.Name, target.GetProperty("name").GetString());
            Assert.Equal(poster.Width, target.GetProperty("width").GetSingle(), 4);
            Assert.InRange(poster.Width, 0.1f, 1f);
            var address = target.GetProperty("image").GetString()!;
            Assert.StartsWith(service.Backend.BaseUrl, address);
            using var answer = await service.Http.GetAsync(address);
            Assert.Equal("image/png", answer.Content.Headers.ContentType?.MediaType);
            using var picture = SKBitmap.Decode(await answer.Content.ReadAsByteArrayAsync());
            // Decoding the download proves that it is a real picture, and its pixel size must
            // match what the poster declares.
            Assert.Equal((poster.PixelWidth, poster.PixelHeight), (picture.Width, picture.Height));
            // Not a blank page: a marker needs detail all over.
            Assert.True(picture.Pixels.Distinct().Count() > 1000, $"{poster.Id} has too few colours");
        }
        // An id that merely looks like the others gets a 404, and so does an encoded climb towards
        // the database file.
        Assert.Equal(404, (await service.SendAsync(HttpMethod.Get, "recognition/pictures/room-poster-9.png")).Status);
        Assert.Equal(404, (await service.SendAsync(HttpMethod.Get, "recognition/pictures/..%2Fservice.db")).Status);
    }

    /// <summary>
    /// In these rows the action number goes with the filled column: 1 with an address, 2 with an
    /// experience, 3 with a command, and 0 with none of them.
    /// </summary>
    public static TheoryData<string, int, bool, string, string, string> Markers => new()
    {
        // target, after scan, active, redirect address (after the service's base), experience, command
        { "room-poster-1", 0, true, "", "", "" },
        { "room-poster-2", 2, true, "", "ringed-planet", "" },
        { "room-poster-3", 0, false, "", "", "" },
        { "room-poster-4", 1, true, "feed", "", "" },
        { "room-poster-5", 3, true, "", "", "openpage:map" },
        { "printable-marker", 0, true, "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public async Task Each_known_picture_leads_to_its_experience_and_after_scan_action(string target, int afterScan, bool active, string url, string experience, string command)
    {
        await using var service = await TestService.StartAsync();
        var (status, body) = await service.SendAsync(HttpMethod.Get, TestService.Api("app/experiences/vuforia/" + target));

        Assert.Equal(200, status);
        var description = body.GetProperty("data").GetProperty("experience");
        Assert.Equal(active, description.GetProperty("is_active").GetBoolean());
        var tracker = description.GetProperty("image_tracker");
        Assert.Equal(afterScan, tracker.GetProperty("after_scan").GetInt32());
        // The base address already ends in a slash, so "feed" is simply appended. An empty entry
        // must stay empty; otherwise the expected value would be the bare base address.
        Assert.Equal(url.Length > 0 ? service.Backend.BaseUrl + url : "", tracker.GetProperty("redirect_url").GetString());
        Assert.Equal(experience, tracker.GetProperty("redirect_experience").GetString());
        Assert.Equal(command, tracker.GetProperty("command").GetString());
        if (url.Length > 0)
        {
            using var page = await service.Http.GetAsync(tracker.GetProperty("redirect_url").GetString());
            Assert.True(page.IsSuccessStatusCode, "the redirect leads to a page the service serves");
        }
    }

    [Fact]
    public async Task An_unknown_target_gets_the_error_flag()
    {
        await using var service = await TestService.StartAsync();
        var (_, body) = await service.SendAsync(HttpMethod.Get, TestService.Api("app/experiences/vuforia/no-such-picture"));
        // The refusal is read from the body's error flag; the status is not part of this test.
        Assert.True(body.GetProperty("error").GetBoolean());
    }

    [Fact]
    public void The_printable_marker_in_the_docs_is_the_picture_the_service_knows()
    {
        // The test runs in bin, configuration and framework folders below its project, so five
        // steps up lead through the project and tests to the repository root.
        var docs = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "docs");
        using var printed = SKBitmap.Decode(Path.Combine(docs, "printable-marker.png"));
        using var painted = SKBitmap.Decode(MarkerPosters.Png(MarkerPosters.Printable));
        // Sizes come first because Zip stops at the shorter list and would hide missing pixels.
        Assert.Equal((painted.Width, painted.Height), (printed.Width, printed.Height));
        // Adds up the red, green and blue differences and ignores small ones: 10, 8 and 6 make 24
        // and pass, while 25 counts as different.
        var differing = painted.Pixels.Zip(printed.Pixels).Count(p => Math.Abs(p.First.Red - p.Second.Red) + Math.Abs(p.First.Green - p.Second.Green) + Math.Abs(p.First.Blue - p.Second.Blue) > 24);
        // Allows just under one pixel in 200, so slight drawing differences between machines do
        // not fail the test.
        Assert.True(differing < painted.Pixels.Length / 200, $"{differing} pixels differ");
        var pdf = File.ReadAllBytes(Path.Combine(docs, "printable-marker.pdf"));
        Assert.Equal("%PDF", System.Text.Encoding.ASCII.GetString(pdf, 0, 4));
        // The README says what stands on the printed page: the experience the marker opens.
        var readme = File.ReadAllText(Path.Combine(docs, "..", "README.md")).ReplaceLineEndings(" ").Replace("  ", " ");
        // Turns the experience id into words, as ringed-planet would become "ringed planet". Line
        // breaks in the README were made spaces above, so the sentence is found even where it
        // wraps.
        var shown = Tolvena.LocalService.Catalogue.Demo.DemoMarkers.Find("printable-marker")!.ExperienceId.Replace('-', ' ');
        Assert.Contains($"the {shown} stands on it", readme);
    }
}
