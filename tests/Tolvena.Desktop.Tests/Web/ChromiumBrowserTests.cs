/*
 * Checks that ChromiumBrowser.ClearCookies works in both states of the browser. Before the start
 * it deletes cookie files from the profile folder, and while the browser runs it clears the
 * cookies held by the live process. The second test launches a real Chromium, so one must be found
 * on the machine.
 */
using PuppeteerSharp;
using Tolvena.Desktop.Web;

namespace Tolvena.Desktop.Tests.Web;

public sealed class ChromiumBrowserTests : IDisposable
{
    readonly string profile = Directory.CreateTempSubdirectory("tolvena-web-profile-").FullName;

    public void Dispose()
    {
        // A profile file still in use can make the delete fail; a leftover temporary folder should
        // not fail the test.
        try { Directory.Delete(profile, recursive: true); }
        catch (IOException) { }
    }

    string Write(string relative)
    {
        var path = Path.Combine(profile, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "stored");
        return path;
    }

    [Fact]
    public void Before_the_browser_starts_the_profile_forgets_its_cookies_and_keeps_the_rest()
    {
        string[] cookies = [Write("Default/Cookies"), Write("Default/Network/Cookies"), Write("Default/Network/Cookies-journal")];
        var kept = Write("Default/Preferences");
        // The null browser path does no harm because nothing here starts the browser.
        using var browser = new ChromiumBrowser(null, profile);

        browser.ClearCookies();

        Assert.All(cookies, c => Assert.False(File.Exists(c), c));
        Assert.True(File.Exists(kept));
        // Clearing must not launch the browser just to empty its cookies.
        Assert.False(browser.Started);
    }

    [Fact]
    public async Task A_running_browser_forgets_the_cookies_its_pages_were_given()
    {
        using var browser = new ChromiumBrowser(ChromiumBrowser.Find(null), profile);
        var page = await (await browser.Get()).NewPageAsync();
        await page.SetCookieAsync(new CookieParam { Name = "session", Value = "1", Url = "http://127.0.0.1/" });
        Assert.Single(await page.GetCookiesAsync("http://127.0.0.1/"));

        browser.ClearCookies();

        var bound = System.Diagnostics.Stopwatch.StartNew();
        // ClearCookies returns nothing to await, so the cookie may outlive the call for a moment.
        // The loop polls, and the 20 seconds only bound a failure.
        while ((await page.GetCookiesAsync("http://127.0.0.1/")).Length > 0)
        {
            Assert.True(bound.Elapsed < TimeSpan.FromSeconds(20), "the cookie is still there");
            await Task.Delay(50);
        }
    }
}
