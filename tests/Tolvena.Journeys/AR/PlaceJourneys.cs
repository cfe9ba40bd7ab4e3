/*
 * Follows two place-based features in the simulated room: the geospatial screen with its Earth
 * anchor, and the partner place's menu, positioning screen and garden. Journeys enter by app
 * commands, then wait on the scene and on controller state before asserting. The partner hall is
 * downloaded from the menu and carried into the positioning screen through the static
 * VisualPositioningController.LoadedObject, so several journeys check that this is null again, and
 * the object gone, after leaving. Desk keys stand in for finding and losing the place where timing
 * matters, and one step finds it by looking.
 */
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Desktop.AR;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Journeys.Shell;
using Tolvena.Platform;

namespace Tolvena.Journeys.AR;

/// <summary>The geospatial screen and the partner place's menu and positioning screen, in the simulated room.</summary>
public class PlaceJourneys
{
    /// <summary>
    /// True only if the root still exists and some mesh under it is active in the hierarchy.
    /// Existence is tested first, so renderers are not asked of an object that has been destroyed.
    /// </summary>
    static bool Drawn(SceneObject? root) =>
        root.Exists() && root!.GetComponentsInChildren<MeshRenderer>().Any(r => r.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Checks the readout before tracking starts, then the anchor, the beacon on it and the readout
    /// again. The first reading has to come straight after the screen opens, while the Earth is
    /// still untracked.
    /// </summary>
    [Fact]
    public void The_geospatial_screen_localises_in_the_room_and_shows_its_beacon_at_the_anchor()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        CommandsController.ProcessCommand("openscenefree:12");
        phone.OnScreen(TolvenaScenes.GeoSpatial);
        var controller = SceneObject.FindObjects<GeoSpatialController>().Single();
        var text = controller.text!;
        // Before the Earth is tracked the pose reads as zeros.
        Assert.Contains("EarthTrackingState: None\n", text.Value);
        Assert.Contains("  LAT/LNG: 0.000000, 0.000000\n", text.Value);

        phone.Until(() => controller.AnchorObject.Exists(), "the Earth anchor", 20);
        var anchor = controller.AnchorObject!.Transform.Position;
        Assert.True(Vector3.Distance(RoomEarth.PlaceInRoom, anchor) < 0.01f, $"the anchor stands at the built-in place: {anchor}");
        // The pattern is false both while there is no experience under the anchor and while one is
        // still loading.
        phone.Until(() => controller.AnchorObject!.GetComponentInChildren<ARScene>() is { ReadyToShow: true }, "the beacon", 40).Frames(20);
        var root = controller.AnchorObject!.GetComponentInChildren<ARScene>()!.Transform;
        // The sign of the X scale is ignored, so a mirrored beacon passes as long as its size is
        // 4.
        Assert.Equal(4, MathF.Abs(root.LocalScale.X), 3);
        Assert.Equal(4, root.LocalScale.Y, 3);
        // The negated position points from the beacon back to the origin, and normalising it makes
        // the dot product below the cosine of the angle between the two.
        var toOrigin = Vector3.Normalize(-root.Position);
        // A cosine above 0.999 allows an error of about 2.6 degrees.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, root.Rotation), toOrigin) > 0.999f, "the beacon looks at the session's origin");
        Assert.True(Drawn(root.SceneObject), "the beacon is shown");

        var lines = text.Value.Split('\n');
        // The count guards the fixed indexes used below; a line added to the readout would shift
        // them.
        Assert.Equal(11, lines.Length);
        Assert.Equal("SessionState: SessionTracking", lines[0]);
        Assert.Equal("FeatureSupported: Supported", lines[2]);
        Assert.Equal("EarthState: Enabled", lines[3]);
        Assert.Equal("EarthTrackingState: Tracking", lines[4]);
        // The phone stands over the room's origin, 3 m south of the anchor.
        Assert.StartsWith("  LAT/LNG: 41.35498", lines[5]);
        // Only the beginning is compared, which leaves the remaining digits free to vary.
        Assert.StartsWith("  ALT: 8", lines[7]);
        // Takes a point half a unit above the beacon's foot. Z is the depth, so a value above zero
        // means in front of the camera; without that test a point behind could also seem to be on
        // the screen.
        var seen = Camera.Main!.WorldToScreenPoint(root.Position + new Vector3(0, 0.5f, 0));
        Assert.True(seen.Z > 0 && seen.X > 0 && seen.X < phone.Size.X && seen.Y > 0 && seen.Y < phone.Size.Y, $"the beacon is in view: {seen}");
        phone.Shot("geospatial-beacon");
    }

    /// <summary>
    /// Starts a phone and brings it through the menu to the positioning screen with the hall
    /// loaded. The caller owns the phone and must dispose it.
    /// </summary>
    static Phone OnPositioningScreen()
    {
        var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        CommandsController.ProcessCommand("openscenefree:13");
        phone.OnScreen(TolvenaScenes.Brackmoor_Menu);
        phone.Tap("Explore the hall");
        return phone.OnScreen(TolvenaScenes.Brackmoor_VPS);
    }

