/*
 * Creates the SQLite tables in a new file and upgrades an older file in place. Apply opens a
 * connection, reads how many steps the file has taken, and runs the remaining entries of Steps in
 * order, each in its own transaction that also stores the new count. Later steps alter or
 * reference tables made by earlier ones, so the order of the array matters. Apply has to finish
 * before other code queries the tables.
 */
namespace Tolvena.LocalService;

/// <summary>
/// The database's layout as a list of steps; <c>PRAGMA user_version</c> counts the steps already taken.
/// A new table is a new step at the end; a step once released is never edited.
/// </summary>
internal static class Schema
{
    /// <summary>
    /// The index is the version a step starts from: the entry at index 2 takes a file from version
    /// 2 to 3. SQLite adds a NOT NULL column to an existing table only with a non-null default,
    /// hence DEFAULT 0 on is_avatar, created_at and is_published; an added column with REFERENCES
    /// must default to NULL while foreign keys are on, as owner_id does. Deleting a user cascades
    /// to the experiences they own, and from there to views and favorites. geopoints.experience_id,
    /// category_id and parent_id carry no REFERENCES, so the database neither checks nor cascades
    /// them.
    /// </summary>
    static readonly string[] Steps =
    [
        """
        CREATE TABLE users (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL,
            email TEXT NOT NULL UNIQUE COLLATE NOCASE,
            email_verified_at INTEGER NULL,
            profile_picture_url TEXT NULL,
            password_hash TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE access_tokens (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            token_hash BLOB NOT NULL UNIQUE,
            created_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL,
            revoked_at INTEGER NULL
        );
        CREATE INDEX access_tokens_user ON access_tokens(user_id);
        CREATE TABLE verification_codes (
            user_id INTEGER PRIMARY KEY REFERENCES users(id) ON DELETE CASCADE,
            code_hash BLOB NOT NULL,
            attempts INTEGER NOT NULL,
            sent_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL
        );
        """,
        """
        CREATE TABLE categories (
            id TEXT PRIMARY KEY,
            parent_id TEXT NULL,
            position INTEGER NOT NULL,
            name TEXT NOT NULL,
            preview_image_name TEXT NOT NULL,
            is_visible INTEGER NOT NULL
        );
        CREATE INDEX categories_parent ON categories(parent_id, position);
        CREATE TABLE experiences (
            id TEXT PRIMARY KEY,
            category_id TEXT NULL,
            position INTEGER NOT NULL,
            name TEXT NOT NULL,
            description TEXT NOT NULL,
            preview_image_name TEXT NOT NULL,
            scene TEXT NOT NULL,
            is_active INTEGER NOT NULL,
            views_count INTEGER NOT NULL
        );
        CREATE INDEX experiences_category ON experiences(category_id, position);
        CREATE TABLE experience_views (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            experience_id TEXT NOT NULL REFERENCES experiences(id) ON DELETE CASCADE,
            user_id INTEGER NULL REFERENCES users(id) ON DELETE CASCADE,
            viewed_at INTEGER NOT NULL
        );
        CREATE INDEX experience_views_user ON experience_views(user_id, id);
        CREATE TABLE featured_contents (
            id TEXT PRIMARY KEY,
            position INTEGER NOT NULL,
            command TEXT NOT NULL,
            preview_image_name TEXT NOT NULL,
            campaign_id TEXT NOT NULL,
            is_visible INTEGER NOT NULL
        );
        """,
        """
        ALTER TABLE experiences ADD COLUMN owner_id INTEGER NULL REFERENCES users(id) ON DELETE CASCADE;
        ALTER TABLE experiences ADD COLUMN is_avatar INTEGER NOT NULL DEFAULT 0;
        ALTER TABLE experiences ADD COLUMN created_at INTEGER NOT NULL DEFAULT 0;
        CREATE INDEX experiences_owner ON experiences(owner_id, is_avatar, created_at);
        CREATE TABLE favorites (
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            experience_id TEXT NOT NULL REFERENCES experiences(id) ON DELETE CASCADE,
            created_at INTEGER NOT NULL,
            PRIMARY KEY (user_id, experience_id)
        );
        CREATE TABLE password_resets (
            user_id INTEGER PRIMARY KEY REFERENCES users(id) ON DELETE CASCADE,
            code_hash BLOB NOT NULL,
            attempts INTEGER NOT NULL,
            sent_at INTEGER NOT NULL,
            expires_at INTEGER NOT NULL
        );
        CREATE TABLE qr_tokens (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            token_hash BLOB NOT NULL UNIQUE,
            expires_at INTEGER NOT NULL,
            used_at INTEGER NULL
        );
        CREATE TABLE provider_grants (
            hash BLOB PRIMARY KEY,
            kind TEXT NOT NULL,
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            email TEXT NOT NULL,
            name TEXT NOT NULL,
            client_id TEXT NOT NULL,
            redirect_uri TEXT NOT NULL,
            state TEXT NOT NULL,
            code_challenge TEXT NOT NULL,
            expires_at INTEGER NOT NULL,
            used_at INTEGER NULL
        );
        CREATE TABLE provider_identities (
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            PRIMARY KEY (provider, subject)
        );
        """,
        """
        CREATE TABLE geopoints (
            id TEXT PRIMARY KEY,
            experience_id TEXT NOT NULL,
            name TEXT NOT NULL,
            latitude REAL NOT NULL,
            longitude REAL NOT NULL,
            is_hidden INTEGER NOT NULL
        );
        CREATE INDEX geopoints_place ON geopoints(latitude, longitude);
        CREATE TABLE mavik_tasks (
            id TEXT PRIMARY KEY,
            stage TEXT NOT NULL,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            prompt TEXT NOT NULL,
            art_style TEXT NOT NULL,
            symmetry TEXT NOT NULL,
            preview_task_id TEXT NULL REFERENCES mavik_tasks(id) ON DELETE CASCADE,
            failed INTEGER NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE TABLE uploads (
            path TEXT PRIMARY KEY,
            user_id INTEGER NOT NULL REFERENCES users(id) ON DELETE CASCADE,
            size INTEGER NOT NULL,
            uploaded_at INTEGER NOT NULL
        );
        ALTER TABLE experiences ADD COLUMN source TEXT NULL;
        ALTER TABLE experiences ADD COLUMN is_published INTEGER NOT NULL DEFAULT 0;
        """,
        """
        ALTER TABLE experiences ADD COLUMN face_tracker TEXT NULL;
        """,
        """
        ALTER TABLE experiences ADD COLUMN object_tracker TEXT NULL;
        """,
    ];

    /// <summary>
    /// Can be called on each start: with no steps left, it only sets the journal mode and reads the
    /// version.
    /// </summary>
    public static void Apply(Database database)
    {
        using var connection = database.Open();
        // WAL lets readers go on while one connection writes. The mode is stored in the file, and
        // SQLite cannot switch to it inside a transaction, so this runs before the steps.
        connection.Run("PRAGMA journal_mode = WAL;");
        // A newly created file reports 0 and so runs all the steps. SQLite hands integers back as
        // long, hence the conversion.
        var version = Convert.ToInt32(connection.Scalar("PRAGMA user_version;"));
        // With six steps, a file at version 4 runs indexes 4 and 5 and ends at version 6. A file
        // at 6 or above skips the loop and is left as it is.
        for (var step = version; step < Steps.Length; step++)
        {
            var next = step;
            connection.InTransaction(() => connection.Run(Steps[next] + $"\nPRAGMA user_version = {next + 1};"));
        }
    }
}
