/*
 * Journeys that drive the capture bar and the head-mounted view on a simulated phone and check the
 * screen, the toasts, the analytics log and the media files that come out. A journey launches the
 * app, usually through OpenOnCamera, taps a button by name with Press, waits with Until for the
 * effect, then reads the saved file back and compares its pixels or streams. Services are replaced
 * after the launch and before the tap that uses them. The app is reached through shared statics
 * such as FractalController.Instance, Services and SceneLoader, so what they hold belongs to the
 * phone running at that moment. EnterHeadMountedView and LeaveHeadMountedView work as a pair.
 */
using SkiaSharp;
using Tolvena.App.AR;
using Tolvena.App.Capture;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine.UI;
using Tolvena.Journeys.Shell;
using Tolvena.Platform;
using Xunit.Sdk;

namespace Tolvena.Journeys.AR;

/// <summary>
/// The capture bar over a camera-only screen whose camera is a picture file: the picture is a test card whose middle
/// column is green above blue with red beside it, so a photo shows at once whether the picture was cropped (no red),
/// not stretched and the right way up (green at the top).
/// </summary>
public sealed class CaptureJourneys : IDisposable
{
    /// <summary>
    /// Holds the material a test makes for itself, such as the card or a clip. xUnit builds a new
    /// instance of the class for each test case, so cases don't share it, and Dispose removes it
    /// after the test method, and with it the phone's using scope, has ended.
    /// </summary>
    readonly string folder = Media.Folder();

    public void Dispose() => Media.Remove(folder);

    /// <summary>
    /// The gallery lies inside the phone's own folder, which is why the tests can wait for exactly
    /// one saved file and take it to be their own.
    /// </summary>
    string Gallery(Phone phone) => Path.Combine(phone.Folder, "gallery", CaptureNames.Album);

    /// <summary>A 1600 × 900 card: red outer thirds, and a middle third green above blue.</summary>
    string TestCard()
    {
        var path = Path.Combine(folder, "card.png");
        using var bitmap = new SKBitmap(1600, 900);
        using (var canvas = new SKCanvas(bitmap))
        {
            // Red goes over everything first and the middle is painted on top, so whatever the two
            // rectangles leave uncovered stays red on both sides.
            canvas.Clear(new SKColor(220, 30, 30));
            using var paint = new SKPaint();
            paint.Color = new SKColor(30, 200, 60);
            // The column is 534 of 1600 pixels wide and 900 high, a shape of about 0.59. A view
            // narrower than that, filled to its full height, sees only the column: a 9:16 view
            // shows about 506 pixels, from 547 to 1053, and no red.
            canvas.DrawRect(new SKRect(533, 0, 1067, 450), paint);
            paint.Color = new SKColor(30, 60, 220);
            canvas.DrawRect(new SKRect(533, 450, 1067, 900), paint);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        return path;
    }

    /// <summary>
    /// Null until a scene exists and says it is ready to show, so it serves as the condition to
    /// wait on as well as the way to get the scene.
    /// </summary>
    static ARScene? Built() => SceneObject.FindObjects<ARScene>().FirstOrDefault(s => s.ReadyToShow);

    /// <summary>
    /// Launches the app with the given camera and permissions and returns once the experience is
    /// ready and 20 more frames have run. By default only the camera is allowed, so a test that
    /// records sound without a dialog must add the microphone. The caller owns the phone and
    /// disposes it.
    /// </summary>
    Phone OpenOnCamera(string camera, string id = "welcome-sign", string allow = "camera")
    {
        var phone = Phone.LaunchApp(settings: new() { [SettingKeys.Camera] = camera, [SettingKeys.Allow] = allow });
        phone.OnScreen(TolvenaScenes.Home);
        // The id is set before the scene is loaded, so that it is in place when the scene starts
        // up.
        ApplicationController.MediaIDToBeLoadedInAR = id;
        // With a camera setting the same call ends on FakeARScene, the camera-only screen; the
        // world journey below launches without one and ends on ARScene.
        SceneLoader.LoadARScene();
        phone.OnScreen(TolvenaScenes.FakeARScene);
        return phone.Until(() => Built() is not null, "the experience to be ready").Frames(20);
    }

    /// <summary>Taps a button of the capture bar where it is drawn; fails when something else would take the tap.</summary>
    internal static Phone Press(Phone phone, string button)
    {
        // The button is looked up by its object's name beneath the bar, not by a caption. The
        // three failures have their own messages: not in the bar, in the bar but not drawn, and
        // drawn but covered.
        var target = FractalController.Instance!.SceneObject.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.Name == button)?.SceneObject
            ?? throw new XunitException($"The bar has no {button}");
        var place = UiQuery.Find(target) ?? throw new XunitException($"{button} is not drawn");
        var hits = EventSystem.Current.RaycastAll(place.Center);
        // The first hit is the one that would take the tap. It may be a graphic nested in the
        // button, such as an icon, so the test asks whether it belongs beneath the target, not
        // whether it is the target.
        Assert.True(hits.Count > 0 && hits[0].Graphic.Transform.IsChildOf(target.Transform), $"{button} is covered");
        return phone.Tap(place.Center);
    }

    /// <summary>
    /// A gallery folder that doesn't exist yet counts as empty, so a test can start polling before
    /// the first save creates it. Files are told apart by the prefix of their kind.
    /// </summary>
    static string[] Saved(string gallery, string prefix) =>
        Directory.Exists(gallery) ? Directory.GetFiles(gallery, prefix + "*") : [];

    /// <summary>
    /// Takes x and y as fractions from 0 to 1, with y counted down from the top. Multiplying by the
    /// size less one keeps 1 on the last pixel: in a picture 1080 wide, x = 0.98 gives 1057 and x =
    /// 1 gives 1079.
    /// </summary>
    static (byte R, byte G, byte B) Pixel(SKBitmap picture, float x, float y)
    {
        var c = picture.GetPixel((int)(x * (picture.Width - 1)), (int)(y * (picture.Height - 1)));
        return (c.Red, c.Green, c.Blue);
    }

