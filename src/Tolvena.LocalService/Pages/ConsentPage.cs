/*
 * Builds two HTML pages for the sign-in step: a consent form and an error page for a sign-in that
 * cannot begin. The form carries the authorization request along in hidden fields, so the post
 * brings back those values together with the name, the e-mail address and the decision. Both pages
 * get their frame from PageLook.Page, and the error page is wrapped once more to change its
 * status.
 */
using Microsoft.AspNetCore.Http;

namespace Tolvena.LocalService;

/// <summary>
/// The page a sign-in provider would show. It says plainly that it stands in for the provider: no account of the
/// provider is used, and the name and address typed here are what the app's account receives.
/// </summary>
internal static class ConsentPage
{
    /// <summary>
    /// Keys are matched exactly, lower case included; a provider missing here makes Render throw.
    /// </summary>
    static readonly Dictionary<string, string> Names = new() { ["google"] = "Google", ["facebook"] = "Facebook", ["apple"] = "Apple" };

    public static IResult Render(string provider, AuthorizationRequest request, string name, string email, string? problem)
    {
        var who = Names[provider];
        // The request's values are escaped because they land inside quoted attributes. "S256" is
        // written as a constant, not taken from the request.
        var hidden = string.Concat(new[]
        {
            ("response_type", "code"), ("client_id", request.ClientId), ("redirect_uri", request.RedirectUri),
            ("state", request.State), ("code_challenge", request.CodeChallenge), ("code_challenge_method", "S256"),
        }.Select(field => $"""<input type="hidden" name="{field.Item1}" value="{PageLook.Escape(field.Item2)}">"""));
        // The form has no action, so it posts back to the address it was served from. Cancel
        // carries formnovalidate, otherwise the browser would hold it back while the required
        // fields are empty.
        var body = $"""
            <main>
              <h1>Sign in with {who}</h1>
              <p class="note">This page stands in for {who}'s sign-in. No {who} account is used: the name and e-mail address you
              enter here are sent to Tolvena as if {who} had confirmed them.</p>
              <form class="card" method="post">
                {hidden}
                {(problem is null ? "" : $"""<p class="note" role="alert">{PageLook.Escape(problem)}</p>""")}
                <label for="name">Name</label>
                <input type="text" id="name" name="name" autocomplete="name" required maxlength="{AccountRules.NameMaxLength}" value="{PageLook.Escape(name)}">
                <label for="email">E-mail</label>
                <input type="email" id="email" name="email" autocomplete="email" required maxlength="{AccountRules.EmailMaxLength}" value="{PageLook.Escape(email)}">
                <p class="muted">Tolvena will receive your name and e-mail address.</p>
                <div class="row">
                  <button class="button quiet" type="submit" name="decision" value="deny" formnovalidate>Cancel</button>
                  <button class="button" type="submit" name="decision" value="allow">Continue</button>
                </div>
              </form>
            </main>
            """;
        return PageLook.Page($"Sign in with {who}", body);
    }

    public static IResult Failure(string problem)
    {
        var body = $"""
            <main>
              <h1>Sign-in cannot start</h1>
              <div class="card"><p>{PageLook.Escape(problem)}</p><p class="muted">Go back and try again.</p></div>
            </main>
            """;
        var page = PageLook.Page("Sign-in cannot start", body);
        return new StatusPage(page, StatusCodes.Status400BadRequest);
    }

    /// <summary>
    /// Results from PageLook.Page carry no status of their own, so this wrapper supplies one.
    /// </summary>
    sealed class StatusPage(IResult inner, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext http)
        {
            // The status must be set before the inner result writes, since it cannot change once
            // the response has started.
            http.Response.StatusCode = status;
            return inner.ExecuteAsync(http);
        }
    }
}
