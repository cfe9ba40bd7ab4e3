/*
 * Drives the object screen end to end: a journey launches a phone, opens an experience, waits in
 * Loaded for the target database, and then walks up to the thing with LookAt. State is read back
 * through the static controller instance and the live scene objects, not through return values, so
 * the order of waiting before asserting matters. Four demos are followed from sketch to experience
 * and back, and further journeys cover the layout, the head-mounted view, the ways in, sleeping,
 * and archives that cannot be used. The archives are built in memory by ZipOf and written to the
 * folder the local service serves from.
 */
using System.IO.Compression;
using System.Text;
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Desktop.Input;
using Tolvena.Desktop.Objects;
using Tolvena.Engine.Rendering;
using Tolvena.Journeys.Shell;
using Tolvena.Platform;

namespace Tolvena.Journeys.AR;

/// <summary>The object screen in the simulated room: each demo's target database names one of the room's things.</summary>
public class ObjectTrackingJourneys
{
    /// <summary>
    /// Read anew at each use, so after a reload it gives the new screen's controller. Use it only
    /// while the object screen is open: the exclamation mark quiets the compiler and checks
    /// nothing.
    /// </summary>
    static ObjectTrackingController Screen => ObjectTrackingController.Instance!;

    /// <summary>
    /// Gives the first experience that is both ready and has at least one piece active in the
    /// hierarchy, or null. Both tests are needed: an experience that is loaded but hidden, as after
    /// the object is lost, must count as not shown.
    /// </summary>
    internal static ARScene? Shown() => SceneObject.FindObjects<ARScene>().FirstOrDefault(s => s.ReadyToShow && s.sceneObjects.Any(o => o.SceneObject.ActiveInHierarchy));

    /// <summary>
    /// A sketch that is missing altogether also counts as not shown.
    /// </summary>
    static bool SketchShown() => Screen.ObjectSketch is { } sketch && sketch.SceneObject.ActiveInHierarchy;

    static Phone Launch() => Phone.LaunchApp(settings: new() { [SettingKeys.Allow] = "camera" });

    /// <summary>Waits for the screen to have loaded its target: the observer made and the sketch up.</summary>
    internal static Phone Loaded(Phone phone) =>
        phone.OnScreen(TolvenaScenes.ObjectsTracking).Until(() => Screen.createdObserver.Exists() && Screen.ObserverEvents is not null, "the target database", seconds: 90);

    /// <summary>Turns to the thing and walks up to it, until it is well inside the distance it is told apart at.</summary>
    internal static Phone LookAt(Phone phone, RoomObject thing)
    {
        // Aimed before walking, because W moves the phone the way it faces.
        FaceTrackingJourneys.Aim(phone, thing.Centre);
        phone.Host.KeyChanged(Key.W, true, KeyModifiers.None);
        // The key stays down while frames run here. The limit scales with the thing: one with a
        // MaxDistance of 2 is approached to within 1.1.
        phone.Until(() => Vector3.Distance(Camera.Main!.Transform.Position, thing.Centre) < thing.MaxDistance * 0.55f, "the phone to near the object", seconds: 20);
        phone.Host.KeyChanged(Key.W, false, KeyModifiers.None);
        // Aimed a second time because a small error in direction grows into a large one on the
        // screen as the phone comes closer.
        return FaceTrackingJourneys.Aim(phone, thing.Centre);
    }

    /// <summary>
    /// Tips the view with a right-button drag, taking the screen's width as 180 degrees. On a
    /// screen 360 wide, -80 degrees becomes a vertical drag of -160. Negative values look up.
    /// </summary>
    static Phone Tilt(Phone phone, float degrees)
    {
        var mapper = phone.Host.Mapper;
        var from = mapper.Centre;
        var by = new Vector2(0, mapper.ScreenSize.X * degrees / 180);
        mapper.MouseDown(MouseButton.Right, from, KeyModifiers.None);
        mapper.MouseMove(from + by);
        mapper.MouseUp(MouseButton.Right, from + by);
        // Two frames let the app take up the drag before the caller looks at the result.
        return phone.Frames(2);
    }

