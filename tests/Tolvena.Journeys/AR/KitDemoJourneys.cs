/*
 * Plays three catalogue pieces to their end with taps and swipes: a ball-toss round, a quiz and a
 * portal. Each test starts with OpenFromTheCatalogue, which goes from the home screen through the
 * store, places the piece on the floor, steps back and faces it. From then on objects are looked
 * up by name in the running scene and touched where the main camera draws them. Find serves
 * objects that must be active now, FindAny those a wait is still polling for, and Pass moves the
 * clock on in large steps where only time has to go by.
 */
using Tolvena.App.AR;
using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Screens;
using Tolvena.Engine.Rendering;
using Tolvena.Journeys.Shell;

namespace Tolvena.Journeys.AR;

/// <summary>The demo pieces made only of package data, opened from the catalogue and played to their end.</summary>
public class KitDemoJourneys
{
    /// <summary>
    /// Null until some scene reports ReadyToShow, which lets the wait after placing poll it.
    /// </summary>
    static ARScene? Built() => SceneObject.FindObjects<ARScene>().FirstOrDefault(s => s.ReadyToShow);

    /// <summary>
    /// Waits in two stages, first for a finished store with at least one active tile of either
    /// kind, then for the last visible spinner to go. A store that does not exist yet fails the
    /// pattern and counts as not ready.
    /// </summary>
    static Phone PageShown(Phone phone) =>
        phone.Until(() => MediaStoreController.Instance is { Building: false } store && store.MediaPooledItems.Concat<Behaviour>(store.CategoryPooledItems).Any(t => t.SceneObject.ActiveSelf), "the catalogue page")
            .Until(() => !SceneObject.FindObjects<Tolvena.App.Look.Spinner>().Any(s => s.SceneObject.ActiveInHierarchy), "the tile pictures").Frames(20);

    /// <summary>Store → the category → the piece, then a tap on the floor once the indicator shows.</summary>
    internal static Phone OpenFromTheCatalogue(string category, string name, string shot, float lookUp = 0.5f, Dictionary<string, string>? settings = null)
    {
        // The phone goes back to the caller, who owns it and disposes it.
        var phone = Phone.LaunchApp(settings: settings);
        phone.OnScreen(TolvenaScenes.Home).Tap("Store").OnScreen(TolvenaScenes.Store);
        PageShown(phone);
        // A tile low on the page is brought up by a swipe first.
        void Reveal(string label)
        {
            // On a screen 2000 pixels high, a label must lie between 300 and 1700; otherwise one
            // swipe from 600 to 1400 moves the page up. A label that is not found gets the same
            // single swipe, and the tap that follows has to find it.
            if (UiFinder.Instance.Find(label) is not Rect place || place.Y < phone.Size.Y * 0.15f || place.YMax > phone.Size.Y * 0.85f)
                phone.Drag(new Vector2(phone.Size.X / 2, phone.Size.Y * 0.3f), new Vector2(phone.Size.X / 2, phone.Size.Y * 0.7f)).Frames(60);
        }
        Reveal(category);
        phone.Tap(category);
        PageShown(phone).Shot($"kit-{shot}-catalogue");
        Reveal(name);
        phone.Tap(name);
        phone.OnScreen(TolvenaScenes.ARScene);
        var planes = ARController.Instance!.PlaneController;
        phone.Until(() => planes.Indicator.ActiveSelf, "the placement indicator");
        // The middle of the screen, tapped only after the indicator shows that there is a floor to
        // place on.
        phone.Tap(phone.Size / 2);
        phone.Until(() => Built() is not null, "the experience to be ready").Frames(30);
        // A step back and a look at the piece, as a visitor would stand to play it.
        var standing = Built()!.Transform.Position;
        WorldTrackingJourneys.Walk(phone, Key.S, 40);
        // Lifted from the floor towards the horizon by a share of the phone's starting downward look.
        WorldTrackingJourneys.Tilt(phone, phone.Host.Mapper.ScreenSize.X * Tolvena.Desktop.Input.InputMapper.StartPitch / 180 * lookUp);
        return WorldTrackingJourneys.Face(phone, standing + new Vector3(0, 0.5f, 0));
    }