    /// <summary>
    /// The limits lie well away from the card's green of (30, 200, 60), which leaves room for the
    /// colour shifts of a GIF palette or of video compression. The card's red of (220, 30, 30)
    /// fails this test and the blue one alike.
    /// </summary>
    static bool IsGreen((byte R, byte G, byte B) c) => c.G > 150 && c.R < 90 && c.B < 110;

    static bool IsBlue((byte R, byte G, byte B) c) => c.B > 150 && c.R < 90 && c.G < 110;

    /// <summary>The card fills the view cropped, unstretched and upright, and the experience stands in the middle.</summary>
    static void AssertCardAndExperience(SKBitmap picture)
    {
        // Down the left and right edges: green above, blue below, never the card's red sides.
        foreach (var x in new[] { 0.02f, 0.98f })
        {
            // The red parts reach a third of the way in from each side of the card, so a picture
            // squeezed into the view instead of cropped would be red at 2 and 98 percent of the
            // width. An upside-down one would have blue at the top.
            Assert.True(IsGreen(Pixel(picture, x, 0.05f)), $"green at the top of {x}: {Pixel(picture, x, 0.05f)}");
            Assert.True(IsBlue(Pixel(picture, x, 0.95f)), $"blue at the bottom of {x}: {Pixel(picture, x, 0.95f)}");
        }
        // Something else than the card around the middle: the experience.
        var covered = 0;
        // The grid has about 7 rows and 9 columns, some 63 points. A point counts when it is
        // neither of the column's colours, and at least 9 must count, so a few stray pixels don't
        // pass for the experience.
        for (var y = 0.35f; y <= 0.65f; y += 0.05f)
            for (var x = 0.3f; x <= 0.7f; x += 0.05f)
            {
                var c = Pixel(picture, x, y);
                if (!IsGreen(c) && !IsBlue(c))
                    covered++;
            }
        Assert.True(covered > 8, $"the experience covers {covered} points of the middle");
    }

    [Fact]
    public void A_picture_camera_fills_the_screen_and_a_photo_of_it_lands_in_the_gallery_upright()
    {
        using var phone = OpenOnCamera(TestCard());
        var bar = FractalController.Instance!;
        Assert.True(bar.IsShown);
        // The screen is checked before the photo is taken, so a wrong crop of the camera picture
        // shows up here and isn't mistaken for an error in the saved file.
        AssertCardAndExperience(phone.Shot("camera-only-picture"));

        Press(phone, "Take Photo").Until(() => Saved(Gallery(phone), CaptureNames.Photo).Length == 1, "the photo in the gallery");
        AssertToastClearOfTheBar(phone, "The photo was saved in your gallery.");
        phone.Shot("camera-only-photo-saved");
        var file = Saved(Gallery(phone), CaptureNames.Photo)[0];
        Assert.Matches(@"TOLVENA_Photo_\d{18}\.png$", file);
        using var photo = SKBitmap.Decode(file);
        // The photo has the full size of the screen, which also lets the button's place on the
        // screen be turned into a place in the photo further down.
        Assert.Equal(((int)phone.Size.X, (int)phone.Size.Y), (photo.Width, photo.Height));
        AssertCardAndExperience(photo);
        // The bar is not in the photo: at its buttons, along the bottom, the card's lower half shows.
        var button = UiQuery.FindObject("Take Photo")!.Value.Center;
        // Places on the screen count y from the bottom and the picture counts it from the top,
        // hence the one minus. A button centred at 200 on a screen 2000 high is looked up at 0.9
        // of the photo's height, inside the blue half.
        Assert.True(IsBlue(Pixel(photo, button.X / phone.Size.X, 1 - button.Y / phone.Size.Y)));

        // Taking the photo and storing it are logged as separate events, and both must be there.
        var analytics = File.ReadAllText(Path.Combine(phone.Folder, "logs", "analytics.jsonl"));
        Assert.Contains("\"Type\":\"Photo\",\"Action\":\"Capture\"", analytics, StringComparison.Ordinal);
        Assert.Contains("\"Type\":\"Photo\",\"Action\":\"Save\"", analytics, StringComparison.Ordinal);
    }

