/*
 * Gathers the service's shared objects in one place and derives a few values from them: addresses,
 * the current time and the user behind a request. The members are set once at creation, and the
 * compiler insists on each required one.
 */
namespace Tolvena.LocalService;

/// <summary>Everything a route may use: the stores, the clock, the addresses and the log.</summary>
internal sealed class ServiceContext
{
    public const string ApiVersion = "v1.2";

    /// <summary>
    /// Must end with a slash, because CdnUrl and WebhookUrl append their paths directly.
    /// </summary>
    public required string BaseUrl { get; init; }
    public required string ServiceFolder { get; init; }
    public required string AppVersion { get; init; }
    public required Installation Installation { get; init; }
    public required Database Database { get; init; }
    public required TimeProvider Clock { get; init; }
    public required Outbox Outbox { get; init; }
    public required ContentFiles Files { get; init; }
    public required Users Users { get; init; }
    public required AccessTokens Tokens { get; init; }
    public required EmailVerification Verification { get; init; }
    public required PasswordReset Reset { get; init; }
    public required QrTokens QrTokens { get; init; }
    public required ProviderGrants Providers { get; init; }
    public required Catalogue.CatalogueStore Catalogue { get; init; }
    public required Map.GeopointStore Geopoints { get; init; }
    public required Mavik.MavikTasks Mavik { get; init; }
    public required Mavik.SignedUploads Uploads { get; init; }
    public required Mavik.UploadStore UploadStore { get; init; }
    public required AvatarKeys AvatarKeys { get; init; }
    public required Action<string> Log { get; init; }

    public string CdnUrl => BaseUrl + "cdn/";

    public string WebhookUrl => $"{BaseUrl}webhooks/diagnostics/{Installation.WebhookId}/{Installation.WebhookToken}";

    /// <summary>The signed-in user of a request, or null when its bearer token is missing, unknown, expired or revoked.</summary>
    public SignIn? SignedIn(Microsoft.AspNetCore.Http.HttpRequest request)
    {
        // The token store is asked only when the header yields a token.
        if (AccessTokens.FromHeader(request.Headers.Authorization) is not { } token || Tokens.Find(token) is not { } found)
            return null;
        // A valid token whose user no longer exists also counts as not signed in. The token's id
        // goes along, so the caller knows which sign-in the request used.
        return Users.Find(found.UserId) is { } user ? new SignIn(user, found.TokenId) : null;
    }

    /// <summary>
    /// Unix time in milliseconds, read from Clock so that a substituted clock governs it.
    /// </summary>
    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();
}
