/*
 * Runs the user's content pages against an app whose backend is a function in the test, which
 * answers each request and can note what was asked. A test opens a page with CreatePage, lets the
 * requests end with UntilFinished, and then looks at the page's objects or the noted requests.
 * Replacing app.Handler midway changes the answers to later requests, which is how reloading is
 * told apart from showing old data.
 */
using Tolvena.App.Screens;
using Tolvena.App.Tests.Backend;
using Tolvena.Engine;
using Tolvena.Testing;

namespace Tolvena.App.Tests.UserContent;

public class UserContentPageTests
{
    /// <summary>
    /// The ids e1 and e2 matter beyond the reply: the first test finds the tiles by them, since
    /// each tile's object is named after its experience.
    /// </summary>
    const string TwoExperiences = "{\"error\":false,\"data\":{\"per_page\":50,\"total\":2,\"data\":[{\"id\":\"e1\",\"name\":{\"en\":\"Paper Fox\"}},{\"id\":\"e2\",\"name\":{\"en\":\"Tide\"}}]}}";
    const string NoExperiences = "{\"error\":false,\"data\":{\"per_page\":50,\"total\":0,\"data\":[]}}";

    [Fact]
    public void Each_page_asks_for_its_own_list_and_makes_one_tile_per_experience()
    {
        var paths = new List<string>();
        using var app = new AppUnderTest(request =>
        {
            paths.Add(request.Path);
            return Reply.Json(200, TwoExperiences);
        });
        var pages = new Func<Behaviour>[]
        {
            UserModelsController.CreatePage, UserHistoryController.CreatePage, UserFavoritesController.CreatePage, UserAvatarsController.CreatePage,
        };
        // The pages are opened one after another in the same app, so paths collects their requests
        // in this order. The exact comparison at the end also proves that each page sends one
        // request and no more.
        foreach (var open in pages)
        {
            var page = open();
            app.UntilFinished();
            app.Run.Frame();
            // Searches only below this page, so tiles of pages opened earlier don't count. The
            // filter keeps two-letter names starting with "e", which leaves the tiles and drops
            // the other objects of the page.
            Assert.Equal(["e1", "e2"], page.Transform.GetComponentsInChildren<Transform>().Select(t => t.SceneObject.Name).Where(n => n.StartsWith('e') && n.Length == 2));
        }
        Assert.Equal(
        [
            "/api/v1.2/experiences/?per_page=1000",
            "/api/v1.2/app/experiences/?history=1&per_page=50",
            "/api/v1.2/app/experiences/?favorite=1&per_page=1000",
            "/api/v1.2/experiences/?avatar=1&per_page=1000",
        ], paths);
    }

    [Fact]
    public void An_empty_history_shows_its_block_and_reopening_reloads_the_same_page()
    {
        using var app = new AppUnderTest(_ => Reply.Json(200, NoExperiences));
        var page = UserHistoryController.CreatePage();
        app.UntilFinished();
        Assert.True(page.EmptyCategory!.ActiveSelf);
        Assert.False(page.PageLoader!.ActiveSelf);

        app.Handler = _ => Reply.Json(200, TwoExperiences);
        // Hiding the page and calling CreatePage again must bring back the same instance, now
        // filled from the new handler's answer.
        page.SceneObject.SetActive(false);
        Assert.Same(page, UserHistoryController.CreatePage());
        app.UntilFinished();
        app.Run.Frame();
        Assert.False(page.EmptyCategory.ActiveSelf);
        // Counts only objects that are still alive, as the list may hold references to destroyed
        // ones.
        Assert.Equal(2, page.CreatedItems.Count(o => o.Exists()));
        // Hidden pages are included, so a second history page left inactive would fail the test
        // too.
        Assert.Single(SceneObject.FindObjects<UserHistoryController>(includeInactive: true));
    }

    [Fact]
    public void A_failed_list_removes_the_page_and_saving_an_avatar_reloads_the_list()
    {
        using var app = new AppUnderTest(_ => Reply.Json(500, "{}"));
        var failed = UserFavoritesController.CreatePage();
        app.UntilFinished();
        // The page is expected to be gone after one more frame; the C# reference remains, so
        // Exists is asked instead of comparing with null.
        app.Run.Frame();
        Assert.False(failed.Exists());

        var bodies = new List<string>();
        // Installed after the favourites page has failed, so bodies begins with the avatar page's
        // own first request.
        app.Handler = request =>
        {
            bodies.Add(request.Method + " " + request.Body);
            return Reply.Json(200, request.Method == "POST" ? "{\"error\":true,\"data\":{}}" : TwoExperiences);
        };
        var avatars = UserAvatarsController.CreatePage();
        app.UntilFinished();
        avatars.SaveAvatar("https://models.example/a.glb");
        app.UntilFinished();
        // A GET has no body, hence the trailing space. The save was answered with "error":true,
        // and the list is still fetched a second time.
        Assert.Equal(["GET ", "POST {\"file_url\":\"https://models.example/a.glb\"}", "GET "], bodies);
    }
}
