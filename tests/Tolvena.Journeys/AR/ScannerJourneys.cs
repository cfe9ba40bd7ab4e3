/*
 * Runs the marker screen against the posters on the simulated room's wall, from recognition to the
 * experience, its hiding, and its move to other screens. Most journeys call OpenScanner, which
 * puts a RecognitionRest in place before the scene loads, and then FacePoster, which turns and
 * walks to one poster and only then lifts the rest. That order keeps a poster passed on the way
 * from being scanned. The other journeys cover posters that redirect or are inactive, a stalled
 * request, sleeping and waking, and leaving and reopening the screen. Results are read from
 * ScannerController, the image tracking service and the live scene objects.
 */
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Desktop.Input;
using Tolvena.Engine.Rendering;
using Tolvena.Journeys.Shell;
using Tolvena.Platform;

namespace Tolvena.Journeys.AR;

/// <summary>The marker screen in the simulated room: its posters are recognised from the room's picture.</summary>
public class ScannerJourneys
{
    /// <summary>
    /// Starts a phone with the camera already allowed; the caller disposes it.
    /// </summary>
    static Phone OpenScanner() => OpenScanner(Phone.LaunchApp(settings: new() { [SettingKeys.Allow] = "camera" }));

    /// <summary>
    /// Takes a phone that is already running, as the journey with the faulty service needs. It
    /// returns with the view level, the engine ready and recognition held off, so FacePoster must
    /// follow before anything can be scanned.
    /// </summary>
    static Phone OpenScanner(Phone phone)
    {
        phone.OnScreen(TolvenaScenes.Home);
        // Recognition rests until a journey has faced its poster, so that no other poster is scanned on the way.
        new SceneObject(RestName).AddComponent<RecognitionRest>().SceneObject.KeepAcrossLoads();
        // The rest is already in place and kept across loads, so it is at work from the new
        // screen's first frames.
        SceneLoader.LoadScene(TolvenaScenes.Scanner);
        phone.OnScreen(TolvenaScenes.Scanner);
        // Level, facing the wall with the posters.
        Tilt(phone, phone.Host.Mapper.ScreenSize.X * InputMapper.StartPitch / 180);
        // Without this wait a journey could begin before the engine is able to report anything.
        return phone.Until(() => Services.Get<IImageTracking>().IsInitialized, "the tracking engine");
    }

    /// <summary>
    /// Tips the view by a vertical right-button drag given in pixels, not degrees. Callers convert
    /// with the screen's width as 180 degrees, so on a screen 360 wide 60 degrees is 120 pixels.
    /// Positive values look down.
    /// </summary>
    static Phone Tilt(Phone phone, float pixels)
    {
        var mapper = phone.Host.Mapper;
        var from = mapper.Centre;
        mapper.MouseDown(MouseButton.Right, from, KeyModifiers.None);
        mapper.MouseMove(from + new Vector2(0, pixels));
        mapper.MouseUp(MouseButton.Right, from + new Vector2(0, pixels));
        return phone.Frames(2);
    }

    /// <summary>Turns (a right drag) until the poster is in the middle of the view, then walks up to it.</summary>
    static Vector3 FacePoster(Phone phone, int number)
    {
        // The middle of the poster's mesh in the room, used both for aiming and for measuring how
        // near the phone is.
        var poster = SceneObject.Find($"Poster {number}")!.GetComponent<MeshRenderer>()!.Bounds.Center;
        // Uses the rest left by OpenScanner, or makes a new one, as a second call would have to
        // because the first destroys it.
        var rest = SceneObject.Find(RestName) ?? new SceneObject(RestName).AddComponent<RecognitionRest>().SceneObject;
        Face(phone, poster);
        phone.Host.KeyChanged(Key.W, true, KeyModifiers.None);
        // W stays held while frames run, and is released once the phone is within 1.3 of the
        // poster.
        phone.Until(() => Vector3.Distance(Camera.Main!.Transform.Position, poster) < 1.3f, "the phone to near the poster", seconds: 20);
        phone.Host.KeyChanged(Key.W, false, KeyModifiers.None);
        // Centred again, because walking closer magnifies whatever error was left in the
        // direction.
        Face(phone, poster);
        // Gone only at the end of the next frame, after its last late frame.
        EngineObject.Destroy(rest);
        phone.Frames(1);
        // Switched on only after the rest has gone; any earlier, its next late frame would switch
        // recognition off again.
        Services.Get<IImageTracking>().CloudRecognition.Enabled = true;
        return poster;
    }