    /// <summary>
    /// Each row pairs an experience's id with the name of the room object its database targets. The
    /// same phone goes through the whole cycle, so every step starts from the state the one before
    /// it left.
    /// </summary>
    [Theory]
    [InlineData("robin-on-the-tin", "TolvenaTeaTin")]
    [InlineData("cactus-on-the-tea-box", "TolvenaTeaBox")]
    [InlineData("saturn-over-the-cairn", "StoneCairn")]
    [InlineData("lamp-corner-guest", "LampCorner")]
    public void The_experience_appears_on_its_object_hides_when_the_phone_looks_away_and_leaving_removes_the_unpacked_database(string id, string target)
    {
        using var phone = Launch();
        phone.OnScreen(TolvenaScenes.Home);
        CommandsController.OpenMedia(id);
        Loaded(phone);
        // Single fails the journey at once if the room has no object of that name, or two.
        var thing = RoomObjects.All.Single(o => o.Name == target);
        var folder = Path.Combine(phone.Folder, ObjectTrackingController.TempDirectoryName);
        Assert.Equal(folder, Screen.tempDirectory);
        Assert.True(File.Exists(Path.Combine(folder, "targets.xml")));
        phone.Until(SketchShown, "the sketch").Frames(10).Shot($"objects-{id}-sketch");
        // The experience must stay unseen until its object is found, even though the database is
        // already loaded.
        Assert.Null(Shown());

        LookAt(phone, thing);
        // Waits for the first visible piece, then gives it 20 frames before the picture is taken.
        phone.Until(() => Shown() is not null, "the experience on the object", seconds: 90).Frames(20);
        phone.Shot($"objects-{id}-found");
        var scene = Shown()!;
        Assert.Equal(id, scene.SceneData.Experience.Id);
        // The experience hangs under the observer, which stands where the thing rests.
        Assert.Same(Screen.createdObserver!.Transform, scene.Transform.Parent);
        // Compared with the thing's resting point, not with its centre, which is what the phone
        // was aimed at.
        Assert.InRange(Vector3.Distance(Screen.createdObserver.Transform.Position, thing.Rest), 0, 0.001f);
        Assert.True(Screen.ActiveTracking);
        Assert.False(SketchShown());
        // The tool bar comes in once the experience has loaded whole, a moment after its first piece shows.
        phone.Until(() => Screen.ARSceneTools!.ActiveSelf, "the tool bar", seconds: 30);

        // Looking at the ceiling loses the thing: the experience hides and the sketch comes back; looking again shows the same one.
        Tilt(phone, -80);
        // Losing the object takes a while, so the wait is on the tracking flag; the five frames
        // after it leave time for the hiding that follows.
        phone.Until(() => !Screen.ActiveTracking, "the object to be lost", seconds: 30).Frames(5);
        // Checked on the scene kept from before, since Shown gives null once its pieces are
        // hidden.
        Assert.All(scene.sceneObjects, o => Assert.False(o.SceneObject.ActiveInHierarchy));
        Assert.True(SketchShown());
        Assert.False(Screen.ARSceneTools!.ActiveSelf);
        phone.Shot($"objects-{id}-lost");
        // Aiming is enough here: the phone only tilted and still stands close to the thing.
        FaceTrackingJourneys.Aim(phone, thing.Centre);
        // Compares with the scene kept from before, so an experience built afresh would not pass.
        phone.Until(() => Shown() == scene, "the same experience again", seconds: 30);

        phone.TapObject("Back");
        phone.Until(() => SceneLoader.CurrentLoadedScene != TolvenaScenes.ObjectsTracking, "the previous screen").Frames(5);
        Assert.False(Directory.Exists(folder));
    }

    /// <summary>
    /// Measures the real rectangles of the sketch, the hint and the capture bar, first upright and
    /// then after the phone has been turned, in one run.
    /// </summary>
    [Fact]
    public void The_object_screen_keeps_its_sketch_and_hint_off_the_capture_bar_upright_and_on_its_side()
    {
        using var phone = Launch();
        phone.OnScreen(TolvenaScenes.Home);
        CommandsController.OpenMedia("robin-on-the-tin");
        Loaded(phone).Until(SketchShown, "the sketch").Frames(5);
        foreach (var side in new[] { "upright", "side" })
        {
            // Only the second round turns the phone, and 30 frames let the layout settle before
            // anything is measured.
            if (side == "side")
                phone.Press(Tolvena.Engine.Key.R, KeyModifiers.Control).Frames(30);
            // Looked up inside the loop, because rectangles measured upright no longer hold once
            // the phone is on its side.
            var bar = Tolvena.Engine.UI.UiQuery.FindObject("Capture Buttons")!.Value;
            var sketch = Tolvena.Engine.UI.UiQuery.Find(Screen.ObjectSketch!.SceneObject)!.Value;
            var hint = Tolvena.Engine.UI.UiQuery.FindText("Point your camera at the object")!.Value;
            Assert.False(sketch.Overlaps(hint) || sketch.Overlaps(bar) || hint.Overlaps(bar), $"{side}: sketch {sketch}, hint {hint}, capture bar {bar}");
            // Y grows upwards, so the hint is tested against the lower edge of the screen and the
            // sketch against the upper one.
            Assert.True(hint.Y > 0 && sketch.YMax < phone.Size.Y, $"{side}: all on the screen");
            phone.Shot($"objects-sketch-{side}");
        }
    }

