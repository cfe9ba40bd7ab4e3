/*
 * Runs the app on a test phone and checks where an AR experience ends up: on the floor, in front
 * of a wall, behind the room's surfaces, or on the floor after a tap on a catalogue tile. A
 * journey reaches the AR scene through OpenInAR or the store, and PlaceOnTheFloor then taps and
 * waits until Built returns a finished scene. Walk, Face and Tilt move the phone by feeding key
 * and mouse events to its host. The app's state is read through statics such as
 * ARController.Instance, which hold something useful only once the AR scene is open.
 */
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Desktop.Input;
using Tolvena.Journeys.Shell;
using Tolvena.Platform;

namespace Tolvena.Journeys.AR;

public class WorldTrackingJourneys
{
    /// <summary>
    /// Gives null while no scene is ready, even if one is already loading, so the same call serves
    /// as a wait condition and as the way to get the scene.
    /// </summary>
    internal static ARScene? Built() => SceneObject.FindObjects<ARScene>().FirstOrDefault(s => s.ReadyToShow);

    /// <summary>
    /// The id must be set before the scene loads, as it is handed over through a static. The
    /// callback runs on Home, ahead of both, so a setting or a tilt made there is in force when AR
    /// starts. The caller disposes the phone.
    /// </summary>
    internal static Phone OpenInAR(string id, Action<Phone>? before = null)
    {
        var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        before?.Invoke(phone);
        ApplicationController.MediaIDToBeLoadedInAR = id;
        SceneLoader.LoadARScene();
        return phone.OnScreen(TolvenaScenes.ARScene);
    }

    /// <summary>
    /// Needs the AR scene open and a view that comes to meet a plane, or the first wait fails. The
    /// id only names the screenshots and chooses nothing, so callers may pass any label; seconds
    /// limits only the last wait, the one for the build.
    /// </summary>
    internal static Phone PlaceOnTheFloor(Phone phone, string id, double seconds = 30)
    {
        var planes = ARController.Instance!.PlaneController;
        phone.Until(() => planes.Indicator.ActiveSelf, "the placement indicator");
        Assert.False(planes.ScanGroundMessage.ActiveSelf);
        Assert.True(planes.TapToPlaceMessage.ActiveSelf);
        phone.Shot($"ar-{id}-indicator");
        phone.Tap(phone.Size / 2);
        // A quick build may be done before the loader is ever seen, so either sign ends the wait,
        // and the loading picture is taken only if the loader is still there.
        phone.Until(() => SceneLoadIndicator.Instance is not null || Built() is not null, "the loader");
        if (SceneLoadIndicator.Instance is not null)
            phone.Shot($"ar-{id}-loading");
        return phone.Until(() => Built() is not null, "the experience to be ready", seconds).Frames(20);
    }

    /// <summary>Holds a key down for some frames: the phone walks in the room.</summary>
    internal static Phone Walk(Phone phone, Key key, int frames)
    {
        // The key counts as held between the two events, so the number of frames sets how far the
        // phone walks. Without the release it would go on walking through the steps that follow.
        phone.Host.KeyChanged(key, true, KeyModifiers.None);
        phone.Frames(frames);
        phone.Host.KeyChanged(key, false, KeyModifiers.None);
        return phone.Frames(2);
    }

    /// <summary>Turns the phone (a right drag) until the point is in the middle of the view.</summary>
    internal static Phone Face(Phone phone, Vector3 point)
    {
        var mapper = phone.Host.Mapper;
        // Works as a feedback loop: measure the sideways offset, drag a little, let the frames
        // apply it, measure again. Height is not corrected, and after 60 rounds it goes on without
        // failing, even if the point is still off centre.
        for (var i = 0; i < 60; i++)
        {
            var at = Tolvena.Engine.Rendering.Camera.Main!.WorldToScreenPoint(point);
            var off = at.X - phone.Size.X / 2;
            // A point behind the camera can also project near the middle, so Z must be positive as
            // well. On a view 1000 pixels wide, the loop stops within 30 pixels of the centre.
            if (at.Z > 0 && MathF.Abs(off) < phone.Size.X * 0.03f)
                break;
            // The drag is a part of the offset, so it shrinks near the goal: 100 pixels off gives
            // 30, while 400 would give 120 and is held to 60. For a point behind, the offset says
            // nothing useful, so a steady 60 turns the phone until the point comes in front.
            var step = at.Z > 0 ? Math.Clamp(off * 0.3f, -60, 60) : 60;
            var from = mapper.Centre;
            mapper.MouseDown(MouseButton.Right, from, KeyModifiers.None);
            mapper.MouseMove(from + new Vector2(step, 0));
            mapper.MouseUp(MouseButton.Right, from + new Vector2(step, 0));
            phone.Frames(2);
        }
        return phone.Frames(10);
    }