    /// <summary>
    /// Takes the first object of that name that is active in the hierarchy. It throws with the name
    /// instead of returning null, so calls can be chained on the result.
    /// </summary>
    static SceneObject Find(string name) =>
        SceneObject.FindObjects<Transform>().Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
        ?? throw new Xunit.Sdk.XunitException($"No {name} is in the scene");

    /// <summary>
    /// Unlike Find, it does not ask whether the object is active and gives null when nothing
    /// matches, so a condition can test it again and again.
    /// </summary>
    static SceneObject? FindAny(string name) => SceneObject.FindObjects<Transform>().Select(t => t.SceneObject).FirstOrDefault(o => o.Name == name);

    /// <summary>Lets engine time pass in quarter seconds: a software-drawn frame costs far more than its sixtieth.</summary>
    static void Pass(Phone phone, float seconds, Func<bool>? until = null)
    {
        // The condition is asked before each step, so one that already holds costs no time.
        // Running out of time is not an error here; callers assert afterwards. 5.5 seconds make 22
        // steps.
        for (var waited = 0f; waited < seconds && until?.Invoke() != true; waited += 0.25f)
        {
            // The single frame that follows adds its own FrameSeconds, which brings the step to
            // exactly a quarter second.
            phone.Clock.Advance(0.25f - Phone.FrameSeconds);
            phone.Frames(1);
        }
    }

    /// <summary>Where a world point is drawn, in the phone's pixels from the bottom left.</summary>
    static Vector2 OnScreen(Vector3 world)
    {
        var at = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(at.X, at.Y);
    }

    [Fact]
    public void Ball_toss_a_swipe_timed_to_the_bin_scores_and_the_round_ends_with_the_best_kept()
    {
        // A lookUp of 0.7 lifts the view by more of the starting downward look than the default
        // half does.
        using var phone = OpenFromTheCatalogue("Games", "Ball Toss", "ball-toss", lookUp: 0.7f);
        phone.Shot("kit-ball-toss-placed");
        var bin = Find("Bin").Transform;
        var score = Find("ScoreValue").GetComponent<TextMesh>()!;

        for (var points = 1; points <= 2; points++)
        {
            phone.Until(() => FindAny("Swipe") is { ActiveSelf: true }, "the ball back on the tee", 2.5);
            // The bin slides at 0.6 m/s; the ball takes 0.65 s and the swipe a tenth more.
            var last = bin.LocalPosition.X;
            phone.Until(() =>
            {
                var x = bin.LocalPosition.X;
                // The throw and swipe take 0.75 s, in which the bin covers 0.6 × 0.75 = 0.45 m, so
                // a swipe begun near -0.45 meets it at 0. Only a rising X will do: on the way back
                // the bin would be moving away from the lane.
                var coming = x > last && MathF.Abs(x + 0.45f) < 0.03f;
                last = x;
                return coming;
            }, "the bin coming to the lane", seconds: 120);
            // From the ball on its tee, where the court's swipe pad lies.
            var from = OnScreen(Find("Ball").Transform.Position);
            // The five steps are part of the timing worked out above; a longer or shorter swipe
            // changes where the bin is when the ball lands.
            phone.Drag(from, from + new Vector2(0, phone.Size.Y * 0.3f), steps: 5);
            if (points == 1)
                phone.Frames(12).Shot("kit-ball-toss-throw");
            phone.Until(() => score.Text == points.ToString(System.Globalization.CultureInfo.InvariantCulture), "a point", 1.5);
        }
        phone.Shot("kit-ball-toss-scored");

        // Lets the rest of the round run out, stopping early once the end panel shows. The
        // assertion below tells that from 30 seconds passing in vain.
        Pass(phone, 30, () => FindAny("GameOver") is { ActiveSelf: true });
        Assert.True(FindAny("GameOver")!.ActiveSelf, "the round did not end");
        phone.Frames(10).Shot("kit-ball-toss-over");
        // The loop scored two points, so 2 must be kept as the best, with no time left on the
        // clock.
        Assert.Equal(("2", "0"), (Find("BestValue").GetComponent<TextMesh>()!.Text, Find("TimeValue").GetComponent<TextMesh>()!.Text));
        Assert.True(Find("NewBest").ActiveSelf);
    }

