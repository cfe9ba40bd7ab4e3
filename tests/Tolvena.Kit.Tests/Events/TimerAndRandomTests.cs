/*
 * Drives the timer, random value and change tracking modules through a simulated engine and checks
 * what they read and raise at exact frames. A test opens its own TestEngine, adds modules through
 * Wiring, links their events to a Recorder, then advances time with Frame or Frames and compares
 * the calls and readings. Time moves only in those calls, so the frame counts follow from the
 * chosen frame length. A module's settings go in the callback given to Wiring.Add, since some
 * modules act on them as they start.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Events;

public class TimerAndRandomTests
{
    [Fact]
    public void A_timer_enumerator_counts_from_one_frame_back_and_ends_a_frame_late()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        // Quarter seconds are exact in binary, so the frame that ends the wait is exact too.
        run.Frame(0.25);
        // The frame run beforehand gives the timer a frame time of 0.25 to start with, which is
        // why it reads 0.25 before a frame of its own has passed.
        var timer = Wiring.Add<TimerEnumerator>("timer", t =>
        {
            t.timerTargetTime.SetConstantValue(3);
            t.onTimerIsOver.Wire(recorder, nameof(Recorder.Hit));
        });
        Assert.Equal(0.25f, timer.GetFloat);
        var frames = 0;
        // The cap of 400 keeps a timer that fails to end from hanging the run; the frame count
        // below then fails instead.
        while (recorder.Calls.Count == 0 && frames < 400)
        {
            run.Frame(0.25);
            frames++;
        }
        // Three seconds are twelve frames of 0.25, and the event comes on the thirteenth. The
        // reading is still held at the target of 3, not 3.25.
        Assert.Equal(13, frames);
        Assert.Equal(3, timer.GetFloat);
        Assert.Equal("0:03", timer.ToModuleString("{0}:{1:D2}"));
    }

    [Fact]
    public void A_paused_descending_timer_resumes_a_second_short()
    {
        using var run = new TestEngine();
        var timer = Wiring.Add<TimerEnumerator>("timer", t =>
        {
            t.timerType = TimerTypes.DescendingTimer;
            t.timerTargetTime.SetConstantValue(10);
        });
        // 250 frames of 0.02 are five seconds, so the countdown from 10 is paused about halfway,
        // far from either end.
        run.Frames(250, 0.02);
        var before = timer.GetFloat;
        timer.PauseTimer();
        run.Frames(50, 0.02);
        Assert.Equal(before, timer.GetFloat);
        timer.ResumeTimer();
        // Resuming costs one whole second. The comparison allows for rounding to three decimals
        // because the reading is built from many steps of 0.02, which is not exact in binary.
        Assert.Equal(before - 1, timer.GetFloat, 3);
        // Stopping this kind of timer sets its reading to 0, whereas TimerUpdate keeps its last
        // value when stopped.
        timer.StopTimer();
        Assert.Equal(0, timer.GetFloat);
    }

    [Fact]
    public void A_timer_loop_raises_each_interval_and_then_its_maximum()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        Wiring.Add<TimerLoop>("loop", t =>
        {
            t.startOnAwake = true;
            t.deltaLoopTime.SetConstantValue(0.5f);
            t.maxLoopCount.SetConstantValue(3);
            t.onEveryLoopDone.WireText(recorder, nameof(Recorder.Mark), "loop");
            t.onMaxLoopCountReached.WireText(recorder, nameof(Recorder.Mark), "max");
        });
        var seen = new List<(int, string)>();
        // Emptying the recorder after each frame lets every call be paired with the frame that
        // raised it. At 0.1 a frame, an interval of 0.5 takes five frames, so three loops end at
        // frames 5, 10 and 15. The frames up to 20 leave room for a fourth loop to show itself if
        // the maximum did not stop it.
        for (var frame = 1; frame <= 20; frame++)
        {
            run.Frame(0.1);
            foreach (var call in recorder.Calls)
                seen.Add((frame, call));
            recorder.Calls.Clear();
        }
        // The last interval and the maximum fall in the same frame, with the interval event first.
        Assert.Equal([(5, "loop"), (10, "loop"), (15, "loop"), (15, "max")], seen);
    }

    [Fact]
    public void Random_whole_numbers_exclude_the_maximum_and_always_return_raises_nothing()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var random = Wiring.Add<RandomNumberValueHolder>("random", r =>
        {
            r.SetRandomTypeEnumName("INTEGER");
            r.SetMinValue(1f);
            r.SetMaxValue(3f);
            r.onRandomNumberGenerated.Wire(recorder, nameof(Recorder.TakeFloat));
        });
        var drawn = new HashSet<float>();
        // With a range of 1 to 3 only 1 and 2 may appear. If both are equally likely, 200 draws
        // make it practically certain that each turns up, so the set comparison does not depend on
        // luck.
        for (var i = 0; i < 200; i++)
        {
            random.RandomizeNewNumber();
            drawn.Add(random.GetFloat);
        }
        Assert.Equal([1f, 2f], drawn.Order());
        // One call per draw: reading GetFloat after each draw adds none.
        Assert.Equal(200, recorder.Calls.Count);

        random.alwaysReturnRandomNumber = true;
        random.RandomizeNewNumber();
        Assert.Equal(200, recorder.Calls.Count);
        // An unknown type name is ignored and the earlier INTEGER choice stays.
        random.SetRandomTypeEnumName("nothing");
        Assert.Equal(VariableTypes.Integer, random.randomNumberType);
    }

    [Fact]
    public void A_change_tracker_raises_every_frame_until_it_takes_a_new_snapshot()
    {
        using var run = new TestEngine();
        var value = Wiring.FloatHolder("value", 1);
        var changes = 0;
        var tracker = Wiring.Add<ValueHolderChangeTracker>("tracker", t =>
        {
            t.trackedValueType = VariableTypes.Float;
            t.targetValueHolder = value;
            t.onValueChanged.AddListener(_ => changes++);
        });
        run.Frames(2);
        Assert.Equal(0, changes);
        value.SetNewValue(2f);
        // The value 2 differs from the snapshot of 1 in each of the three frames, so the tracker
        // raises three times for a single change.
        run.Frames(3);
        Assert.Equal(3, changes);
        // With UpdateValues as a listener, the first raise takes a new snapshot. The change to 3
        // therefore adds one call, 3 + 1 = 4, where without this link it would add three.
        tracker.onValueChanged.WireCall(tracker, nameof(ValueHolderChangeTracker.UpdateValues));
        value.SetNewValue(3f);
        run.Frames(3);
        Assert.Equal(4, changes);
    }

    /// <summary>
    /// Both cases span one second from 10. Counting up takes four frames, from 10.25 to 11.
    /// Counting down starts from 10 + 1 = 11 and shows 10.25 twice, so it needs five frames to
    /// reach 10.
    /// </summary>
    [Theory]
    [InlineData(TimerTypes.IncrementTimer, "10.25 10.5 10.75 11")]
    [InlineData(TimerTypes.DescendingTimer, "10.75 10.5 10.25 10.25 10")]
    public void A_polled_timer_reports_each_frame_and_counting_down_ends_a_frame_late(TimerTypes type, string expected)
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        // Quarter seconds are exact in binary, so each reported value is exact too.
        run.Frame(0.25);
        var timer = Wiring.Add<TimerUpdate>("timer", t =>
        {
            t.timerType = type;
            t.startTimerTimeFrom = 10;
            t.timerTargetTime.SetConstantValue(1);
            t.onTimerIsOver.Wire(recorder, nameof(Recorder.Hit));
        });
        var reported = new List<string>();
        for (var frame = 0; frame < 10 && recorder.Calls.Count == 0; frame++)
        {
            run.Frame(0.25);
            // The reading is taken after the frame, so the value at which the timer ends is in the
            // list. The invariant culture keeps the decimal point the same on any machine.
            reported.Add(timer.GetFloat.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, string.Join(" ", reported));
        Assert.Single(recorder.Calls);
        Assert.False(timer.Enabled);
    }

    [Fact]
    public void A_polled_timer_keeps_its_last_value_when_stopped_and_waits_disabled_until_started()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var timer = Wiring.Add<TimerUpdate>("timer", t =>
        {
            t.startOnAwake = false;
            t.timerTargetTime.SetConstantValue(1);
            t.onTimerIsOver.Wire(recorder, nameof(Recorder.Hit));
        });
        Assert.False(timer.Enabled);
        timer.StartTimer();
        run.Frames(2, 0.25);
        timer.StopTimer();
        // Eight more frames are two seconds, well past the target of 1, so a timer that was still
        // running would raise its event here.
        run.Frames(8, 0.25);
        Assert.Equal(0.5f, timer.GetFloat);
        Assert.Empty(recorder.Calls);
    }

    [Fact]
    public void Random_texts_are_the_time_in_digits_or_capital_letters_of_the_asked_length()
    {
        using var run = new TestEngine();
        var recorder = Wiring.Recorder();
        var digits = Wiring.Add<RandomStringValueHolder>("digits", h => h.onRandomStringGenerated.Wire(recorder, nameof(Recorder.TakeString)));
        Assert.Null(digits.GetString);
        digits.GenerateString();
        Assert.Matches("^[0-9]{18}$", digits.GetString);
        Assert.Equal(["string " + digits.GetString], recorder.Calls);

        var letters = Wiring.Add<RandomStringValueHolder>("letters", h =>
        {
            h.GenerateOnlyDigits(false);
            h.AlwaysReturnRandomizedString(true);
            h.SetCharactersMaxLenght(12);
            h.onRandomStringGenerated.Wire(recorder, nameof(Recorder.TakeString));
        });
        // No GenerateString call is needed: in this mode reading the text produces it.
        Assert.Matches("^[A-Z]{12}$", letters.GetString);
        letters.SetCharactersMaxLenght(-1);
        letters.GenerateString();
        // A negative length gives an empty text, not an exception.
        Assert.Equal("", letters.GetString);
        // The single call is still the one from the digits holder, so neither reading nor
        // generating in the letters holder has raised the event.
        Assert.Single(recorder.Calls);

        // A length beyond the limit is cut there, with one error however often it is read.
        letters.SetCharactersMaxLenght(int.MaxValue);
        Assert.Equal(RandomStringValueHolder.MaxLength, letters.GetString!.Length);
        Assert.Equal(RandomStringValueHolder.MaxLength, letters.GetString!.Length);
        Assert.Single(run.Errors);
    }
}