    /// <summary>
    /// Turns sideways in small drags, measuring the poster's place on the screen again after each
    /// one. It gives up after 80 tries without failing, so the caller's next wait is what notices a
    /// poster that was not reached.
    /// </summary>
    static Vector3 Face(Phone phone, Vector3 poster)
    {
        var mapper = phone.Host.Mapper;
        // Also stops if the scanner is no longer the current scene, as further drags would then
        // act on another screen.
        for (var i = 0; i < 80 && SceneLoader.CurrentLoadedScene == TolvenaScenes.Scanner; i++)
        {
            var at = Camera.Main!.WorldToScreenPoint(poster);
            var off = at.X - phone.Size.X / 2;
            // Close enough is within 2 percent of the width, or 8 pixels on a screen 400 wide. The
            // depth test keeps a poster behind the camera from passing as centred.
            if (at.Z > 0 && MathF.Abs(off) < phone.Size.X * 0.02f)
                break;
            // Moves by 0.3 of the error and at most 60 pixels: an error of 100 gives 30, one of
            // 400 is held to 60. With the poster behind the camera the error means nothing, so it
            // turns by a steady 60 until the poster comes in front.
            var step = at.Z > 0 ? Math.Clamp(off * 0.3f, -60, 60) : 60;
            var from = mapper.Centre;
            mapper.MouseDown(MouseButton.Right, from, KeyModifiers.None);
            mapper.MouseMove(from + new Vector2(step, 0));
            mapper.MouseUp(MouseButton.Right, from + new Vector2(step, 0));
            // The view has to follow the drag before the next measurement, or the same error would
            // be corrected twice.
            phone.Frames(2);
        }
        return poster;
    }

    /// <summary>
    /// The name is how FacePoster finds the object again, since OpenScanner does not return it.
    /// </summary>
    const string RestName = "Recognition rest";

    /// <summary>
    /// Keeps recognition off after the frame's tracking news and before its picture is searched. Held every frame:
    /// the app switches recognition on again whenever a marker is lost.
    /// </summary>
    sealed class RecognitionRest : Behaviour
    {
        /// <summary>
        /// Runs late in the frame and repeats, so whatever switched recognition on earlier in the
        /// same frame is undone.
        /// </summary>
        protected override void OnLateFrame() => Services.Get<IImageTracking>().CloudRecognition.Enabled = false;
    }

    /// <summary>
    /// Needs both a finished load and an active piece, so an experience hidden because its marker
    /// was lost gives null.
    /// </summary>
    static ARScene? Shown() => SceneObject.FindObjects<ARScene>().FirstOrDefault(s => s.ReadyToShow && s.sceneObjects.Any(o => o.SceneObject.ActiveInHierarchy));

