/*
 * Checks the holders that wrap a single value: numbers, vectors, dates, screen sizes, colours,
 * saved preferences and the distance between two touches. A holder is filled through its setters
 * or from another holder, then read back through getters of several types, which convert the value
 * or fall back when it has no such form. The tests pin down when a value is copied, when it is
 * read live and when it stays untouched because the source cannot supply it. The engine is opened
 * first, since preferences, screen, clock and input are reached through it.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Values;

public class PlainValueTests
{
    [Fact]
    public void Number_and_vector_holders_set_from_references_holders_and_axes()
    {
        using var run = new TestEngine();
        using var culture = new Core.InvariantCultureScope();
        var whole = Wiring.IntHolder("whole", 0);
        // The conversion drops the fraction towards zero: −2.7 becomes −2, where rounding down
        // would give −3.
        whole.SetNewValue(new FloatReference { constValue = -2.7f });
        Assert.Equal(-2, whole.GetInt);
        Assert.Equal("-2", whole.GetString);

        var source = Wiring.VectorHolder("source", new Vector3(1, 2.5f, 3));
        Assert.Equal("1,2.5,3", source.GetString);
        var vector = Wiring.VectorHolder("vector", Vector3.Zero);
        // Setting from a holder copies its value as a constant. The later change of the source to
        // 7,7,7 therefore does not reach this vector, and ChangeY does not reach the source.
        vector.SetNewValue(source);
        vector.ChangeY(9f);
        source.SetNewValue(new Vector3(7, 7, 7));
        Assert.Equal(new Vector3(1, 9, 3), vector.GetVector);
        Assert.Equal(SourceReferenceTypes.CustomConstantValue, vector.vectorValueReference.referenceHolderType);

        var floats = Wiring.Add<VectorWithFloatsReferenceHolder>("floats");
        // A number holder has no vector, so the axes stay at zero, while a single axis does accept
        // its number.
        floats.SetNewVectorValue(Wiring.FloatHolder("no vector", 1));
        floats.ChangeZ(Wiring.FloatHolder("z", 4));
        Assert.Equal(new Vector3(0, 0, 4), floats.GetVector);

        var text = Wiring.StringHolder("text", "12");
        Assert.Equal(12, text.GetInt);
        Assert.Equal(Vector3.Zero, text.GetVector);
    }

    /// <summary>
    /// Covers a day past the end of February, a month past twelve and a day of zero. The getters
    /// must answer null for these instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(2026, 2, 30)]
    [InlineData(2026, 13, 1)]
    [InlineData(2026, 1, 0)]
    public void A_date_that_does_not_exist_is_no_date(int year, int month, int day)
    {
        using var run = new TestEngine();
        var date = Wiring.Add<DateTimeReferenceHolder>("date", d =>
        {
            d.year.SetConstantValue(year);
            d.month.SetConstantValue(month);
            d.day.SetConstantValue(day);
        });
        Assert.Null(date.GetDateTime);
        Assert.Null(date.GetString);
        Assert.Null(date.ToModuleString("yyyy"));
    }

    [Fact]
    public void The_date_holder_reads_the_engine_clock_for_now_and_today()
    {
        using var run = new TestEngine();
        var now = Wiring.Add<DateTimeReferenceHolder>("now", d => d.GetSourceValueHolderType = SourceReferenceTypes.DateTimeNow);
        var today = Wiring.Add<DateTimeReferenceHolder>("today", d => d.GetSourceValueHolderType = SourceReferenceTypes.DateTimeToday);
        // Computed from the engine's clock, not the machine's, so the exact comparisons below can
        // hold.
        var expected = run.Clock.UtcNow.ToLocalTime();
        Assert.Equal(expected, now.GetDateTime);
        Assert.Equal(expected.Date, today.GetDateTime);
        var copy = Wiring.Add<DateTimeReferenceHolder>("copy");
        copy.SetNewValue(now);
        // Copying splits the moment into its parts, so the copy holds fixed numbers and no longer
        // follows the clock.
        Assert.Equal(expected.Year, copy.year.GetValue);
        Assert.Equal(expected.Second, copy.second.GetValue);
    }

    [Fact]
    public void Screen_sizes_follow_the_screen_but_the_vector_keeps_the_size_when_made()
    {
        using var run = new TestEngine();
        Screen.Set(400, 800, 160);
        var size = Wiring.Add<ScreenSizesHolder>("size", s => s.screenSizesType = ScreenSizesTypes.ScreenRatioHeightToWidth);
        Screen.Set(500, 1000, 320);
        Assert.Equal(2, size.GetFloat);
        // The vector was taken when the holder was made, at 400 × 800. The sum below is worked out
        // on reading: 500 + 1000 = 1500, not the earlier 1200.
        Assert.Equal(new Vector3(400, 800, 0), size.GetVector);
        size.screenSizesType = ScreenSizesTypes.ScreenSidesSum;
        Assert.Equal(1500, size.GetInt);
    }

    [Fact]
    public void A_colour_holder_prefers_its_sample_while_setters_still_change_the_reference()
    {
        using var run = new TestEngine();
        var sample = Wiring.Add<SampleColorHolder>("sample", s => s.targetColor = Color.White);
        var colour = Wiring.Add<ColorReferenceHolder>("colour", c =>
        {
            c.useSampleColorHolder = true;
            c.sampleColorHolder = sample;
        });
        // While the sample is in use this change is stored but hidden, and it shows once the
        // switch is turned off.
        colour.SetNewTargetColor(Color.Black);
        Assert.Equal(Color.White, colour.GetColor);
        colour.useSampleColorHolder = false;
        Assert.Equal(Color.Black, colour.GetColor);
        colour.SetNewTargetColorConstValue(Wiring.FloatHolder("no colour", 1));
        Assert.Equal(Color.Black, colour.GetColor);
    }

    [Fact]
    public void Stored_values_reset_on_load_with_auto_validate_and_validate_keeps_them()
    {
        using var run = new TestEngine();
        StoredPrefsReferenceHolder Prefs(bool autoValidate) => Wiring.Add<StoredPrefsReferenceHolder>("prefs", p =>
        {
            p.keyStringValueHolder.SetConstantValue("best");
            p.moduleValueHolder = Wiring.IntHolder("zero", 0);
            p.autoValidate = autoValidate;
        });
        Preferences.SetInt("best", 42);
        Assert.Equal(0, Prefs(true).GetInt);

        // Loading the first holder has reset the stored value, so it is saved again before the
        // holder that should keep it.
        Preferences.SetInt("best", 42);
        var kept = Prefs(false);
        kept.Validate();
        Assert.Equal(42, kept.GetInt);
        // Text saved under the same key takes the number's place, so reading the key as a number
        // gives 0.
        kept.AddData("text");
        Assert.Equal("text", kept.GetString);
        Assert.Equal(0, Preferences.GetInt("best"));

        var recorder = Wiring.Recorder();
        kept.onContainsKey.WireText(recorder, nameof(Recorder.Mark), "has");
        kept.onNoSavedKey.WireText(recorder, nameof(Recorder.Mark), "missing");
        kept.CheckHasSavedTargetKey();
        // Reset removes the key itself, so the next check raises the missing event.
        kept.Reset();
        kept.CheckHasSavedTargetKey();
        Assert.Equal(["has", "missing"], recorder.Calls);
    }

    [Theory]
    [InlineData("access_token")]
    [InlineData("push_token")]
    public void Content_can_neither_read_nor_write_the_app_secrets(string key)
    {
        using var run = new TestEngine();
        Preferences.SetString(key, "secret");
        var prefs = Wiring.Add<StoredPrefsReferenceHolder>("prefs", p =>
        {
            // Switched off so that loading does not reset the key, which leaves the calls below as
            // the only attempts to change it.
            p.autoValidate = false;
            p.keyStringValueHolder.SetConstantValue(key);
            p.storedPrefsVariableType = VariableTypes.String;
        });
        Assert.False(prefs.GetBoolean);
        Assert.Equal("", prefs.GetString);
        prefs.AddData("forged");
        prefs.AddData(Wiring.StringHolder("value", "forged"));
        prefs.Reset();
        // Reading through Preferences still gives the value, so the refusal lies in the holder and
        // not in the store.
        Assert.Equal("secret", Preferences.GetString(key));
    }
}

/// <summary>
/// Follows one episode of two fingers on the screen, from the second finger landing to its lifting,
/// and counts the events at both ends.
/// </summary>
public class TouchDistanceTests
{
    [Fact]
    public void Touch_distance_starts_and_ends_an_episode_once_with_one_shared_reference()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var received = new List<FloatReference>();
        var distance = Wiring.Add<ScreenTouchesDistanceHolder>("distance", d =>
        {
            d.onCorrespondTouchCountDone.Wire(recorder, nameof(Recorder.TakeFloat));
            d.onCorrespondTouchCountFinished.Wire(recorder, nameof(Recorder.TakeFloat));
            d.onCorrespondTouchCountDone.AddListener(received.Add);
            d.onCorrespondTouchCountFinished.AddListener(received.Add);
        });
        Input.Post(new PointerEvent(0, TouchPhase.Began, new Vector2(100, 100)));
        run.Frame();
        Assert.Empty(recorder.Calls);

        Input.Post(new PointerEvent(1, TouchPhase.Began, new Vector2(100, 400)));
        run.Frames(3);
        Input.Post(new PointerEvent(1, TouchPhase.Ended, new Vector2(100, 400)));
        run.Frames(3);
        // The points differ only in y, 400 − 100 = 300. The extra frames show that neither event
        // repeats while the number of fingers stays the same.
        Assert.Equal(["float 300", "float 300"], recorder.Calls);
        // Both events hand over the same object, so a listener that keeps it will see later
        // changes and should copy the number if it needs this one.
        Assert.Same(received[0], received[1]);
        Assert.Equal(300, distance.GetFloat);
    }
}
