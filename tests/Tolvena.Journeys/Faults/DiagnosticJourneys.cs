/*
 * Checks the diagnostic posts from the receiving end: a loopback server stands as the webhook, and
 * the app is launched with its address in the settings. Two failures are arranged before launch, a
 * broken cache index and a failing remote config, and their posts are awaited on Home. An
 * experience is then placed and an error logged, to see that the post carries its id. Field and
 * Detail take the posts apart for the assertions.
 */
using System.Net;
using Tolvena.App.Core;
using Tolvena.Journeys.AR;
using Tolvena.Journeys.Shell;
using Tolvena.Testing;

namespace Tolvena.Journeys.Faults;

/// <summary>The diagnostic posts, sent by the running app to a webhook of the journey's own on the loopback.</summary>
public class DiagnosticJourneys
{
    /// <summary>The form field of one post, decoded.</summary>
    static string Field(ReceivedRequest post, string name) =>
        post.Body.Split('&').Select(pair => pair.Split('=', 2)).Where(p => p[0] == name).Select(p => WebUtility.UrlDecode(p[1])).Single();

    /// <summary>
    /// Gives the rest of the first line that starts with the name and its separator: for "Media ::
    /// paper-fox" it skips 5 + 4 characters. A missing line gives null, which differs from a line
    /// with nothing after the separator.
    /// </summary>
    static string? Detail(string content, string name) =>
        content.Split('\n').FirstOrDefault(line => line.StartsWith(name + " :: ", StringComparison.Ordinal))?[(name.Length + 4)..];

    [Fact]
    public void The_webhook_setting_receives_the_start_up_failures_and_every_post_names_the_open_experience()
    {
        using var webhook = new LoopbackServer(_ => Reply.Json(204, ""));
        var address = webhook.Base + "webhooks/diagnostics";
        using var app = FaultyService.Launch(("GET /remote-config", NetworkFault.ServerError),
            settings: new() { ["discord_webhook"] = address },
            // An index that another program broke: the cache starts anew and says so.
            prepare: folder =>
            {
                Directory.CreateDirectory(Path.Combine(folder, "TolvenaCache"));
                File.WriteAllText(Path.Combine(folder, "TolvenaCache", "CacheData.json"), "{\"cachedFiles\": [ {\"FileURL\": ");
            });
        var phone = app.Phone;
        phone.ExpectError("Unable to preparing Cache").ExpectError("A test error of the journey");
        phone.OnScreen(TolvenaScenes.Home);
        // Decodes the received posts anew on each call, so the waits below see those that arrive
        // in the meantime.
        string[] Contents() => [.. webhook.Received.Where(r => r.Method == "POST").Select(r => Field(r, "content"))];
        phone.Until(() => Contents().Length >= 2, "the two start-up posts");
        var contents = Contents();
        Assert.Contains(contents, c => c.StartsWith(":yellow_circle: Cache Issue\n", StringComparison.Ordinal));
        Assert.Contains(contents, c => c.StartsWith(":yellow_circle: Remote Config Failed\n", StringComparison.Ordinal));
        // No experience is open yet, so the Media line must be there but blank.
        Assert.All(contents, c => Assert.Equal("", Detail(c, "Media")));
        Assert.All(webhook.Received, r => Assert.Equal("/webhooks/diagnostics", r.Path));

        ApplicationController.MediaIDToBeLoadedInAR = "paper-fox";
        SceneLoader.LoadARScene();
        WorldTrackingJourneys.PlaceOnTheFloor(phone.OnScreen(TolvenaScenes.ARScene), "paper-fox");
        Tolvena.Engine.Log.Error("A test error of the journey");
        phone.Until(() => Contents().Any(c => c.Contains("A test error of the journey", StringComparison.Ordinal)), "the error's post");
        // Single also proves that the error was posted only once.
        var error = Contents().Single(c => c.Contains("A test error of the journey", StringComparison.Ordinal));
        Assert.StartsWith(":red_circle: ", error);
        Assert.Equal("paper-fox", Detail(error, "Media"));
    }
}
