/*
 * Covers how the service starts, what it keeps in its folder and how it reports failure. The start
 * tests share a pattern: they make a folder, start the service on it one or more times, and delete
 * it in a finally block after each service has been disposed. A TcpListener plays another program
 * holding the port. The remaining tests send requests to a running service and check the addresses
 * it gives out and the JSON messages it answers with.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Tolvena.LocalService.Tests;

public class StartTests
{
    [Fact]
    public async Task Remote_config_gives_every_key_with_this_service_as_its_addresses()
    {
        await using var service = await TestService.StartAsync();
        var baseUrl = service.Backend.BaseUrl;
        // The other addresses are built by appending to this one, so the closing slash matters.
        Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", baseUrl);

        var (status, config) = await service.SendAsync(HttpMethod.Get, "remote-config");

        Assert.Equal(200, status);
        Assert.Equal(baseUrl, config.GetProperty("api_domain").GetString());
        Assert.Equal(baseUrl + "cdn/", config.GetProperty("cdn_domain").GetString());
        Assert.Equal("1.4.2", config.GetProperty("available_app_versions").GetString());
        Assert.Equal(2, config.GetProperty("start_scene_index").GetInt32());
        Assert.Equal(3, config.GetProperty("rate_popup_max_count").GetInt32());
        Assert.Equal(5, config.GetProperty("media_count_for_rate_popup").GetInt32());
        Assert.Equal(30000, config.GetProperty("usage_time_for_rate_popup").GetInt32());
        Assert.Equal(baseUrl + "feed", config.GetProperty("video_feed_url").GetString());
        Assert.StartsWith(baseUrl, config.GetProperty("support_url_iframe").GetString());
        // The webhook must have a 19-digit id that does not start with zero and a token of 68
        // URL-safe characters; Regex.Escape keeps the dots of the base address literal.
        Assert.Matches("^" + Regex.Escape(baseUrl) + @"webhooks/diagnostics/[1-9]\d{18}/[A-Za-z0-9_-]{68}$",
            config.GetProperty("discord_webhook").GetString());

        var (targetsStatus, targets) = await service.SendAsync(HttpMethod.Get, "recognition/targets");
        Assert.Equal(200, targetsStatus);
        // Counted against the posters themselves, so adding one needs no change here.
        Assert.Equal(Catalogue.Demo.MarkerPosters.All.Count(), targets.GetArrayLength());
    }

    [Fact]
    public async Task Same_folder_keeps_its_port_and_webhook_across_starts()
    {
        var folder = TestService.NewFolder();
        try
        {
            string firstUrl, firstHook;
            // The inner block disposes the first service before the second starts; otherwise both
            // would want the same folder and port.
            await using (var first = await TestService.StartAsync(folder))
            {
                firstUrl = first.Backend.BaseUrl;
                firstHook = (await first.SendAsync(HttpMethod.Get, "remote-config")).Body.GetProperty("discord_webhook").GetString()!;
            }
            await using var second = await TestService.StartAsync(folder);
            var (status, config) = await second.SendAsync(HttpMethod.Get, "remote-config");

            Assert.Equal(firstUrl, second.Backend.BaseUrl);
            Assert.Equal(200, status);
            // The webhook is compared in full, so its id and token must be stored or derived the
            // same way on each start.
            Assert.Equal(firstHook, config.GetProperty("discord_webhook").GetString());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_busy_port_is_one_clear_message()
    {
        var folder = TestService.NewFolder();
        try
        {
            int port;
            // This start fixes the folder's port. After it, a taken port is an error and the
            // service does not move to another one.
            await using (var first = await TestService.StartAsync(folder))
                port = first.Backend.Port;
            var squatter = new TcpListener(IPAddress.Loopback, port);
            squatter.Start();
            try
            {
                // StartAsync must throw rather than hand back a service that cannot be reached.
                var error = await Assert.ThrowsAsync<LocalBackendException>(() => TestService.StartAsync(folder));
                Assert.Contains(port.ToString(), error.Message);
                Assert.Contains("in use", error.Message);
                // The message has to fit on one line, so that it can be shown as it is.
                Assert.DoesNotContain('\n', error.Message);
            }
            finally
            {
                // Stopped in its own finally, since the port must be free for the start below.
                squatter.Stop();
            }
            // Once the port is free again the same folder starts normally.
            await using var again = await TestService.StartAsync(folder);
            Assert.Equal(port, again.Backend.Port);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_first_start_whose_port_is_taken_takes_the_next_free_one_and_keeps_it()
    {
        var folder = TestService.NewFolder();
        // Holds the folder's preferred port before the service has ever run there, which is the
        // case where it may choose another.
        var squatter = new TcpListener(IPAddress.Loopback, Installation.PortFor(folder));
        squatter.Start();
        try
        {
            int port;
            await using (var first = await TestService.StartAsync(folder))
            {
                port = first.Backend.Port;
                Assert.NotEqual(Installation.PortFor(folder), port);
                Assert.Equal(200, (await first.SendAsync(HttpMethod.Get, "remote-config")).Status);
            }
            // The preferred port is free again from here on, so the next start could go back to
            // it; it must keep the port it chose the first time.
            squatter.Stop();
            await using var again = await TestService.StartAsync(folder);
            Assert.Equal(port, again.Backend.Port);
        }
        finally
        {
            // Covers a failure before the stop above; stopping a listener twice does no harm.
            squatter.Stop();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_damaged_database_is_one_clear_message()
    {
        var folder = TestService.NewFolder();
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "service"));
            // Written before the first start, so the service finds an existing file whose text is
            // not a SQLite header.
            File.WriteAllText(Path.Combine(folder, "service", "service.db"), "this is not a database, only text that is long enough to look like one");

            var error = await Assert.ThrowsAsync<LocalBackendException>(() => TestService.StartAsync(folder));

            // The message must name the file, so the reader knows what to repair or remove.
            Assert.Contains("service.db", error.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first two rows are unknown addresses, the next three are bodies that are cut short, of
    /// the wrong JSON kind or not JSON, and the last is too large.
    /// </summary>
    [Theory]
    [InlineData("GET", "nowhere", null, 404)]
    [InlineData("GET", "api/v1.2/no-such-thing/", null, 404)]
    [InlineData("POST", "api/v1.2/login/", "{\"email\": ", 400)]
    [InlineData("POST", "api/v1.2/register/", "[1, 2]", 400)]
    [InlineData("POST", "api/v1.2/login/", "not json at all", 400)]
    [InlineData("POST", "api/v1.2/register/", "{\"name\": \"<70000 letters>\"}", 413)]
    public async Task Unknown_routes_and_bad_bodies_answer_json_messages(string method, string path, string? body, int expected)
    {
        // Attributes take constants, so the row holds a short mark that grows here into a body of
        // 70012 characters. A null body stays null.
        body = body?.Replace("<70000 letters>", new string('n', 70000));
        await using var service = await TestService.StartAsync();

        var (status, answer) = await service.SendAsync(new HttpMethod(method), path, rawBody: body);

        Assert.Equal(expected, status);
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("message").GetString()));
    }

    [Fact]
    public async Task A_failure_inside_the_service_is_a_plain_500()
    {
        await using var service = await TestService.StartAsync();
        // Breaks the database behind the running service's back. Without pooling the connection
        // really closes at the end of the block and leaves no handle on the file.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(service.Backend.ServiceFolder, "service.db")};Pooling=False"))
        {
            connection.Open();
            using var drop = connection.CreateCommand();
            // Foreign keys are off for this connection so that tables pointing at users cannot
            // block the drop.
            drop.CommandText = "PRAGMA foreign_keys = OFF; DROP TABLE users;";
            drop.ExecuteNonQuery();
        }

        // Sent through the plain client because the answer is compared as exact text, not as
        // parsed JSON.
        using var response = await service.Http.PostAsync(TestService.Api("login/"),
            new StringContent("{\"type\":\"email\",\"email\":\"a@example.org\",\"password\":\"12345678\"}", System.Text.Encoding.UTF8, "application/json"));
        var text = await response.Content.ReadAsStringAsync();

        Assert.Equal(500, (int)response.StatusCode);
        // The whole body is fixed, so no detail of the database error can reach the caller.
        Assert.Equal("{\"message\":\"Server Error\"}", text);
        // The details belong in the log, where the path stands without the closing slash of the
        // request.
        Assert.Contains(service.Logged, line => line.Contains("/api/v1.2/login failed"));
    }
}
