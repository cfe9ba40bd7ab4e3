/*
 * Drives the map screen through touches, the wheel and location settings, and checks the camera,
 * the markers, the info panel and the messages. OpenMap leads from Home to a ready map,
 * WaitForMarkers waits for the first geopoints, and Settle lets late answers arrive before a test
 * picks a marker. Taps on the map go through Pixel, which turns the map's layout units into screen
 * pixels.
 */
using System.Numerics;
using SkiaSharp;
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Desktop.Input;
using Tolvena.Desktop.Map;
using Tolvena.Desktop.Platform;
using Tolvena.Engine.UI;
using Tolvena.Journeys.Shell;
using Tolvena.Platform;
using Xunit.Sdk;

namespace Tolvena.Journeys.Map;

/// <summary>The map of geolocated experiences, used as a visitor to the demo's city would.</summary>
public class MapJourneys
{
    /// <summary>
    /// Pass false for allow when the settings already grant the location, as there is then no
    /// question to answer. The map is ready on return, but its markers may still be on their way.
    /// </summary>
    static SlippyMap OpenMap(Phone phone, bool allow = true)
    {
        phone.OnScreen(TolvenaScenes.Home).Tap("Store").OnScreen(TolvenaScenes.Store);
        phone.Tap("Map").OnScreen(TolvenaScenes.Map);
        if (allow)
            phone.Tap("Allow");
        phone.Until(() => MapController.Instance?.Map is not null, "the map");
        return (SlippyMap)MapController.Instance!.Map!;
    }

    /// <summary>
    /// Waits only for the first markers; answers that come later may still replace them, which is
    /// what Settle is for.
    /// </summary>
    static Phone WaitForMarkers(Phone phone) =>
        phone.Until(() => MapController.Instance?.Markers is { Count: > 0 }, "the geopoints").Frames(30);

    /// <summary>A point of the map in screen pixels (bottom-left origin), from layout units of its rectangle.</summary>
    internal static Vector2 Pixel(SlippyMap map, SKPoint local)
    {
        var drawn = UiQuery.FindObject("MapView") ?? throw new XunitException("The map is not drawn");
        // Screen pixels per layout unit, taken from the width alone. A map 1080 units wide drawn
        // 540 pixels wide gives 0.5. With its left edge at 0 and its top at 960, the point (200,
        // 300) then lands on (100, 810): layout heights count down from the top, screen heights up
        // from the bottom.
        var k = drawn.Width / map.DrawnSize.Width;
        return new Vector2(drawn.X + local.X * k, drawn.YMax - local.Y * k);
    }

    /// <summary>Taps the head of the pin of a geopoint.</summary>
    internal static Phone TapPin(Phone phone, SlippyMap map, GeoPoint place)
    {
        var p = map.ToScreen(place);
        // The place itself is at the foot of the pin, so the tap goes 58 layout units above it, to
        // the head.
        return phone.Tap(Pixel(map, new SKPoint(p.X, p.Y - 58)));
    }

    /// <summary>Lets the answers of geopoint requests still under way arrive; each replaces the markers.</summary>
    static void Settle(Phone phone)
    {
        // Measured by the clock and not in frames, because the answers come in real time. The
        // short sleep keeps this to 300 frames at most.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 1.5)
        {
            phone.Frames(1);
            Thread.Sleep(5);
        }
    }

    static bool Inside(SlippyMap map, GeoPoint place)
    {
        // Margins in layout units, wider at the top, keep a chosen pin clear of the edges and what
        // is drawn there. On a map 1080 wide, x must lie between 100 and 880.
        var p = map.ToScreen(place);
        return p.X > 100 && p.X < map.DrawnSize.Width - 200 && p.Y > 300 && p.Y < map.DrawnSize.Height - 200;
    }