    /// <summary>Runs frames for some seconds of real time: recordings keep their own real-time clock.</summary>
    static Phone RunFor(Phone phone, double seconds)
    {
        // Returns after at least the given time and may run over by one frame. The short sleep
        // lets real time pass without spinning through frames as fast as the machine can.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            phone.Frames(1);
            Thread.Sleep(8);
        }
        return phone;
    }

    /// <summary>Fails when the toast on the screen is drawn over the capture bar's buttons or its recording timer.</summary>
    internal static void AssertToastClearOfTheBar(Phone phone, string toast)
    {
        // The toast is measured 40 frames after it appears, so it must still be up by then, or the
        // lookup on the next line throws.
        phone.Until(() => phone.SystemLayer.Toast == toast, "the toast").Frames(40);
        var place = phone.SystemLayer.Find(toast) ?? throw new XunitException($"The toast \"{toast}\" is not drawn");
        var bar = FractalController.Instance!;
        // While a video records the tools are hidden and the stop button stands in for them;
        // otherwise it is the other way round. Whatever isn't drawn is found as null, and OfType
        // drops it, so only the parts on the screen now are compared.
        var parts = new[] { bar.Tools!.SceneObject.Transform.GetChild(0).SceneObject, bar.StopRecording! }
            .Select(p => UiQuery.Find(p)).OfType<Tolvena.Engine.Rect>().ToList();
        // Without this check the loop would pass with nothing to compare when neither part is
        // drawn.
        Assert.NotEmpty(parts);
        foreach (var part in parts)
            Assert.False(place.Overlaps(part), $"the toast at {place} covers the bar at {part}");
    }

    /// <summary>
    /// Checks what a capture or the head-mounted view may have taken away: the tools answer taps,
    /// they are fully opaque, and the navigation bar answers taps too. Call it only once the
    /// preview window or the view has gone.
    /// </summary>
    static void AssertBarGivenBack()
    {
        var tools = FractalController.Instance!.Tools!;
        Assert.True(tools.Interactable);
        Assert.Equal(1, tools.Alpha);
        Assert.True(NavBarController.Instance!.CanvasGroup!.Interactable);
    }

    [Fact]
    public void A_gif_plays_forwards_then_back_and_lands_in_the_gallery_with_twenty_upright_frames()
    {
        using var phone = OpenOnCamera(TestCard());
        Press(phone, "Record GIF");
        // Checked straight after the tap, while the recording still runs: the tools must be locked
        // and the flash showing before the preview window appears.
        Assert.False(FractalController.Instance!.Tools!.Interactable);
        Assert.True(FractalController.Instance.Gif!.GIFFlashEffect!.ActiveSelf);
        // The preview window's Instance is set while the window is open and null once it has
        // closed, so the same property marks both moments in these tests.
        phone.Until(() => CapturePreviewWindowController.Instance is not null, "the GIF's preview window").Frames(3);
        phone.Shot("camera-only-gif-preview");
        phone.Until(() => Saved(Gallery(phone), CaptureNames.Gif).Length == 1, "the GIF in the gallery");
        phone.Until(() => phone.SystemLayer.Toast == "The GIF was saved in your gallery.", "the toast");
        phone.Until(() => CapturePreviewWindowController.Instance is null, "the window to close");
        AssertBarGivenBack();

        var file = Saved(Gallery(phone), CaptureNames.Gif)[0];
        Assert.Matches(@"TOLVENA_Gif_\d{18}\.gif$", file);
        using var codec = SKCodec.Create(file);
        Assert.Equal(((int)phone.Size.X, (int)phone.Size.Y), (codec.Info.Width, codec.Info.Height));
        Assert.Equal(20, codec.FrameCount);
        // Durations are in milliseconds, while the GIF format stores delays in hundredths of a
        // second. The range therefore accepts stored delays of 3, 4 or 5.
        Assert.All(codec.FrameInfo, f => Assert.InRange(f.Duration, 30, 50));
        // The decoder is asked for plain RGBA without premultiplied alpha, so the colours read
        // back can be compared directly with the card's.
        using var first = new SKBitmap(codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(SKAlphaType.Unpremul));
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(first.Info, first.GetPixels(), new SKCodecOptions(0)));
        AssertCardAndExperience(first);
        // The copy in the app's data folder is whole, and the recorder let its frames go.
        Assert.Single(Directory.GetFiles(phone.Folder, "Tolvena_GifCapture*.gif"));
        // The recorder must hold no frames once the GIF is written, or each recording would keep
        // its pictures in memory.
        Assert.Equal(0, FractalController.Instance.Gif.recorder!.QueuedFrames);
    }

    [Fact]
    public void A_phone_turned_while_a_gif_records_keeps_its_screen_until_the_gif_is_taken_and_every_frame_shows_the_view()
    {
        using var phone = OpenOnCamera(TestCard());
        // Remembered before the turn, because by the time the file is checked the phone's size is
        // that of the turned screen.
        var upright = phone.Size;
        Press(phone, "Record GIF").Frames(3);
        // This key combination turns the phone. Three frames have passed since the tap, so the
        // turn falls inside the recording, and the size must stay as it was through the next ten
        // frames.
        phone.Press(Tolvena.Engine.Key.R, KeyModifiers.Control).Frames(10);
        Assert.Equal(upright, phone.Size);
        phone.Until(() => Saved(Gallery(phone), CaptureNames.Gif).Length == 1, "the GIF in the gallery");
        phone.Until(() => CapturePreviewWindowController.Instance is null, "the window to close");

        // Taken, the screen follows the phone, turned on its side.
        phone.Frames(10);
        Assert.True(phone.Size.X > phone.Size.Y, "the window turns once the GIF is taken");
        using var codec = SKCodec.Create(Saved(Gallery(phone), CaptureNames.Gif)[0]);
        Assert.Equal(((int)upright.X, (int)upright.Y), (codec.Info.Width, codec.Info.Height));
        using var frame = new SKBitmap(codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(SKAlphaType.Unpremul));
        // Each frame is checked because the turn came partway through and could spoil just the
        // later ones. The options name no earlier frame, so the codec itself decodes whatever
        // frame i builds on, and one bitmap can serve for them all.
        for (var i = 0; i < codec.FrameCount; i++)
        {
            Assert.Equal(SKCodecResult.Success, codec.GetPixels(frame.Info, frame.GetPixels(), new SKCodecOptions(i)));
            AssertCardAndExperience(frame);
        }
    }

    /// <summary>
    /// Hands back a task that has already failed instead of throwing from the call, so the error
    /// reaches the app where it awaits the encoder, as a real write error would.
    /// </summary>
    sealed class FailingGifEncoder : IGifEncoder
    {
        public Task<string> Encode(string path, IReadOnlyList<GifFrame> frames, GifOptions options, Action<float>? progress = null, CancellationToken cancel = default) =>
            Task.FromException<string>(new IOException("The disk is full"));
    }

    [Fact]
    public void A_gif_whose_encoder_fails_says_so_and_gives_the_bar_back()
    {
        using var phone = OpenOnCamera(TestCard());
        Services.Set<IGifEncoder>(new FailingGifEncoder());
        Press(phone, "Record GIF");
        phone.Until(() => phone.SystemLayer.Toast == "Failed to save your captured media. Please review the permissions in your settings", "the failure's toast");
        phone.Until(() => CapturePreviewWindowController.Instance is null, "the window to close");
        AssertBarGivenBack();
        Assert.Empty(Saved(Gallery(phone), CaptureNames.Gif));

        // The bar works again: the next GIF, with a working encoder, is saved.
        Services.Set<IGifEncoder>(new Tolvena.Desktop.Capture.GifEncoderThread());
        // Waiting for a count of one also shows that the failed GIF left no file behind. The tap
        // itself needs the preview window gone, since Press fails when the button is covered.
        Press(phone, "Record GIF").Until(() => Saved(Gallery(phone), CaptureNames.Gif).Length == 1, "the second GIF");
    }

    [Fact]
    public void An_unwritable_gallery_says_so_keeps_nothing_half_made_and_the_app_goes_on()
    {
        using var phone = OpenOnCamera(TestCard());
        // A plain file takes the name the gallery folder needs, so the album can't be created
        // beneath it. This makes saving fail without changing any file permissions.
        File.WriteAllText(Path.Combine(phone.Folder, "gallery"), "not a folder");
        Press(phone, "Take Photo");
        phone.Until(() => phone.SystemLayer.Toast == "Failed to save your captured media. Please review the permissions in your settings", "the failure's toast");
        phone.Until(() => CapturePreviewWindowController.Instance is null, "the window to close");
        AssertBarGivenBack();
        Assert.Equal(TolvenaScenes.FakeARScene, SceneLoader.CurrentLoadedScene);
    }

    /// <summary>A microphone that hums a 440 Hz tone.</summary>
    sealed class HummingMicrophone : IMicrophone
    {
        /// <summary>
        /// Doubles as the recording flag: it is set by Start and cleared by Stop, and IsRecording
        /// only asks whether it is there.
        /// </summary>
        Timer? timer;
        /// <summary>
        /// Counts samples per channel already delivered, not array elements. It carries the phase
        /// of the tone from one block to the next, so the hum has no jump at the joins.
        /// </summary>
        long sent;

        public IReadOnlyList<string> Devices => ["Test microphone"];

        public bool IsRecording => timer is not null;

        public bool Start(int sampleRate, int channels, Action<float[]> samples)
        {
            // The callback runs on a thread-pool thread, so the receiver gets its samples off the
            // thread that runs the frames. The first block is sent at once and the next ones every
            // 20 ms.
            timer = new Timer(_ =>
            {
                // One fiftieth of a second for each channel, matching the timer's 20 ms. At 48000
                // Hz in stereo that makes 960 samples per channel, or 1920 values.
                var block = new float[sampleRate / 50 * channels];
                // The channels are interleaved, and the whole-number division gives those of one
                // moment the same value: in stereo, elements 6 and 7 both use sample 3.
                for (var i = 0; i < block.Length; i++)
                    block[i] = 0.3f * MathF.Sin(2 * MathF.PI * 440 * (sent + i / channels) / sampleRate);
                sent += block.Length / channels;
                samples(block);
            }, null, 0, 20);
            return true;
        }

        public void Stop()
        {
            // Stopping a microphone that was never started, or stopping it twice, does nothing.
            timer?.Dispose();
            timer = null;
        }
    }

    /// <summary>
    /// Asks the app's own sizing rule, so the tests check that the file agrees with the controller
    /// and not that it has some fixed size.
    /// </summary>
    static (int Width, int Height) ExpectedVideoSize(Phone phone) => VideoCaptureController.VideoSize((int)phone.Size.X, (int)phone.Size.Y);

    [Fact]
    public void A_video_with_the_microphone_lands_in_the_gallery_as_h264_with_sound_and_its_real_length()
    {
        using var phone = OpenOnCamera(TestCard(), allow: "camera,microphone");
        Services.Set<IMicrophone>(new HummingMicrophone());
        // The recording lies between the two presses: longer than the time between them, shorter than both with it.
        var outer = System.Diagnostics.Stopwatch.StartNew();
        Press(phone, "Record Video");
        var video = FractalController.Instance!.Video!;
        Assert.True(video.recording);
        Assert.True(FractalController.Instance.StopRecording!.ActiveSelf);
        Assert.Equal(0, FractalController.Instance.Tools!.Alpha);
        // Starts when the recording is already running and is read before the stop, which makes it
        // the shortest the recording can be. The outer watch gives the longest.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        RunFor(phone, 2.2);
        phone.Shot("camera-only-recording");
        // Whole seconds of the recording, in minutes and seconds: at least the 2.2 s waited, and the frames' time on top.
        Assert.Matches("^00:0[2-4]$", video.VideoCaptureDuration!.Value);
        var inner = watch.Elapsed.TotalSeconds;
        Press(phone, "Stop Video");
        var whole = outer.Elapsed.TotalSeconds;
        phone.Until(() => Saved(Gallery(phone), CaptureNames.Video).Length == 1, "the video in the gallery");
        phone.Until(() => phone.SystemLayer.Toast == "The video was saved in your gallery.", "the toast");
        phone.Until(() => CapturePreviewWindowController.Instance is null, "the window to close");
        AssertBarGivenBack();
        Assert.False(FractalController.Instance.StopRecording.ActiveSelf);

        var file = Saved(Gallery(phone), CaptureNames.Video)[0];
        Assert.Matches(@"TOLVENA_Video_\d{18}\.mp4$", file);
        var streams = Media.Streams(file);
        var picture = streams.Single(s => s.GetProperty("codec_type").GetString() == "video");
        Assert.Equal("h264", picture.GetProperty("codec_name").GetString());
        Assert.Equal(ExpectedVideoSize(phone), (picture.GetProperty("width").GetInt32(), picture.GetProperty("height").GetInt32()));
        Assert.Contains(streams, s => s.GetProperty("codec_type").GetString() == "audio");
        // As long as the recording ran on its own clock (the length reported), and as long as the user recorded.
        var analytics = File.ReadAllText(Path.Combine(phone.Folder, "logs", "analytics.jsonl"));
        // Takes the length the app reported for the saved video. The invariant culture makes the
        // decimal point read the same whatever the machine's regional settings.
        var length = double.Parse(System.Text.RegularExpressions.Regex.Match(analytics, "\"Type\":\"Video\",\"Action\":\"Save\",\"Length\":([0-9.]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Allows 2 percent and 0.04 s either way: for a reported length of 2.5 s the file may last
        // from 2.41 to 2.59 s.
        Assert.InRange(Media.Duration(file), length * 0.98 - 0.04, length * 1.02 + 0.04);
        // With 2.4 s on the inner watch and 2.7 s on the outer one, a reported length from 2.35 to
        // 2.75 s passes.
        Assert.InRange(length, inner - 0.05, whole + 0.05);

        // The first frame: the card upright, cropped, with the experience, and none of the controls.
        var (w, h) = ExpectedVideoSize(phone);
        var rgba = Media.FirstFrame(file);
        using var first = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The frame arrives as raw RGBA rows, four bytes a pixel, and is copied as one block. That
        // works only when the bitmap has the video's own size, which was compared with the
        // expected size above.
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, first.GetPixels(), rgba.Length);
        AssertCardAndExperience(first);
    }

    /// <summary>A phone with no microphone at all.</summary>
    sealed class NoMicrophone : IMicrophone
    {
        public IReadOnlyList<string> Devices => [];

        public bool IsRecording => false;

        public bool Start(int sampleRate, int channels, Action<float[]> samples) => false;

        public void Stop()
        {
        }
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("absent")]
    public void Without_a_microphone_the_video_is_recorded_silent_after_saying_so(string microphone)
    {
        // The absent case grants the permission, so the lack of sound comes from the device and no
        // dialog appears. The refused case leaves the permission out, which brings up the dialog.
        using var phone = OpenOnCamera(TestCard(), allow: microphone == "absent" ? "camera,microphone" : "camera");
        if (microphone == "absent")
        {
            Services.Set<IMicrophone>(new NoMicrophone());
            Press(phone, "Record Video");
        }
        else
        {
            // The permission is asked; refusing it records without sound.
            Press(phone, "Record Video");
            phone.Until(() => phone.SystemLayer.CoversApp, "the permission dialog").Tap("Don't allow");
        }
        // The recording is already running here, so the toast is measured against the stop button
        // and not against the hidden tools.
        AssertToastClearOfTheBar(phone, "Sound from Microphone will not be recorded.");
        phone.Shot($"camera-only-no-microphone-{microphone}");
        Assert.True(FractalController.Instance!.Video!.recording);
        RunFor(phone, 1.2);
        Press(phone, "Stop Video").Until(() => Saved(Gallery(phone), CaptureNames.Video).Length == 1, "the video in the gallery");
        var streams = Media.Streams(Saved(Gallery(phone), CaptureNames.Video)[0]);
        // The file must have no audio stream at all; a stream of silence would fail.
        Assert.DoesNotContain(streams, s => s.GetProperty("codec_type").GetString() == "audio");
    }

    [Fact]
    public void A_recording_whose_disk_fills_up_ends_at_once_and_what_was_recorded_lands_in_the_gallery()
    {
        using var phone = OpenOnCamera(TestCard(), allow: "camera,microphone");
        // Stands for the free space on the disk. The recorder reads it through the function passed
        // to it, possibly on another thread, so it is read and written with Volatile.
        var free = long.MaxValue;
        Services.Set<IMp4Recorder>(new Tolvena.Desktop.Capture.Mp4Recorder(Path.Combine(phone.Folder, "recordings"), _ => Volatile.Read(ref free)));
        Press(phone, "Record Video");
        var video = FractalController.Instance!.Video!;
        Assert.True(video.recording);
        RunFor(phone, 1.2);
        Volatile.Write(ref free, 0);

        // Within the recorder's next look at the disk, not once the user presses stop.
        phone.Until(() => !video.recording, "the recording to end by itself", seconds: 5);
        Assert.False(FractalController.Instance.StopRecording!.ActiveSelf);
        phone.Until(() => Saved(Gallery(phone), CaptureNames.Video).Length == 1, "the video in the gallery");
        phone.Until(() => phone.SystemLayer.Toast == "The video was saved in your gallery.", "the toast");
        phone.Until(() => CapturePreviewWindowController.Instance is null, "the window to close");
        AssertBarGivenBack();
        // At least 1.2 s were recorded. The lower bound allows for a lost tail, and the upper one
        // shows that the recording ended soon after the space ran out.
        Assert.InRange(Media.Duration(Saved(Gallery(phone), CaptureNames.Video)[0]), 0.8, 3);
    }

    /// <summary>
    /// Nobody presses stop in either case. Going back leaves the screen, and pausing minimises the
    /// app for two frames and brings it back.
    /// </summary>
    [Theory]
    [InlineData("back")]
    [InlineData("pause")]
    public void A_recording_whose_screen_closes_or_whose_app_is_paused_is_finished_and_saved(string how)
    {
        using var phone = OpenOnCamera(TestCard(), allow: "camera,microphone");
        Press(phone, "Record Video");
        RunFor(phone, 1.2);
        if (how == "back")
            phone.Back().OnScreen(TolvenaScenes.Home);
        else
            phone.Minimise().Frames(2).Minimise(false);
        phone.Until(() => Saved(Gallery(phone), CaptureNames.Video).Length == 1, "the video in the gallery");
        Assert.False(FractalController.Instance!.Video!.recording);
        // After a pause the same screen returns with its bar; after going back the home screen has
        // none. The controller itself outlives the screen, which is why it can still be asked.
        Assert.Equal(how == "pause", FractalController.Instance.IsShown);
        Assert.True(Media.Duration(Saved(Gallery(phone), CaptureNames.Video)[0]) > 0.8);
    }

    [Fact]
    public void A_screen_without_the_head_mounted_view_says_so_and_stays_upright()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        ApplicationController.MediaIDToBeLoadedInAR = "party-hat";
        SceneLoader.LoadScene(TolvenaScenes.FaceTracking);
        phone.OnScreen(TolvenaScenes.FaceTracking).Tap("Allow");
        Assert.True(FractalController.Instance!.IsShown);
        // The bar offers the button on this screen too, so the refusal has to come from the tap: a
        // toast, an unchanged window size and the mode still off.
        var portrait = phone.Size;
        Press(phone, "Head-mounted View");
        phone.Until(() => phone.SystemLayer.Toast == "MR Mode is not available.", "the toast").Frames(10);
        Assert.Equal(portrait, phone.Size);
        Assert.False(FractalController.Instance.MRMode!.mrModeEnabled);
        phone.Back().OnScreen(TolvenaScenes.Home);
        Assert.False(FractalController.Instance.IsShown);
    }

    [Fact]
    public void A_recording_whose_app_quits_is_finished_and_saved()
    {
        var phoneFolder = Path.Combine(folder, "phone");
        // Launched here and not through OpenOnCamera, which takes no folder: the phone gets a
        // fixed one inside the test's own folder.
        using var phone = Phone.LaunchApp(folder: phoneFolder, settings: new() { [SettingKeys.Camera] = TestCard(), [SettingKeys.Allow] = "camera,microphone" });
        phone.OnScreen(TolvenaScenes.Home);
        ApplicationController.MediaIDToBeLoadedInAR = "welcome-sign";
        SceneLoader.LoadARScene();
        phone.OnScreen(TolvenaScenes.FakeARScene).Until(() => Built() is not null, "the experience");
        Press(phone, "Record Video");
        RunFor(phone, 1.2);
        // The app is closed and started again in the middle of the recording. The gallery is read
        // right afterwards without waiting, so the video must be complete by the time this
        // returns.
        phone.Relaunch();
        var saved = Saved(Gallery(phone), CaptureNames.Video);
        Assert.Single(saved);
        Assert.True(Media.Duration(saved[0]) > 0.8);
    }

    [Theory]
    [InlineData("webcam")]
    [InlineData("damaged")]
    [InlineData("missing")]
    public void A_camera_that_cannot_start_says_why_in_one_line_and_the_experience_is_shown_all_the_same(string camera)
    {
        // The webcam case passes the word itself as the camera setting, the damaged case names a
        // file written below, and the missing case names a path where no file is ever made.
        var source = camera switch
        {
            "damaged" => Path.Combine(folder, "damaged.mp4"),
            "missing" => Path.Combine(folder, "nowhere.mp4"),
            _ => camera,
        };
        // Writes 4096 bytes that follow a fixed pattern and hold no video. The cast wraps at 256,
        // so the sequence runs 0, 37, 74 and on to 222, then 3.
        if (camera == "damaged")
            File.WriteAllBytes(source, [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37))]);
        using var phone = OpenOnCamera(source);
        var error = Services.Get<ICameraFeed>().Error;
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
        // The user reads the very text the camera feed reports, which is why that text has to be a
        // single line.
        Assert.Equal(error, phone.SystemLayer.Toast);
        Assert.True(FractalController.Instance!.IsShown);
        AssertToastClearOfTheBar(phone, error!);
        phone.Shot($"camera-only-{camera}-fails");
    }

    [Fact]
    public void A_looping_video_camera_keeps_moving_behind_the_experience()
    {
        var clip = Path.Combine(folder, "clip.mp4");
        Media.Ffmpeg("-f", "lavfi", "-i", "testsrc2=size=640x360:rate=25", "-t", "1", "-pix_fmt", "yuv420p", clip);
        using var phone = OpenOnCamera(clip);
        var feed = Services.Get<ICameraFeed>();
        RunFor(phone, 1.5);
        // The clip has 25 frames: counting well past them, however slowly the machine decodes, means it loops.
        var frames = Math.Max(feed.FrameCount, 25);
        phone.Until(() => feed.FrameCount > frames + 10, "the clip to loop", seconds: 20);
        var background = SceneObject.FindObjects<CameraBackground>().Single();
        // 640 × 360 in a tall view: the middle part of its width, all of its height.
        Assert.Equal(1, background.ShownUv.Height, 3);
        // The visible share of the width is the shape of the view divided by that of the clip. For
        // a 9:16 view that is 0.5625 / 1.778, or about 0.32.
        Assert.Equal((phone.Size.X / phone.Size.Y) / (640f / 360), background.ShownUv.Width, 2);
        phone.Shot("camera-only-video");
    }

    /// <summary>
    /// Turns the head-mounted view on with the bar, a notice on the screen: the window turns, each lens has its eye
    /// camera, the view keeps its proportions, and nothing but the way back is drawn over it.
    /// </summary>
    internal static SKBitmap EnterHeadMountedView(Phone phone, string name)
    {
        var bar = FractalController.Instance!;
        // Shown before the view is turned on, so that the check for no toast further down also
        // covers one that was already up.
        NativeBridge.ShowToast("A notice over the camera");
        phone.Frames(20);
        Assert.Equal("A notice over the camera", phone.SystemLayer.Toast);
        Press(phone, "Head-mounted View");
        phone.Until(() => bar.BackFromMRModeButton!.ActiveSelf, "the head-mounted view").Frames(10);
        Assert.True(phone.Size.X > phone.Size.Y, "the window turned to landscape");
        // The eye cameras are known by the end of their names and sorted by where their viewport
        // starts, so the first is the left half of the window and the second the right.
        var eyes = Tolvena.Engine.Rendering.Camera.AllCameras.Where(c => c.Name.EndsWith(" Eye", StringComparison.Ordinal)).OrderBy(c => c.Viewport.X).ToList();
        Assert.Equal(2, eyes.Count);
        Assert.Equal((0f, 0.5f), (eyes[0].Viewport.X, eyes[1].Viewport.X));
        var main = Tolvena.Engine.Rendering.Camera.Main!;
        // While the view is on, the main camera draws into a texture instead of straight to the
        // window; leaving the view must clear it again.
        Assert.NotNull(main.TargetTexture);
        // The lens shows the picture in the shape of the screen: the camera draws it in that shape, not squeezed into a square.
        Assert.Equal(phone.Size.X / phone.Size.Y, main.Aspect, 2);
        Assert.Equal(0, bar.Tools!.Alpha);

        // Nothing else over the view: no overlay of the screen shows, nor a toast, even one asked for now.
        NativeBridge.ShowToast("A notice during the view");
        // This second notice must be held back, not dropped: LeaveHeadMountedView waits for
        // exactly this text, so the two methods have to be used together and their wording kept
        // the same.
        phone.Frames(5);
        Assert.Null(phone.SystemLayer.Toast);
        var back = UiQuery.Find(bar.BackFromMRModeButton!);
        Assert.NotNull(back);
        // Only outermost overlay canvases are looked at, as one inside a RectTransform is part of
        // the canvas around it. Inactive ones are included and simply come back as not drawn. The
        // bar's own canvas is exempt because the way back is drawn on it.
        foreach (var canvas in SceneObject.FindObjects<Canvas>(includeInactive: true).Where(c => c.RenderMode == RenderMode.ScreenSpaceOverlay && c.Transform.Parent is not RectTransform))
        {
            var drawn = canvas.SceneObject == bar.SceneObject ? null : UiQuery.Find(canvas.SceneObject);
            Assert.True(drawn is null, $"{canvas.SceneObject.Name} is drawn over the head-mounted view at {drawn}");
        }
        return phone.Shot($"{name}-head-mounted");
    }

    /// <summary>Leaves the view by its back button: upright again, the eyes gone, the notice held back shown now.</summary>
    internal static void LeaveHeadMountedView(Phone phone)
    {
        // Call this only after EnterHeadMountedView, whose second notice is the toast awaited at
        // the end.
        var bar = FractalController.Instance!;
        Press(phone, "Leave Head-mounted View");
        phone.Until(() => !bar.BackFromMRModeButton!.ActiveSelf, "the view to end").Frames(10);
        Assert.True(phone.Size.X < phone.Size.Y, "the window is upright again");
        Assert.Null(Tolvena.Engine.Rendering.Camera.Main!.TargetTexture);
        Assert.DoesNotContain(Tolvena.Engine.Rendering.Camera.AllCameras, c => c.Name.EndsWith(" Eye", StringComparison.Ordinal));
        phone.Until(() => phone.SystemLayer.Toast == "A notice during the view", "the notice held back");
    }

    /// <summary>Turns the head-mounted view on and off with the bar, checking the window, the eyes and the way back.</summary>
    static void HeadMountedViewOnAndOff(Phone phone, string name)
    {
        var portrait = phone.Size;
        var shot = EnterHeadMountedView(phone, name);
        // One view for each eye: the two halves show the same picture, seen from a little apart.
        (float R, float G, float B) Mean(float from)
        {
            // Samples the same grid in either half. Halving x and adding the start maps 0.2 to 0.8
            // onto 0.1 to 0.4 for the left eye and 0.6 to 0.9 for the right, which stays clear of
            // the edges.
            var points = new List<(byte R, byte G, byte B)>();
            for (var y = 0.2f; y <= 0.8f; y += 0.05f)
                for (var x = 0.2f; x <= 0.8f; x += 0.05f)
                    points.Add(Pixel(shot, from + x / 2, y));
            return ((float)points.Average(p => p.R), (float)points.Average(p => p.G), (float)points.Average(p => p.B));
        }
        var (left, right) = (Mean(0), Mean(0.5f));
        Assert.True(left.R + left.G + left.B > 120, $"the left eye sees {left}");
        // The eyes look from slightly different places, so the averages may differ a little: up to
        // 25 of 255 in each colour. The check before it makes sure they don't agree merely because
        // both are black.
        Assert.True(Math.Abs(left.R - right.R) < 25 && Math.Abs(left.G - right.G) < 25 && Math.Abs(left.B - right.B) < 25, $"the eyes see {left} and {right}");
        Assert.True(Pixel(shot, 0.01f, 0.5f) is { R: < 30, G: < 30, B: < 30 }, "black beyond the lens");

        LeaveHeadMountedView(phone);
        Assert.Equal(portrait, phone.Size);
        AssertBarGivenBack();
        var analytics = File.ReadAllText(Path.Combine(phone.Folder, "logs", "analytics.jsonl"));
        Assert.Contains("\"event\":\"MR\"", analytics, StringComparison.Ordinal);
    }

    [Fact]
    public void The_head_mounted_view_of_the_camera_only_screen_shows_each_eye_and_comes_back_upright()
    {
        using var phone = OpenOnCamera(TestCard());
        HeadMountedViewOnAndOff(phone, "camera-only");
        // The card is compared again after the view has ended, which shows that the camera picture
        // is back in its upright crop and not left as the lenses had it.
        AssertCardAndExperience(phone.Shot("camera-only-after-head-mounted"));
        Assert.True(SceneObject.Find("Camera Screen")!.ActiveSelf);
    }

    [Fact]
    public void The_head_mounted_view_of_the_world_screen_shows_each_eye_and_comes_back_upright()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        ApplicationController.MediaIDToBeLoadedInAR = "welcome-sign";
        SceneLoader.LoadARScene();
        phone.OnScreen(TolvenaScenes.ARScene);
        // On this screen the experience has to be placed by hand: the indicator must have found a
        // surface before the tap in the middle of the screen can put anything there.
        phone.Until(() => ARController.Instance!.PlaneController.Indicator.ActiveSelf, "the placement indicator").Tap(phone.Size / 2);
        phone.Until(() => Built() is not null, "the experience").Frames(20);
        HeadMountedViewOnAndOff(phone, "world");
        Assert.True(SceneObject.Find("AR Screen")!.ActiveSelf);
        phone.Shot("world-after-head-mounted");
    }

    [Fact]
    public void The_head_mounted_view_of_the_marker_screen_shows_each_eye_and_hides_its_navigation_bar_while_it_is_on()
    {
        using var phone = Phone.LaunchApp(settings: new() { [SettingKeys.Allow] = "camera" });
        phone.OnScreen(TolvenaScenes.Home);
        SceneLoader.LoadScene(TolvenaScenes.Scanner);
        phone.OnScreen(TolvenaScenes.Scanner);
        // The tracking engine starts up in its own time, so the view is turned on only after it
        // reports ready.
        phone.Until(() => Services.Get<IImageTracking>().IsInitialized, "the tracking engine");
        var nav = NavBarController.Instance!;
        var bar = FractalController.Instance!;
        Assert.True(nav.IsShown);

        EnterHeadMountedView(phone, "scanner");
        Assert.False(nav.IsShown);

        LeaveHeadMountedView(phone);
        Assert.True(nav.IsShown);
        AssertBarGivenBack();
    }

    /// <summary>Where the sleep overlay's words are drawn now, left to right.</summary>
    static List<Rect> SleepWords()
    {
        // Finds the copies of the text that are visible, requires each to be drawn without a
        // broken word, and sorts them by x so that the index of a copy is the index of its eye.
        var words = UiQuery.VisibleTexts().Where(t => t.PlainText == "Tap to continue scanning").ToList();
        Assert.All(words, w => Assert.False(w.CutsAWord, "the words are whole"));
        return [.. words.Select(w => UiQuery.Find(w.SceneObject)!.Value).OrderBy(r => r.X)];
    }

    [Theory]
    [InlineData(TolvenaScenes.Scanner)]
    [InlineData(TolvenaScenes.ObjectsTracking)]
    public void A_screen_asleep_in_the_head_mounted_view_says_so_in_each_lens_and_a_tap_wakes_it(TolvenaScenes screen)
    {
        using var phone = Phone.LaunchApp(settings: new() { [SettingKeys.Allow] = "camera" });
        phone.OnScreen(TolvenaScenes.Home);
        // The marker screen opens directly, while the object screen is reached by opening a medium
        // and then has to finish loading before the view is turned on.
        if (screen == TolvenaScenes.Scanner)
            SceneLoader.LoadScene(TolvenaScenes.Scanner);
        else
            CommandsController.OpenMedia("robin-on-the-tin");
        phone.OnScreen(screen).Until(() => Services.Get<IImageTracking>().IsInitialized, "the tracking engine");
        if (screen == TolvenaScenes.ObjectsTracking)
            ObjectTrackingJourneys.Loaded(phone);
        var engine = Services.Get<IImageTracking>();
        var overlay = SceneObject.FindObject<SleepModeController>(includeInactive: true)!.SceneObject;
        EnterHeadMountedView(phone, screen.ToString().ToLowerInvariant());

        // A minute untouched: the camera stops, and each lens reads that the screen sleeps, in the middle of its half.
        phone.Clock.Advance(61);
        phone.Frames(3);
        Assert.False(engine.CameraEnabled);
        Assert.NotNull(UiQuery.Find(overlay));
        var words = SleepWords();
        Assert.Equal(2, words.Count);
        for (var eye = 0; eye < 2; eye++)
        {
            var half = phone.Size.X / 2;
            // On a window 2000 wide each half is 1000, so the right eye's words must lie between
            // 1000 and 2000 with their centre between 1450 and 1550.
            Assert.InRange(words[eye].X, eye * half, (eye + 1) * half);
            Assert.InRange(words[eye].XMax, eye * half, (eye + 1) * half);
            Assert.InRange(words[eye].Center.X, (eye + 0.45f) * half, (eye + 0.55f) * half);
        }
        phone.Shot($"{screen.ToString().ToLowerInvariant()}-asleep-head-mounted");

        // A tap, as a holder's button gives one, wakes it and keeps the view.
        phone.Tap(new Vector2(phone.Size.X * 0.25f, phone.Size.Y * 0.3f)).Frames(3);
        Assert.True(engine.CameraEnabled);
        Assert.Null(UiQuery.Find(overlay));
        Assert.True(FractalController.Instance!.BackFromMRModeButton!.ActiveSelf);
        LeaveHeadMountedView(phone);

        // Upright, asleep again, it says so once, across the middle.
        phone.Clock.Advance(61);
        phone.Frames(3);
        words = SleepWords();
        Assert.Single(words);
        Assert.Equal(phone.Size.X / 2, words[0].Center.X, phone.Size.X * 0.05f);
    }

    [Fact]
    public void The_back_key_in_the_head_mounted_view_leaves_the_view_and_keeps_the_screen()
    {
        using var phone = OpenOnCamera(TestCard());
        var portrait = phone.Size;
        Press(phone, "Head-mounted View");
        phone.Until(() => FractalController.Instance!.BackFromMRModeButton!.ActiveSelf, "the head-mounted view");
        // One press of the back key is used up by leaving the view. The scene and the experience
        // must still be there afterwards, where a press without the view would go back to the home
        // screen.
        phone.Back().Until(() => !FractalController.Instance!.BackFromMRModeButton!.ActiveSelf, "the view to end").Frames(10);
        Assert.Equal((TolvenaScenes.FakeARScene, portrait), (SceneLoader.CurrentLoadedScene, phone.Size));
        Assert.NotNull(Built());
        AssertBarGivenBack();
    }

    [Fact]
    public void Leaving_the_screen_in_the_head_mounted_view_opens_the_next_one_upright()
    {
        using var phone = OpenOnCamera(TestCard());
        var portrait = phone.Size;
        Press(phone, "Head-mounted View");
        phone.Until(() => FractalController.Instance!.BackFromMRModeButton!.ActiveSelf, "the head-mounted view");
        // The command changes the screen without going through the back button, so turning the
        // window upright and switching the mode off has to happen as part of leaving the screen.
        CommandsController.ProcessCommand("openscenefree:2");
        phone.OnScreen(TolvenaScenes.Home).Frames(10);
        Assert.Equal(portrait, phone.Size);
        Assert.False(FractalController.Instance!.MRMode!.mrModeEnabled);
        Assert.False(FractalController.Instance.BackFromMRModeButton!.ActiveSelf);
        phone.Shot("home-after-head-mounted");
    }
}
