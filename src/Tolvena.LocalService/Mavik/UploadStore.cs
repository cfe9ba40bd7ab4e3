/*
 * Keeps one database row per uploaded path, with its user, size and time, so that a file's owner
 * can be looked up later.
 */
namespace Tolvena.LocalService.Mavik;

/// <summary>Which user uploaded each file through a signed address.</summary>
internal sealed class UploadStore(Database database, TimeProvider clock)
{
    public void Record(string path, long userId, long size)
    {
        using var connection = database.Open();
        // A repeated path updates size and time but not user_id, so the first uploader stays the
        // owner.
        connection.Run("""
            INSERT INTO uploads (path, user_id, size, uploaded_at) VALUES ($path, $user, $size, $at)
            ON CONFLICT(path) DO UPDATE SET size = $size, uploaded_at = $at;
            """,
            ("$path", path), ("$user", userId), ("$size", size), ("$at", clock.GetUtcNow().ToUnixTimeMilliseconds()));
    }

    /// <summary>
    /// Null when the path has no row.
    /// </summary>
    public long? OwnerOf(string path)
    {
        using var connection = database.Open();
        return connection.Scalar("SELECT user_id FROM uploads WHERE path = $path;", ("$path", path)) is long id ? id : null;
    }
}