    /// <summary>
    /// One long visit: zoom out, open a far experience, come back to the near one and go on to AR.
    /// The later steps rely on the camera and markers the earlier ones leave.
    /// </summary>
    [Fact]
    public void The_near_geopoint_opens_in_AR_and_a_far_one_says_it_is_far()
    {
        using var phone = Phone.LaunchApp();
        var map = OpenMap(phone);
        WaitForMarkers(phone).Shot("map-near");
        var controller = MapController.Instance!;
        Assert.Equal(LocationServiceStatuses.SuccessfullyActivated, controller.locationServiceCurrentStatus);
        Assert.Equal(18, map.Camera.Zoom, 2);

        // Out two levels: the radius quadruples, so the far neighbours are fetched.
        var zoomOut = Pixel(map, map.Controls.ZoomOut);
        // The frames after each tap let the zoom finish, so that two taps take the camera from 18
        // to 16.
        phone.Tap(zoomOut).Frames(40).Tap(zoomOut).Frames(40);
        phone.Until(() => controller.Markers is { Count: > 1 }, "the far geopoints");
        // A late answer would replace the markers while one of them is being chosen and tapped.
        Settle(phone);
        Assert.Equal(16, map.Camera.Zoom, 1);
        phone.Drag(Pixel(map, new SKPoint(540, 900)), Pixel(map, new SKPoint(400, 1100))).Frames(60);
        Settle(phone);
        phone.Shot("map-panned");
        Assert.NotEqual(MapController.DefaultTarget, map.Camera.Target);

        // The pin must stand alone, because a tap on a cluster opens no experience, and well
        // inside the map, so that the tap reaches it.
        var far = map.VisibleClusters.First(c => c.IsSingle && c.First.Kind == MarkerKind.Far && Inside(map, c.First.Position)).First;
        TapPin(phone, map, far.Position);
        // The pin's title carries the id of its experience, which is how the panel's item is
        // recognised.
        phone.Until(() => controller.InfoPanel!.Item?.Id == far.Title, "the far experience").Frames(90);
        phone.Shot("map-far");
        Assert.Equal("You can't view this experience because you are too far from it.", controller.InfoPanel!.Message!.Value);
        Assert.False(controller.InfoPanel.ViewButton!.SceneObject.ActiveInHierarchy);
        phone.TapObject("CloseInfo").Frames(10);
        Assert.False(controller.InfoPanel.SceneObject.ActiveSelf);

        // Single also checks that just one marker counts as near.
        var near = controller.Markers!.Single(m => m.IsNearMarker);
        // The zooming and dragging have moved the camera away, so it is brought back before the
        // pin is tapped.
        map.MoveCamera(near.Position!.GetLatLng(), 18);
        phone.Frames(30);
        TapPin(phone, map, near.Position!.GetLatLng()).Until(() => controller.InfoPanel!.Item?.Id == near.MediaId, "the near experience").Frames(90);
        phone.Shot("map-near-panel");
        phone.Tap("View in AR").Until(() => SceneLoader.CurrentLoadedScene is TolvenaScenes.ARScene or TolvenaScenes.FakeARScene, "the AR screen");
        // The chosen experience is handed to the AR screen through this static value, and the
        // map's controller is gone once its screen is left.
        Assert.Equal(near.MediaId, ApplicationController.MediaIDToBeLoadedInAR);
        Assert.Null(MapController.Instance);
    }

    /// <summary>A drag with Ctrl (two fingers about the centre) or Shift (two fingers together) held.</summary>
    static Phone TwoFingerDrag(Phone phone, Vector2 from, Vector2 to, KeyModifiers modifiers)
    {
        // The modifier is given with the press only and holds until the release.
        phone.Host.Mapper.MouseDown(MouseButton.Left, from, modifiers);
        phone.Frames(1);
        for (var i = 1; i <= 12; i++)
        {
            // Twelve moves, one per frame: the sixth is halfway and the twelfth exactly at the
            // end, so the map sees a steady movement and not a jump.
            phone.Host.Mapper.MouseMove(Vector2.Lerp(from, to, i / 12f));
            phone.Frames(1);
        }
        phone.Host.Mapper.MouseUp(MouseButton.Left, to);
        return phone.Frames(2);
    }

    [Fact]
    public void The_wheel_zooms_two_fingers_turn_and_tilt_and_the_compass_turns_north_up()
    {
        using var phone = Phone.LaunchApp(settings: new() { [SettingKeys.Allow] = "location" });
        var map = OpenMap(phone, allow: false);
        phone.Frames(30);
        var middle = Pixel(map, new SKPoint(540, 1000));
        // A negative turn of the wheel zooms out, hence a zoom below the opening 18.
        phone.Host.Mapper.Wheel(new Vector2(0, -2), middle, 0);
        phone.Frames(10);
        Assert.True(map.Camera.Zoom < 18, $"zoom {map.Camera.Zoom}");

        // Starts to the right of the middle and moves up and inwards, so the two fingers turn
        // about the centre.
        TwoFingerDrag(phone, Pixel(map, new SKPoint(800, 1000)), Pixel(map, new SKPoint(700, 700)), KeyModifiers.Control);
        Assert.NotEqual(0, map.Camera.Bearing, 1);
        // Straight up, both fingers together, which tilts the map.
        TwoFingerDrag(phone, Pixel(map, new SKPoint(540, 1200)), Pixel(map, new SKPoint(540, 900)), KeyModifiers.Shift);
        Assert.True(map.Camera.Tilt > 5, $"tilt {map.Camera.Tilt}");
        phone.Frames(60).Shot("map-turned");

        // The camera takes time to swing back, so bearing and tilt are read only after ninety
        // frames.
        phone.Tap(Pixel(map, map.Controls.Compass)).Frames(90);
        Assert.Equal(0, map.Camera.Bearing, 1);
        Assert.Equal(0, map.Camera.Tilt, 1);
    }