    /// <summary>
    /// The full cycle on the first poster: found, placed, logged, lost and found again, with the
    /// same scene object at the end.
    /// </summary>
    [Fact]
    public void A_poster_is_recognised_and_its_experience_stands_on_it_until_the_phone_looks_away()
    {
        using var phone = OpenScanner();
        phone.Shot("scanner-searching");
        var poster = FacePoster(phone, 1);

        phone.Until(() => Shown() is not null, "the experience on the poster", seconds: 90).Frames(20);
        phone.Shot("scanner-fox-on-poster");
        var scene = Shown()!;
        var marker = ScannerController.Instance!.CurrentTrackedMarker!;
        Assert.Equal("room-poster-1", marker.markerID);
        // The marker's id alone does not show that the picture is in view, so the tracking flag is
        // checked as well.
        Assert.True(ScannerController.Instance.ActiveTracking);
        // The tool bar comes in once the experience has loaded whole, a moment after its first piece shows.
        phone.Until(() => ScannerController.Instance.ARSceneTools!.ActiveSelf, "the tool bar", seconds: 30);
        // The marker object stands on the poster, its face out of the wall towards the room.
        Assert.InRange(Vector3.Distance(marker.Transform.Position, poster), 0, 0.05f);
        // The dot product is the cosine of the angle to the wall's outward direction. From 0.9 up
        // allows about 26 degrees, and the upper limit lies just over 1 for rounding.
        Assert.InRange(Vector3.Dot(marker.Transform.Up, -Vector3.UnitZ), 0.9f, 1.01f);
        var analytics = File.ReadAllLines(Path.Combine(phone.Folder, "logs", "analytics.jsonl"));
        // Both words must stand in the same line, so a scan logged for another marker does not
        // count.
        Assert.Contains(analytics, line => line.Contains("Marker_Scan", StringComparison.Ordinal) && line.Contains("room-poster-1", StringComparison.Ordinal));

        // Turned away, the picture is lost and the experience hides; turned back, the same one shows again.
        Tilt(phone, -phone.Host.Mapper.ScreenSize.X * 60 / 180);
        phone.Until(() => !ScannerController.Instance.ActiveTracking, "the marker to be lost", seconds: 60);
        // Asks for the pieces' own switch, so they must have been switched off themselves and not
        // merely hidden by a parent.
        Assert.All(scene.sceneObjects, o => Assert.False(o.SceneObject.ActiveSelf));
        // The same drag the other way brings the view back to the poster.
        Tilt(phone, phone.Host.Mapper.ScreenSize.X * 60 / 180);
        // Compared with the scene kept from before, so a rebuilt experience would not pass.
        phone.Until(() => Shown() == scene, "the same experience again", seconds: 60);
    }

    /// <summary>
    /// Leaves while the marker is still being followed, which is the state that could keep a second
    /// visit from seeing the poster as new.
    /// </summary>
    [Fact]
    public void Left_while_it_follows_a_poster_and_opened_again_the_scanner_finds_the_poster_again()
    {
        using var phone = OpenScanner();
        FacePoster(phone, 1);
        phone.Until(() => Shown() is not null, "the experience on the poster", seconds: 90);

        // Left by the back key while the poster is still followed, and opened again facing it.
        phone.Back().Until(() => SceneLoader.CurrentLoadedScene != TolvenaScenes.Scanner, "the screen before");
        // FacePoster has already removed the rest, so recognition is free to work as soon as the
        // screen opens.
        SceneLoader.LoadScene(TolvenaScenes.Scanner);
        phone.OnScreen(TolvenaScenes.Scanner);
        phone.Until(() => Shown() is not null, "the experience on the poster again", seconds: 90);
        Assert.Equal("room-poster-1", ScannerController.Instance!.CurrentTrackedMarker!.markerID);
    }

    /// <summary>
    /// Holds back the poster's request, lets it time out by moving the clock, closes the pop-up,
    /// and then opens the scanner a second time.
    /// </summary>
    [Fact]
    public void A_poster_whose_experience_request_stalls_says_so_and_shows_its_experience_once_the_scanner_is_opened_again()
    {
        // The faulty service owns the phone and disposes it, which is why the phone below has no
        // using of its own.
        using var app = Faults.FaultyService.Launch(("GET /api/v1.2/app/experiences/vuforia/*", Faults.NetworkFault.Stall), settings: new() { [SettingKeys.Allow] = "camera" });
        var phone = OpenScanner(app.Phone);
        FacePoster(phone, 1);
        // The request must be on its way before the clock moves; otherwise the jump would pass
        // before there was anything to time out.
        phone.Until(() => app.Proxy.Struck, "the poster's request", seconds: 90);
        // Goes two past the app's own limit, so the journey still fits if that constant changes.
        phone.Clock.Advance(RequestMaker<object>.TIME_OUT + 2);
        phone.Until(() => SceneObject.FindObjects<PopUp>().Any(p => p.SceneObject.ActiveInHierarchy), "the time-out pop-up", seconds: 10).Frames(30);
        var popUp = SceneObject.FindObjects<PopUp>().Single(p => p.SceneObject.ActiveInHierarchy);
        // Tapped by position, taken from the pop-up's own button, so the label's wording does not
        // matter.
        phone.Tap(Tolvena.Engine.UI.UiQuery.Find(popUp.PositiveButton!.SceneObject)!.Value.Center);
        phone.Until(() => !popUp.Exists(), "the pop-up to go");

        phone.Back().Until(() => SceneLoader.CurrentLoadedScene != TolvenaScenes.Scanner, "the screen before").Frames(30);
        SceneLoader.LoadScene(TolvenaScenes.Scanner);
        phone.OnScreen(TolvenaScenes.Scanner);
        phone.Until(() => Shown() is not null, "the experience on the poster", seconds: 90);
    }

