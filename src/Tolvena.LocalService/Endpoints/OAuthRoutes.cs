/*
 * Plays a sign-in provider for the authorisation-code flow. The GET shows a consent page for a
 * checked request; the POST of that page checks the request again and redirects back with either a
 * code or a refusal. The token route then exchanges the code, together with the PKCE verifier, for
 * a token. Read checks the request for both authorize routes, and service.Providers issues the
 * codes and exchanges them.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Tolvena.LocalService;

/// <summary>
/// A stand-in for the sign-in providers' OAuth 2.0 authorisation-code flow with PKCE: a consent page at
/// <c>oauth/{provider}/authorize</c> and the code exchange at <c>oauth/{provider}/token</c>. The token it gives is what
/// the app sends to "login" with the provider's type.
/// </summary>
internal sealed partial class OAuthRoutes : IRouteGroup
{
    public void Map(ServiceRoutes routes)
    {
        var service = routes.Service;

        routes.Root.MapGet("oauth/{provider}/authorize", (string provider, HttpRequest request) =>
        {
            if (!ProviderGrants.Providers.Contains(provider))
                return Answers.NotFound();
            var asked = Read(request.Query);
            // Read gives either a problem or a request, never both, so Request is not null once
            // Problem is. The empty strings are the name and e-mail shown at first.
            return asked.Problem is { } problem
                ? ConsentPage.Failure(problem)
                : ConsentPage.Render(provider, asked.Request!, "", "", null);
        });

        routes.Root.MapPost("oauth/{provider}/authorize", async (string provider, HttpRequest request) =>
        {
            if (!ProviderGrants.Providers.Contains(provider))
                return Answers.NotFound();
            if (!request.HasFormContentType)
                return ConsentPage.Failure("The answer of the sign-in page is missing.");
            var form = await request.ReadFormAsync();
            // The form carries the request's parameters again, and they are checked anew, since
            // these routes keep nothing between showing the page and receiving its answer.
            var asked = Read(form);
            // A problem is shown on a page and not sent back by redirect, because the return
            // address may be the very part that is wrong.
            if (asked.Problem is { } problem)
                return ConsentPage.Failure(problem);
            var back = asked.Request!;
            // Anything but "allow", a missing decision included, counts as a refusal. The state
            // goes back with it, so that the app can match the answer to its request.
            if (form["decision"] != "allow")
                return Results.Redirect(Append(back.RedirectUri, ("error", "access_denied"), ("state", back.State)));

            var errors = new FieldErrors();
            var name = AccountRules.Name(form["name"].ToString(), errors);
            var email = AccountRules.Email(form["email"].ToString(), errors);
            // The page is shown again with the text as it was typed, not as the rules would have
            // changed it.
            if (errors.Any)
                return ConsentPage.Render(provider, back, form["name"].ToString(), form["email"].ToString(), "Enter a name and a valid e-mail address.");
            // The subject is worked out from provider and e-mail, so the name typed on the page
            // has no part in it.
            var who = new ProviderIdentity(provider, ProviderGrants.SubjectOf(provider, email!), email!, name!);
            // The code is issued together with the request, whose client, return address, state
            // and challenge the exchange has to be measured against.
            var code = service.Providers.IssueCode(who, back);
            return Results.Redirect(Append(back.RedirectUri, ("code", code), ("state", back.State)));
        });

        routes.Root.MapPost("oauth/{provider}/token", async (string provider, HttpRequest request) =>
        {
            if (!ProviderGrants.Providers.Contains(provider))
                return Answers.NotFound();
            if (!request.HasFormContentType)
                return TokenError("invalid_request", "The request must be a form.");
            var form = await request.ReadFormAsync();
            if (form["grant_type"] != "authorization_code")
                return TokenError("unsupported_grant_type", "Only authorization_code is supported.");
            string code = form["code"].ToString(), client = form["client_id"].ToString(), redirect = form["redirect_uri"].ToString(),
                state = form["state"].ToString(), verifier = form["code_verifier"].ToString();
            // The verifier is left out here because the pattern below also refuses an empty one.
            if (code.Length == 0 || client.Length == 0 || redirect.Length == 0 || state.Length == 0)
                return TokenError("invalid_request", "code, client_id, redirect_uri and state are required.");
            if (!VerifierPattern().IsMatch(verifier))
                return TokenError("invalid_request", "The code verifier must be 43 to 128 unreserved characters.");
            // A null token means a refusal, and the second value then holds the reason.
            var (token, refusal) = service.Providers.Exchange(provider, code, client, redirect, state, verifier);
            if (token is null)
                return TokenError("invalid_grant", refusal!);
            // One token serves as both access and id token. Its lifetime is given in whole
            // seconds.
            return Results.Json(new
            {
                AccessToken = token,
                IdToken = token,
                TokenType = "Bearer",
                ExpiresIn = (int)ProviderGrants.TokenLifetime.TotalSeconds,
            }, Json.Options);
        });
    }

    /// <summary>
    /// Works on a query and a form alike, as both are pairs of key and values. A parameter sent
    /// twice is joined with a comma, so two response_type=code become "code,code" and are refused.
    /// A missing one reads as empty.
    /// </summary>
    static (AuthorizationRequest? Request, string? Problem) Read(IEnumerable<KeyValuePair<string, StringValues>> values)
    {
        var get = values.ToDictionary(pair => pair.Key, pair => pair.Value.ToString());
        string Of(string key) => get.TryGetValue(key, out var value) ? value : "";
        if (Of("response_type") != "code")
            return (null, "The sign-in request must ask for a code (response_type=code).");
        if (Of("client_id").Length is 0 or > 200)
            return (null, "The sign-in request names no client.");
        var redirect = Of("redirect_uri");
        if (!Uri.TryCreate(redirect, UriKind.Absolute, out var uri) || uri.Scheme is "javascript" or "data" or "file" || redirect.Length > 2000)
            return (null, "The sign-in request has no valid return address.");
        if (Of("state").Length is 0 or > 500)
            return (null, "The sign-in request carries no state.");
        if (Of("code_challenge_method") != "S256" || !ChallengePattern().IsMatch(Of("code_challenge")))
            return (null, "The sign-in request needs a PKCE challenge with the S256 method.");
        return (new AuthorizationRequest(Of("client_id"), redirect, Of("state"), Of("code_challenge")), null);
    }

    static string Append(string address, params (string Name, string Value)[] parameters)
    {
        var query = string.Join('&', parameters.Select(p => p.Name + "=" + Uri.EscapeDataString(p.Value)));
        return address + (address.Contains('?') ? "&" : "?") + query;
    }

    /// <summary>
    /// Every refusal of the token route past the provider check is a 400 with these two fields; the
    /// error code is for the program, the description for a reader.
    /// </summary>
    static IResult TokenError(string error, string description) =>
        Results.Json(new { Error = error, ErrorDescription = description }, Json.Options, statusCode: StatusCodes.Status400BadRequest);

    /// <summary>
    /// An S256 challenge is a SHA-256 hash in Base64url without padding: 256 bits at 6 bits a
    /// character, rounded up, make 43 characters.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{43}$")]
    private static partial Regex ChallengePattern();

    [GeneratedRegex(@"^[A-Za-z0-9\-._~]{43,128}$")]
    private static partial Regex VerifierPattern();
}
