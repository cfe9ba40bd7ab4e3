/*
 * Checks that a placement made while a description is still loading moves the pending experience
 * and does not request it again. The fake backend holds its reply on a task, so the test decides
 * when the answer arrives: it places twice, releases the reply and waits for the built scene.
 */
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Tests.Backend;
using Tolvena.Testing;

namespace Tolvena.App.Tests.Experiences;

public sealed class PlacementTests
{
    [Fact]
    public void A_place_chosen_while_the_description_is_on_its_way_is_where_the_experience_is_built()
    {
        var release = new TaskCompletionSource();
        var paths = new List<string>();
        using var app = new AppUnderTest(request =>
        {
            paths.Add(request.Path);
            // The reply is complete but held until release is set, which keeps the request in
            // flight across both placements.
            return new Reply { Status = 200, Body = """{ "error": false, "data": { "experience": { "id": "fox" }, "scene": {} } }""", Hold = release.Task };
        });
        var o = new SceneObject("AR Controller");
        var controller = o.AddComponent<ARController>();
        app.Run.Frame();

        // The fallback placement in front of the user sends the request; the floor is found before it answers.
        ApplicationController.MediaIDToBeLoadedInAR = "fox/../x?y";
        controller.ReceiveARPlacePosition(new Vector3(0, 0.65f, 5), placeShadow: false);
        Assert.True(controller.RequestInFlight);
        // The id is taken as the request goes out, so the second placement finds nothing new to
        // load.
        Assert.Null(ApplicationController.MediaIDToBeLoadedInAR);
        var floor = new Vector3(0.3f, 0, 2);
        controller.ReceiveARPlacePosition(floor, placeShadow: true);
        release.SetResult();

        app.Until(() => SceneObject.FindObjects<ARScene>().Any(s => s.ReadyToShow));
        var built = Assert.Single(SceneObject.FindObjects<ARScene>());
        Assert.Equal(floor, built.Transform.Position);
        Assert.NotNull(SceneObject.Find("Shadow Plane"));
        Assert.Contains(controller.SceneARObjects, s => s == built.SceneObject);
        // The id is one escaped path segment.
        Assert.EndsWith("/app/experiences/fox%2F..%2Fx%3Fy", Assert.Single(paths));
    }
}
