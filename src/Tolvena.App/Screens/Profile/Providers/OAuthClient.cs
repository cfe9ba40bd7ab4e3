using Tolvena.App.Core;
using Tolvena.Platform;

namespace Tolvena.App.Screens;

/// <summary>Where and as whom a sign-in provider's authorisation-code flow runs.</summary>
public sealed record OAuthClient(string AuthorizeUrl, string TokenUrl, string ClientId, string RedirectUri, string Scope)
{
    /// <summary>
    /// The client of a provider ("google", "facebook") from the settings <c>PROVIDER_authorize_url</c>,
    /// <c>PROVIDER_token_url</c>, <c>PROVIDER_client_id</c> and <c>oauth_redirect_url</c>; without them, the backend's
    /// own sign-in addresses and the app's return address on its web site.
    /// </summary>
    public static OAuthClient For(string provider, string scope)
    {
        var settings = Services.Find<IAppSettings>();
        string Setting(string key, string fallback) => settings?.Get(key) is { Length: > 0 } value ? value : fallback;
        var api = BackendSettings.ApiDomain;
        return new OAuthClient(
            Setting(provider + "_authorize_url", api + "oauth/" + provider + "/authorize"),
            Setting(provider + "_token_url", api + "oauth/" + provider + "/token"),
            Setting(provider + "_client_id", "tolvena-app"),
            Setting("oauth_redirect_url", AppLinks.Website + "oauth/callback"),
            scope);
    }
}

/// <summary>What a finished flow gives: the provider's tokens.</summary>
public sealed record OAuthToken(string AccessToken, string IdToken);