    /// <summary>
    /// Faces the third poster, whose experience must lead to a message and nothing built on the
    /// marker.
    /// </summary>
    [Fact]
    public void A_poster_whose_experience_is_inactive_says_so()
    {
        using var phone = OpenScanner();
        FacePoster(phone, 3);
        phone.Until(() => UiQueryText("_media_inactive"), "the inactive pop-up", seconds: 90);
        phone.Shot("scanner-inactive");
        Assert.Null(Shown());
    }

    /// <summary>
    /// Looks away from the posters first, since a marker being followed would keep the screen
    /// awake.
    /// </summary>
    [Fact]
    public void A_minute_without_touch_or_tracking_puts_the_screen_to_sleep_and_a_tap_wakes_it()
    {
        using var phone = OpenScanner();
        // 80 degrees down from level, which leaves the floor in view.
        Tilt(phone, phone.Host.Mapper.ScreenSize.X * 80 / 180);
        phone.Clock.Advance(61);
        // The clock has already jumped; the frames give the screen its chance to notice.
        phone.Frames(3);
        Assert.True(ScannerController.Instance!.Asleep);
        // Sleeping has to stop the camera itself, not just cover its picture.
        Assert.False(Services.Get<IImageTracking>().CameraEnabled);
        phone.Shot("scanner-asleep");
        phone.Tap("Tap to continue scanning");
        phone.Frames(3);
        Assert.False(ScannerController.Instance.Asleep);
        Assert.True(Services.Get<IImageTracking>().CameraEnabled);
    }

    /// <summary>
    /// Tries three places, upright and on its side, making the screen sleep again before each tap.
    /// Two of them lie over controls, so it also checks that waking the screen does not set off
    /// what is underneath.
    /// </summary>
    [Fact]
    public void The_sleep_overlay_reads_in_words_upright_and_on_its_side_and_a_tap_anywhere_on_it_wakes_the_screen()
    {
        using var phone = OpenScanner();
        Tilt(phone, phone.Host.Mapper.ScreenSize.X * 80 / 180);
        var screen = ScannerController.Instance!;
        var gallery = Path.Combine(phone.Folder, "gallery");
        // Where a finger lands: the corner of the view, the capture bar's photo button, the navigation bar.
        var spots = new (string Name, Func<Vector2> At)[]
        {
            ("corner", () => new Vector2(phone.Size.X * 0.9f, phone.Size.Y * 0.8f)),
            ("capture bar", () => Tolvena.Engine.UI.UiQuery.FindObject("Take Photo")!.Value.Center),
            ("navigation bar", () => new Vector2(phone.Size.X * 0.7f, 12)),
        };
        foreach (var turned in new[] { false, true })
        {
            if (turned)
                phone.Press(Tolvena.Engine.Key.R, KeyModifiers.Control).Frames(30);
            foreach (var (name, at) in spots)
            {
                // Worked out anew each round, because turning the phone moves the controls and
                // changes the size, and before the sleep overlay comes up.
                var spot = at();
                // The tap of the round before counts as a touch, so a full minute has to pass
                // again.
                phone.Clock.Advance(61);
                phone.Frames(3);
                Assert.True(screen.Asleep);
                var label = SceneObject.FindObjects<Tolvena.Engine.UI.Text>().Single(t => t.SceneObject.ActiveInHierarchy && t.Value == "Tap to continue scanning");
                Assert.False(label.CutsAWord, "the words are whole");
                Assert.InRange(label.LineCount, 1, 2);
                // One picture for each way up is enough; the overlay is the same for the other
                // places.
                if (name == "corner")
                    phone.Shot($"scanner-asleep{(turned ? "-side" : "")}");
                phone.Tap(spot).Frames(3);
                Assert.False(screen.Asleep, $"a tap on the {name} wakes the screen");
                Assert.True(Services.Get<IImageTracking>().CameraEnabled);
                // A tap that went through to the navigation bar would have left the scanner.
                Assert.Equal(TolvenaScenes.Scanner, SceneLoader.CurrentLoadedScene);
            }
        }
        // Time for a photo to be written, had the tap reached the photo button.
        phone.Frames(30);
        // A missing gallery folder also means that no photo was taken.
        Assert.False(Directory.Exists(gallery) && Directory.EnumerateFiles(gallery, "*", SearchOption.AllDirectories).Any(), "no photo of the sleeping screen");
    }

