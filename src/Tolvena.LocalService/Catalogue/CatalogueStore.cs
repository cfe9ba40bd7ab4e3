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
            Prune(connection, "experiences", content.Experiences.Select(e => e.Id), "id NOT IN (SELECT experience_id FROM own_experiences)");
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
                    INSERT INTO experiences (id, category_id, position, name, description, preview_image_name, scene, is_active, views_count)
                    VALUES ($id, $category, $position, $name, $description, $preview, $scene, 1, $views)
                    ON CONFLICT(id) DO UPDATE SET category_id = $category, position = $position, name = $name,
                        description = $description, preview_image_name = $preview, scene = $scene;
                    """,
                    ("$id", e.Id), ("$category", e.CategoryId), ("$position", i), ("$name", Text(e.Name)), ("$description", Text(e.Description)),
                    ("$preview", e.PreviewImageName), ("$scene", JsonSerializer.Serialize(e.Scene, Json.Options)), ("$views", e.InitialViews));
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
    /// names that hold <paramref name="search"/> in any language, ignoring case.
    /// </summary>
    public List<ExperienceRecord> Experiences(string? categoryId, string? search)
    {
        using var connection = database.Open();
        // The users' own experiences are listed for their owners only.
        var sql = "SELECT " + Columns + " FROM experiences WHERE id NOT IN (SELECT experience_id FROM own_experiences)";
        if (categoryId != null)
            sql += categoryId.Length == 0 ? " AND category_id IS NULL" : " AND category_id = $category";
        using var command = connection.Command(sql + " ORDER BY position;", ("$category", categoryId));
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
            "SELECT " + Columns + " FROM experiences JOIN (SELECT experience_id, MAX(id) AS last FROM experience_views WHERE user_id = $user GROUP BY experience_id) v ON v.experience_id = experiences.id ORDER BY v.last DESC LIMIT $limit;",
            ("$user", userId), ("$limit", limit));
        return Read(command);
    }

    /// <summary>
    /// An experience's full description, counting the opening as a view (for the user's history, when one is signed in);
    /// null for an unknown id.
    /// </summary>
    public JsonObject? Open(string id, long? userId)
    {
        using var connection = database.Open();
        return connection.InTransaction(() =>
        {
            if (connection.Run("UPDATE experiences SET views_count = views_count + 1 WHERE id = $id;", ("$id", id)) == 0)
                return null;
            connection.Run("INSERT INTO experience_views (experience_id, user_id, viewed_at) VALUES ($id, $user, $at);",
                ("$id", id), ("$user", userId), ("$at", clock.GetUtcNow().ToUnixTimeMilliseconds()));
            using var command = connection.Command("SELECT " + Columns + ", scene FROM experiences WHERE id = $id;", ("$id", id));
            using var reader = command.ExecuteReader();
            reader.Read();
            var experience = JsonSerializer.SerializeToNode(ToRecord(reader), Json.Options);
            return new JsonObject { ["experience"] = experience, ["scene"] = JsonNode.Parse(reader.GetString(ColumnCount)) };
        });
    }

    /// <summary>Adds a user's own experience, made of one model, and gives its id.</summary>
    public string AddOwn(long userId, string name, string previewImageName, string glbModel, string source, bool published)
    {
        var id = "own-" + System.Security.Cryptography.RandomNumberGenerator.GetHexString(16, lowercase: true);
        var scene = new ModelSceneRecord(id, [], [], [], [new GlbItem(SceneTransform.Identity, PlatformUrl.Of(glbModel), null, 0, false)], [], []);
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        using var connection = database.Open();
        connection.InTransaction(() =>
        {
            connection.Run("""
                INSERT INTO experiences (id, category_id, position, name, description, preview_image_name, scene, is_active, views_count)
                VALUES ($id, NULL, 0, $name, $description, $preview, $scene, 1, 0);
                INSERT INTO own_experiences (experience_id, user_id, source, is_published, created_at) VALUES ($id, $user, $source, $published, $at);
                """,
                ("$id", id), ("$name", Text(new Dictionary<string, string> { ["en"] = name })), ("$description", Text(new Dictionary<string, string> { ["en"] = "" })),
                ("$preview", previewImageName), ("$scene", JsonSerializer.Serialize(scene, Json.Options)), ("$user", userId), ("$source", source),
                ("$published", published ? 1 : 0), ("$at", now));
            return 0;
        });
        return id;
    }

    /// <summary>A user's own experiences, the newest first; an unpublished one is private.</summary>
    public List<ExperienceRecord> Own(long userId)
    {
        using var connection = database.Open();
        using var command = connection.Command(
            "SELECT " + Columns + ", o.is_published FROM experiences JOIN own_experiences o ON o.experience_id = experiences.id WHERE o.user_id = $user ORDER BY o.created_at DESC, experiences.id;",
            ("$user", userId));
        using var reader = command.ExecuteReader();
        var list = new List<ExperienceRecord>();
        while (reader.Read())
            list.Add(ToRecord(reader) with { IsPrivate = reader.GetInt64(ColumnCount) == 0 });
        return list;
    }

    const string Columns = "id, name, description, preview_image_name, views_count, is_active";
    const int ColumnCount = 6;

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
        IsFavorite: false, IsPrivate: false, ThirdPartyAuthor: null, NoFace, Floor, NoObject, reader.GetInt64(5) != 0);

    static bool Contains(string text, string part) =>
        CultureInfo.InvariantCulture.CompareInfo.IndexOf(text, part, CompareOptions.IgnoreCase) >= 0;

    static void Prune(SqliteConnection connection, string table, IEnumerable<string> keep, string? unless = null)
    {
        var ids = keep.ToList();
        var parameters = ids.Select((id, i) => ($"$k{i}", (object?)id)).ToArray();
        var list = ids.Count == 0 ? "''" : string.Join(", ", parameters.Select(p => p.Item1));
        connection.Run($"DELETE FROM {table} WHERE id NOT IN ({list}){(unless is null ? "" : " AND " + unless)};", parameters);
    }

    static string Text(IReadOnlyDictionary<string, string> map) => JsonSerializer.Serialize(map);

    static Dictionary<string, string> Map(string json) => JsonSerializer.Deserialize<Dictionary<string, string>>(json) ?? [];
}
