/*
 * Tests the content catalogue over HTTP: banners, categories, experiences, search, view counts and
 * history, along with the files they name. Each test starts a service with the demo content, so
 * the expected ids and their order are those of that content. GetDataAsync unwraps the common
 * answer envelope, and Ids and HasKeys inspect what is inside. Opening an experience by its id
 * raises its view count and, with a token, enters it in that user's history, so the number and
 * order of requests matter in the tests that check these.
 */
using System.Text.Json;
using SharpGLTF.Schema2;

namespace Tolvena.LocalService.Tests;

public class CatalogueTests
{
    /// <summary>
    /// Each translated text must have exactly these languages. Comparisons sort both sides, so the
    /// order here is free, but a language added to the content must be added here too.
    /// </summary>
    static readonly string[] Languages = ["en", "de", "fr", "ru", "hy", "es", "cs", "zh", "it", "pt", "ko", "id", "ka"];

    /// <summary>
    /// Required of listed experiences and of the full description alike.
    /// </summary>
    static readonly string[] ExperienceKeys =
        ["id", "name", "description", "preview_image_name", "views_count", "is_favorite", "is_private", "face_tracker", "floor_tracker", "object_tracker", "is_active"];

    /// <summary>
    /// Requires status 200 and a cleared error flag, then returns the envelope's data. For lists
    /// that is a page object with its own data array, which is why callers read "data" a second
    /// time. Tests that expect a failure call SendAsync themselves.
    /// </summary>
    static async Task<JsonElement> GetDataAsync(TestService service, string path, string? token = null)
    {
        var (status, body) = await service.SendAsync(HttpMethod.Get, TestService.Api(path), token: token);
        Assert.Equal(200, status);
        Assert.False(body.GetProperty("error").GetBoolean());
        return body.GetProperty("data");
    }

    /// <summary>
    /// Keeps the order of the page, so comparing with a list also pins the sorting.
    /// </summary>
    static List<string> Ids(JsonElement page) => [.. page.GetProperty("data").EnumerateArray().Select(e => e.GetProperty("id").GetString()!)];

    /// <summary>
    /// Checks presence only; a key whose value is null passes.
    /// </summary>
    static void HasKeys(JsonElement element, params string[] keys)
    {
        foreach (var key in keys)
            Assert.True(element.TryGetProperty(key, out _), $"missing \"{key}\" in {element}");
    }

