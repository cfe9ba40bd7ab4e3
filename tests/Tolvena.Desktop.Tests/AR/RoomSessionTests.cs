/*
 * Tests the simulated AR room from end to end: planes, rays, light, depth, camera picture,
 * occlusion and the life of its loaders. Most tests hold a RoomPhone in a known pose, run frames
 * of 1/30 s and compare the result with the room's geometry, often by simple trigonometry. A new
 * pose shows only after frames have run, hence the short Run after each Hold. The last tests check
 * which camera settings choose the room. Average and VectorTolerance at the end serve the picture
 * and position checks.
 */
using Tolvena.Desktop.AR;
using Tolvena.Desktop.Input;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.Tests.AR;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters because they share a GL
/// context and static state such as the screen, the services and the input.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class RoomSessionTests(GlContext gl)
{
    [Fact]
    public void Looking_at_the_floor_finds_it_and_the_centre_ray_lands_on_it()
    {
        using var phone = new RoomPhone(gl);
        phone.Run(0.2);
        // After 0.2 s the session tracks, but a surface must be seen for longer before it becomes
        // a plane.
        Assert.Null(phone.Plane(PlaneClassification.Floor));
        Assert.Equal(ArServiceState.SessionTracking, phone.Session.State);

        phone.Run(1.3);
        var floor = phone.Plane(PlaneClassification.Floor);
        Assert.NotNull(floor);
        Assert.Equal(PlaneAlignment.HorizontalUp, floor.Alignment);
        Assert.Equal(0, floor.Center.Y, 3);
        Assert.True(floor.Boundary.Count >= 3 && floor.Extents.X > 0.2f, "the floor plane covers what was seen");
        // The plane must also have been announced through the change event, not only be present in
        // the list.
        Assert.Contains(phone.Changes, c => c.Added.Contains(floor));

        // 1.4 m up, looking 35° down: the ray meets the floor 2 m ahead, 2.44 m away.
        var hit = phone.CentreHit();
        Assert.NotNull(hit);
        // The phone's height is the side opposite the 35° angle, so the ray is 1.4 / sin 35° = 1.4
        // / 0.574 = 2.44 m long and reaches 1.4 / tan 35° = 2.00 m ahead.
        Assert.Equal(1.4f / MathF.Sin(35 * MathF.PI / 180), hit.Value.Distance, 2);
        Assert.Equal(new Vector3(0, 0, 2), hit.Value.Position, new VectorTolerance(0.02f));
        Assert.Equal(Vector3.UnitY, hit.Value.Up, new VectorTolerance(0.001f));
        Assert.Equal(floor.Id, hit.Value.TrackableId);
    }

    [Fact]
    public void A_seen_plane_grows_as_the_camera_looks_further()
    {
        using var phone = new RoomPhone(gl);
        phone.Run(1);
        var floor = phone.Plane(PlaneClassification.Floor)!;
        var before = floor.Extents;
        var changes = 0;
        floor.BoundaryChanged += _ => changes++;

        // A negative yaw turns the phone left, so floor that was outside the first view is seen
        // and the plane must widen along X.
        phone.Hold(new Vector3(0, 1.4f, 0), pitch: 35, yaw: -40);
        phone.Run(1);
        // Growth updates the same plane object, so code that holds a reference to it sees the new
        // extents.
        Assert.Same(floor, phone.Plane(PlaneClassification.Floor));
        Assert.True(floor.Extents.X > before.X + 0.2f, $"the floor grew sideways: {before} → {floor.Extents}");
        Assert.True(changes > 0);
    }

    [Fact]
    public void Facing_a_wall_for_long_enough_loses_the_floor_and_finds_the_wall()
    {
        using var phone = new RoomPhone(gl);
        phone.Run(1);
        var floor = phone.Plane(PlaneClassification.Floor)!;

        // Right wall, 2.5 m away, camera slightly raised: no floor in view.
        phone.Hold(new Vector3(0, 1.4f, 0), pitch: -10, yaw: 90);
        // The floor has been out of view for 1.5 s and is still kept; after two more seconds below
        // it is gone.
        phone.Run(1.5);
        Assert.Same(floor, phone.Plane(PlaneClassification.Floor));
        // The wall ahead at the start was seen too; this one faces back into the room along −X.
        var wall = Assert.Single(phone.Session.Planes.Trackables, p => p.Alignment == PlaneAlignment.Vertical && p.Normal.X < -0.999f);
        Assert.Equal(PlaneClassification.Wall, wall.Classification);
        Assert.Equal(2.5f, wall.Center.X, 3);

        phone.Run(2);
        Assert.Null(phone.Plane(PlaneClassification.Floor));
        Assert.Contains(phone.Changes, c => c.Removed.Contains(floor));
        var hit = phone.CentreHit();
        Assert.NotNull(hit);
        Assert.Equal(wall.Id, hit.Value.TrackableId);
        // The wall is 2.5 m away straight ahead, but the ray rises by 10°, so it is longer: 2.5 /
        // cos 10° = 2.54 m.
        Assert.Equal(2.5f / MathF.Cos(10 * MathF.PI / 180), hit.Value.Distance, 2);
    }

    [Fact]
    public void Over_the_table_the_nearest_hit_is_its_top()
    {
        using var phone = new RoomPhone(gl);
        // Straight above the table, looking down: the top is found and the floor round it too.
        phone.Hold(new Vector3(0.95f, 1.6f, 2.75f), pitch: 89, yaw: 0);
        phone.Run(1);
        var table = phone.Plane(PlaneClassification.Table);
        Assert.NotNull(table);
        Assert.Equal(0.76f, table.Center.Y, 3);
        // Extents are half sizes, measured from the centre, and so compare with TableHalf; the
        // millimetre allows for rounding.
        Assert.True(table.Extents.X <= RoomGeometry.TableHalf.X + 1e-3f, "the top ends at the table's edge");
        var floor = phone.Plane(PlaneClassification.Floor);
        Assert.NotNull(floor);
        var hits = new List<ArRaycastHit>();
        phone.Session.Raycasts.Raycast(new Vector2(RoomPhone.ScreenWidth / 2f, RoomPhone.ScreenHeight / 2f), hits, TrackableTypes.Planes);
        // The order matters: hits come nearest first, so the table top precedes the floor below
        // it.
        Assert.Equal([table.Id, floor.Id], hits.Select(h => h.TrackableId));
        // At 89° the ray is almost vertical: 0.84 / sin 89° still rounds to 0.84, so the height
        // difference can stand for the distance.
        Assert.Equal(1.6f - 0.76f, hits[0].Distance, 2);
    }

    [Fact]
    public void Nothing_is_found_through_a_wall()
    {
        using var phone = new RoomPhone(gl);
        // Walked out through the front wall and looking back at it: the floor is in the view but behind the wall.
        phone.Hold(new Vector3(0, 1.4f, 5.2f), pitch: 20, yaw: 180);
        phone.Run(2);
        Assert.Empty(phone.Session.Planes.Trackables);

        // One metre forward with the same tilt and heading puts the phone inside the wall, and now
        // the floor is found. Only the wall had kept it from being seen.
        phone.Hold(new Vector3(0, 1.4f, 4.2f), pitch: 20, yaw: 180);
        phone.Run(1);
        Assert.NotNull(phone.Plane(PlaneClassification.Floor));
    }

    [Fact]
    public void The_light_estimate_is_brighter_and_warmer_towards_the_lamp()
    {
        using var phone = new RoomPhone(gl);
        phone.Hold(new Vector3(0, 1.4f, 0), pitch: 0, yaw: 180);
        phone.Run(0.1);
        var away = phone.Frame.LightEstimate;
        // The lamp stands in the far left corner, 4.4 m away.
        phone.Hold(new Vector3(0, 1.4f, 0), pitch: -2, yaw: -26.3f);
        phone.Run(0.1);
        var towards = phone.Frame.LightEstimate;

        Assert.InRange(away.AverageBrightness!.Value, 0, 1);
        Assert.True(towards.AverageBrightness > away.AverageBrightness + 0.1f, $"{away.AverageBrightness} → {towards.AverageBrightness}");
        // A lower colour temperature is a warmer light, so looking towards the lamp must lower the
        // value.
        Assert.True(towards.AverageColorTemperature < away.AverageColorTemperature - 300, $"{away.AverageColorTemperature} K → {towards.AverageColorTemperature} K");
        Assert.True(towards.ColorCorrection!.Value.R > towards.ColorCorrection.Value.B, "warm light corrects towards red");
        // The main light is the lamp, shining away from its corner.
        var direction = towards.MainLightDirection!.Value;
        // The vector is the way the light travels. The lamp is to the left, ahead and above, so
        // its light goes right (+X), back (−Z) and down (−Y).
        Assert.True(direction.X > 0 && direction.Z < 0 && direction.Y < 0, $"{direction}");
        var sh = towards.AmbientSphericalHarmonics!;
        // Three bands of spherical harmonics have 1 + 3 + 5 = 9 coefficients.
        Assert.Equal(9, sh.Coefficients.Count);
        var towardsLamp = Vector3.Normalize(RoomGeometry.Lamp.Position - new Vector3(0, 1.4f, 0));
        Assert.True(sh.Evaluate(towardsLamp).X > sh.Evaluate(-towardsLamp).X, "more light arrives from the lamp's side");
    }

    [Fact]
    public void The_picture_shows_the_floor_in_its_lower_half_and_the_wall_above()
    {
        using var phone = new RoomPhone(gl);
        phone.Run(0.1);
        using var picture = phone.Picture();
        Assert.Equal(RoomPhone.ScreenWidth, picture.Width);

        // The rows are fractions of the height counted from the bottom, because Picture puts row 0
        // there. The lowest edge is left out.
        var (bottom, bottomSpread) = Average(picture, 0.02f, 0.2f);
        var (top, _) = Average(picture, 0.9f, 0.98f);
        var (_, wholeSpread) = Average(picture, 0, 1);
        Assert.True(wholeSpread > 0.05f, "the picture is not one flat colour");
        Assert.True(bottomSpread > 0.005f, "the floor shows its boards");
        // Wood below is warm (red well over blue); the plaster wall above is pale and nearly grey.
        Assert.True(bottom.R - bottom.B > 0.12f, $"floor colour {bottom}");
        Assert.True(top.R + top.G + top.B > bottom.R + bottom.G + bottom.B, $"wall {top} is lighter than floor {bottom}");
        // Red minus blue measures warmth: the wall may be brighter in all channels and still has
        // to have the smaller difference.
        Assert.True(top.R - top.B < bottom.R - bottom.B, $"wall {top} is greyer than floor {bottom}");
    }

    /// <summary>
    /// Each case saves its picture for people to look at; the assertions only catch pictures that
    /// are blank, nearly black or washed out.
    /// </summary>
    [Theory]
    [InlineData("room-start", 0, 1.4f, 0, 35, 0)]
    [InlineData("room-lamp-corner", 0.3f, 1.45f, 0.5f, 12, -35)]
    [InlineData("room-table-and-heads", 0.8f, 1.5f, 0.2f, 18, -62)]
    [InlineData("room-window", -0.8f, 1.4f, 1.8f, 8, 95)]
    [InlineData("room-posters", 0, 1.5f, 1.2f, 4, 0)]
    [InlineData("room-door", 0.6f, 1.4f, 1.5f, 10, 170)]
    [InlineData("room-plant", -0.6f, 1.4f, 1.2f, 14, 200)]
    public void Room_pictures_from_several_poses(string name, float x, float y, float z, float pitch, float yaw)
    {
        // Four times the size gives 432 × 912 pixels, enough to judge by eye.
        using var phone = new RoomPhone(gl, scale: 4);
        phone.Hold(new Vector3(x, y, z), pitch, yaw);
        phone.Run(0.1);
        using var picture = phone.Picture();
        RoomPhone.Save(picture, name);
        var (mean, spread) = Average(picture, 0, 1);
        Assert.True(spread > 0.04f, $"{name} is not blank");
        // The sum of three channels may lie from 0.6 to 2.7, a mean channel value of 0.2 to 0.9.
        Assert.InRange(mean.R + mean.G + mean.B, 0.6f, 2.7f);
    }

    [Fact]
    public void Walking_forward_moves_the_camera_along_its_heading()
    {
        using var phone = new RoomPhone(gl);
        // The mapper posts to the same input as RoomPhone.Hold, so the pose it sends replaces the
        // one the phone was given at the start.
        var mapper = new InputMapper(Engine.Input.Post, _ => false, new Vector2(RoomPhone.ScreenWidth, RoomPhone.ScreenHeight));
        mapper.Start();
        phone.Run(0.1);
        var start = phone.Frame.Position;
        Assert.Equal(InputMapper.StartPosition, start);

        mapper.KeyChanged(Key.W, down: true, KeyModifiers.None);
        // The second argument is the step in seconds: half a second at WalkSpeed gives the
        // distance expected below.
        mapper.Tick(1, 0.5f);
        phone.Run(0.1);
        var walked = phone.Frame.Position - start;
        // Y must stay 0 although the phone is tilted: walking follows the heading over the floor,
        // not the line of sight.
        Assert.Equal(new Vector3(0, 0, InputMapper.WalkSpeed * 0.5f), walked, new VectorTolerance(1e-4f));
        // Tilted down, the view still looks ahead: the hit moves forward with the phone.
        Assert.Equal(InputMapper.StartPitch, phone.Frame.Rotation.ToEuler().X, 2);
    }

    [Fact]
    public void The_depth_picture_measures_the_room_when_occlusion_is_on()
    {
        using var phone = new RoomPhone(gl);
        phone.Run(0.1);
        var occlusion = phone.Session.Occlusion;
        Assert.Null(occlusion.EnvironmentDepthTexture);
        // With occlusion off there is neither a depth texture nor a depth value, and asking gives
        // null, not an exception.
        Assert.Null(occlusion.DepthAt(new Vector2(0.5f)));

        occlusion.Enabled = true;
        phone.Run(0.1);
        Assert.NotNull(occlusion.EnvironmentDepthTexture);
        // The centre sees the floor 2.44 m along the view; lower in the picture the floor is nearer.
        Assert.Equal(2.44f, occlusion.DepthAt(new Vector2(0.5f))!.Value, 1);
        Assert.True(occlusion.DepthAt(new Vector2(0.5f, 0.1f)) < 2);
        var depth = (Texture2D)occlusion.EnvironmentDepthTexture;
        var c = depth.GetPixels32();
        // Goes to the middle row, then to the middle of that row, at four bytes a pixel.
        var centre = ((depth.Height / 2) * depth.Width + depth.Width / 2) * 4;
        // Depth is stored in millimetres over two channels, red holding the high byte and green
        // the low one. 2.44 m is 2440 = 9 × 256 + 136, inside the range allowed.
        Assert.InRange(c[centre] * 256 + c[centre + 1], 2300, 2600);
    }

    [Fact]
    public void The_depth_picture_is_that_of_the_latest_frame()
    {
        using var phone = new RoomPhone(gl);
        var occlusion = phone.Session.Occlusion;
        occlusion.Enabled = true;
        // Read after frames in which nobody read it, each time from a new place: it measures from the last.
        foreach (var (position, pitch, yaw) in new[] { (new Vector3(0, 1.4f, 0), 30f, 0f), (new Vector3(0.4f, 1.2f, 1.5f), 5f, 90f), (new Vector3(-1f, 1.6f, 2f), 60f, 200f) })
        {
            phone.Hold(position, pitch, yaw);
            phone.Run(0.1);
            var frame = phone.Frame;
            // The camera looks along its own +Z, so turning that axis by the pose gives the
            // direction of the picture's centre.
            var forward = Vector3.Transform(Vector3.UnitZ, frame.Rotation);
            // Cast works out the distance from the room's geometry, apart from the depth picture.
            // A depth kept from an earlier pose would not match it.
            Assert.Equal(RoomGeometry.Cast(frame.Position, forward), occlusion.DepthAt(new Vector2(0.5f))!.Value, 1);
        }
    }

    [Fact]
    public void The_app_camera_takes_the_pose_projection_and_picture()
    {
        using var phone = new RoomPhone(gl);
        var eye = new SceneObject("AR camera") { Tag = Camera.MainCameraTag };
        // The camera begins with a black background and a 90° field of view, so the checks below
        // can tell that the session's values and picture have replaced them.
        var camera = eye.AddComponent<Camera>(c => { c.ClearFlags = CameraClearFlags.SolidColor; c.BackgroundColor = Color.Black; c.FieldOfView = 90; });
        eye.AddComponent<CameraBackground>();
        phone.Hold(new Vector3(0.5f, 1.3f, 0.2f), pitch: 30, yaw: 20);
        phone.Run(0.2);

        var frame = phone.Frame;
        Assert.Equal(frame.Position, eye.Transform.Position);
        Assert.True(Quaternion.Dot(frame.Rotation, eye.Transform.Rotation) > 0.9999f);
        Assert.Equal(RoomSession.FieldOfView, camera.FieldOfView);
        // None of the device layers may be left in the app camera's mask.
        Assert.Equal(0, camera.CullingMask & ArLayers.DeviceMask);
        // The screen shows the room picture, not the camera's black.
        var screen = phone.Device.ReadScreen();
        var lit = 0;
        // A pixel counts as lit when its three channels add up to more than 120 of 765, which
        // black pixels cannot do.
        for (var i = 0; i < screen.Length; i += 4)
            lit += screen[i] + screen[i + 1] + screen[i + 2] > 120 ? 1 : 0;
        // Nine tenths of the pixels must be lit, which leaves room for dark things in the picture.
        Assert.True(lit > screen.Length / 4 * 0.9, $"{lit} of {screen.Length / 4} pixels show the room");
        // The right way up: wood at the bottom (the screen's last rows), plaster at the top.
        float Warmth(int row)
        {
            // Averages red minus blue along one row. Here row 0 is the top of the screen, the
            // opposite of RoomPhone.Picture.
            var sum = 0f;
            for (var x = 0; x < GlContext.Width; x++)
            {
                var i = (row * GlContext.Width + x) * 4;
                sum += screen[i] - screen[i + 2];
            }
            return sum / GlContext.Width;
        }
        Assert.True(Warmth(GlContext.Height - 2) > Warmth(1) + 20, $"bottom {Warmth(GlContext.Height - 2)}, top {Warmth(1)}");
    }

    [Fact]
    public void With_occlusion_on_the_table_hides_what_stands_behind_it()
    {
        using var phone = new RoomPhone(gl);
        var eye = new SceneObject("AR camera") { Tag = Camera.MainCameraTag };
        var camera = eye.AddComponent<Camera>(c => c.ClearFlags = CameraClearFlags.SolidColor);
        eye.AddComponent<CameraBackground>();
        var box = Primitives.Create(PrimitiveType.Cube);
        box.Transform.Position = new Vector3(0.95f, 0.3f, 3.4f);
        box.Transform.LocalScale = new Vector3(0.2f);
        box.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Unlit/Color") { Color = new Color(1, 0, 0) };
        // Over the table's near edge, looking at the box on the floor behind it.
        phone.Hold(new Vector3(0.95f, 1.2f, 1.4f), pitch: 24.2f, yaw: 0);

        // Runs frames first so that a moved box or a switched occlusion takes effect, then tests
        // the screen pixel at the box's centre for nearly pure red.
        bool Red()
        {
            phone.Run(0.1);
            var p = camera.WorldToScreenPoint(box.Transform.Position);
            var screen = phone.Device.ReadScreen();
            // Screen points count Y upwards while the rows read back start at the top, so Y is
            // flipped: a point at Y 0 is in the last row.
            var i = ((GlContext.Height - 1 - (int)p.Y) * GlContext.Width + (int)p.X) * 4;
            return screen[i] > 200 && screen[i + 1] < 60 && screen[i + 2] < 60;
        }

        Assert.True(Red(), "without occlusion the box is drawn over the room");
        phone.Session.Occlusion.Enabled = true;
        Assert.False(Red(), "the table top hides the box");
        // The table top is at 0.76 m and the cube is 0.2 m high, so a centre at 0.86 m stands it
        // exactly on the top.
        box.Transform.Position = new Vector3(0.95f, 0.86f, 2.9f);
        Assert.True(Red(), "a box standing on the table is not hidden by it");
        // Back to the first arrangement: the box shows again, so it was occlusion that hid it and
        // not its place.
        phone.Session.Occlusion.Enabled = false;
        box.Transform.Position = new Vector3(0.95f, 0.3f, 3.4f);
        Assert.True(Red());
    }

    [Fact]
    public void Stopping_the_loader_ends_the_frames_and_forgets_the_planes()
    {
        using var phone = new RoomPhone(gl);
        phone.Run(1);
        var floor = phone.Plane(PlaneClassification.Floor)!;
        var world = phone.Session.Loaders.Single(l => l.Name == RoomSession.WorldLoaderName);
        world.Stop();
        Assert.True(world.IsInitialized);
        // No frame runs between Stop and these checks, so the frame, the planes and their removal
        // event must be dealt with inside Stop.
        Assert.Null(phone.Session.Camera.LastFrame);
        Assert.Empty(phone.Session.Planes.Trackables);
        Assert.Contains(phone.Changes, c => c.Removed.Contains(floor));
        Assert.Equal(ArServiceState.Ready, phone.Session.State);

        // Stop leaves the loader initialised, so Start works again without another Initialize.
        Assert.True(world.Start());
        phone.Run(0.1);
        Assert.NotNull(phone.Session.Camera.Image);

        // A disabled session delivers no frames and finds nothing, and picks up again when enabled.
        phone.Session.Enabled = false;
        // Unlike Stop, disabling keeps the last frame: it can still be read, and it must remain
        // the same object while frames run.
        var last = phone.Frame;
        phone.Run(1);
        Assert.Same(last, phone.Frame);
        Assert.Empty(phone.Session.Planes.Trackables);
        phone.Session.Enabled = true;
        phone.Run(1);
        Assert.NotSame(last, phone.Frame);
        Assert.NotNull(phone.Plane(PlaneClassification.Floor));
    }

    [Fact]
    public void Loaders_are_found_by_name_and_reordered_lists_are_checked()
    {
        using var test = new TestEngine();
        var session = DesktopAr.Register(test.Engine, (string?)null);
        Assert.Equal([RoomSession.WorldLoaderName, RoomSession.ViewerLoaderName], session.Loaders.Select(l => l.Name));
        Assert.True(session.TrySetActiveLoaders([.. session.Loaders.Reverse()]));
        // The refused list must leave the reversed one in force, as the viewer coming first below
        // shows.
        Assert.False(session.TrySetActiveLoaders([new ForeignLoader()]));

        // The reversed list initialises the viewer first; its start tracks nothing.
        Assert.True(session.InitializeLoaders());
        Assert.Equal(RoomSession.ViewerLoaderName, session.ActiveLoader!.Name);
        session.StartSubsystems();
        Assert.True(session.ActiveLoader.IsRunning);
        test.Frame();
        Assert.Null(session.Camera.LastFrame);
        Assert.NotEqual(ArServiceState.SessionTracking, session.State);

        var world = session.Loaders[0];
        // Start is refused until Initialize has succeeded. Loaders[0] is still the world loader,
        // because setting the active list does not reorder Loaders.
        Assert.False(world.Start());
        Assert.True(world.Initialize());
        Assert.True(world.Start());
        // No frame has run since the start, so the session is only initialising; tracking comes
        // with frames.
        Assert.Equal(ArServiceState.SessionInitializing, session.State);
    }

    /// <summary>
    /// Each of its steps would succeed, so when the session refuses it, that is because it is not
    /// one of the session's own loaders.
    /// </summary>
    sealed class ForeignLoader : IArLoader
    {
        public string Name => "Elsewhere";
        public bool IsInitialized => false;
        public bool IsRunning => false;
        public bool Initialize() => true;
        public bool Start() => true;
        public void Stop() { }
        public void Deinitialize() { }
    }

    /// <summary>
    /// " Room " shows that case and surrounding spaces are ignored, and null that the room is the
    /// default. The support check reads the same setting and must reach the same answer as the
    /// session, or the app would offer AR that cannot run.
    /// </summary>
    [Theory]
    [InlineData("webcam", false)]
    [InlineData("clip.mp4", false)]
    [InlineData(" Room ", true)]
    [InlineData(null, true)]
    public void The_camera_setting_chooses_the_room_and_agrees_with_the_support_check(string? camera, bool room)
    {
        using var test = new TestEngine();
        var settings = new CameraSetting(camera);
        var session = DesktopAr.Register(test.Engine, settings);
        var support = new Tolvena.Desktop.Platform.DesktopArSupport(settings);
        support.CheckAvailability();
        Assert.Equal(room, session is RoomSession);
        Assert.Equal(room ? ArServiceState.Ready : ArServiceState.Unsupported, support.State);
        Assert.Equal(room ? ArServiceState.Ready : ArServiceState.Unsupported, session.State);
    }

    /// <summary>
    /// Answers for the camera key alone; other settings read as null, that is, not set.
    /// </summary>
    sealed class CameraSetting(string? camera) : IAppSettings
    {
        public string? Get(string key) => key == SettingKeys.Camera ? camera : null;
    }

    [Theory]
    [InlineData("webcam")]
    [InlineData("clip.mp4")]
    public void Real_pixels_report_the_service_unsupported(string camera)
    {
        using var test = new TestEngine();
        var session = DesktopAr.Register(test.Engine, camera);
        // Even an unsupported session is registered as the service, so callers find one whose
        // state they can ask.
        Assert.Same(session, Services.Get<IArSession>());
        Assert.Equal(ArServiceState.Unsupported, session.State);
        Assert.Empty(session.Loaders);
        // Without a room a ray returns false and does not throw, so callers need no special case.
        Assert.False(session.Raycasts.Raycast(Vector2.Zero, []));
        Assert.Null(session.Camera.Image);
    }

    /// <summary>
    /// Gives the mean colour of a band of rows and the spread of its brightness, the standard
    /// deviation, with channels from 0 to 1. The band is a pair of fractions of the height, and
    /// fromRow must be below 1.
    /// </summary>
    static (Color Mean, float Spread) Average(Texture2D picture, float fromRow, float toRow)
    {
        var pixels = picture.GetPixels32();
        // In a picture of 228 rows, 0.02 to 0.2 gives rows 4 to 44, as y1 is exclusive. Max keeps
        // at least one row, so n is not 0 in the divisions below.
        int y0 = (int)(fromRow * picture.Height), y1 = Math.Max(y0 + 1, (int)(toRow * picture.Height));
        double r = 0, g = 0, b = 0, sq = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                var i = (y * picture.Width + x) * 4;
                double pr = pixels[i] / 255.0, pg = pixels[i + 1] / 255.0, pb = pixels[i + 2] / 255.0;
                r += pr; g += pg; b += pb;
                // Brightness is the mean of the three channels, so its square is the squared sum
                // over 9.
                sq += (pr + pg + pb) * (pr + pg + pb) / 9;
                n++;
            }
        }
        r /= n; g /= n; b /= n;
        var mean = (r + g + b) / 3;
        // The variance is the mean of the squares less the square of the mean. Half the pixels at
        // 0.2 and half at 0.4 give 0.10 − 0.09 = 0.01, a spread of 0.1. In a flat picture rounding
        // can take it just below 0, where the root would be NaN, hence the Max.
        return (new Color((float)r, (float)g, (float)b), (float)Math.Sqrt(Math.Max(sq / n - mean * mean, 0)));
    }

    /// <summary>
    /// Lets Assert.Equal accept positions up to a given distance apart, since rays and poses carry
    /// rounding errors.
    /// </summary>
    sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code. With a tolerance no finer hash can
        /// promise that, so the value is constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
