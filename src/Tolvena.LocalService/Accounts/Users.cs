using Microsoft.Data.Sqlite;

namespace Tolvena.LocalService;

/// <summary>The users table.</summary>
internal sealed class Users(Database database, TimeProvider clock)
{
    const string Columns = "id, name, email, email_verified_at, profile_picture_url, password_hash";
    const int ConstraintFailed = 19;

    public StoredUser? Find(long id)
    {
        using var connection = database.Open();
        return Read(connection, $"SELECT {Columns} FROM users WHERE id = $id;", ("$id", id));
    }

    public StoredUser? FindByEmail(string email)
    {
        using var connection = database.Open();
        return Read(connection, $"SELECT {Columns} FROM users WHERE email = $email;", ("$email", email));
    }

    /// <summary>The new user, or null when the e-mail is already taken (letter case aside).</summary>
    public StoredUser? Create(string name, string email, string passwordHash)
    {
        using var connection = database.Open();
        try
        {
            var id = (long)connection.Scalar(
                "INSERT INTO users (name, email, password_hash, created_at) VALUES ($name, $email, $hash, $now) RETURNING id;",
                ("$name", name), ("$email", email), ("$hash", passwordHash), ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()))!;
            return new StoredUser(id, name, email, null, null, passwordHash);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == ConstraintFailed)
        {
            return null;
        }
    }

    public void SetName(long id, string name) => Set(id, "name", name);

    public void SetPasswordHash(long id, string hash) => Set(id, "password_hash", hash);

    public void SetProfilePicture(long id, string? fileName) => Set(id, "profile_picture_url", fileName);

    public void MarkVerified(long id) => Set(id, "email_verified_at", clock.GetUtcNow().ToUnixTimeMilliseconds());

    /// <summary>Deletes the user with its tokens and codes.</summary>
    public void Delete(long id)
    {
        using var connection = database.Open();
        connection.Run("DELETE FROM users WHERE id = $id;", ("$id", id));
    }

    void Set(long id, string column, object? value)
    {
        using var connection = database.Open();
        connection.Run($"UPDATE users SET {column} = $value WHERE id = $id;", ("$value", value), ("$id", id));
    }

    static StoredUser? Read(SqliteConnection connection, string sql, params (string, object?)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return new StoredUser(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.Int64OrNull(3), reader.TextOrNull(4), reader.GetString(5));
    }
}
