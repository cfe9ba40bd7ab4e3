using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Tolvena.LocalService;

/// <summary>
/// The check that every mailed code goes through: a code survives five wrong tries and lasts until it expires; a right
/// one is used up. Each kind keeps its codes in a table of its own (user_id, code_hash, attempts, expires_at).
/// </summary>
internal static class MailedCodes
{
    public const int MaxAttempts = 5;

    /// <summary>
    /// Checks <paramref name="hash"/> against the user's code in <paramref name="table"/> (one of the service's own
    /// table names, never outside input), in one transaction. A right code is deleted and <paramref name="accept"/>
    /// runs in the same transaction and gives the message; <paramref name="noCode"/> is the message when none was sent.
    /// </summary>
    public static VerificationOutcome Check(SqliteConnection connection, string table, long userId, byte[] hash, long now, string noCode,
        Func<string> accept) =>
        connection.InTransaction(() =>
        {
            using var command = connection.Command(
                $"SELECT code_hash, attempts, expires_at FROM {table} WHERE user_id = $user;", ("$user", userId));
            using var reader = command.ExecuteReader();
            if (!reader.Read())
                return new VerificationOutcome(false, 0, noCode);
            var stored = (byte[])reader.GetValue(0);
            var attempts = reader.GetInt32(1);
            var expires = reader.GetInt64(2);
            reader.Close();
            if (attempts >= MaxAttempts)
                return new VerificationOutcome(false, attempts, "Too many wrong attempts. Request a new code.");
            if (expires <= now)
                return new VerificationOutcome(false, attempts, "The code has expired. Request a new code.");
            if (CryptographicOperations.FixedTimeEquals(stored, hash))
            {
                connection.Run($"DELETE FROM {table} WHERE user_id = $user;", ("$user", userId));
                return new VerificationOutcome(true, attempts, accept());
            }
            connection.Run($"UPDATE {table} SET attempts = attempts + 1 WHERE user_id = $user;", ("$user", userId));
            return attempts + 1 >= MaxAttempts
                ? new VerificationOutcome(false, attempts + 1, "Too many wrong attempts. Request a new code.")
                : new VerificationOutcome(false, attempts + 1, "Code is wrong.");
        });
}
