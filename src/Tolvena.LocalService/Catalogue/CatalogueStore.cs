using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Tolvena.LocalService.Catalogue;

/// <summary>Categories, experiences, featured banners and the views of each experience, kept in the database.</summary>
internal sealed class CatalogueStore(Database database, TimeProvider clock)
{
    static readonly FaceTrackerRecord NoFace = new(SceneTransform.Identity, false, null);
    static readonly FloorTrackerRecord Floor = new(SceneTransform.Identity);
    static readonly ObjectTrackerRecord NoObject = new(SceneTransform.Identity, false, "", "", 0);

    /// <summary>
    /// Makes the stored catalogue match <paramref name="content"/>: new entries are added, known ones take the new
    /// texts and items but keep their view counts, and entries no longer offered are removed.
    /// </summary>
    public void Replace(CatalogueContent content)
    {
        using var connection = database.Open();
        connection.InTransaction(() =>
        {
            connection.Run("DELETE FROM featured_contents;");
            Prune(connection, "categories", content.Categories.Select(c => c.Id));
            Prune(connection, "experiences", content.Experiences.Select(e => e.Id), "owner_id IS NULL");
            for (var i = 0; i < content.Categories.Count; i++)
            {
                var c = content.Categories[i];
                connection.Run("""
                    INSERT INTO categories (id, parent_id, position, name, preview_image_name, is_visible)
                    VALUES ($id, $parent, $position, $name, $preview, 1)
                    ON CONFLICT(id) DO UPDATE SET parent_id = $parent, position = $position, name = $name, preview_image_name = $preview;
                    """,
                    ("$id", c.Id), ("$parent", c.ParentId), ("$position", i), ("$name", Text(c.Name)), ("$preview", c.PreviewImageName));
            }
            for (var i = 0; i < content.Experiences.Count; i++)
            {
                var e = content.Experiences[i];
                connection.Run("""
                    INSERT INTO experiences (id, category_id, position, name, description, preview_image_name, scene, is_active, views_count, face_tracker, object_tracker)
                    VALUES ($id, $category, $position, $name, $description, $preview, $scene, 1, $views, $face, $object)
                    ON CONFLICT(id) DO UPDATE SET category_id = $category, position = $position, name = $name,
                        description = $description, preview_image_name = $preview, scene = $scene, face_tracker = $face, object_tracker = $object;
                    """,
                    ("$id", e.Id), ("$category", e.CategoryId), ("$position", i), ("$name", Text(e.Name)), ("$description", Text(e.Description)),
                    ("$preview", e.PreviewImageName), ("$scene", JsonSerializer.Serialize(e.Scene, Json.Options)), ("$views", e.InitialViews),
                    ("$face", e.FaceTracker is null ? null : JsonSerializer.Serialize(e.FaceTracker, Json.Options)),
                    ("$object", e.ObjectTracker is null ? null : JsonSerializer.Serialize(e.ObjectTracker, Json.Options)));
            }
            for (var i = 0; i < content.Banners.Count; i++)
            {
                var b = content.Banners[i];
                connection.Run("""
                    INSERT INTO featured_contents (id, position, command, preview_image_name, campaign_id, is_visible)
                    VALUES ($id, $position, $command, $images, $campaign, 1);
                    """,
                    ("$id", b.Id), ("$position", i), ("$command", b.Command), ("$images", Text(b.Images)), ("$campaign", b.CampaignId));
            }
            return 0;
        });
    }