    /// <summary>
    /// Compares the media type alone, so parameters such as a charset would not matter.
    /// </summary>
    static async Task AssertServedAsync(TestService service, string fileName, string type)
    {
        using var response = await service.Http.GetAsync("cdn/" + fileName);
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal(type, response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task Featured_banners_open_experiences_and_their_pictures_are_served()
    {
        await using var service = await TestService.StartAsync();
        var featured = await GetDataAsync(service, "featured-contents/");
        var banners = featured.GetProperty("data").EnumerateArray().ToList();
        Assert.InRange(banners.Count, 3, 7);
        foreach (var banner in banners)
        {
            HasKeys(banner, "id", "command", "preview_image_name", "campaign_id", "is_visible");
            Assert.True(banner.GetProperty("is_visible").GetBoolean());
            var pictures = banner.GetProperty("preview_image_name").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
            Assert.Equal(Languages.Order(), pictures.Keys.Order());
            // As many different pictures as languages means that no two languages share one.
            Assert.Equal(Languages.Length, pictures.Values.Distinct().Count());
            foreach (var picture in pictures.Values)
                await AssertServedAsync(service, picture, "image/jpeg");
            var command = banner.GetProperty("command").GetString()!;
            // The place banners open their screens: the geospatial one (12) and the partner's menu (13).
            if (command.StartsWith("openscenefree:", StringComparison.Ordinal))
            {
                // Just these two screens are allowed, and they have no experience to look up, so
                // the loop moves on.
                Assert.Contains(command, (string[])["openscenefree:12", "openscenefree:13"]);
                continue;
            }
            Assert.StartsWith("openmedia:", command);
            // The id is what follows the prefix: "openmedia:paper-fox" asks for "paper-fox". The
            // lookup fails if a banner points to an experience that does not exist.
            var description = await GetDataAsync(service, "app/experiences/" + command["openmedia:".Length..]);
            Assert.Equal(command["openmedia:".Length..], description.GetProperty("experience").GetProperty("id").GetString());
        }
    }

    /// <summary>
    /// The banners name only the screens, so the three experiences behind them are listed by id
    /// here and must change together with the content.
    /// </summary>
    [Fact]
    public async Task The_place_banners_open_the_geospatial_screen_and_the_partner_menu_whose_experiences_are_served()
    {
        await using var service = await TestService.StartAsync();
        var featured = await GetDataAsync(service, "featured-contents/");
        var commands = featured.GetProperty("data").EnumerateArray().Select(b => b.GetProperty("command").GetString()).ToList();
        Assert.Contains("openscenefree:12", commands);
        Assert.Contains("openscenefree:13", commands);
        foreach (var id in (string[])["6790bffa7845959d95c6a119", "brackmoor-hall", "brackmoor-garden"])
        {
            var description = await GetDataAsync(service, "app/experiences/" + id);
            // Exactly one model per place; its Android file is then fetched to prove that it is
            // really there.
            var model = Assert.Single(description.GetProperty("scene").GetProperty("glb_models").EnumerateArray());
            await AssertServedAsync(service, model.GetProperty("file_name").GetProperty("android").GetString()!, "model/gltf-binary");
        }
    }

    [Fact]
    public async Task Categories_nest_and_each_level_lists_its_own_experiences()
    {
        await using var service = await TestService.StartAsync();
        var root = await GetDataAsync(service, "categories/?per_page=1000");
        HasKeys(root, "per_page", "total", "data");
        // Only top-level categories appear without a parent; birds and planets show up when their
        // parent is asked for.
        Assert.Equal(["animals", "art", "people", "space", "objects", "media", "places", "games"], Ids(root));
        foreach (var category in root.GetProperty("data").EnumerateArray())
        {
            HasKeys(category, "id", "name", "preview_image_name", "is_visible");
            Assert.Equal(Languages.Order(), category.GetProperty("name").EnumerateObject().Select(p => p.Name).Order());
            await AssertServedAsync(service, category.GetProperty("preview_image_name").GetString()!, "image/jpeg");
        }

        Assert.Equal(["birds"], Ids(await GetDataAsync(service, "categories/?per_page=1000&parent_category=animals")));
        Assert.Equal(["planets"], Ids(await GetDataAsync(service, "categories/?per_page=1000&parent_category=space")));
        // Both a category without children and an unknown parent give an empty page, not an error.
        Assert.Empty(Ids(await GetDataAsync(service, "categories/?per_page=1000&parent_category=birds")));
        Assert.Empty(Ids(await GetDataAsync(service, "categories/?per_page=1000&parent_category=nothing-here")));

        // Category 0 lists an experience that appears in none of the category lists checked below.
        Assert.Equal(["welcome-sign"], Ids(await GetDataAsync(service, "app/experiences/?per_page=1000&category=0")));
        // little-robin is missing here although birds lies under animals: a category does not
        // include the experiences of its subcategories.
        Assert.Equal(["paper-fox", "floating-jellyfish"], Ids(await GetDataAsync(service, "app/experiences/?per_page=1000&category=animals")));
        Assert.Equal(["sunny-loop", "evening-sea", "fireflies", "music-box-duet"], Ids(await GetDataAsync(service, "app/experiences/?per_page=1000&category=media")));
        Assert.Equal(["alpine-lake", "aurora-night", "6790bffa7845959d95c6a119", "brackmoor-hall", "brackmoor-garden"], Ids(await GetDataAsync(service, "app/experiences/?per_page=1000&category=places")));
        Assert.Equal(["little-robin"], Ids(await GetDataAsync(service, "app/experiences/?per_page=1000&category=birds")));
        Assert.Equal(["northern-lights", "still-life", "lantern-tree", "heartbeat", "night-portal"], Ids(await GetDataAsync(service, "app/experiences/?per_page=1000&category=art")));
        Assert.Equal(["ball-toss", "planet-quiz"], Ids(await GetDataAsync(service, "app/experiences/?per_page=1000&category=games")));

        var all = await GetDataAsync(service, "app/experiences/?per_page=1000");
        // A lower bound, so that adding content does not break the test, unlike the exact lists
        // above.
        Assert.True(all.GetProperty("total").GetInt32() >= 8);
        foreach (var experience in all.GetProperty("data").EnumerateArray())
        {
            HasKeys(experience, ExperienceKeys);
            Assert.Equal(Languages.Order(), experience.GetProperty("name").EnumerateObject().Select(p => p.Name).Order());
            Assert.Equal(Languages.Order(), experience.GetProperty("description").EnumerateObject().Select(p => p.Name).Order());
            // Holds on a newly started service too, so the content must come with counts above
            // zero.
            Assert.True(experience.GetProperty("views_count").GetInt64() > 0);
            Assert.True(experience.GetProperty("is_active").GetBoolean());
        }

        // The page size cuts the rows to three but leaves the total at the full number.
        var page = await GetDataAsync(service, "app/experiences/?per_page=3");
        Assert.Equal(3, page.GetProperty("per_page").GetInt32());
        Assert.Equal(3, page.GetProperty("data").GetArrayLength());
        Assert.Equal(all.GetProperty("total").GetInt32(), page.GetProperty("total").GetInt32());
    }

    /// <summary>
    /// A name in any language finds the experience, whatever the case, in Cyrillic as well.
    /// "planet" must find ringed-planet but not planet-quiz, so having the word in the id alone is
    /// not a match. A null expectation means an empty page.
    /// </summary>
    [Theory]
    [InlineData("fox", "paper-fox")]
    [InlineData("FOX", "paper-fox")]
    [InlineData("papierfuchs", "paper-fox")]
    [InlineData("лис", "paper-fox")]
    [InlineData("狐狸", "paper-fox")]
    [InlineData("ПЛАНЕТА", "ringed-planet")]
    [InlineData("planet", "ringed-planet")]
    [InlineData("no such thing", null)]
    public async Task Search_matches_names_in_every_language_ignoring_case(string text, string? expected)
    {
        await using var service = await TestService.StartAsync();
        // Escaping is needed for the spaces and the non-ASCII letters in the query.
        var found = Ids(await GetDataAsync(service, "app/experiences/?per_page=1000&search=" + Uri.EscapeDataString(text)));
        if (expected is null)
            Assert.Empty(found);
        else
            Assert.Equal([expected], found);
    }

    [Fact]
    public async Task A_full_description_holds_its_items_and_counts_each_opening()
    {
        await using var service = await TestService.StartAsync();
        // Reads the first experience of the space category and relies on that being rocket-launch.
        // If the order of that category changes, the sums below compare two different experiences.
        async Task<long> ListedViews() =>
            (await GetDataAsync(service, "app/experiences/?per_page=1000&category=space")).GetProperty("data")[0].GetProperty("views_count").GetInt64();
        var before = await ListedViews();

        var first = await GetDataAsync(service, "app/experiences/rocket-launch");
        var second = await GetDataAsync(service, "app/experiences/rocket-launch");
        var experience = second.GetProperty("experience");
        HasKeys(experience, ExperienceKeys);
        HasKeys(experience.GetProperty("floor_tracker"), "scene_transform");
        HasKeys(experience.GetProperty("floor_tracker").GetProperty("scene_transform"), "position", "rotation", "scale");
        Assert.False(experience.GetProperty("face_tracker").GetProperty("enabled").GetBoolean());
        // With 100 views listed before, the first opening reports 101, the second 102, and the
        // list then shows 102. An opening is therefore counted before it is answered, and listing
        // does not count.
        Assert.Equal(before + 1, first.GetProperty("experience").GetProperty("views_count").GetInt64());
        Assert.Equal(before + 2, experience.GetProperty("views_count").GetInt64());
        Assert.Equal(before + 2, await ListedViews());

        var scene = second.GetProperty("scene");
        HasKeys(scene, "videos", "audios", "images", "glb_models", "unity_asset_bundles", "portals");
        var image = Assert.Single(scene.GetProperty("images").EnumerateArray());
        var model = Assert.Single(scene.GetProperty("glb_models").EnumerateArray());
        HasKeys(model, "transform", "file_name");
        await AssertServedAsync(service, image.GetProperty("file_name").GetProperty("android").GetString()!, "image/jpeg");
        var glb = model.GetProperty("file_name").GetProperty("android").GetString()!;
        await AssertServedAsync(service, glb, "model/gltf-binary");
        // Parsing the downloaded bytes shows that the file is a usable model with at least one
        // mesh, beyond having the right media type.
        Assert.NotEmpty(ModelRoot.ParseGLB(await service.Http.GetByteArrayAsync("cdn/" + glb)).LogicalMeshes);
    }

    [Fact]
    public async Task Openings_at_the_same_time_are_all_counted()
    {
        await using var service = await TestService.StartAsync();
        // This opening is already included in the number it returns.
        var before = (await GetDataAsync(service, "app/experiences/still-life")).GetProperty("experience").GetProperty("views_count").GetInt64();
        await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => GetDataAsync(service, "app/experiences/still-life")));
        var after = (await GetDataAsync(service, "app/experiences/still-life")).GetProperty("experience").GetProperty("views_count").GetInt64();
        // The 24 parallel openings and the final one that reads the result make 25: from 100, the
        // last answer must say 125. A lost update under concurrency would leave it lower.
        Assert.Equal(before + 25, after);
    }

