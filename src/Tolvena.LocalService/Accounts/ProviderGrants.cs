using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Tolvena.LocalService;

/// <summary>Who a provider says signed in: its own id for the person, the address and the name.</summary>
internal sealed record ProviderIdentity(string Provider, string Subject, string Email, string Name);

/// <summary>What the sign-in page was asked for: the client, where to return, the state and the PKCE challenge.</summary>
internal sealed record AuthorizationRequest(string ClientId, string RedirectUri, string State, string CodeChallenge);

/// <summary>
/// The stand-in providers' codes and tokens. An authorisation code is good for one exchange within two minutes, and
/// only with the client, return address, state and PKCE verifier it was issued for; the token it yields is good for
/// one sign-in within ten minutes. Both are kept only as hashes.
/// </summary>
internal sealed class ProviderGrants(Database database, TimeProvider clock)
{
    public static readonly string[] Providers = ["google", "facebook", "apple"];
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(2);
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(10);

    public string IssueCode(ProviderIdentity who, AuthorizationRequest request) =>
        Issue("code", who, request, CodeLifetime);

    /// <summary>The provider token for a code, or the reason the exchange is refused.</summary>
    public (string? Token, string? Refusal) Exchange(string provider, string code, string clientId, string redirectUri, string state, string verifier)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var connection = database.Open();
        var found = connection.InTransaction(() =>
        {
            using var command = connection.Command(
                "SELECT subject, email, name, client_id, redirect_uri, state, code_challenge, expires_at, used_at, provider FROM provider_grants WHERE hash = $hash AND kind = 'code';",
                ("$hash", HashOf(code)));
            using var reader = command.ExecuteReader();
            if (!reader.Read())
                return (null, "The code is not known.");
            var who = new ProviderIdentity(provider, reader.GetString(0), reader.GetString(1), reader.GetString(2));
            var issued = new AuthorizationRequest(reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetString(6));
            var expires = reader.GetInt64(7);
            var used = !reader.IsDBNull(8);
            var issuedBy = reader.GetString(9);
            reader.Close();
            if (used)
                return (null, "The code has already been used.");
            // Whatever happens next, the code has been tried and is spent.
            connection.Run("UPDATE provider_grants SET used_at = $now WHERE hash = $hash;", ("$now", now), ("$hash", HashOf(code)));
            if (expires <= now)
                return (null, "The code has expired.");
            if (issuedBy != provider)
                return (null, "The code was issued by another provider.");
            if (issued.ClientId != clientId || issued.RedirectUri != redirectUri)
                return (null, "The code was issued to another client or return address.");
            if (!FixedEquals(issued.State, state))
                return (null, "The state does not match.");
            if (!FixedEquals(issued.CodeChallenge, ChallengeOf(verifier)))
                return (null, "The code verifier does not match.");
            return ((ProviderIdentity?)who, (string?)null);
        });
        return found.Item1 is { } identity
            ? (Issue("token", identity, new AuthorizationRequest("", "", "", ""), TokenLifetime), null)
            : (null, found.Item2);
    }

    /// <summary>The person a provider token vouches for, once; null when it is unknown, used, expired or another provider's.</summary>
    public ProviderIdentity? TakeToken(string provider, string token)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var connection = database.Open();
        using var command = connection.Command(
            "UPDATE provider_grants SET used_at = $now WHERE hash = $hash AND kind = 'token' AND provider = $provider AND used_at IS NULL AND expires_at > $now RETURNING subject, email, name;",
            ("$now", now), ("$hash", HashOf(token)), ("$provider", provider));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new ProviderIdentity(provider, reader.GetString(0), reader.GetString(1), reader.GetString(2)) : null;
    }

    /// <summary>The account a provider identity signs in to: the one linked before, else the one with its address, else a new verified one.</summary>
    public StoredUser AccountOf(ProviderIdentity who, Users users)
    {
        using var connection = database.Open();
        if (connection.Scalar("SELECT user_id FROM provider_identities WHERE provider = $p AND subject = $s;", ("$p", who.Provider), ("$s", who.Subject)) is long linked
            && users.Find(linked) is { } known)
            return known;
        var user = users.FindByEmail(who.Email)
            // The password is random and never told: the account signs in through its provider, or after a reset.
            ?? users.Create(who.Name, who.Email, PasswordHasher.Hash(Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(24))))
            ?? users.FindByEmail(who.Email)!;
        if (!user.Verified)
        {
            users.MarkVerified(user.Id);
            user = users.Find(user.Id)!;
        }
        connection.Run("INSERT INTO provider_identities (provider, subject, user_id) VALUES ($p, $s, $u) ON CONFLICT DO UPDATE SET user_id = excluded.user_id;",
            ("$p", who.Provider), ("$s", who.Subject), ("$u", user.Id));
        return user;
    }

    /// <summary>The S256 challenge of a PKCE verifier: the unpadded base64url SHA-256 of its ASCII text.</summary>
    public static string ChallengeOf(string verifier) => Base64Url.EncodeToString(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    /// <summary>A stable id for a person at a provider, as a provider would give one.</summary>
    public static string SubjectOf(string provider, string email) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{provider}:{email.ToLowerInvariant()}")))[..24];

    string Issue(string kind, ProviderIdentity who, AuthorizationRequest request, TimeSpan lifetime)
    {
        var secret = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var now = clock.GetUtcNow();
        using var connection = database.Open();
        connection.Run("DELETE FROM provider_grants WHERE expires_at <= $now;", ("$now", now.ToUnixTimeMilliseconds()));
        connection.Run(
            """
            INSERT INTO provider_grants (hash, kind, provider, subject, email, name, client_id, redirect_uri, state, code_challenge, expires_at)
            VALUES ($hash, $kind, $provider, $subject, $email, $name, $client, $redirect, $state, $challenge, $expires);
            """,
            ("$hash", HashOf(secret)), ("$kind", kind), ("$provider", who.Provider), ("$subject", who.Subject), ("$email", who.Email),
            ("$name", who.Name), ("$client", request.ClientId), ("$redirect", request.RedirectUri), ("$state", request.State),
            ("$challenge", request.CodeChallenge), ("$expires", (now + lifetime).ToUnixTimeMilliseconds()));
        return secret;
    }

    static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    static byte[] HashOf(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));
}