    public List<FeaturedContentRecord> Featured()
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT id, command, preview_image_name, campaign_id, is_visible FROM featured_contents ORDER BY position;");
        using var reader = command.ExecuteReader();
        var list = new List<FeaturedContentRecord>();
        while (reader.Read())
            list.Add(new FeaturedContentRecord(reader.GetString(0), reader.GetString(1), Map(reader.GetString(2)), reader.GetString(3), reader.GetInt64(4) != 0));
        return list;
    }

    /// <summary>The categories directly below a parent; null for the top level.</summary>
    public List<CategoryRecord> Categories(string? parentId)
    {
        using var connection = database.Open();
        using var command = connection.Command(
            "SELECT id, name, preview_image_name, is_visible FROM categories WHERE parent_id IS $parent ORDER BY position;", ("$parent", parentId));
        using var reader = command.ExecuteReader();
        var list = new List<CategoryRecord>();
        while (reader.Read())
            list.Add(new CategoryRecord(reader.GetString(0), Map(reader.GetString(1)), reader.GetString(2), reader.GetInt64(3) != 0));
        return list;
    }

    /// <summary>
    /// The experiences in catalogue order, narrowed to one category (the empty text: those at the top level) and to
    /// names that hold <paramref name="search"/> in any language, ignoring case. Users' own experiences are not listed.
    /// </summary>
    public List<ExperienceRecord> Experiences(string? categoryId, string? search, long? viewer = null)
    {
        using var connection = database.Open();
        var sql = "SELECT " + Columns + " FROM experiences WHERE owner_id IS NULL";
        if (categoryId != null)
            sql += categoryId.Length == 0 ? " AND category_id IS NULL" : " AND category_id = $category";
        using var command = connection.Command(sql + " ORDER BY position;", ("$category", categoryId), ("$viewer", viewer));
        var list = Read(command);
        if (!string.IsNullOrEmpty(search))
            list = [.. list.Where(e => e.Name.Values.Any(name => Contains(name, search)))];
        return list;
    }

    /// <summary>The experiences a user opened, the latest first, each once.</summary>
    public List<ExperienceRecord> History(long userId, int limit)
    {
        using var connection = database.Open();
        using var command = connection.Command(
            "SELECT " + Columns + " FROM experiences JOIN (SELECT experience_id, MAX(id) AS last FROM experience_views WHERE user_id = $viewer GROUP BY experience_id) v ON v.experience_id = experiences.id WHERE " + VisibleTo + " ORDER BY v.last DESC LIMIT $limit;",
            ("$viewer", userId), ("$limit", limit));
        return Read(command);
    }

    /// <summary>The experiences a user marked as favourites, the latest mark first.</summary>
    public List<ExperienceRecord> Favorites(long userId, int limit)
    {
        using var connection = database.Open();
        using var command = connection.Command(
            "SELECT " + Columns + " FROM experiences JOIN favorites f ON f.experience_id = experiences.id AND f.user_id = $viewer WHERE " + VisibleTo + " ORDER BY f.created_at DESC, f.rowid DESC LIMIT $limit;",
            ("$viewer", userId), ("$limit", limit));
        return Read(command);
    }

    /// <summary>A user's own experiences (or only the avatars), the newest first.</summary>
    public List<ExperienceRecord> Own(long userId, bool avatars, int limit)
    {
        using var connection = database.Open();
        using var command = connection.Command(
            "SELECT " + Columns + " FROM experiences WHERE owner_id = $viewer" + (avatars ? " AND is_avatar = 1" : "") + " ORDER BY created_at DESC, rowid DESC LIMIT $limit;",
            ("$viewer", userId), ("$limit", limit));
        return Read(command);
    }

    /// <summary>
    /// Adds an experience that belongs to a user and gives its new id. It stays out of the catalogue; until it is
    /// published it is private, and only its owner may open it.
    /// </summary>
    public string AddOwn(long userId, IReadOnlyDictionary<string, string> name, string previewImageName, IReadOnlyList<GlbItem> models,
        bool avatar, string? source = null, bool published = false)
    {
        var id = "own-" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
        var scene = new ModelSceneRecord(id, [], [], [], models, [], []);
        using var connection = database.Open();
        connection.Run("""
            INSERT INTO experiences (id, category_id, position, name, description, preview_image_name, scene, is_active, views_count,
                owner_id, is_avatar, created_at, source, is_published)
            VALUES ($id, NULL, 0, $name, $description, $preview, $scene, 1, 0, $owner, $avatar, $now, $source, $published);
            """,
            ("$id", id), ("$name", Text(name)), ("$description", Text(name.Keys.ToDictionary(language => language, _ => ""))),
            ("$preview", previewImageName), ("$scene", JsonSerializer.Serialize(scene, Json.Options)), ("$owner", userId),
            ("$avatar", avatar ? 1 : 0), ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()), ("$source", source),
            ("$published", published ? 1 : 0));
        return id;
    }

    /// <summary>Marks or unmarks a favourite; false when the user cannot see such an experience.</summary>
    public bool SetFavorite(long userId, string experienceId, bool favorite)
    {
        using var connection = database.Open();
        return connection.InTransaction(() =>
        {
            if (connection.Scalar("SELECT 1 FROM experiences WHERE id = $id AND " + VisibleTo + ";", ("$id", experienceId), ("$viewer", userId)) is null)
                return false;
            if (favorite)
                connection.Run("INSERT INTO favorites (user_id, experience_id, created_at) VALUES ($viewer, $id, $now) ON CONFLICT DO NOTHING;",
                    ("$viewer", userId), ("$id", experienceId), ("$now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
            else
                connection.Run("DELETE FROM favorites WHERE user_id = $viewer AND experience_id = $id;", ("$viewer", userId), ("$id", experienceId));
            return true;
        });
    }

    /// <summary>
    /// An experience's full description, counting the opening as a view (for the user's history, when one is signed in);
    /// null for an unknown id, and for another user's own experience.
    /// </summary>
    public JsonObject? Open(string id, long? userId)
    {
        using var connection = database.Open();
        return connection.InTransaction(() =>
        {
            if (connection.Run("UPDATE experiences SET views_count = views_count + 1 WHERE id = $id AND " + VisibleTo + ";", ("$id", id), ("$viewer", userId)) == 0)
                return null;
            connection.Run("INSERT INTO experience_views (experience_id, user_id, viewed_at) VALUES ($id, $user, $at);",
                ("$id", id), ("$user", userId), ("$at", clock.GetUtcNow().ToUnixTimeMilliseconds()));
            using var command = connection.Command("SELECT " + Columns + ", scene FROM experiences WHERE id = $id;", ("$id", id), ("$viewer", userId));
            using var reader = command.ExecuteReader();
            reader.Read();
            var experience = JsonSerializer.SerializeToNode(ToRecord(reader), Json.Options);
            return new JsonObject { ["experience"] = experience, ["scene"] = JsonNode.Parse(reader.GetString(ColumnCount)) };
        });
    }

    // Every query that reads these columns names its signed-in user as $viewer (null when nobody is signed in).
    // An own experience is private until its owner publishes it.
    const string Columns = "id, name, description, preview_image_name, views_count, is_active, owner_id IS NOT NULL AND is_published = 0, "
        + "EXISTS (SELECT 1 FROM favorites WHERE favorites.user_id = $viewer AND favorites.experience_id = experiences.id), face_tracker, object_tracker";
    const int ColumnCount = 10;

    // The catalogue's experiences, and the viewer's own.
    const string VisibleTo = "(owner_id IS NULL OR owner_id = $viewer)";

    static List<ExperienceRecord> Read(SqliteCommand command)
    {
        using var reader = command.ExecuteReader();
        var list = new List<ExperienceRecord>();
        while (reader.Read())
            list.Add(ToRecord(reader));
        return list;
    }

    static ExperienceRecord ToRecord(SqliteDataReader reader) => new(
        reader.GetString(0), Map(reader.GetString(1)), Map(reader.GetString(2)), reader.GetString(3), reader.GetInt64(4),
        IsFavorite: reader.GetInt64(7) != 0, IsPrivate: reader.GetInt64(6) != 0, ThirdPartyAuthor: null, FaceOf(reader, 8), Floor, ObjectOf(reader, 9), reader.GetInt64(5) != 0);

    /// <summary>An experience's face tracker, kept as its JSON; none for the many that track no face.</summary>
    static FaceTrackerRecord FaceOf(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) ? NoFace : JsonSerializer.Deserialize<FaceTrackerRecord>(reader.GetString(column), Json.Options) ?? NoFace;

    /// <summary>An experience's object tracker, kept as its JSON; none for those that follow no object.</summary>
    static ObjectTrackerRecord ObjectOf(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) ? NoObject : JsonSerializer.Deserialize<ObjectTrackerRecord>(reader.GetString(column), Json.Options) ?? NoObject;

    static bool Contains(string text, string part) =>
        CultureInfo.InvariantCulture.CompareInfo.IndexOf(text, part, CompareOptions.IgnoreCase) >= 0;

    static void Prune(SqliteConnection connection, string table, IEnumerable<string> keep, string only = "1")
    {
        var ids = keep.ToList();
        var parameters = ids.Select((id, i) => ($"$k{i}", (object?)id)).ToArray();
        var list = ids.Count == 0 ? "''" : string.Join(", ", parameters.Select(p => p.Item1));
        connection.Run($"DELETE FROM {table} WHERE {only} AND id NOT IN ({list});", parameters);
    }

    static string Text(IReadOnlyDictionary<string, string> map) => JsonSerializer.Serialize(map);

    static Dictionary<string, string> Map(string json) => JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? [];
}
