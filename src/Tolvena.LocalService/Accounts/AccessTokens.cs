using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Tolvena.LocalService;

/// <summary>
/// Bearer tokens: 32 random bytes handed out once, kept only as their SHA-256 hash, valid until they expire
/// or are revoked.
/// </summary>
internal sealed partial class AccessTokens(Database database, TimeProvider clock, TimeSpan lifetime)
{
    public string Issue(long userId)
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var now = clock.GetUtcNow();
        using var connection = database.Open();
        // Expired tokens are of no use to anyone; they go when their owner signs in again.
        connection.Run("DELETE FROM access_tokens WHERE user_id = $user AND expires_at <= $now;",
            ("$user", userId), ("$now", now.ToUnixTimeMilliseconds()));
        connection.Run(
            "INSERT INTO access_tokens (user_id, token_hash, created_at, expires_at) VALUES ($user, $hash, $now, $expires);",
            ("$user", userId), ("$hash", HashOf(token)), ("$now", now.ToUnixTimeMilliseconds()),
            ("$expires", (now + lifetime).ToUnixTimeMilliseconds()));
        return token;
    }

    public (long UserId, long TokenId)? Find(string token)
    {
        using var connection = database.Open();
        using var command = connection.Command(
            "SELECT user_id, id FROM access_tokens WHERE token_hash = $hash AND revoked_at IS NULL AND expires_at > $now;",
            ("$hash", HashOf(token)), ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(0), reader.GetInt64(1)) : null;
    }

    /// <summary>Revokes every token of the user but one (after a password change, other devices sign in again).</summary>
    public void RevokeOthers(long userId, long keptTokenId)
    {
        using var connection = database.Open();
        connection.Run(
            "UPDATE access_tokens SET revoked_at = $now WHERE user_id = $user AND id <> $kept AND revoked_at IS NULL;",
            ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()), ("$user", userId), ("$kept", keptTokenId));
    }

    /// <summary>The token of an Authorization header: "Bearer", one or more blanks, the token.</summary>
    public static string? FromHeader(string? authorization)
    {
        if (authorization is null)
            return null;
        var match = BearerPattern().Match(authorization);
        return match.Success ? match.Groups[1].Value : null;
    }

    static byte[] HashOf(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    [GeneratedRegex(@"^\s*Bearer[ \t]+(\S+)\s*$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BearerPattern();
}
