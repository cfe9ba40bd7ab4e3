using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;

namespace Tolvena.LocalService.Tests;

public class ProviderSignInTests
{
    /// <summary>
    /// These three are the defaults of Flow, so a test names just the part it wants to change.
    /// </summary>
    const string Client = "tolvena-app";
    const string Redirect = "tolvena-signin:/callback";
    const string Verifier = "dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk";

    /// <summary>The flow's pieces as the app holds them; each bad case changes one.</summary>
    public sealed record Flow(string Provider = "google", string State = "state-81c2", string Verifier = Verifier, string RedirectUri = Redirect, string ClientId = Client);

    /// <summary>
    /// Computes the S256 challenge: the SHA-256 hash of the verifier's ASCII bytes in the URL-safe
    /// Base64 alphabet without padding. The 32 hash bytes give 44 Base64 characters, of which the
    /// last is '=', so 43 remain.
    /// </summary>
    static string Challenge(string verifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// With an empty base the result starts with "?", so callers can append it straight to a path.
    /// A null method leaves that parameter out, because AddQueryString skips null values.
    /// </summary>
    static string AuthorizeQuery(Flow flow, string? method = "S256") =>
        QueryHelpers.AddQueryString("", new Dictionary<string, string?>
        {
            ["response_type"] = "code",
            ["client_id"] = flow.ClientId,
            ["redirect_uri"] = flow.RedirectUri,
            ["scope"] = "openid email profile",
            ["state"] = flow.State,
            ["code_challenge"] = Challenge(flow.Verifier),
            ["code_challenge_method"] = method,
        });

    /// <summary>
    /// The redirect leads to the app's own scheme, which is no web address; with following turned
    /// off the test can read the 302 and its Location. The caller disposes the client, and the
    /// handler goes with it.
    /// </summary>
    static HttpClient NoRedirects(TestService service) =>
        new(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(service.Backend.BaseUrl) };

    /// <summary>Opens the consent page, agrees, and answers the return address it sends the browser to.</summary>
    static async Task<Uri> ConsentAsync(TestService service, Flow flow, string email = "grace@example.org", string decision = "allow")
    {
        // The page is opened first to show that the request is acceptable; the post below does not
        // use anything from it.
        var page = await service.Http.GetAsync($"oauth/{flow.Provider}/authorize" + AuthorizeQuery(flow));
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("stands in for", await page.Content.ReadAsStringAsync());

        using var browser = NoRedirects(service);
        // The form repeats the request's parameters next to the person's answers, so the post
        // carries everything the service needs to issue a code.
        var form = QueryHelpers.ParseQuery(AuthorizeQuery(flow)).ToDictionary(p => p.Key, p => p.Value.ToString());
        form["name"] = "Grace Hopper";
        form["email"] = email;
        form["decision"] = decision;
        var answer = await browser.PostAsync($"oauth/{flow.Provider}/authorize", new FormUrlEncodedContent(form));
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        var back = answer.Headers.Location!;
        // OriginalString is compared because it keeps the address as it was sent, without the
        // changes Uri may make when it normalises.
        Assert.StartsWith(flow.RedirectUri + "?", back.OriginalString);
        // Checked here for both decisions, so tests that call this helper need not look at the
        // state again.
        Assert.Equal(flow.State, QueryHelpers.ParseQuery(back.Query)["state"]);
        return back;
    }

    /// <summary>
    /// Sends the state along with the usual PKCE fields, since the service compares it too. It
    /// returns the status without asserting it, because many callers expect a refusal.
    /// </summary>
    static async Task<(HttpStatusCode Status, JsonElement Body)> ExchangeAsync(TestService service, Flow flow, string code)
    {
        var answer = await service.Http.PostAsync($"oauth/{flow.Provider}/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["client_id"] = flow.ClientId,
            ["redirect_uri"] = flow.RedirectUri,
            ["state"] = flow.State,
            ["code_verifier"] = flow.Verifier,
        }));
        // Clone detaches the element from its JsonDocument, so it stays readable after this method
        // returns.
        return (answer.StatusCode, JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    /// <summary>
    /// Gives an empty string rather than an exception if the address holds no code.
    /// </summary>
    static string CodeOf(Uri back) => QueryHelpers.ParseQuery(back.Query)["code"].ToString();

    [Theory]
    [InlineData("google")]
    [InlineData("facebook")]
    [InlineData("apple")]
    public async Task The_code_flow_gives_a_token_that_signs_in_once(string provider)
    {
        await using var service = await TestService.StartAsync();
        var flow = new Flow(provider);
        var code = CodeOf(await ConsentAsync(service, flow));
        var (status, tokens) = await ExchangeAsync(service, flow, code);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("Bearer", tokens.GetProperty("token_type").GetString());
        var providerToken = tokens.GetProperty("id_token").GetString()!;

        var (loginStatus, login) = await service.PostAsync("login/", new { type = provider, token = providerToken, register_place = "application" });
        Assert.Equal(200, loginStatus);
        var user = login.GetProperty("data").GetProperty("user");
        Assert.Equal("grace@example.org", user.GetProperty("email").GetString());
        Assert.Equal("Grace Hopper", user.GetProperty("name").GetString());
        // The account is new, yet its address already counts as verified, without a mailed code.
        Assert.False(string.IsNullOrEmpty(user.GetProperty("email_verified_at").GetString()));
        var access = login.GetProperty("data").GetProperty("access_token").GetString()!;
        Assert.Equal(200, (await service.GetAsync("profile", access)).Status);

        // The same provider token a second time must fail as a field error, although the session
        // it opened stays valid.
        var (again, againAnswer) = await service.PostAsync("login/", new { type = provider, token = providerToken, register_place = "application" });
        TestAccounts.AssertFieldError(again, againAnswer, "token");
        service.AssertNotLogged(code, providerToken, access);
    }

    /// <summary>
    /// Each entry differs from the default Flow in one member, so the refusal can be traced to that
    /// member. The text is the message shown when a case fails.
    /// </summary>
    public static TheoryData<string, Flow> BadExchanges => new()
    {
        { "wrong verifier", new Flow(Verifier: "x" + Verifier[1..]) },
        { "wrong state", new Flow(State: "state-other") },
        { "other return address", new Flow(RedirectUri: "tolvena-signin:/elsewhere") },
        { "other client", new Flow(ClientId: "someone-else") },
        { "other provider", new Flow(Provider: "facebook") },
    };

    [Theory]
    [MemberData(nameof(BadExchanges))]
    public async Task An_exchange_that_does_not_match_the_request_is_refused_and_spends_the_code(string why, Flow exchange)
    {
        await using var service = await TestService.StartAsync();
        var flow = new Flow();
        var code = CodeOf(await ConsentAsync(service, flow));
        var (status, answer) = await ExchangeAsync(service, exchange, code);
        Assert.True(status == HttpStatusCode.BadRequest, why);
        Assert.Equal("invalid_grant", answer.GetProperty("error").GetString());
        // This exchange would match the request in full; it fails because the mismatched try
        // already used up the code. A guess therefore costs the code, and the app has to start
        // again.
        Assert.Equal(HttpStatusCode.BadRequest, (await ExchangeAsync(service, flow, code)).Status);
    }

    [Fact]
    public async Task A_code_is_good_once_and_for_two_minutes()
    {
        await using var service = await TestService.StartAsync();
        var flow = new Flow();
        var code = CodeOf(await ConsentAsync(service, flow));
        Assert.Equal(HttpStatusCode.OK, (await ExchangeAsync(service, flow, code)).Status);
        Assert.Equal("invalid_grant", (await ExchangeAsync(service, flow, code)).Body.GetProperty("error").GetString());

        // A second consent is needed because the first code is spent and could not show expiry.
        var late = CodeOf(await ConsentAsync(service, flow));
        // Moves exactly to the lifetime, at which point the code must already be refused.
        service.Clock.Advance(ProviderGrants.CodeLifetime);
        Assert.Equal("invalid_grant", (await ExchangeAsync(service, flow, late)).Body.GetProperty("error").GetString());
        Assert.Equal(HttpStatusCode.BadRequest, (await ExchangeAsync(service, flow, "made-up-code")).Status);
    }

    [Fact]
    public async Task A_provider_token_is_checked_for_its_provider_and_its_age()
    {
        await using var service = await TestService.StartAsync();
        var flow = new Flow();
        // The exchange's status is not checked here; a failure would surface on the next line,
        // where id_token would be missing.
        var (_, tokens) = await ExchangeAsync(service, flow, CodeOf(await ConsentAsync(service, flow)));
        var token = tokens.GetProperty("id_token").GetString();
        var (other, otherAnswer) = await service.PostAsync("login/", new { type = "facebook", token, register_place = "application" });
        TestAccounts.AssertFieldError(other, otherAnswer, "token");
        var (made, madeAnswer) = await service.PostAsync("login/", new { type = "google", token = "not-a-token", register_place = "application" });
        TestAccounts.AssertFieldError(made, madeAnswer, "token");
        // A missing token is reported on the same field as a wrong one.
        var (missing, missingAnswer) = await service.PostAsync("login/", new { type = "google", register_place = "application" });
        TestAccounts.AssertFieldError(missing, missingAnswer, "token");

        // The session is never opened with this token before the clock moves, so it reaches its
        // full age without a successful sign-in.
        service.Clock.Advance(ProviderGrants.TokenLifetime);
        var (old, oldAnswer) = await service.PostAsync("login/", new { type = "google", token, register_place = "application" });
        TestAccounts.AssertFieldError(old, oldAnswer, "token");
    }

    [Fact]
    public async Task A_provider_sign_in_joins_the_account_of_its_address_and_keeps_to_it()
    {
        await using var service = await TestService.StartAsync();
        var (_, id) = await service.RegisterAsync("grace@example.org");
        // Google comes twice so that the last round returns to a provider already linked.
        // ConsentAsync's default address is the registered one, so each round must give the id
        // from registration.
        foreach (var provider in new[] { "google", "facebook", "google" })
        {
            var flow = new Flow(provider);
            var (_, tokens) = await ExchangeAsync(service, flow, CodeOf(await ConsentAsync(service, flow)));
            var (_, login) = await service.PostAsync("login/", new { type = provider, token = tokens.GetProperty("id_token").GetString(), register_place = "application" });
            Assert.Equal(id, login.GetProperty("data").GetProperty("user").GetProperty("id").GetInt32());
        }
    }

    [Fact]
    public async Task Cancelling_returns_access_denied_with_the_state()
    {
        await using var service = await TestService.StartAsync();
        var back = await ConsentAsync(service, new Flow(), decision: "deny");
        Assert.Equal("access_denied", QueryHelpers.ParseQuery(back.Query)["error"]);
        // A refusal must not carry a code that could still be exchanged.
        Assert.False(QueryHelpers.ParseQuery(back.Query).ContainsKey("code"));
    }

    /// <summary>
    /// Each row breaks one rule: the response type is not code, the state is missing, the challenge
    /// method is plain, the challenge is missing, the return address is a script, or the client id
    /// is missing.
    /// </summary>
    [Theory]
    [InlineData("response_type=token&client_id=a&redirect_uri=x%3A%2Fy&state=s&code_challenge_method=S256&code_challenge=dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk")]
    [InlineData("response_type=code&client_id=a&redirect_uri=x%3A%2Fy&code_challenge_method=S256&code_challenge=dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk")]
    [InlineData("response_type=code&client_id=a&redirect_uri=x%3A%2Fy&state=s&code_challenge_method=plain&code_challenge=dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk")]
    [InlineData("response_type=code&client_id=a&redirect_uri=x%3A%2Fy&state=s&code_challenge_method=S256")]
    [InlineData("response_type=code&client_id=a&redirect_uri=javascript%3Aalert(1)&state=s&code_challenge_method=S256&code_challenge=dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk")]
    [InlineData("response_type=code&redirect_uri=x%3A%2Fy&state=s&code_challenge_method=S256&code_challenge=dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk")]
    public async Task A_sign_in_request_without_its_safeguards_does_not_start(string query)
    {
        await using var service = await TestService.StartAsync();
        var page = await service.Http.GetAsync("oauth/google/authorize?" + query);
        Assert.Equal(HttpStatusCode.BadRequest, page.StatusCode);
        // The answer is a page for the person at the browser, not a redirect, so nothing is sent
        // to the return address.
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task The_consent_page_asks_again_for_a_bad_address_and_escapes_what_it_shows()
    {
        await using var service = await TestService.StartAsync();
        using var browser = NoRedirects(service);
        // The state travels through the form and is written back when the page is shown again,
        // which makes it a way for markup to get in.
        var flow = new Flow(State: "\"><script>x</script>");
        var form = QueryHelpers.ParseQuery(AuthorizeQuery(flow)).ToDictionary(p => p.Key, p => p.Value.ToString());
        form["name"] = "Grace";
        form["email"] = "not an address";
        form["decision"] = "allow";
        var answer = await browser.PostAsync("oauth/google/authorize", new FormUrlEncodedContent(form));
        // A bad address gives the form again with a 200; a redirect would have shown up as a 302,
        // as this client does not follow it.
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var html = await answer.Content.ReadAsStringAsync();
        Assert.Contains("valid e-mail", html);
        Assert.DoesNotContain("<script>x</script>", html);
    }
}
