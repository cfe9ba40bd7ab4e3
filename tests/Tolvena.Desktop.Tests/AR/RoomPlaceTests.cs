/*
 * Checks how the simulated room stands in for a place on Earth and for a mapped place that a
 * camera can recognise. Tests put a RoomPhone in a pose, run simulated time and read the state of
 * RoomEarth or RoomPositioning. Many stop just short of a time limit and then go just past it, so
 * those waits depend on the limits published by the classes. The last test loads maps directly and
 * runs no frames.
 */
using Tolvena.Desktop.AR;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.AR;

/// <summary>The room as a place on Earth and as the partner's place that visual positioning recognises.</summary>
[Collection(GlCollection.Name)]
public sealed class RoomPlaceTests(GlContext gl)
{
    /// <summary>
    /// The geographic position given to the place in the room; RoomEarth ties it to PlaceInRoom,
    /// which the expected values below rely on.
    /// </summary>
    const double Latitude = 41.355013816, Longitude = 2.12546246979, Altitude = 83.1752378412964;

    [Fact]
    public void The_earth_localises_after_the_room_has_been_seen_and_its_accuracies_improve()
    {
        using var phone = new RoomPhone(gl);
        using var earth = new RoomEarth((RoomSession)phone.Session, Latitude, Longitude, Altitude);
        Services.Set<IEarthManager>(earth);
        var manager = new SceneObject("Session").AddComponent<ArAnchorManager>();
        Assert.Equal(FeatureSupported.Supported, earth.IsGeospatialModeSupported(GeospatialMode.Enabled));

        // Without the geospatial mode nothing is localised however long the camera looks.
        phone.Run(3);
        Assert.Equal(EarthState.ErrorGeospatialModeDisabled, earth.EarthState);
        Assert.Equal(ArTrackingState.None, earth.EarthTrackingState);

        earth.Configuration.GeospatialMode = GeospatialMode.Enabled;
        // Stops 0.3 s short of the limit. The three seconds run with the mode disabled do not
        // count, or tracking would have begun by now.
        phone.Run(RoomEarth.LocaliseSeconds - 0.3);
        Assert.Equal(ArTrackingState.None, earth.EarthTrackingState);
        Assert.Equal(default, earth.CameraGeospatialPose);
        // Before localisation an anchor is refused with null, not put at a guessed position.
        Assert.Null(manager.AddAnchor(Latitude, Longitude, Altitude, Quaternion.Identity));

        // Together with the run before, this is 0.2 s past the limit.
        phone.Run(0.5);
        Assert.Equal(ArTrackingState.Tracking, earth.EarthTrackingState);
        var first = earth.CameraGeospatialPose;
        // The phone stands over the room's origin, 1.4 m up: south and west of the place by the place's offset.
        var (lat, lon, alt) = earth.ToEarth(new Vector3(0, 1.4f, 0));
        Assert.Equal(lat, first.Latitude, 9);
        Assert.Equal(lon, first.Longitude, 9);
        Assert.Equal(alt, first.Altitude, 3);
        // A northward distance in metres, divided by the Earth's radius, is an angle in radians,
        // and 180/π turns it into degrees. It is subtracted because the phone at the origin stands
        // south of the place.
        Assert.Equal(Latitude - RoomEarth.PlaceInRoom.Z / RoomEarth.EarthRadius * 180 / Math.PI, first.Latitude, 9);
        Assert.Equal(Altitude + 1.4, first.Altitude, 3);
        Assert.InRange(first.HorizontalAccuracy, RoomEarth.BestHorizontal, RoomEarth.FirstHorizontal);

        phone.Run(6);
        var later = earth.CameraGeospatialPose;
        // Demands a clear gain of more than 1, so that tiny changes cannot pass as improvement.
        Assert.True(later.HorizontalAccuracy < first.HorizontalAccuracy - 1, $"{first.HorizontalAccuracy} → {later.HorizontalAccuracy}");
        Assert.True(later.VerticalAccuracy < first.VerticalAccuracy && later.OrientationYawAccuracy < first.OrientationYawAccuracy);

        // The built-in place stands where the room says it does, and back again.
        var anchor = manager.AddAnchor(Latitude, Longitude, Altitude, Quaternion.Identity);
        Assert.NotNull(anchor);
        // Latitude, longitude and altitude are turned back into room coordinates and must land
        // within a millimetre of where they started.
        Assert.True(Vector3.Distance(RoomEarth.PlaceInRoom, anchor.Transform.Position) < 0.001f, $"the anchor at {anchor.Transform.Position}");
    }

