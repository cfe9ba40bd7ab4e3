using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tolvena.LocalService.Tests;

/// <summary>Signing up users and reading answers, for the tests of what signed-in users do.</summary>
static class TestAccounts
{
    public const string Password = "correct horse 9";

    public static async Task<(string Token, int Id)> RegisterAsync(this TestService service, string email)
    {
        var (status, answer) = await service.PostAsync("register/", new { name = "Test User", email, password = Password, register_place = "application" });
        Assert.Equal(200, status);
        var data = answer.GetProperty("data");
        return (data.GetProperty("access_token").GetString()!, data.GetProperty("user").GetProperty("id").GetInt32());
    }

    public static Task<(int Status, JsonElement Body)> GetAsync(this TestService service, string path, string? token = null) =>
        service.SendAsync(HttpMethod.Get, TestService.Api(path), token: token);

    /// <summary>The ids of a list page's experiences, in order.</summary>
    public static List<string> Ids(JsonElement answer) =>
        [.. answer.GetProperty("data").GetProperty("data").EnumerateArray().Select(e => e.GetProperty("id").GetString()!)];

    public static JsonElement Experience(JsonElement answer, string id) =>
        answer.GetProperty("data").GetProperty("data").EnumerateArray().Single(e => e.GetProperty("id").GetString() == id);

    public static string CodeIn(Mail mail) =>
        Regex.Match(File.ReadAllText(mail.File), @"^\s+(\d{6})\s*$", RegexOptions.Multiline).Groups[1].Value;

    public static void AssertFieldError(int status, JsonElement body, string field)
    {
        Assert.Equal(422, status);
        Assert.True(body.GetProperty("errors").GetProperty(field).GetArrayLength() > 0);
    }

    /// <summary>No log line holds any of the secrets.</summary>
    public static void AssertNotLogged(this TestService service, params string[] secrets)
    {
        lock (service.Logged)
        {
            foreach (var secret in secrets)
                Assert.DoesNotContain(service.Logged, line => line.Contains(secret, StringComparison.Ordinal));
        }
    }
}
