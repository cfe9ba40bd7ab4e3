/*
 * Tests the phone harness that the journeys stand on: its screen and help, its input, orientation,
 * pause and focus, clipboard, relaunch, error check, bounded log and waiting. Most tests act
 * through the phone and compare with what the engine reports, such as Screen, Application or Time.
 * For input, a recorder placed in the scene gathers what the app hears, because a touch or key
 * press is there only for the frames in which it happens.
 */
using SkiaSharp;
using Tolvena.Desktop.Window;
using Tolvena.Journeys.Shell;

namespace Tolvena.Journeys;

/// <summary>Records what the app hears of its input, frame by frame.</summary>
public sealed class InputRecorder : Behaviour
{
    /// <summary>
    /// Grows with every frame; a test clears it when it wants only what follows.
    /// </summary>
    public readonly List<Touch> Touches = [];
    public string Typed = "";
    /// <summary>
    /// Once set it stays set, so a press seen in a single frame can still be checked later.
    /// </summary>
    public bool BackPressed;

    protected override void OnFrame()
    {
        Touches.AddRange(Tolvena.Engine.Input.Touches);
        Typed += Tolvena.Engine.Input.TypedText;
        BackPressed |= Tolvena.Engine.Input.GetKeyDown(Key.Escape);
    }
}

public sealed class PhoneTests
{
    /// <summary>The help's scrim over the white surface.</summary>
    static readonly SKColor Scrim = new(105, 105, 105, 255);

    /// <summary>
    /// Call it after the launch, and run a frame if the recorder has to be at work before the first
    /// input.
    /// </summary>
    static InputRecorder Record() => new SceneObject("Recorder").AddComponent<InputRecorder>();

    [Fact]
    public void The_phone_shows_the_surface_in_a_phone_shaped_screen_and_the_help_over_it()
    {
        using var phone = Phone.Launch();
        Assert.Equal(HostOptions.PhoneSize, phone.Size);
        Assert.Equal((Screen.Width, Screen.Height), ((int)phone.Size.X, (int)phone.Size.Y));

        using var plain = phone.Shot("surface");
        Assert.Equal(new SKColor(255, 255, 255, 255), plain.GetPixel(20, 20));

        phone.Press(Key.F1);
        using var help = phone.Shot("help");
        // The scrim darkens the corners; the card in the middle is white with dark text on it.
        Assert.Equal(Scrim, help.GetPixel(5, 5));
        Assert.Equal(Scrim, help.GetPixel(help.Width - 3, help.Height - 3));
        var middle = help.GetPixel(help.Width / 2, help.Height / 2);
        Assert.True(middle.Red > 200 || middle.Red < 120);
        var dark = 0;
        // Looks at every second pixel both ways, a quarter of them. The limit of 60 lies below the
        // scrim's 105, so only the table's text is counted and not the darkened surround.
        for (var y = 0; y < help.Height; y += 2)
        {
            for (var x = 0; x < help.Width; x += 2)
                dark += help.GetPixel(x, y).Red < 60 ? 1 : 0;
        }
        Assert.True(dark > 50, $"the table's text should be drawn ({dark} dark samples)");

        // The same key closes the help, and the corner that was darkened must be white again.
        phone.Press(Key.F1);
        using var again = phone.Shot("surface-again");
        Assert.Equal(new SKColor(255, 255, 255, 255), again.GetPixel(5, 5));
    }

    [Fact]
    public void Taps_drags_typing_and_the_back_key_reach_the_app()
    {
        using var phone = Phone.Launch();
        var recorder = Record();
        phone.Frames(1);

        phone.Tap(new Vector2(100, 700));
        Assert.Contains(recorder.Touches, t => t is { FingerId: 0, Phase: TouchPhase.Began, Position: { X: 100, Y: 700 } });
        Assert.Contains(recorder.Touches, t => t is { FingerId: 0, Phase: TouchPhase.Ended });

        // Drops the tap's touches, so that the list now holds the drag alone.
        recorder.Touches.Clear();
        phone.Drag(new Vector2(200, 200), new Vector2(200, 600));
        var moves = recorder.Touches.Where(t => t.Phase == TouchPhase.Moved).ToList();
        Assert.NotEmpty(moves);
        // Pairs each move with the next and asks for a greater height every time. All would pass
        // on no moves, which is why NotEmpty comes first.
        Assert.True(moves.Zip(moves.Skip(1)).All(p => p.Second.Position.Y > p.First.Position.Y), "a drag upwards rises frame by frame");
        Assert.Equal(new Vector2(200, 600), recorder.Touches.Last().Position);

        // The second piece is outside ASCII and must arrive whole, joined to the first with its
        // blank kept.
        phone.Type("Fox ").Type("é");
        Assert.Equal("Fox é", recorder.Typed);

        phone.Back();
        Assert.True(recorder.BackPressed);
    }

