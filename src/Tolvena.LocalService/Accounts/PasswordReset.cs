using System.Security.Cryptography;
using System.Text;

namespace Tolvena.LocalService;

/// <summary>
/// Mailed six-digit password-reset codes. A code lasts an hour and survives five wrong tries; a new code may be
/// asked for once a minute. A right code sets the new password and signs every device out.
/// </summary>
internal sealed class PasswordReset(Database database, TimeProvider clock, Outbox outbox, Users users, AccessTokens tokens)
{
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromHours(1);
    public static readonly TimeSpan ResendInterval = TimeSpan.FromMinutes(1);

    /// <summary>Mails a code when the address belongs to an account; the answer is the same either way.</summary>
    public (bool Sent, string Message) Send(string email)
    {
        const string Sent = "If the address belongs to an account, a code has been sent to it.";
        if (users.FindByEmail(email) is not { } user)
            return (true, Sent);
        var now = clock.GetUtcNow();
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6");
        using (var connection = database.Open())
        {
            var tooSoon = connection.InTransaction(() =>
            {
                if (connection.Scalar("SELECT sent_at FROM password_resets WHERE user_id = $user;", ("$user", user.Id)) is long ms
                    && now - DateTimeOffset.FromUnixTimeMilliseconds(ms) < ResendInterval)
                    return true;
                connection.Run(
                    """
                    INSERT INTO password_resets (user_id, code_hash, attempts, sent_at, expires_at) VALUES ($user, $hash, 0, $now, $expires)
                    ON CONFLICT (user_id) DO UPDATE SET code_hash = excluded.code_hash, attempts = 0, sent_at = excluded.sent_at, expires_at = excluded.expires_at;
                    """,
                    ("$user", user.Id), ("$hash", HashOf(user.Id, code)), ("$now", now.ToUnixTimeMilliseconds()),
                    ("$expires", (now + CodeLifetime).ToUnixTimeMilliseconds()));
                return false;
            });
            if (tooSoon)
                return (false, "Code already sent. Please wait a minute before asking for a new code.");
        }
        outbox.Send(user.Email, $"Your Tolvena password reset code: {code}",
            $"""
            Hello {user.Name},

            enter this code in the app to choose a new password:

                {code}

            The code is valid for one hour. If you did not ask to reset your password, ignore this message.
            """);
        return (true, Sent);
    }

    /// <summary>Checks the code and, when it is right, sets the new password.</summary>
    public VerificationOutcome Reset(string email, string code, string newPassword)
    {
        if (users.FindByEmail(email) is not { } user)
            return new VerificationOutcome(false, 0, "Code is wrong.");
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var connection = database.Open();
        var outcome = MailedCodes.Check(connection, "password_resets", user.Id, HashOf(user.Id, code.Trim()), now, "Code is wrong.",
            () => "Your password is changed.");
        if (outcome.Verified)
        {
            users.SetPasswordHash(user.Id, PasswordHasher.Hash(newPassword));
            tokens.RevokeOthers(user.Id, keptTokenId: 0);
        }
        return outcome;
    }

    static byte[] HashOf(long userId, string code) => SHA256.HashData(Encoding.UTF8.GetBytes($"reset:{userId}:{code}"));
}