    /// <summary>
    /// Entering and leaving are shared with the capture journeys; what is particular to this screen
    /// is that the sketch has to return afterwards.
    /// </summary>
    [Fact]
    public void The_head_mounted_view_of_the_object_screen_shows_each_eye_with_nothing_over_it()
    {
        using var phone = Launch();
        phone.OnScreen(TolvenaScenes.Home);
        CommandsController.OpenMedia("robin-on-the-tin");
        Loaded(phone).Until(SketchShown, "the sketch");
        CaptureJourneys.EnterHeadMountedView(phone, "objects");
        CaptureJourneys.LeaveHeadMountedView(phone);
        Assert.True(SketchShown(), "the sketch is back once the view ends");
    }

    /// <summary>
    /// Goes through two ways in on one phone, the catalogue's search and then the home carousel,
    /// with the sleep check between them while the object screen is open.
    /// </summary>
    [Fact]
    public void A_catalogue_tile_and_a_featured_banner_open_the_object_screen_and_it_sleeps_after_a_minute_untouched()
    {
        using var phone = Launch();
        phone.OnScreen(TolvenaScenes.Home).Tap("Store").OnScreen(TolvenaScenes.Store);
        // False while the store has no instance or is still building. After that, one active entry
        // from either pool is enough.
        static bool Listed() => Tolvena.App.Screens.MediaStoreController.Instance is { Building: false } store
            && store.MediaPooledItems.Concat<Behaviour>(store.CategoryPooledItems).Any(t => t.SceneObject.ActiveSelf);
        phone.Until(Listed, "the catalogue").Frames(20);
        phone.TapObject("Search").Type("Robin on the").Press(Tolvena.Engine.Key.Enter);
        phone.Until(() => UiFinder.Instance.Find("Robin on the Tin") is not null, "the tile").Frames(20).Tap("Robin on the Tin");
        Loaded(phone);
        Assert.Equal("robin-on-the-tin", ObjectTrackingController.ARSceneData!.Experience.Id);

        // A minute without a touch, the tin out of sight: the screen sleeps, and its button wakes it.
        phone.Clock.Advance(61);
        // Moving the clock does nothing by itself; the screen notices the minute only when frames
        // run.
        phone.Frames(3);
        Assert.True(Screen.Asleep);
        Assert.False(Services.Get<IImageTracking>().CameraEnabled);
        phone.Tap("Tap to continue scanning").Frames(3);
        Assert.False(Screen.Asleep);
        Assert.True(Services.Get<IImageTracking>().CameraEnabled);

        // Pictures are not searched for here, or the marker screen would never be told of one seen here.
        Assert.False(Services.Get<IImageTracking>().CloudRecognition.Enabled);
        phone.TapObject("Back");
        // The search for pictures is expected back on only once this screen is gone, so its
        // closing is awaited first.
        phone.Until(() => ObjectTrackingController.Instance is null, "the object screen to close");
        Assert.True(Services.Get<IImageTracking>().CloudRecognition.Enabled);
        SceneLoader.LoadScene(TolvenaScenes.Home);
        phone.OnScreen(TolvenaScenes.Home);
        var carousel = SceneObject.FindObjects<Tolvena.App.Screens.FeaturedContentController>().Single();
        phone.Until(() => carousel.PageTurner is { IsPrepared: true } && carousel.items.Count > 0, "the banners");
        var visible = carousel.Received.Where(b => b.IsVisible).ToList();
        // The index is counted among the visible banners, as the carousel counts its pages. If the
        // first banner received is hidden and the tea box is third, its page is 1, not 2.
        var page = visible.FindIndex(b => b.command == "openmedia:cactus-on-the-tea-box");
        Assert.True(page >= 0, "the tea box has a featured banner");
        // Nothing swipes here: the carousel is left to turn to the page by itself, hence the long
        // limit.
        phone.Until(() => carousel.PageTurner!.Page == page, "the tea box's banner", seconds: 90).Frames(40);
        phone.Shot("objects-home-banner");
        phone.TapObject(visible[page].id);
        Loaded(phone);
        Assert.Equal("cactus-on-the-tea-box", ObjectTrackingController.ARSceneData!.Experience.Id);
    }