    [Fact]
    public void Turning_the_phone_on_its_side_swaps_the_screen_and_an_app_request_wins()
    {
        using var phone = Phone.Launch();
        phone.Press(Key.R, KeyModifiers.Control);
        // The upright screen is 432 by 912, so turning it swaps the two numbers.
        Assert.Equal((912, 432), (Screen.Width, Screen.Height));
        Assert.False(Screen.IsPortrait);
        phone.Press(Key.F1);
        using (var shot = phone.Shot("landscape-help"))
        {
            Assert.Equal((912, 432), (shot.Width, shot.Height));
            // The whole turned screen is drawn, and the table's card fits inside it: its edges show the scrim.
            foreach (var (x, y) in new[] { (1, 1), (shot.Width - 2, 1), (shot.Width / 2, shot.Height - 2), (shot.Width - 2, shot.Height - 2) })
                Assert.Equal(Scrim, shot.GetPixel(x, y));
        }
        phone.Press(Key.F1);

        // The app's own request overrides the turn made by hand, and the next frame already shows
        // it.
        Screen.RequestedOrientation = ScreenOrientation.Portrait;
        phone.Frames(1);
        Assert.Equal((432, 912), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void Minimising_pauses_the_app_and_focus_is_told()
    {
        using var phone = Phone.Launch();
        phone.Minimise();
        Assert.True(Application.IsPaused);
        phone.Minimise(false);
        Assert.False(Application.IsPaused);
        phone.Focus(false);
        Assert.False(Application.IsFocused);
        phone.Focus(true);
        Assert.True(Application.IsFocused);
    }

    [Fact]
    public void The_clipboard_keeps_text_for_the_app()
    {
        using var phone = Phone.Launch();
        phone.Host.Platform.Clipboard.SetText("tolvena://experience/12");
        Assert.Equal("tolvena://experience/12", phone.Host.Platform.Clipboard.GetText());
    }

    [Fact]
    public void A_relaunch_keeps_the_data_folder()
    {
        using var phone = Phone.Launch();
        Preferences.SetString("seen", "yes");
        // Read before the relaunch, to show that the identifier is kept with the data and not made
        // anew at each start.
        var device = phone.Host.Platform.Device.UniqueIdentifier;
        phone.Frames(1);
        phone.Relaunch().Frames(1);
        Assert.Equal("yes", Preferences.GetString("seen"));
        Assert.Equal(device, phone.Host.Platform.Device.UniqueIdentifier);
        Assert.Equal(32, device.Length);
        Assert.True(File.Exists(Path.Combine(phone.Folder, "logs", "app.log")));
        // One line for each start: the second run adds to the log of the first instead of
        // replacing it.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(phone.Folder, "logs", "app.log")).Count(l => l.Contains("started in")));
    }

    [Fact]
    public void An_unexpected_error_fails_the_journey_and_an_expected_one_does_not()
    {
        // Declared without using, because Dispose itself is what must throw here.
        var phone = Phone.Launch();
        Log.Error("The catalogue could not be read");
        var failure = Assert.ThrowsAny<Exception>(phone.Dispose);
        Assert.Contains("catalogue could not be read", failure.Message);

        using var tolerant = Phone.Launch();
        // The text is looked for inside the message, so a part of it is enough.
        tolerant.ExpectError("catalogue");
        Log.Error("The catalogue could not be read");
        tolerant.Frames(1);
        Assert.Empty(tolerant.UnexpectedErrors());
        Log.Error("The catalogue could not be read");
        // An expectation covers one error only: the first was used up, so the same message counts
        // as unexpected now. The last line expects it once more, even though it is already logged,
        // and so lets the phone be disposed without failing.
        Assert.Single(tolerant.UnexpectedErrors());
        tolerant.ExpectError("catalogue");
    }

    [Fact]
    public void A_bounded_log_keeps_the_latest_lines_and_every_error()
    {
        using var phone = Phone.Launch();
        phone.KeptLines = 5;
        // Logged before the hundred lines, so that it would be the first to go if errors were
        // dropped like the rest.
        Log.Error("The catalogue could not be read");
        phone.ExpectError("catalogue");
        for (var i = 0; i < 100; i++)
            Log.Info($"line {i}");
        var lines = phone.Logged.Select(e => e.Message).Where(m => m.StartsWith("line ", StringComparison.Ordinal)).ToList();
        // The log need not be cut at each line, so up to twice the bound may be present.
        Assert.InRange(lines.Count, 5, 10);
        Assert.Equal(Enumerable.Range(100 - lines.Count, lines.Count).Select(i => $"line {i}"), lines);
        Assert.Contains(phone.Logged, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Waiting_for_what_never_happens_fails_once_its_time_has_passed_on_the_phone_and_in_real_time()
    {
        using var phone = Phone.Launch();
        var start = Time.Frame;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.ThrowsAny<Exception>(() => phone.Until(() => false, "nothing", seconds: 0.5));
        // Half a second is 30 frames at 60 a second. The wait must last that long on both clocks,
        // so neither a fast nor a slow machine gives up early.
        Assert.True(Time.Frame - start >= 30, $"{Time.Frame - start} frames");
        Assert.True(watch.Elapsed.TotalSeconds >= 0.5, $"{watch.Elapsed.TotalSeconds} s");
        // What comes to hold ends the wait at once.
        var held = Time.Frame + 10;
        phone.Until(() => Time.Frame >= held, "ten frames", seconds: 5);
        // Equality, not "at least": the wait may not run a single frame past the one that met it.
        Assert.Equal(held, Time.Frame);
    }

    [Fact]
    public void Tapping_a_label_taps_the_middle_of_where_the_finder_says_it_is()
    {
        using var phone = Phone.Launch(finder: new FixedFinder("Store", new Rect(40, 100, 120, 48)));
        var recorder = Record();
        phone.Frames(1).Tap("Store");
        // The middle of the place is 40 + 120 / 2 = 100 across and 100 + 48 / 2 = 124 up.
        Assert.Contains(recorder.Touches, t => t is { Phase: TouchPhase.Began, Position: { X: 100, Y: 124 } });
        // The finder returns null for any other label, and the tap must then fail instead of
        // touching somewhere.
        Assert.ThrowsAny<Exception>(() => phone.Tap("Animals"));
    }

    /// <summary>
    /// Knows a single label and its place, so the test needs no drawn controls.
    /// </summary>
    sealed class FixedFinder(string label, Rect place) : IControlFinder
    {
        public Rect? Find(string l) => l == label ? place : null;
    }
}