    /// <summary>
    /// The second row differs from an existing id only in its capitals, so ids are matched by exact
    /// case.
    /// </summary>
    [Theory]
    [InlineData("app/experiences/no-such-piece")]
    [InlineData("app/experiences/Paper-Fox")]
    public async Task An_unknown_id_is_answered_with_the_error_flag(string path)
    {
        await using var service = await TestService.StartAsync();
        var (status, body) = await service.SendAsync(HttpMethod.Get, TestService.Api(path));
        // An unknown id is not a 404: the answer is 200 with the error flag set and data null.
        Assert.Equal(200, status);
        Assert.True(body.GetProperty("error").GetBoolean());
        Assert.Equal(JsonValueKind.Null, body.GetProperty("data").ValueKind);
    }

    [Fact]
    public async Task An_id_is_one_path_segment()
    {
        await using var service = await TestService.StartAsync();
        // A real slash leads to a path that no route serves, so the answer is 404 without the
        // usual envelope.
        var (status, body) = await service.SendAsync(HttpMethod.Get, TestService.Api("app/experiences/paper-fox/extra"));
        Assert.Equal(404, status);
        Assert.False(body.TryGetProperty("data", out _));
        // An escaped slash stays inside the segment, so the whole text is taken as one id, which
        // is unknown and gets the error flag.
        var (escaped, answer) = await service.RawGetAsync("/api/v1.2/app/experiences/paper-fox%2Fextra");
        Assert.Equal(200, escaped);
        Assert.Contains("\"error\":true", answer);
    }