    /// <summary>Target databases gone wrong, each as the service would serve it: name, then the entries (null: not a zip at all).</summary>
    static readonly (string Name, (string Entry, string Text)[]? Entries, string? Raw)[] BadArchives =
    [
        ("not-a-zip.zip", null, "<html><body>Not found</body></html>"),
        ("truncated.zip", null, null),
        ("no-xml.zip", [("targets.dat", "tolvena-object-targets 1\ncylinder TolvenaTeaTin\n")], null),
        ("no-element.zip", [("targets.xml", "<Db><ModelTarget name=\"StoneCairn\"/></Db>")], null),
        ("unknown-target.zip", [("targets.xml", "<Db><CylinderTarget name=\"Teapot\"/></Db>"), ("targets.dat", "tolvena-object-targets 1\ncylinder Teapot\n")], null),
        ("entity.zip", [("targets.xml", "<!DOCTYPE Db [<!ENTITY e SYSTEM \"file:///etc/hostname\">]><Db><CylinderTarget name=\"&e;\"/></Db>")], null),
        ("slip.zip", [("targets.xml", "<Db><CylinderTarget name=\"TolvenaTeaTin\"/></Db>"), ("../../escaped.txt", "out")], null),
        ("missing.zip", [], null),
    ];

    /// <summary>
    /// Builds a zip in memory with the entry names written just as given, so a name with parent
    /// steps reaches the archive unchanged. An empty list gives a valid zip without entries.
    /// </summary>
    static byte[] ZipOf((string Entry, string Text)[] entries)
    {
        using var stream = new MemoryStream();
        // The inner block closes the archive before the bytes are taken, because the zip's
        // directory is written only on closing; leaveOpen keeps the stream usable after that.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (entry, text) in entries)
            {
                // Closed at the end of each round, since an archive being created allows just one
                // open entry at a time.
                using var s = zip.CreateEntry(entry).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return stream.ToArray();
    }

    [Fact]
    public void A_target_database_that_is_broken_missing_or_hostile_says_wrong_media_and_its_button_goes_back()
    {
        using var phone = Launch();
        // The one archive that is not there: the downloader reports its answer.
        phone.OnScreen(TolvenaScenes.Home).ExpectError("404 Not Found");
        // Matches the "broken/" prefix in the asset names below, so the local service finds the
        // files under it.
        var served = Path.Combine(phone.Folder, "service", "files", "broken");
        Directory.CreateDirectory(served);
        var good = ZipOf([("targets.xml", "<Db><CylinderTarget name=\"TolvenaTeaTin\"/></Db>"), ("targets.dat", "tolvena-object-targets 1\ncylinder TolvenaTeaTin\n")]);
        foreach (var (name, entries, raw) in BadArchives)
        {
            // Left unwritten on purpose, so that asking for it gives the 404 expected above.
            if (name == "missing.zip")
                continue;
            // Raw text wins; null entries without raw text mean the first half of the good
            // archive, which loses the directory a zip keeps at its end; otherwise the entries are
            // zipped.
            var bytes = raw is not null ? Encoding.UTF8.GetBytes(raw) : entries is null ? good[..(good.Length / 2)] : ZipOf(entries);
            File.WriteAllBytes(Path.Combine(served, name), bytes);
        }
        foreach (var (name, _, _) in BadArchives)
        {
            var description = new ARSceneClass();
            description.Experience.Id = "broken-" + name;
            description.Experience.IsActive = true;
            description.Experience.ObjectTracker = new ObjectTracker { AssetName = "broken/" + name, ObjectTrackerType = ObjectTrackerType.Cylinder };
            // Set before the scene loads, as this static field is how the screen is told what to
            // show.
            ObjectTrackingController.ARSceneData = description;
            SceneLoader.LoadScene(TolvenaScenes.ObjectsTracking);
            phone.OnScreen(TolvenaScenes.ObjectsTracking);
            // All the archives must end in the same message, whatever is wrong with them.
            phone.Until(() => PopUpSays("_wrong_media_id"), $"the pop-up for {name}", seconds: 30).Frames(10);
            Assert.Null(SceneLoadIndicator.Current);
            Assert.False(Screen.createdObserver.Exists());
            if (name == "slip.zip")
                phone.Shot("objects-broken-archive");
            // The button's label is looked up by translation, with "OK" as the fallback text.
            phone.Tap(LanguageController.GetTranslationForId("_ok", "OK"));
            phone.OnScreen(TolvenaScenes.Home);
        }
        // The entry climbs two folders. From a folder directly inside the phone's own, that ends
        // beside the phone's folder; from one level deeper, inside it. Both places are checked.
        Assert.False(File.Exists(Path.Combine(phone.Folder, "escaped.txt")));
        Assert.False(File.Exists(Path.Combine(phone.Folder, "..", "escaped.txt")));
    }

    /// <summary>
    /// Looks for the translated message among the texts on show. A missing translation becomes a
    /// null character, which no ordinary text equals, so it cannot pass by accident.
    /// </summary>
    static bool PopUpSays(string id) => SceneObject.FindObjects<Tolvena.Engine.UI.Text>()
        .Any(t => t.SceneObject.ActiveInHierarchy && t.Value == LanguageController.GetTranslationForId(id, "\u0000"));
}
