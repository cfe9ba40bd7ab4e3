using System.Security.Cryptography;
using System.Text;

namespace Tolvena.LocalService;

/// <summary>What a verification attempt came to; "attempts" counts the wrong codes entered for the current code.</summary>
internal sealed record VerificationOutcome(bool Verified, int Attempts, string Message);

/// <summary>
/// Six-digit e-mail verification codes. A code lasts a day and survives five wrong tries; after that only a new
/// code (resend) helps. A new code may be asked for once a minute.
/// </summary>
internal sealed class EmailVerification(Database database, TimeProvider clock, Outbox outbox)
{
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromDays(1);
    public static readonly TimeSpan ResendInterval = TimeSpan.FromMinutes(1);

    /// <summary>Replaces the user's code with a new one and mails it.</summary>
    public Mail SendNewCode(StoredUser user)
    {
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6");
        var now = clock.GetUtcNow();
        using (var connection = database.Open())
        {
            connection.Run(
                """
                INSERT INTO verification_codes (user_id, code_hash, attempts, sent_at, expires_at) VALUES ($user, $hash, 0, $now, $expires)
                ON CONFLICT (user_id) DO UPDATE SET code_hash = excluded.code_hash, attempts = 0, sent_at = excluded.sent_at, expires_at = excluded.expires_at;
                """,
                ("$user", user.Id), ("$hash", HashOf(user.Id, code)), ("$now", now.ToUnixTimeMilliseconds()),
                ("$expires", (now + CodeLifetime).ToUnixTimeMilliseconds()));
        }
        return outbox.Send(user.Email, $"Your Tolvena code: {code}",
            $"""
            Hello {user.Name},

            enter this code in the app to confirm your e-mail address:

                {code}

            The code is valid for 24 hours. If you did not sign up for Tolvena, ignore this message.
            """);
    }

    public VerificationOutcome Verify(StoredUser user, string code)
    {
        if (user.Verified)
            return new VerificationOutcome(true, 0, "Email already verified.");
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var connection = database.Open();
        return MailedCodes.Check(connection, "verification_codes", user.Id, HashOf(user.Id, code.Trim()), now, "No code has been sent. Request a new code.", () =>
        {
            connection.Run("UPDATE users SET email_verified_at = $now WHERE id = $user;", ("$now", now), ("$user", user.Id));
            return "Email verified.";
        });
    }

    /// <summary>Mails a new code unless the last one went out less than <see cref="ResendInterval"/> ago.</summary>
    public (bool Sent, string Message) Resend(StoredUser user)
    {
        if (user.Verified)
            return (false, "Email already verified.");
        using (var connection = database.Open())
        {
            var sentAt = connection.Scalar("SELECT sent_at FROM verification_codes WHERE user_id = $user;", ("$user", user.Id));
            if (sentAt is long ms && clock.GetUtcNow() - DateTimeOffset.FromUnixTimeMilliseconds(ms) < ResendInterval)
                return (false, "Code already sent. Please wait a minute before asking for a new code.");
        }
        SendNewCode(user);
        return (true, "New code has been sent.");
    }

    static byte[] HashOf(long userId, string code) => SHA256.HashData(Encoding.UTF8.GetBytes($"{userId}:{code}"));
}
