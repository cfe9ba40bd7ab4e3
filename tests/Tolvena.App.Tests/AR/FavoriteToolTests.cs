/*
 * Tests the favourite button of the AR tool bar against a fake backend. The constructor signs in,
 * builds a scene with the experience "fox" and makes it the current AR object, which the bar
 * follows. A test sets the reply with Answer, presses the button, and waits until the request is
 * done before looking at the experience, the icon and the requests sent. The icon changes at once
 * on a press, but the experience only after a successful answer.
 */
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Tests.Backend;
using Tolvena.Engine.UI;

namespace Tolvena.App.Tests.AR;

public sealed class FavoriteToolTests : IDisposable
{
    readonly AppUnderTest app = new();
    /// <summary>
    /// Filled by the backend's handler and read by the test, so each access takes the lock.
    /// </summary>
    readonly List<string> requests = [];
    readonly ARContentTools tools;
    readonly ARScene scene;

    public FavoriteToolTests()
    {
        app.SignIn("token");
        ApplicationController.Create();
        var o = new SceneObject("ARScene");
        scene = o.AddComponent<ARScene>(s => s.SceneData = new ARSceneClass { Experience = new Experience { Id = "fox" } });
        var bar = new SceneObject("Bar");
        // The bar stays inactive until its button and icon are assigned, so it does not start
        // without them.
        bar.SetActive(false);
        tools = bar.AddComponent<ARContentTools>();
        tools.FavoriteToggle = new SceneObject("FavoriteToggle", bar.Transform).AddComponent<Button>();
        tools.FavoriteActiveIcon = new SceneObject("FavoriteActiveIcon", bar.Transform);
        bar.SetActive(true);
        // Set after the bar is active, so that the bar learns of the scene through the change of
        // current object.
        ApplicationController.Instance!.CurrentARObject = o;
        app.Run.Frame();
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Replaces the handler, so the same reply serves each request until the next call.
    /// </summary>
    void Answer(string body, int status = 200) => app.Handler = request =>
    {
        lock (requests)
            requests.Add(request.Method + " " + request.Path);
        return Reply.Json(status, body);
    };

    /// <summary>
    /// Presses and waits for the answer. The button must be disabled while the request runs, which
    /// keeps a second press from overlapping it. It needs a current experience, as otherwise no
    /// request starts.
    /// </summary>
    void Press()
    {
        tools.FavoriteToggle!.OnClick.Invoke();
        Assert.True(tools.FavoriteInFlight);
        Assert.False(tools.FavoriteToggle.Interactable);
        app.Until(() => !tools.FavoriteInFlight);
    }

    [Fact]
    public void A_favourite_the_backend_took_marks_the_experience_and_the_next_press_unmarks_it()
    {
        Answer("{\"error\":false,\"data\":{}}");
        Press();
        Assert.True(scene.SceneData.Experience.IsFavorite);
        Assert.True(tools.FavoriteActiveIcon!.ActiveSelf);
        // The experience is a favourite now, so the same button sends DELETE instead of POST.
        Press();
        Assert.False(scene.SceneData.Experience.IsFavorite);
        Assert.False(tools.FavoriteActiveIcon.ActiveSelf);
        Assert.True(tools.FavoriteToggle!.Interactable);
        lock (requests)
            Assert.Equal(["POST /api/v1.2/favorites/fox", "DELETE /api/v1.2/favorites/fox"], requests);
    }

    /// <summary>
    /// A refusal can come with status 200 and an error flag in the body, or as a failed status;
    /// both must be undone alike.
    /// </summary>
    [Theory]
    [InlineData("{\"error\":true,\"message\":\"No such experience\"}", 200)]
    [InlineData("{\"message\":\"Server error\"}", 500)]
    public void A_favourite_answered_with_an_error_or_failed_changes_nothing_and_the_icon_goes_back(string body, int status)
    {
        Answer(body, status);
        // Press is not used here because the icon has to be seen before the answer arrives.
        tools.FavoriteToggle!.OnClick.Invoke();
        // At once, the icon shows what was asked for.
        Assert.True(tools.FavoriteActiveIcon!.ActiveSelf);
        app.Until(() => !tools.FavoriteInFlight);
        Assert.False(scene.SceneData.Experience.IsFavorite);
        Assert.False(tools.FavoriteActiveIcon.ActiveSelf);
        Assert.True(tools.FavoriteToggle.Interactable);
    }

    [Fact]
    public void The_bar_bears_a_change_to_no_experience()
    {
        scene.SceneData.Experience.IsFavorite = true;
        // Assigning the same object again still makes the bar read the favourite state anew, so
        // the icon appears.
        ApplicationController.Instance!.CurrentARObject = scene.SceneObject;
        Assert.True(tools.FavoriteActiveIcon!.ActiveSelf);
        ApplicationController.Instance.CurrentARObject = null;
        Assert.False(tools.FavoriteActiveIcon.ActiveSelf);
        // With no current experience a press starts no request and logs no error.
        tools.FavoriteToggle!.OnClick.Invoke();
        Assert.False(tools.FavoriteInFlight);
        Assert.Empty(app.Run.Errors);
    }
}