    [Fact]
    public void Facing_a_bare_corner_too_closely_never_localises_and_a_stopped_session_forgets()
    {
        using var phone = new RoomPhone(gl);
        using var earth = new RoomEarth((RoomSession)phone.Session, Latitude, Longitude, Altitude);
        earth.Configuration.GeospatialMode = GeospatialMode.Enabled;
        // Nose to the back wall: a few points at most are in view.
        phone.Hold(new Vector3(0, 1.4f, RoomGeometry.Back + 0.1f), pitch: 0, yaw: 180);
        // Four seconds are ample, as the two seconds below suffice in a good pose; so it is the
        // view that prevents localising.
        phone.Run(4);
        Assert.Equal(ArTrackingState.None, earth.EarthTrackingState);

        phone.Hold(new Vector3(0, 1.4f, 0), pitch: 35, yaw: 0);
        phone.Run(2);
        Assert.Equal(ArTrackingState.Tracking, earth.EarthTrackingState);
        // Stopping the loader takes the frames away, and the earth must drop its tracking soon
        // after, not keep the last pose.
        phone.Session.Loaders.Single(l => l.Name == RoomSession.WorldLoaderName).Stop();
        phone.Run(0.1);
        Assert.Equal(ArTrackingState.None, earth.EarthTrackingState);
    }

    [Fact]
    public void The_window_is_recognised_when_looked_at_and_lost_once_the_camera_looks_away()
    {
        using var phone = new RoomPhone(gl);
        using var positioning = new RoomPositioning((RoomSession)phone.Session);
        var events = new List<string>();
        positioning.PoseFound += () => events.Add("found");
        positioning.PoseLost += () => events.Add("lost");

        // The window in view, but the localizer not yet switched on: nothing is found.
        phone.Hold(new Vector3(0, 1.5f, 1.1f), pitch: 0, yaw: 90);
        phone.Run(1);
        Assert.Empty(events);

        positioning.Localizer.ServerLocalization = true;
        phone.Run(RoomPositioning.FindSeconds + 0.1);
        Assert.True(positioning.HasPose);
        Assert.Equal(["found"], events);
        Assert.Equal(RoomPositioning.SpaceOrigin, positioning.SpacePose.Position);

        // A glance away shorter than the losing time keeps the place; a long look away loses it.
        phone.Hold(new Vector3(0, 1.4f, 0), pitch: 35, yaw: 0);
        // Stops 0.3 s short of the losing time; the next 0.5 s goes 0.2 s past it.
        phone.Run(RoomPositioning.LoseSeconds - 0.3);
        Assert.True(positioning.HasPose);
        phone.Run(0.5);
        Assert.False(positioning.HasPose);
        Assert.Equal(["found", "lost"], events);

        // The floor and the table are not the partner's place.
        phone.Run(3);
        // Still two events: the loss is reported once, not again on each frame without the place.
        Assert.Equal(["found", "lost"], events);

        phone.Hold(new Vector3(0, 1.5f, 1.1f), pitch: 0, yaw: 90);
        phone.Run(1);
        // No frame runs after this call, so the second "lost" must be raised by the call itself.
        positioning.Localizer.StopLocalizing();
        Assert.Equal(["found", "lost", "found", "lost"], events);
    }

    [Fact]
    public async Task Maps_load_under_their_root_with_or_without_alignment_and_an_unknown_map_fails()
    {
        using var phone = new RoomPhone(gl);
        using var positioning = new RoomPositioning((RoomSession)phone.Session);
        var root = new SceneObject("Space").Transform;
        var localizer = positioning.Localizer;
        Assert.Equal([RoomPositioning.MapId], localizer.MapIds);

        var aligned = await localizer.LoadMap(RoomPositioning.MapId, root, false, true, applyAlignment: true);
        Assert.Same(root, aligned.Transform.Parent);
        Assert.Equal(RoomPositioning.MapAlignment, aligned.Transform.LocalPosition);
        // The same map loaded again without alignment sits at the root's origin, so the offset
        // above comes from the alignment alone.
        var plain = await localizer.LoadMap(RoomPositioning.MapId, root, false, true, applyAlignment: false);
        Assert.Equal(Vector3.Zero, plain.Transform.LocalPosition);

        await Assert.ThrowsAsync<InvalidOperationException>(() => localizer.LoadMap("elsewhere", root, false, true, true));
        // Each successful load made an object of its own, and the failed one left nothing under
        // the root.
        Assert.Equal(2, root.Children.Count);
    }
}