    /// <summary>
    /// Visits the world-tracking screen first, as both screens look at the same room and leaving
    /// one must not blind the other.
    /// </summary>
    [Fact]
    public void After_the_world_tracking_screen_has_stopped_the_room_the_scanner_still_sees_it()
    {
        using var phone = Phone.LaunchApp(settings: new() { [SettingKeys.Allow] = "camera" });
        phone.OnScreen(TolvenaScenes.Home);
        // Set before the load, because the world-tracking screen takes the experience from this
        // static property.
        ApplicationController.MediaIDToBeLoadedInAR = "paper-fox";
        SceneLoader.LoadARScene();
        phone.OnScreen(TolvenaScenes.ARScene);
        // The indicator shows that world tracking was really running, so that going back has
        // something to stop.
        phone.Until(() => ARController.Instance!.PlaneController.Indicator.ActiveSelf, "the placement indicator");
        phone.Back().OnScreen(TolvenaScenes.Home);
        SceneLoader.LoadScene(TolvenaScenes.Scanner);
        phone.OnScreen(TolvenaScenes.Scanner);
        var tracking = Services.Get<IImageTracking>();
        phone.Until(() => tracking.IsInitialized && tracking.CameraImage is not null, "the room's picture on the scanner");
        phone.Frames(3);
        // Asked again three frames later, so a picture that appears once and then vanishes does
        // not pass.
        Assert.NotNull(tracking.CameraImage);
    }

    /// <summary>
    /// Watches the camera through one engine reference held across both visits, since the service
    /// outlives the screen.
    /// </summary>
    [Fact]
    public void Opened_again_after_going_back_the_scanner_has_its_camera_running()
    {
        using var phone = OpenScanner();
        var engine = Services.Get<IImageTracking>();
        phone.Until(() => engine.CameraImage is not null, "the camera picture");

        phone.Press(Key.Escape);
        // The camera must be seen off first; otherwise the last wait could pass on the state of
        // the first visit.
        phone.Until(() => SceneLoader.CurrentLoadedScene != TolvenaScenes.Scanner && !engine.CameraEnabled, "the screen before, with the camera off");
        SceneLoader.LoadScene(TolvenaScenes.Scanner);
        phone.OnScreen(TolvenaScenes.Scanner);

        phone.Until(() => engine.CameraEnabled && engine.CameraImage is not null, "the camera picture again", seconds: 10);
    }