    [Fact]
    public void With_the_location_switched_off_the_map_asks_and_opens_the_location_page()
    {
        // The permission is granted while the phone's location itself is switched off, so the map
        // asks for the latter.
        using var phone = Phone.LaunchApp(settings: new() { [SettingKeys.Allow] = "location" });
        ((DesktopLocationSettings)Services.Get<ILocationSettings>()).Turn(false);
        phone.OnScreen(TolvenaScenes.Home).Tap("Store").OnScreen(TolvenaScenes.Store).Tap("Map").OnScreen(TolvenaScenes.Map);
        phone.Until(() => UiQuery.FindText("Enable") is not null, "the question").Shot("map-enable-gps");
        phone.Tap("Enable").Frames(30);
        Assert.NotNull(phone.SystemLayer.Modal);
        phone.Shot("map-location-page");
        // Leaves the page without switching the location on, so the map must still open, with the
        // disabled status and its message.
        phone.Back().Frames(5);
        phone.Until(() => MapController.Instance?.Map is not null, "the map");
        Assert.Equal(LocationServiceStatuses.IsDisabled, MapController.Instance!.locationServiceCurrentStatus);
        Assert.Equal("Unable to determine device location, please enable or restart your GPS.", phone.SystemLayer.Toast);
        WaitForMarkers(phone).Shot("map-without-location");
        // The wait above makes sure that the list is not empty, on which Assert.All would pass
        // without checking anything.
        Assert.All(MapController.Instance.Markers!, m => Assert.False(m.IsNearMarker));
    }

    [Fact]
    public void A_location_that_never_comes_times_out_with_its_message()
    {
        using var phone = Phone.LaunchApp(settings: new() { [SettingKeys.Allow] = "location", [MapSettings.LocationTimesOut] = "true" });
        var map = OpenMap(phone, allow: false);
        // The map appears only after the wait for a location has ended, so status and message can
        // be read as soon as OpenMap returns.
        Assert.Equal(LocationServiceStatuses.InitializationTimeOut, MapController.Instance!.locationServiceCurrentStatus);
        Assert.Equal("Unable to determine device location, please enable or restart your GPS.", phone.SystemLayer.Toast);
        Assert.False(map.MyLocationEnabled);
    }

    [Fact]
    public void Zoomed_out_geopoints_gather_into_counted_clusters_a_drag_glides_on_my_location_comes_back_and_back_goes_Home()
    {
        using var phone = Phone.LaunchApp();
        var map = OpenMap(phone);
        WaitForMarkers(phone);
        var controller = MapController.Instance!;
        // The phone's own position, kept to compare with once the camera has been moved away.
        var here = map.MyLocation!.Value;

        map.MoveCamera(here, 11);
        phone.Until(() => controller.Markers is { Count: > 10 }, "the geopoints of the city");
        Settle(phone);
        phone.Frames(20).Shot("map-clusters");
        // The largest cluster, chosen after Settle so that late markers do not regroup it before
        // the tap.
        var cluster = map.VisibleClusters.Where(c => !c.IsSingle).MaxBy(c => c.Count)!;
        Assert.True(cluster.Count > 1);

        // A cluster has no experience of its own: its tap closes the panel and zooms in on it.
        controller.InfoPanel!.SceneObject.SetActive(true);
        // A cluster is tapped at its own point, without the offset TapPin uses for the head of a
        // pin.
        var at = map.ToScreen(cluster.X, cluster.Y);
        phone.Tap(Pixel(map, at)).Frames(60);
        // The panel was switched on by hand above, so this shows that the tap closed it.
        Assert.False(controller.InfoPanel.SceneObject.ActiveSelf);
        Assert.True(map.Camera.Zoom > 12, $"zoom {map.Camera.Zoom}");

        // A quick drag goes on gliding once the finger is up.
        phone.Drag(Pixel(map, new SKPoint(700, 1000)), Pixel(map, new SKPoint(300, 1000)), steps: 4);
        // Read right after the finger is lifted; any later change comes from the glide alone.
        var released = map.Camera.Target;
        phone.Frames(20);
        Assert.NotEqual(released, map.Camera.Target);
        Settle(phone);

        phone.Tap(Pixel(map, map.Controls.MyLocation)).Frames(90);
        // Four decimals of a degree are about 11 metres of latitude.
        Assert.Equal(here.Latitude, map.Camera.Target.Latitude, 4);
        Assert.Equal(here.Longitude, map.Camera.Target.Longitude, 4);

        phone.Back().OnScreen(TolvenaScenes.Home);
        Assert.Null(MapController.Instance);
        // The map was opened forward from Home, so Home's back key returns to it.
        phone.Back().OnScreen(TolvenaScenes.Map);
        phone.Until(() => MapController.Instance?.Map is not null, "the map again");
    }
}