    /// <summary>
    /// One long visit: the menu's layout, the download, then finding and losing the place by key,
    /// finding it by sight, and leaving. The key steps count frames against the 1.5 s delay, so
    /// changing a frame count can change what is tested.
    /// </summary>
    [Fact]
    public void The_partner_hall_shows_when_the_place_is_found_hides_when_lost_and_goes_with_Back()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        CommandsController.ProcessCommand("openscenefree:13");
        phone.OnScreen(TolvenaScenes.Brackmoor_Menu).Shot("partner-menu");
        // Each card's explanation stands whole below its title.
        foreach (var id in new[] { "_brackmoor_vps", "_brackmoor_ar" })
        {
            var (name, hint) = (SceneObject.Find(id)!.GetComponent<Text>()!, SceneObject.Find(id + "_hint")!.GetComponent<Text>()!);
            // Y grows upwards, so the hint's upper edge must lie at or under the title's lower
            // edge, with half a unit allowed for rounding.
            Assert.True(UiQuery.Find(hint.SceneObject)!.Value.YMax <= UiQuery.Find(name.SceneObject)!.Value.Y + 0.5f, $"{id}'s text reaches into its title");
            Assert.True(hint.TextHeight <= hint.RectTransform.Rect.Height + 1, $"{id}'s text needs {hint.TextHeight} in {hint.RectTransform.Rect.Height}");
        }
        phone.Tap("Explore the hall");
        // The overlay is there only during the download, so it has to be caught before waiting for
        // the next screen.
        phone.Until(() => BrackmoorController.Instance?.downloadPopUp?.ActiveSelf == true, "the download overlay", 10).Frames(10).Shot("partner-downloading");
        phone.OnScreen(TolvenaScenes.Brackmoor_VPS);

        // Kept in a local because the static field is cleared on leaving, while the last checks
        // still need the object.
        var carried = VisualPositioningController.LoadedObject!;
        var screen = SceneObject.FindObjects<VisualPositioningController>().Single();
        Assert.Same(screen.ARSpace, carried.Transform.Parent);
        Assert.False(Drawn(carried), "hidden until the place is found");
        Assert.True(screen.MessageBox!.ActiveInHierarchy);
        phone.Shot("partner-looking");

        // The desk keys: F finds, and the hall shows 1.5 s later; H loses it again.
        phone.Press(Key.F).Frames(30);
        // The 30 frames run so far fall short of the delay, yet the hint has already gone: it
        // reacts to the finding itself, not to the display.
        Assert.False(Drawn(carried), "not before 1.5 s");
        Assert.False(screen.MessageBox.ActiveSelf);
        // Makes 105 frames since the key was pressed, which is past the delay.
        phone.Frames(75);
        Assert.True(Drawn(carried), "shown 1.5 s after the place was found");
        phone.Press(Key.H).Frames(2);
        Assert.False(Drawn(carried));
        Assert.True(screen.MessageBox.ActiveSelf);
        // Lost again within the 1.5 s, the hall still shows when they are up, beside the hint, until the next loss.
        phone.Press(Key.F).Frames(20).Press(Key.H).Frames(90);
        Assert.True(Drawn(carried), "a loss during the delay does not cancel the display");
        Assert.True(screen.MessageBox.ActiveSelf);
        // The hall is on show by now, so this second loss hides it, unlike the one during the
        // delay.
        phone.Press(Key.H).Frames(2);
        Assert.False(Drawn(carried));

        // Looking at the hall's window finds the place for real, and the lantern stands in its frame.
        FaceTrackingJourneys.Aim(phone, new Vector3(RoomGeometry.Right, 1.5f, 1.1f));
        // No key is pressed here: recognition has to come from the room's picture.
        phone.Until(() => Drawn(carried), "the hall recognised by its window", 10).Frames(5);
        Assert.False(screen.MessageBox.ActiveSelf);
        Assert.True(Vector3.Distance(RoomPositioning.SpaceOrigin, carried.Transform.Position) < 0.01f);
        Assert.NotNull(screen.ARSpace.Children.FirstOrDefault(c => c.SceneObject.Name == "Map " + RoomPositioning.MapId));
        phone.Shot("partner-hall-found");

