using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Tolvena.LocalService;

/// <summary>
/// The tokens of the studio's QR sign-in: shown once as a code, kept only as their hash, good for one sign-in
/// within a few minutes.
/// </summary>
internal sealed class QrTokens(Database database, TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);

    public string Issue(long userId)
    {
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var now = clock.GetUtcNow();
        using var connection = database.Open();
        connection.Run("DELETE FROM qr_tokens WHERE expires_at <= $now OR used_at IS NOT NULL;", ("$now", now.ToUnixTimeMilliseconds()));
        connection.Run("INSERT INTO qr_tokens (user_id, token_hash, expires_at) VALUES ($user, $hash, $expires);",
            ("$user", userId), ("$hash", HashOf(token)), ("$expires", (now + Lifetime).ToUnixTimeMilliseconds()));
        return token;
    }

    /// <summary>The user the token signs in, once; null for a token that is unknown, used or expired.</summary>
    public long? Redeem(string token)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var connection = database.Open();
        return connection.InTransaction(() =>
        {
            var user = connection.Scalar(
                "UPDATE qr_tokens SET used_at = $now WHERE token_hash = $hash AND used_at IS NULL AND expires_at > $now RETURNING user_id;",
                ("$now", now), ("$hash", HashOf(token)));
            return user is long id ? id : (long?)null;
        });
    }

    static byte[] HashOf(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
