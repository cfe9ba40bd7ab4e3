/*
 * Opens configured SQLite connections and adds short helpers for running SQL on them. Callers take
 * a connection from Open, dispose it themselves, and use Run, Scalar or Command with named
 * parameters. InTransaction wraps several such calls, which must go through the same connection to
 * belong to the transaction.
 */
using Microsoft.Data.Sqlite;

namespace Tolvena.LocalService;

/// <summary>The service's SQLite file. Each operation opens its own (pooled) connection.</summary>
internal sealed class Database
{
    readonly string connectionString;

    public Database(string path)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        // Both settings belong to the connection and not to the file, so they are repeated on each
        // open. The ON DELETE CASCADE rules in Schema work only with foreign_keys on; busy_timeout
        // lets a statement wait up to 5 seconds for a lock.
        connection.Run("PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 5000;");
        return connection;
    }

    /// <summary>Lets go of the pooled connections, so that the file is closed once the service stops.</summary>
    public void Release()
    {
        // This connection is never opened: its connection string only tells ClearPool which pool
        // to empty.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}

internal static class SqliteExtensions
{
    public static SqliteCommand Command(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // ADO.NET parameters express SQL NULL as DBNull, so a plain null is translated here.
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public static int Run(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(this SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Command(sql, parameters);
        var value = command.ExecuteScalar();
        // Null therefore means either that no row came back or that the value was NULL.
        return value is DBNull ? null : value;
    }

    /// <summary>Runs the work under a write lock taken up front, so read-then-write sequences cannot interleave.</summary>
    public static T InTransaction<T>(this SqliteConnection connection, Func<T> work)
    {
        // IMMEDIATE takes the write lock before work reads anything, whereas a plain BEGIN would
        // wait for the first write. SQLite does not nest BEGIN, so work must not call
        // InTransaction on this connection again.
        connection.Run("BEGIN IMMEDIATE;");
        try
        {
            var result = work();
            connection.Run("COMMIT;");
            return result;
        }
        catch
        {
            connection.Run("ROLLBACK;");
            throw;
        }
    }

    public static string? TextOrNull(this SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);

    public static long? Int64OrNull(this SqliteDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetInt64(ordinal);
}