        phone.TapObject("Back").OnScreen(TolvenaScenes.Brackmoor_Menu);
        // The reference is still held, but the object behind it must have been destroyed.
        Assert.False(carried.Exists());
        Assert.Null(VisualPositioningController.LoadedObject);
        // Leaving must also stop the search for the place, not only remove what it showed.
        Assert.False(Services.Find<IVisualPositioning>()!.Localizer.IsLocalizing);
    }

    /// <summary>
    /// The labels double as the switch keys in the journey below. One without a case of its own
    /// would run the default branch, which is the way back to Tolvena.
    /// </summary>
    public static TheoryData<string> WaysOut => ["back key", "command", "back to Tolvena"];

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Leaving_the_positioning_screen_any_way_disposes_the_carried_hall(string way)
    {
        using var phone = OnPositioningScreen();
        // Taken before leaving, since afterwards the static field is expected to be null.
        var carried = VisualPositioningController.LoadedObject!;
        Assert.True(carried.Exists());
        switch (way)
        {
            case "back key":
                phone.Back();
                break;
            case "command":
                CommandsController.ProcessCommand("openpage:map");
                break;
            default:
                CommandsController.ProcessCommand("openscenefree:2");
                break;
        }
        // The scene may change before the old objects are gone, so 30 more frames run before they
        // are looked for.
        phone.Until(() => SceneLoader.CurrentLoadedScene != TolvenaScenes.Brackmoor_VPS, "leaving the positioning screen").Frames(30);
        Assert.False(carried.Exists(), $"the hall is gone after the {way}");
        Assert.Null(VisualPositioningController.LoadedObject);
        Assert.Empty(SceneObject.FindObjects<ARScene>());
        // Only the back key is followed further, as it alone is expected to lead to the partner
        // menu.
        if (way == "back key")
        {
            // From the menu, the back key leaves the campaign instead of stepping back into the positioning screen.
            phone.OnScreen(TolvenaScenes.Brackmoor_Menu).Back();
            phone.OnScreen(TolvenaScenes.Home);
        }
    }

    /// <summary>
    /// Takes the menu's other card first and then returns, so that the failed hall is tried on a
    /// menu that has been opened a second time.
    /// </summary>
    [Fact]
    public void The_garden_opens_in_world_tracking_and_an_unknown_hall_says_so_and_leads_to_the_catalogue()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        CommandsController.ProcessCommand("openscenefree:13");
        phone.OnScreen(TolvenaScenes.Brackmoor_Menu);
        phone.Tap("The garden at home");
        phone.Until(() => SceneLoader.CurrentLoadedScene is TolvenaScenes.ARScene, "world tracking");
        Assert.Equal(BrackmoorController.DefaultMediaID_AR, ApplicationController.MediaIDToBeLoadedInAR);
        // The garden goes by media id through the ordinary world-tracking screen, so no hall may
        // have been loaded for it.
        Assert.Null(VisualPositioningController.LoadedObject);

        phone.Back().OnScreen(TolvenaScenes.Brackmoor_Menu);
        // Set on the menu's present instance, and only after coming back to it, because the next
        // tap reads it from there.
        BrackmoorController.Instance!.MediaID_VPS = "no-such-hall";
        phone.Tap("Explore the hall");
        phone.Until(() => UiQuery.FindText("Wrong media ID or it is not available.") is not null, "the wrong id message", 20);
        Assert.False(BrackmoorController.Instance.downloadPopUp!.ActiveSelf);
        phone.Frames(30).Shot("partner-wrong-id");
        // Still upright while the message is up; the request is released only on the way to the
        // catalogue.
        Assert.Equal(ScreenOrientation.Portrait, Screen.RequestedOrientation);
        phone.Tap("OK").OnScreen(TolvenaScenes.Store);
        // Out of the campaign's screens, the screen may turn again.
        Assert.Null(Screen.RequestedOrientation);
    }

    /// <summary>
    /// Gives the phone a still picture as its camera, which leaves it without AR, and checks that
    /// the menu stops before any download.
    /// </summary>
    [Fact]
    public void Without_AR_the_hall_says_so_and_downloads_nothing()
    {
        // A random name keeps runs going on at the same time from sharing or deleting each other's
        // picture.
        var picture = Path.Combine(Path.GetTempPath(), "tolvena-places-" + Guid.NewGuid().ToString("N") + ".png");
        using (var bitmap = new SkiaSharp.SKBitmap(64, 64))
        {
            bitmap.Erase(new SkiaSharp.SKColor(90, 120, 160));
            File.WriteAllBytes(picture, bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 90).ToArray());
        }
        try
        {
            // Declared inside the try, so the phone is disposed before the finally block deletes
            // the picture it uses.
            using var phone = Phone.LaunchApp(settings: new() { [SettingKeys.Camera] = picture });
            phone.OnScreen(TolvenaScenes.Home);
            CommandsController.ProcessCommand("openscenefree:13");
            phone.OnScreen(TolvenaScenes.Brackmoor_Menu);
            phone.Tap("Explore the hall");
            var controller = BrackmoorController.Instance!;
            // Waits for the overlay first: checked too early, the absence of a download would
            // prove nothing.
            phone.Until(() => controller.ARNotSupported!.ActiveSelf, "the no-AR overlay", 10).Frames(10);
            Assert.False(controller.downloadPopUp!.ActiveSelf);
            Assert.Null(VisualPositioningController.LoadedObject);
            phone.Shot("partner-no-ar");
            phone.Tap("OK").Frames(5);
            Assert.False(controller.ARNotSupported!.ActiveSelf);
            Assert.Equal(TolvenaScenes.Brackmoor_Menu, SceneLoader.CurrentLoadedScene);
        }
        finally
        {
            File.Delete(picture);
        }
    }
}