    [Fact]
    public async Task History_belongs_to_the_signed_in_user_and_favourites_start_empty()
    {
        await using var service = await TestService.StartAsync();
        var (registered, answer) = await service.PostAsync("register/", new
        {
            name = "Ada Lovelace",
            email = "ada@example.org",
            password = "correct horse 9",
            password_confirmation = "correct horse 9",
            register_place = "application",
        });
        Assert.Equal(200, registered);
        var token = answer.GetProperty("data").GetProperty("access_token").GetString()!;

        // paper-fox is opened twice, with still-life in between, to show both the order and the
        // merging of repeats. The last opening carries no token and must not turn up in this
        // user's history.
        await GetDataAsync(service, "app/experiences/paper-fox", token);
        await GetDataAsync(service, "app/experiences/still-life", token);
        await GetDataAsync(service, "app/experiences/paper-fox", token);
        await GetDataAsync(service, "app/experiences/ringed-planet");

        // The latest opening comes first and each experience appears once, so the second visit
        // moves paper-fox ahead of still-life. With a page size of one, only the latest remains.
        Assert.Equal(["paper-fox", "still-life"], Ids(await GetDataAsync(service, "app/experiences/?history=1&per_page=50", token)));
        Assert.Equal(["paper-fox"], Ids(await GetDataAsync(service, "app/experiences/?history=1&per_page=1", token)));
        // Asking for history without a token gives an empty page, not a 401.
        Assert.Empty(Ids(await GetDataAsync(service, "app/experiences/?history=1&per_page=50")));
        Assert.Empty(Ids(await GetDataAsync(service, "app/experiences/?favorite=1&per_page=1000", token)));
    }

    /// <summary>
    /// The rows hold zero, text, one above 1000 and a negative number; 1000 itself is used
    /// successfully in other tests. The category in the last row does not get it past the check.
    /// </summary>
    [Theory]
    [InlineData("categories/?per_page=0")]
    [InlineData("categories/?per_page=abc")]
    [InlineData("app/experiences/?per_page=1001")]
    [InlineData("app/experiences/?per_page=-5&category=0")]
    public async Task A_bad_page_size_is_a_validation_error(string path)
    {
        await using var service = await TestService.StartAsync();
        var (status, body) = await service.SendAsync(HttpMethod.Get, TestService.Api(path));
        Assert.Equal(422, status);
        Assert.True(body.GetProperty("errors").TryGetProperty("per_page", out _));
    }

    [Fact]
    public async Task A_restart_keeps_view_counts()
    {
        var folder = TestService.NewFolder();
        try
        {
            long views;
            // The service is disposed before the next one opens the same folder, so the count has
            // to come from what was stored.
            await using (var service = await TestService.StartAsync(folder))
                views = (await GetDataAsync(service, "app/experiences/paper-fox")).GetProperty("experience").GetProperty("views_count").GetInt64();
            // This opening adds one itself: if the first run reported 41, this one must report 42.
            // A count that started afresh would give 41 again.
            await using (var again = await TestService.StartAsync(folder))
                Assert.Equal(views + 1, (await GetDataAsync(again, "app/experiences/paper-fox")).GetProperty("experience").GetProperty("views_count").GetInt64());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
