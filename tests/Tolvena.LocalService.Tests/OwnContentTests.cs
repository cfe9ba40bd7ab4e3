/*
 * Checks what belongs to a single user: favourite marks and saved avatars. Each test registers its
 * accounts, acts over HTTP with their tokens, and then reads the lists again as the owner, as
 * another user or without a token. The favourites test runs two services one after the other on
 * the same folder to show what survives a restart, and the last test also looks into the database
 * after an account is deleted.
 */
using System.Text.Json;

namespace Tolvena.LocalService.Tests;

public class OwnContentTests
{
    [Fact]
    public async Task Favourites_are_marked_listed_and_removed_per_user_and_kept_across_restarts()
    {
        var folder = TestService.NewFolder();
        try
        {
            // Declared outside the first service's block because the same token is used again
            // after the restart.
            string ada;
            await using (var service = await TestService.StartKeptAsync(folder))
            {
                ada = (await service.RegisterAsync("ada@example.org")).Token;
                var (bob, _) = await service.RegisterAsync("bob@example.org");

                Assert.Equal(401, (await service.PostAsync("favorites/paper-fox")).Status);
                Assert.Equal(404, (await service.PostAsync("favorites/no-such-piece", token: ada)).Status);

                // The third request repeats the first. It must succeed too, and leave paper-fox in
                // the list once, still behind rocket-launch.
                foreach (var id in new[] { "paper-fox", "rocket-launch", "paper-fox" })
                {
                    var (status, answer) = await service.PostAsync("favorites/" + id, token: ada);
                    Assert.Equal(200, status);
                    Assert.False(answer.GetProperty("error").GetBoolean());
                }
                var (_, favourites) = await service.GetAsync("app/experiences/?favorite=1&per_page=1000", ada);
                Assert.Equal(["rocket-launch", "paper-fox"], TestAccounts.Ids(favourites));
                Assert.All(favourites.GetProperty("data").GetProperty("data").EnumerateArray(), e => Assert.True(e.GetProperty("is_favorite").GetBoolean()));

                var (_, adasList) = await service.GetAsync("app/experiences/?per_page=1000", ada);
                Assert.True(TestAccounts.Experience(adasList, "paper-fox").GetProperty("is_favorite").GetBoolean());
                Assert.False(TestAccounts.Experience(adasList, "little-robin").GetProperty("is_favorite").GetBoolean());
                var (_, opened) = await service.GetAsync("app/experiences/paper-fox", ada);
                Assert.True(opened.GetProperty("data").GetProperty("experience").GetProperty("is_favorite").GetBoolean());

                // Bob sees none of Ada's marks, and cannot take them away.
                Assert.Empty(TestAccounts.Ids((await service.GetAsync("app/experiences/?favorite=1", bob)).Body));
                Assert.False(TestAccounts.Experience((await service.GetAsync("app/experiences/?per_page=1000", bob)).Body, "paper-fox")
                    .GetProperty("is_favorite").GetBoolean());
                // Removing a mark Bob never set is answered with 200, so the status proves nothing
                // here. The proof is Ada's unchanged list on the next line.
                Assert.Equal(200, (await service.SendAsync(HttpMethod.Delete, TestService.Api("favorites/paper-fox"), token: bob)).Status);
                Assert.Equal(["rocket-launch", "paper-fox"], TestAccounts.Ids((await service.GetAsync("app/experiences/?favorite=1", ada)).Body));
                // Without a token the favourites are an empty list, not a 401, because the
                // catalogue itself is open to everyone.
                Assert.Empty(TestAccounts.Ids((await service.GetAsync("app/experiences/?favorite=1")).Body));

                // Removed just before the restart, so the second service has to show both that a
                // mark is kept and that a removal is.
                Assert.Equal(200, (await service.SendAsync(HttpMethod.Delete, TestService.Api("favorites/rocket-launch"), token: ada)).Status);
            }
            // The first service has been disposed at the end of its block, so the folder is used
            // by one service at a time.
            await using (var restarted = await TestService.StartKeptAsync(folder))
            {
                var (_, kept) = await restarted.GetAsync("app/experiences/?favorite=1", ada);
                Assert.Equal(["paper-fox"], TestAccounts.Ids(kept));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_saved_avatar_is_its_owners_own_experience_and_nobody_elses()
    {
        await using var service = await TestService.StartAsync();
        var (ada, _) = await service.RegisterAsync("ada@example.org");
        var (bob, _) = await service.RegisterAsync("bob@example.org");

        // A new account gets an empty list with 200. Unlike the catalogue, this address needs a
        // token, as the 401 below shows.
        var (emptyStatus, empty) = await service.GetAsync("experiences/?per_page=1000", ada);
        Assert.Equal(200, emptyStatus);
        Assert.Empty(TestAccounts.Ids(empty));
        Assert.Equal(401, (await service.GetAsync("experiences/?per_page=1000")).Status);

        // The look is made without a token and belongs to nobody yet. It becomes Ada's when she
        // posts its address to avatars.
        var made = await service.Http.PostAsync("avatar-creator/looks/meadow", null);
        var url = JsonDocument.Parse(await made.Content.ReadAsStringAsync()).RootElement.GetProperty("url").GetString()!;
        Assert.StartsWith(service.Backend.BaseUrl + "cdn/", url);
        var model = await service.Http.GetAsync(url);
        Assert.Equal("model/gltf-binary", model.Content.Headers.ContentType?.MediaType);
        // The result is not needed: ParseGLB throws if the served bytes are not a GLB model.
        SharpGLTF.Schema2.ModelRoot.ParseGLB(await model.Content.ReadAsByteArrayAsync());

        var (saved, answer) = await service.PostAsync("avatars", new { file_url = url }, ada);
        Assert.Equal(200, saved);
        Assert.False(answer.GetProperty("error").GetBoolean());

        var (_, avatars) = await service.GetAsync("experiences/?avatar=1&per_page=1000", ada);
        var id = Assert.Single(TestAccounts.Ids(avatars));
        var tile = TestAccounts.Experience(avatars, id);
        Assert.True(tile.GetProperty("is_private").GetBoolean());
        // The request named only the model. The preview is the picture in the same folder, as the
        // model's own path further down shows.
        Assert.Equal("avatars/1/meadow/preview.jpg", tile.GetProperty("preview_image_name").GetString());
        Assert.Equal([id], TestAccounts.Ids((await service.GetAsync("experiences/?per_page=1000", ada)).Body));

        var (_, opened) = await service.GetAsync("app/experiences/" + id, ada);
        Assert.False(opened.GetProperty("error").GetBoolean());
        Assert.Equal("avatars/1/meadow/model.glb", opened.GetProperty("data").GetProperty("scene").GetProperty("glb_models")[0]
            .GetProperty("file_name").GetProperty("android").GetString());
        // Must come after the opening above, which is what puts the avatar into Ada's history.
        Assert.Contains(id, TestAccounts.Ids((await service.GetAsync("app/experiences/?history=1&per_page=50", ada)).Body));

        // Not in the catalogue, not in Bob's lists, not openable or markable by Bob.
        Assert.DoesNotContain(id, TestAccounts.Ids((await service.GetAsync("app/experiences/?per_page=1000", ada)).Body));
        Assert.Empty(TestAccounts.Ids((await service.GetAsync("experiences/?avatar=1&per_page=1000", bob)).Body));
        // The refusal is read from the error flag in the body. The history check at the end shows
        // that a refused opening leaves no trace in Bob's history.
        var (_, bobOpens) = await service.GetAsync("app/experiences/" + id, bob);
        Assert.True(bobOpens.GetProperty("error").GetBoolean());
        Assert.Equal(404, (await service.PostAsync("favorites/" + id, token: bob)).Status);
        Assert.DoesNotContain(id, TestAccounts.Ids((await service.GetAsync("app/experiences/?history=1", bob)).Body));
    }

    /// <summary>
    /// The cases go from a missing, empty or wrongly typed field to an address on another host, a
    /// served file that is no model, a model that does not exist, and an encoded path that climbs
    /// out of the served folder yet ends in .glb.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"file_url\":\"\"}")]
    [InlineData("{\"file_url\":[\"x\"]}")]
    [InlineData("{\"file_url\":\"https://elsewhere.example/avatar.glb\"}")]
    [InlineData("{\"file_url\":\"{base}cdn/demo/1/paper-fox/preview.jpg\"}")]
    [InlineData("{\"file_url\":\"{base}cdn/demo/1/paper-fox/missing.glb\"}")]
    [InlineData("{\"file_url\":\"{base}cdn/..%2Fservice.db.glb\"}")]
    public async Task An_avatar_must_be_a_model_served_here(string body)
    {
        await using var service = await TestService.StartAsync();
        var (ada, _) = await service.RegisterAsync("ada@example.org");
        // The body is sent raw so that malformed fields reach the service as written. {base} is
        // filled in here because the service's address is known only once it runs.
        var (status, answer) = await service.SendAsync(HttpMethod.Post, TestService.Api("avatars"), token: ada,
            rawBody: body.Replace("{base}", service.Backend.BaseUrl));
        TestAccounts.AssertFieldError(status, answer, "file_url");
        // A refusal must not leave a half-saved avatar behind.
        Assert.Empty(TestAccounts.Ids((await service.GetAsync("experiences/?avatar=1", ada)).Body));
    }

    [Fact]
    public async Task A_demo_model_may_be_saved_as_an_avatar_and_goes_with_its_account()
    {
        await using var service = await TestService.StartAsync();
        var (ada, _) = await service.RegisterAsync("ada@example.org");
        var url = service.Backend.Files.UrlOf("demo/1/paper-fox/model.glb");
        Assert.Equal(200, (await service.PostAsync("avatars", new { file_url = url }, ada)).Status);
        var (_, avatars) = await service.GetAsync("experiences/?avatar=1", ada);
        // The demo model keeps its place and is not given a copy under avatars/: the preview is
        // still the demo's own picture.
        Assert.Equal("demo/1/paper-fox/preview.jpg", TestAccounts.Experience(avatars, TestAccounts.Ids(avatars)[0]).GetProperty("preview_image_name").GetString());

        Assert.Equal(200, (await service.PostAsync("favorites/paper-fox", token: ada)).Status);

        Assert.Equal(200, (await service.SendAsync(HttpMethod.Delete, TestService.Api("profile"), token: ada)).Status);
        // The rows are counted in the database itself, since lists asked for over HTTP could hide
        // leftovers of a deleted account. With pooling off, disposing the connection really closes
        // the file.
        using (var database = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(service.Backend.ServiceFolder, "service.db")};Pooling=False"))
        {
            database.Open();
            using var count = database.CreateCommand();
            // The sum of the two counts is 0 only if both are. Experiences without an owner are
            // left out of the count.
            count.CommandText = "SELECT (SELECT COUNT(*) FROM experiences WHERE owner_id IS NOT NULL) + (SELECT COUNT(*) FROM favorites);";
            Assert.Equal(0L, (long)count.ExecuteScalar()!);
        }
        // The address is free again after the deletion, and the new account under it must not
        // inherit the old avatar.
        var (again, _) = await service.RegisterAsync("ada@example.org");
        Assert.Empty(TestAccounts.Ids((await service.GetAsync("experiences/?avatar=1", again)).Body));
    }
}
