using System.Security.Cryptography;
using Newtonsoft.Json.Linq;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Networking;

namespace Tolvena.App.Screens;

/// <summary>
/// An OAuth 2.0 authorisation-code flow with state and PKCE (S256) in the in-app web view: the provider's page
/// opens, its return to <see cref="OAuthClient.RedirectUri"/> is caught before it loads, the state is checked and the
/// code traded for the tokens. Nothing of it is logged.
/// </summary>
public sealed class OAuthCodeFlow : Behaviour
{
    [NotStored] public OAuthClient? Client;

    /// <summary>The flow gave its tokens.</summary>
    [NotStored] public Action<OAuthToken>? OnFinished;

    /// <summary>The flow ended without tokens: cancelled, refused or failed (a reason for the developer's log).</summary>
    [NotStored] public Action<string>? OnFailed;

    string? state, verifier;

    public bool Running => state is not null;

    /// <summary>Opens the provider's page; a flow already running is left to finish.</summary>
    public void StartFlow()
    {
        if (Client is null || Running)
            return;
        state = RandomText(32);
        verifier = RandomText(48);
        var page = (ApplicationController.Instance?.WebView ?? WebViewLayout.Template).Instantiate();
        page.url = AuthorizeAddress(Client, state, ChallengeOf(verifier));
        page.fullscreen = false;
        page.CatchPrefix = Client.RedirectUri;
        page.OnCaught = Returned;
        page.OnClose = () =>
        {
            if (page.OnCaught is not null)
                Fail("cancelled");
        };
    }

    void Returned(string address)
    {
        var (code, problem) = ReadReturn(address, state!);
        if (code is null)
        {
            Fail(problem!);
            return;
        }
        StartRoutine(Exchange(code));
    }

    System.Collections.IEnumerator Exchange(string code)
    {
        var client = Client!;
        using var request = WebRequest.PostForm(client.TokenUrl,
        [
            new("grant_type", "authorization_code"), new("code", code), new("client_id", client.ClientId),
            new("redirect_uri", client.RedirectUri), new("state", state!), new("code_verifier", verifier!),
        ]);
        yield return request.Send();
        var token = request.Result == WebResult.Success ? ReadToken(request.Text) : null;
        if (token is null)
        {
            Fail($"the token exchange failed ({request.ResponseCode})");
            yield break;
        }
        state = verifier = null;
        OnFinished?.Invoke(token);
    }

    void Fail(string reason)
    {
        state = verifier = null;
        OnFailed?.Invoke(reason);
    }

    /// <summary>The provider's page address for this client, state and PKCE challenge.</summary>
    public static string AuthorizeAddress(OAuthClient client, string state, string challenge)
    {
        string E(string value) => Uri.EscapeDataString(value);
        var joiner = client.AuthorizeUrl.Contains('?') ? "&" : "?";
        return client.AuthorizeUrl + joiner + "response_type=code&client_id=" + E(client.ClientId) + "&redirect_uri=" + E(client.RedirectUri)
            + "&scope=" + E(client.Scope) + "&state=" + E(state) + "&code_challenge=" + E(challenge) + "&code_challenge_method=S256";
    }

    /// <summary>The S256 challenge of a verifier: its SHA-256, base64url without padding.</summary>
    public static string ChallengeOf(string verifier) => Base64Url(SHA256.HashData(System.Text.Encoding.ASCII.GetBytes(verifier)));

    /// <summary>The code of a return address, or why there is none (an error, or a state that is not ours).</summary>
    public static (string? Code, string? Problem) ReadReturn(string address, string expectedState)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return (null, "the return address is not an address");
        var query = uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2))
            .GroupBy(pair => Uri.UnescapeDataString(pair[0]))
            .ToDictionary(g => g.Key, g => g.First().Length > 1 ? Uri.UnescapeDataString(g.First()[1].Replace('+', ' ')) : "");
        if (!query.TryGetValue("state", out var returned) || !CryptographicOperations.FixedTimeEquals(
                System.Text.Encoding.UTF8.GetBytes(returned), System.Text.Encoding.UTF8.GetBytes(expectedState)))
            return (null, "the return carries another state");
        if (query.TryGetValue("error", out var error))
            return (null, error.Length > 0 ? error : "refused");
        return query.TryGetValue("code", out var code) && code.Length > 0 ? (code, null) : (null, "the return carries no code");
    }

    static OAuthToken? ReadToken(string json)
    {
        try
        {
            var o = JObject.Parse(json);
            var access = o.Value<string>("access_token") ?? "";
            var id = o.Value<string>("id_token") ?? "";
            return access.Length > 0 || id.Length > 0 ? new OAuthToken(access, id) : null;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }

    static string RandomText(int bytes) => Base64Url(RandomNumberGenerator.GetBytes(bytes));

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
