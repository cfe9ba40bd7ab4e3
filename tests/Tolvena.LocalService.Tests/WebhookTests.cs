using System.Text.Json;

namespace Tolvena.LocalService.Tests;

public class WebhookTests
{
    static async Task<string> WebhookAsync(TestService service) =>
        (await service.SendAsync(HttpMethod.Get, "remote-config")).Body.GetProperty("discord_webhook").GetString()!;

    static async Task<int> PostAsync(TestService service, string url, string content, string username = "APP Logs: 14 March 2026 09:30:00.00000")
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["content"] = content, ["username"] = username });
        using var response = await service.Http.PostAsync(url, form);
        return (int)response.StatusCode;
    }

    [Fact]
    public async Task Posts_with_the_right_token_are_recorded_one_after_another()
    {
        await using var service = await TestService.StartAsync();
        var url = await WebhookAsync(service);

        Assert.Equal(204, await PostAsync(service, url, ":red_circle: Boom\n------\nat Somewhere()\n-----\n{}"));
        Assert.Equal(204, await PostAsync(service, url, ":yellow_circle: Remote Config Failed", "APP Logs: second"));

        var log = File.ReadAllText(Path.Combine(service.Backend.ServiceFolder, "diagnostics.log"));
        Assert.Contains("APP Logs: 14 March 2026 09:30:00.00000\n:red_circle: Boom\n------\nat Somewhere()", log);
        Assert.True(log.IndexOf("Boom", StringComparison.Ordinal) < log.IndexOf("Remote Config Failed", StringComparison.Ordinal));
        Assert.DoesNotContain(service.Logged, line => line.Contains(url[(url.LastIndexOf('/') + 1)..]));
    }

    [Theory]
    [InlineData(false, true, 404)]
    [InlineData(true, false, 401)]
    [InlineData(false, false, 404)]
    public async Task Posts_with_a_wrong_id_or_token_are_refused(bool rightId, bool rightToken, int expected)
    {
        await using var service = await TestService.StartAsync();
        var parts = (await WebhookAsync(service)).Split('/');
        var id = rightId ? parts[^2] : "1" + new string('0', 18);
        var token = rightToken ? parts[^1] : new string('A', 68);
        var url = string.Join('/', parts[..^2]) + $"/{id}/{token}";

        Assert.Equal(expected, await PostAsync(service, url, "should not be kept"));
        Assert.False(File.Exists(Path.Combine(service.Backend.ServiceFolder, "diagnostics.log")));
    }

    [Fact]
    public async Task An_empty_post_is_refused()
    {
        await using var service = await TestService.StartAsync();

        Assert.Equal(400, await PostAsync(service, await WebhookAsync(service), ""));
        Assert.False(File.Exists(Path.Combine(service.Backend.ServiceFolder, "diagnostics.log")));
    }
}