    /// <summary>
    /// Each row pairs the id that opens the experience with the display name that its analytics
    /// line must carry.
    /// </summary>
    [Theory]
    [InlineData("paper-fox", "Paper Fox")]
    [InlineData("welcome-sign", "Welcome Sign")]
    [InlineData("northern-lights", "Northern Lights")]
    [InlineData("dancing-cactus", "Dancing Cactus")]
    [InlineData("ringed-planet", "Ringed Planet")]
    [InlineData("lantern-tree", "Lantern Tree")]
    [InlineData("block-lighthouse", "Block Lighthouse")]
    public void An_experience_is_placed_on_the_floor_and_stays_there_as_the_phone_walks_round(string id, string name)
    {
        using var phone = OpenInAR(id);
        // Before a plane is found the user is told to scan, not to tap; PlaceOnTheFloor checks
        // that the two messages have changed places.
        Assert.True(ARController.Instance!.PlaneController.ScanGroundMessage.ActiveSelf);
        Assert.False(ARController.Instance.PlaneController.TapToPlaceMessage.ActiveSelf);
        phone.Shot($"ar-{id}-scan");
        PlaceOnTheFloor(phone, id);
        var scene = Built()!;
        // Read before the first walk, so that the last assertion compares against the place where
        // the experience was first put.
        var standing = scene.Transform.Position;
        Walk(phone, Key.S, 40);
        Face(phone, standing + new Vector3(0, 0.5f, 0));
        phone.Shot($"ar-{id}-placed");

        // Built on the floor plane, mirrored on X, made current, and the loader gone.
        Assert.True(scene.Transform.LocalScale.X < 0);
        // The lowest upward plane is taken as the floor, since a raised surface may be tracked
        // too. With no such plane, Min throws and the journey fails here.
        var floor = Services.Get<IArSession>().Planes.Trackables.Where(p => p.Alignment == PlaneAlignment.HorizontalUp).Min(p => p.Center.Y);
        Assert.InRange(standing.Y, floor - 0.01f, floor + 0.01f);
        Assert.Same(scene.SceneObject, ApplicationController.Instance!.CurrentARObject);
        Assert.Null(SceneLoadIndicator.Instance);
        Assert.NotNull(SceneObject.Find("Shadow Plane"));
        Assert.All(scene.sceneObjects, o => Assert.True(o.ReadyToShow && o.SceneObject.ActiveSelf));
        // The planes' visuals went with the placement.
        var visuals = SceneObject.FindObjects<ARFeatheredPlaneMeshVisualizer>(includeInactive: true);
        // Assert.All passes on an empty list, so this proves there are visuals to check. The
        // search includes inactive objects because hidden is just what they should be.
        Assert.NotEmpty(visuals);
        Assert.All(visuals, v => Assert.False(v.SceneObject.ActiveSelf));

        var analytics = File.ReadAllLines(Path.Combine(phone.Folder, "logs", "analytics.jsonl"));
        // One line has to hold all three parts. The id is looked for with its quotes, so a longer
        // id that merely contains it does not match.
        Assert.Contains(analytics, line => line.Contains("Media", StringComparison.Ordinal) && line.Contains($"\"{id}\"", StringComparison.Ordinal) && line.Contains(name, StringComparison.Ordinal));

        Walk(phone, Key.D, 50);
        Walk(phone, Key.W, 20);
        Face(phone, standing + new Vector3(0, 0.4f, 0));
        phone.Shot($"ar-{id}-walked");
        // Exact equality is meant: walking moves the camera, and the experience must not drift by
        // even a rounding step.
        Assert.Equal(standing, scene.Transform.Position);
    }

    /// <summary>Tilts the phone by a vertical right drag of that many pixels.</summary>
    internal static Phone Tilt(Phone phone, float pixels)
    {
        // The sign gives the direction, so a second drag of the negated length turns the phone
        // back.
        var mapper = phone.Host.Mapper;
        var from = mapper.Centre;
        mapper.MouseDown(MouseButton.Right, from, KeyModifiers.None);
        mapper.MouseMove(from + new Vector2(0, pixels));
        mapper.MouseUp(MouseButton.Right, from + new Vector2(0, pixels));
        return phone.Frames(2);
    }