    /// <summary>
    /// Leaves in the short gap after the screen appears and before it uses the camera, then checks
    /// that the navigation bar still answers.
    /// </summary>
    [Fact]
    public void Left_before_its_camera_starts_the_scanner_gives_the_navigation_bar_back()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        // The store is opened first so that Back has a known screen to return to, one with the
        // navigation bar on it.
        SceneLoader.LoadScene(TolvenaScenes.Store);
        phone.OnScreen(TolvenaScenes.Store);
        phone.Tap("Scanner");
        // Back within the half second the screen waits before it asks for the camera.
        phone.Until(() => ScannerController.Instance is not null, "the marker screen", seconds: 5);
        phone.Back();
        phone.OnScreen(TolvenaScenes.Store);
        // Going on to the map is the proof that the bar is usable again, not merely drawn.
        phone.Tap("Map");
        phone.OnScreen(TolvenaScenes.Map);
    }

    /// <summary>Records the addresses the app hands to the phone's browser, instead of opening one.</summary>
    sealed class OpenedLinks : ILinkOpener
    {
        /// <summary>
        /// Kept in the order of opening, so the journey can check the exact list as well as its
        /// length.
        /// </summary>
        public readonly List<string> Opened = [];

        /// <summary>
        /// Answers true, telling the app that the link was opened.
        /// </summary>
        public bool Open(string address)
        {
            Opened.Add(address);
            return true;
        }
    }

    /// <summary>
    /// The text serves both as the wait's description and as the row's label; the number alone
    /// chooses the checks, and a number without a case of its own would be checked as the map
    /// command.
    /// </summary>
    public static TheoryData<int, string> Redirects => new()
    {
        // poster, what its after-scan action does
        { 2, "opens another experience" },
        { 4, "opens a page in the browser" },
        { 5, "runs a command" },
    };

    /// <summary>
    /// One body for three kinds of redirect: each has its own sign of success, and the check that
    /// nothing was built on the marker is shared.
    /// </summary>
    [Theory]
    [MemberData(nameof(Redirects))]
    public void A_poster_whose_marker_redirects_runs_its_action_and_builds_nothing(int number, string action)
    {
        using var phone = OpenScanner();
        var links = new OpenedLinks();
        // Put in place before the poster is faced, because the action runs as soon as the marker
        // is recognised.
        Services.Set<ILinkOpener>(links);
        FacePoster(phone, number);

        switch (number)
        {
            case 2:
                phone.Until(() => SceneLoader.CurrentLoadedScene == TolvenaScenes.ARScene, action, seconds: 90);
                Assert.Equal("ringed-planet", ApplicationController.MediaIDToBeLoadedInAR);
                break;
            case 4:
                phone.Until(() => links.Opened.Count > 0, action, seconds: 90);
                // The whole list is compared, so a link opened twice would fail as well.
                Assert.Equal([phone.App!.ServiceUrl + "feed"], links.Opened);
                Assert.Equal(TolvenaScenes.Scanner, SceneLoader.CurrentLoadedScene);
                Assert.Null(Shown());
                break;
            default:
                phone.Until(() => SceneLoader.CurrentLoadedScene == TolvenaScenes.Map, action, seconds: 90);
                break;
        }
        // Only importers directly under a marker count. The redirect to another experience may
        // rightly have one of its own on the new screen.
        Assert.DoesNotContain(SceneObject.FindObjects<ARSceneImporter>(), i => i.SceneObject.Transform.Parent?.GetComponent<MarkerController>() is not null);
        phone.Shot($"scanner-poster-{number}-redirect");
    }

    /// <summary>
    /// Keeps hold of the scene object across the change of screen, to show that the experience is
    /// carried over and not loaded again.
    /// </summary>
    [Fact]
    public void An_experience_on_a_poster_is_placed_in_space_and_carried_to_the_world_tracking_screen()
    {
        using var phone = OpenScanner();
        FacePoster(phone, 1);
        phone.Until(() => Shown() is not null, "the experience on the poster", seconds: 90).Frames(10);
        var scene = Shown()!;

        // The tool bar comes in once the marker is tracked, a moment after the experience shows.
        phone.Until(() => Tolvena.Engine.UI.UiQuery.FindObject(nameof(ARContentTools.PlaceInSpace)) is not null, "the place-in-space tool", seconds: 30);
        // The tool is found by its object's name, which matches the member's name, so nameof keeps
        // the two together if the member is renamed.
        phone.TapObject(nameof(ARContentTools.PlaceInSpace));
        phone.Until(() => SceneLoader.CurrentLoadedScene == TolvenaScenes.ARScene, "the world-tracking screen", seconds: 30);
        // Must have survived the load and be visible; existing alone would not show that it was
        // placed.
        phone.Until(() => scene.Exists() && scene.sceneObjects.Any(o => o.SceneObject.ActiveInHierarchy), "the same experience, shown in the room", seconds: 60);
        // It has to be free of its marker, which belongs to the scanner.
        Assert.Null(scene.SceneObject.Transform.Parent?.GetComponent<MarkerController>());
        phone.Shot("scanner-placed-in-space");
    }

    /// <summary>
    /// Uses a poster's picture as the camera, so there is no room to walk through: neither
    /// OpenScanner nor FacePoster is needed, and recognition is never held off.
    /// </summary>
    [Fact]
    public void A_poster_seen_by_a_camera_alone_places_its_experience_in_front_of_the_camera()
    {
        // A photographed poster: with a picture for a camera there is no world tracking, so place in space leads to the camera-only screen.
        var photo = Path.Combine(Path.GetTempPath(), $"tolvena-poster-{Guid.NewGuid():N}.png");
        // Written before the phone starts, because the settings name this file as the camera.
        File.WriteAllBytes(photo, Tolvena.LocalService.Catalogue.Demo.MarkerPosters.Png(Tolvena.LocalService.Catalogue.Demo.MarkerPosters.Room[0]));
        try
        {
            // Lives inside the try, so the phone is closed before the finally block deletes its
            // picture.
            using var phone = Phone.LaunchApp(settings: new() { [SettingKeys.Camera] = photo, [SettingKeys.Allow] = "camera" });
            phone.OnScreen(TolvenaScenes.Home);
            SceneLoader.LoadScene(TolvenaScenes.Scanner);
            phone.OnScreen(TolvenaScenes.Scanner).Until(() => Shown() is not null, "the experience on the poster", seconds: 90).Frames(10);
            var scene = Shown()!;
            phone.Until(() => Tolvena.Engine.UI.UiQuery.FindObject(nameof(ARContentTools.PlaceInSpace)) is not null, "the place-in-space tool", seconds: 30);
            phone.TapObject(nameof(ARContentTools.PlaceInSpace));
            phone.Until(() => SceneLoader.CurrentLoadedScene == TolvenaScenes.FakeARScene, "the camera-only screen", seconds: 30);
            phone.Until(() => scene.Exists() && scene.sceneObjects.Any(o => o.SceneObject.ActiveInHierarchy), "the same experience, shown", seconds: 60).Frames(10);

            var eye = Camera.Main!.Transform;
            var at = scene.Transform.Position;
            // Half a unit either way is allowed around the distance the camera-only screen places
            // things at.
            Assert.InRange(Vector3.Distance(at, eye.Position), FakeARController.Distance - 0.5f, FakeARController.Distance + 0.5f);
            // The right distance could still be behind or beside the camera, so the position is
            // also tested against the screen's edges, with Z above zero for in front.
            var seen = Camera.Main.WorldToScreenPoint(at);
            Assert.True(seen.Z > 0 && seen.X > 0 && seen.X < phone.Size.X && seen.Y > 0 && seen.Y < phone.Size.Y, $"the experience is off the screen at {seen}");
            // Nothing else to delete on this screen: no delete button.
            Assert.Null(Tolvena.Engine.UI.UiQuery.FindObject(nameof(ARContentTools.Delete)));
            phone.Shot("camera-only-placed-in-space");
        }
        finally
        {
            File.Delete(photo);
        }
    }

    /// <summary>
    /// Looks for the translation of the id among the texts on show. Without a translation it
    /// compares with a null character, so a missing one does not match ordinary text.
    /// </summary>
    static bool UiQueryText(string id) => SceneObject.FindObjects<Tolvena.Engine.UI.Text>().Any(t => t.SceneObject.ActiveInHierarchy && t.Value == LanguageController.GetTranslationForId(id, "\u0000"));
}