    [Fact]
    public void Quiz_four_answers_tapped_on_the_card_end_with_the_score_and_its_line()
    {
        using var phone = OpenFromTheCatalogue("Games", "Nature Quiz", "quiz");
        phone.Shot("kit-quiz-placed");
        // The number of the button to tap for each question, completing the names Answer0, Answer1
        // and so on. The expected 3 of 4 and its grade line depend on this list.
        int[] answers = [1, 0, 0, 2];
        for (var i = 0; i < answers.Length; i++)
        {
            // Until counts in seconds, so a limit of 200 frames is converted. The wait also keeps
            // the next tap from landing while the last answer's feedback is up.
            phone.Until(() => FindAny("Asking") is { ActiveSelf: true }, "the question", 200 * Phone.FrameSeconds);
            var button = (Tolvena.Engine.UI.RectTransform)Find("Answer" + answers[i]).Transform;
            var corners = new Vector3[4];
            button.GetWorldCorners(corners);
            // Corners 0 and 2 are opposite each other, so their midpoint is the button's centre
            // however the card is turned.
            phone.Tap(OnScreen((corners[0] + corners[2]) / 2));
            phone.Frames(5);
            if (i == 0)
                phone.Shot("kit-quiz-right");
            Assert.True(Find("Feedback").ActiveSelf, $"answer {i} was not taken");
        }
        phone.Until(() => FindAny("Results") is { ActiveSelf: true }, "the results", 200 * Phone.FrameSeconds);
        phone.Frames(10).Shot("kit-quiz-results");
        Assert.Equal("You got 3 of 4 right", Find("Score").GetComponent<Tolvena.Engine.UI.Text>()!.Value);
        Assert.Equal("Great work!", Find("Grade").GetComponent<Tolvena.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Night_portal_the_spirit_floats_behind_the_door_and_a_tap_opens_the_night()
    {
        using var phone = OpenFromTheCatalogue("Art", "Night Portal", "portal");
        phone.Frames(30).Shot("kit-portal-placed");
        var spirit = Find("Spirit");
        var sky = Find("Sky").GetComponent<MeshRenderer>()!.SharedMaterials[0]!;
        // With Equal, the sky is drawn only where the stencil buffer matches its reference; with
        // Always, that limit is gone. The same material object is read throughout, so its setting
        // tells closed from open.
        Assert.Equal(CompareFunction.Equal, sky.StencilCompare);
        Assert.Contains(spirit.GetComponents<Tolvena.Engine.Audio.AudioSource>(), s => s.Loop && s.IsPlaying);
        var before = spirit.Transform.Position;
        phone.Frames(20);
        Assert.NotEqual(before, spirit.Transform.Position);

        phone.Tap(OnScreen(spirit.Transform.Position));
        phone.Frames(20).Shot("kit-portal-open");
        Assert.Equal(CompareFunction.Always, sky.StencilCompare);
        // The tap's 20 frames are about a third of a second, so the night must still be open some
        // 5.8 seconds after the tap and closed again by about 6.8.
        Pass(phone, 5.5f);
        Assert.Equal(CompareFunction.Always, sky.StencilCompare);
        Pass(phone, 1);
        Assert.Equal(CompareFunction.Equal, sky.StencilCompare);
    }
}