    /// <summary>
    /// Brackets the 7.5 second limit from both sides, at 7.3 and 7.6, then checks that the
    /// experience already built is moved to the floor, not built again.
    /// </summary>
    [Fact]
    public void Looking_at_a_wall_places_the_experience_in_front_after_seven_and_a_half_seconds_and_the_floor_found_later_takes_it()
    {
        // Level, at the wall from the start: no plane meets the middle of the view.
        var pixels = 0f;
        using var phone = OpenInAR("paper-fox", p =>
        {
            // Turns the starting pitch into a drag length, with the screen's width standing for
            // 180 degrees: at 900 pixels wide, a pitch of 30 would need 150. The value is kept
            // outside the callback so that the same tilt can be undone later.
            pixels = p.Host.Mapper.ScreenSize.X * InputMapper.StartPitch / 180;
            Tilt(p, pixels);
        });
        var camera = Tolvena.Engine.Rendering.Camera.Main!;
        // A forward Y of 0.1 is a slope of about 6 degrees, so this confirms that the tilt left
        // the camera nearly level.
        Assert.InRange(camera.Transform.Forward.Y, -0.1f, 0.1f);
        var planes = ARController.Instance!.PlaneController;

        // Uses the app's clock and the controller's own start time, so time spent on launching and
        // loading does not count towards the limit.
        double Waited() => (Runtime.Current.Clock.UtcNow - planes.startTime).TotalSeconds;
        // Steps by single frames, as a larger step could jump over the limit and spoil the check
        // that nothing has been placed yet.
        while (Waited() < 7.3)
            phone.Frames(1);
        Assert.False(planes.placeInVoid);
        Assert.Null(SceneObject.Find("ARScene"));
        while (Waited() < 7.6)
            phone.Frames(1);
        Assert.True(planes.placeInVoid);
        Assert.False(planes.ScanGroundMessage.ActiveSelf);
        var forward = camera.Transform.Forward;
        // Only the direction's level parts are scaled: a forward of (0.6, 0, 0.8) with the camera
        // at height 1.5 gives (3, 0.75, 4).
        var expected = new Vector3(5 * forward.X, camera.Transform.Position.Y - 0.75f, 5 * forward.Z);
        phone.Until(() => SceneObject.Find("ARScene") is not null, "the fallback build");
        Assert.Equal(expected, SceneObject.Find("ARScene")!.Transform.Position);
        phone.Until(() => Built() is not null, "the experience to be ready").Frames(10);
        phone.Shot("ar-fallback-in-front");

        // Down at the floor again: the first plane found moves the experience onto it, with its shadow surface.
        Tilt(phone, -pixels);
        // The controller being switched off is the sign that a plane has taken the experience.
        phone.Until(() => !planes.Enabled, "the plane controller to place it").Frames(30);
        var floor = Services.Get<IArSession>().Planes.Trackables.Where(p => p.Alignment == PlaneAlignment.HorizontalUp).Min(p => p.Center.Y);
        var scene = Built()!;
        Assert.InRange(scene.Transform.Position.Y, floor - 0.01f, floor + 0.01f);
        Assert.NotNull(SceneObject.Find("Shadow Plane"));
        Assert.Single(SceneObject.FindObjects<ARScene>());
        phone.Shot("ar-fallback-on-floor");
    }

    [Fact]
    public void With_segmentation_on_the_room_occludes_the_experience_and_the_back_button_leaves_the_session_stopped()
    {
        // Set in the callback because the assertions below expect occlusion to be on as soon as
        // the AR screen is open.
        using var phone = OpenInAR("ringed-planet", _ => Tolvena.App.Screens.Settings.UseSegmentation = true);
        var session = Services.Get<IArSession>();
        Assert.True(session.Occlusion.Enabled);
        Assert.Equal(OcclusionPreference.PreferHuman, session.Occlusion.Preference);
        Assert.Equal(OcclusionQuality.Best, session.Occlusion.EnvironmentDepth);
        PlaceOnTheFloor(phone, "ringed-planet-occluded");
        Walk(phone, Key.S, 40);
        phone.Shot("ar-ringed-planet-occluded");

        phone.TapObject("Back");
        phone.OnScreen(TolvenaScenes.Home);
        Assert.False(session.Occlusion.Enabled);
        // The loader may still be listed after leaving; what matters is that it is not running.
        Assert.DoesNotContain(session.Loaders, l => l.Name == "AR Core Loader" && l.IsRunning);
        Assert.Null(ARController.Instance);
    }

    [Fact]
    public void A_tile_of_the_catalogue_opens_the_world_screen_and_its_experience_stands_on_the_floor()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home).Tap("Store").OnScreen(TolvenaScenes.Store);
        // Tiles are pooled, so their mere presence proves nothing: one must be active, and the
        // store must have finished building. Both pools are searched, so the same test serves the
        // first page and the one behind "Animals".
        static bool Shown() => Tolvena.App.Screens.MediaStoreController.Instance is { Building: false } store && store.MediaPooledItems.Concat<Behaviour>(store.CategoryPooledItems).Any(t => t.SceneObject.ActiveSelf);
        phone.Until(Shown, "the catalogue").Frames(20).Tap("Animals");
        phone.Until(Shown, "the animals").Frames(20).Tap("Paper Fox");
        phone.OnScreen(TolvenaScenes.ARScene);
        PlaceOnTheFloor(phone, "catalogue-paper-fox");
        // The journey never sets the id itself, so this shows that the tapped tile passed on the
        // right one.
        Assert.Equal("paper-fox", Built()!.SceneData.Experience.Id);
        Assert.NotNull(Tolvena.App.Screens.StoreOverAr.AddToRunningScreen);
        phone.Shot("ar-catalogue-paper-fox");
    }
}
