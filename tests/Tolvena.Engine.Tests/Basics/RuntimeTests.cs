/*
 * Exercises engine services outside audio: persistent events, stored preferences, the reset of
 * per-run state and application notifications. Event tests attach a Target to a scene object,
 * invoke the event and compare the calls recorded in Got with the log. The other tests start
 * engines on a folder or in sequence, or send notifications through run.Engine and compare what
 * the Application listeners heard.
 */
namespace Tolvena.Engine.Tests.Basics;

public class RuntimeTests
{
    /// <summary>
    /// Records each call with the type that it received, so the overloads of Take and Hold show
    /// which one a stored listener reached. Fail throws and records nothing.
    /// </summary>
    sealed class Target : Behaviour
    {
        public readonly List<string> Got = [];

        public void Plain() => Got.Add("plain");

        public void Take(int value) => Got.Add($"int:{value}");

        public void Take(string value) => Got.Add($"string:{value}");

        public void Fail() => throw new InvalidOperationException("listener failed");

        public void Hold(Transform value) => Got.Add($"transform:{value.Name}");

        public void Hold(Tolvena.Engine.Rendering.Material value) => Got.Add($"material:{value.Name}");
    }

    [Fact]
    public void A_persistent_event_calls_stored_listeners_by_name_and_argument_then_added_ones_and_survives_failures()
    {
        using var run = new TestEngine();
        var target = new SceneObject("t").AddComponent<Target>();
        var e = new PersistentEvent<int>();
        e.AddStored(target, nameof(Target.Plain), ListenerArgument.None);
        e.AddStored(target, nameof(Target.Fail), ListenerArgument.None);
        // With no argument kind given, the listener receives the event's own value, so Invoke(4)
        // reaches Take(int).
        e.AddStored(target, nameof(Target.Take));
        // A stored string constant replaces the event's value and selects Take(string) by its
        // type.
        e.Listeners.Add(new StoredListener { Target = target, Method = nameof(Target.Take), Argument = ListenerArgument.String, StringArgument = "hi" });
        e.Listeners.Add(new StoredListener { Target = target, Method = "Missing" });
        e.AddListener(v => target.Got.Add($"code:{v}"));

        e.Invoke(4);
        e.Invoke(5);

        // Stored listeners run in the order of the list, then those added in code, and a failing
        // one does not stop those after it.
        Assert.Equal(["plain", "int:4", "string:hi", "code:4", "plain", "int:5", "string:hi", "code:5"], target.Got);
        Assert.Equal(2, run.Errors.Count(l => l.Message.Contains("listener failed")));
        // The throwing listener is logged on both invokes, but the missing method only once.
        Assert.Single(run.Logged, l => l.Message.Contains("Missing"));
    }

    [Fact]
    public void An_object_constant_reaches_the_overload_of_its_type_and_one_that_the_method_cannot_take_is_reported_once()
    {
        using var run = new TestEngine();
        var target = new SceneObject("t").AddComponent<Target>();
        var e = new PersistentEvent();
        // Stores the constant together with the declared parameter type, which picks the overload
        // and may disagree with the constant.
        StoredListener Hold(object constant, Type parameter) => new()
        {
            Target = target,
            Method = nameof(Target.Hold),
            Argument = ListenerArgument.Object,
            ObjectArgument = constant,
            ObjectArgumentType = parameter.FullName,
        };
        e.Listeners.Add(Hold(new Tolvena.Engine.Rendering.Material("Unlit/Color") { Name = "red" }, typeof(Tolvena.Engine.Rendering.Material)));
        e.Listeners.Add(Hold(target.Transform, typeof(Transform)));
        // The declared type is Transform but the constant is a SceneObject, so this listener is
        // skipped on both invokes and reported once.
        e.Listeners.Add(Hold(target.SceneObject, typeof(Transform)));

        e.Invoke();
        e.Invoke();

        Assert.Equal(["material:red", "transform:t", "material:red", "transform:t"], target.Got);
        Assert.Single(run.Logged, l => l.Message.Contains("takes a Transform, not the stored SceneObject"));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Preferences_survive_a_restart_and_an_unreadable_file_is_set_aside_not_overwritten()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tolvena-prefs-" + Guid.NewGuid().ToString("N"));
        // Each using block is one run of the engine on the same folder; it must be disposed before
        // the next begins, so that the values have to come from the file.
        using (new TestEngine(folder))
        {
            Preferences.SetInt("LANGUAGE", 15);
            Preferences.SetString("name", "Ana");
        }
        using (new TestEngine(folder))
        {
            Assert.Equal(15, Preferences.GetInt("LANGUAGE"));
            Assert.Equal("Ana", Preferences.GetString("name"));
            Assert.Equal(-1, Preferences.GetInt("absent", -1));
        }
        File.WriteAllText(Path.Combine(folder, Preferences.FileName), "{ not json");
        using (new TestEngine(folder))
        {
            Assert.False(Preferences.HasKey("LANGUAGE"));
            Preferences.SetInt("fresh", 1);
            // The search follows a new SetInt, so it shows that the unreadable text is still kept
            // after preferences are in use again.
            var aside = Directory.GetFiles(folder, "preferences.json.unreadable-*");
            Assert.Single(aside);
            Assert.Equal("{ not json", File.ReadAllText(aside[0]));
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Per_run_state_starts_clean_in_a_second_engine()
    {
        using (var first = new TestEngine())
        {
            // Time is static, so without a reset the changed scale and the counted frame would
            // carry over into the second engine.
            Time.Scale = 0.25f;
            first.Frame();
        }
        using var second = new TestEngine();
        Assert.Equal(1f, Time.Scale);
        Assert.Equal(0, Time.Frame);
    }

    [Fact]
    public void Focus_pause_quit_and_low_memory_reach_their_listeners()
    {
        using var run = new TestEngine();
        var heard = new List<string>();
        Application.FocusChanged += f => heard.Add($"focus:{f}");
        Application.PauseChanged += p => heard.Add($"pause:{p}");
        Application.LowMemory += () => heard.Add("low");
        Application.Quitting += () => heard.Add("quit");
        run.Engine.NotifyFocus(false);
        run.Engine.NotifyPause(true);
        // Repeating the same pause state raises no second event, so only one "pause:True" is
        // expected.
        run.Engine.NotifyPause(true);
        run.Engine.NotifyLowMemory();
        run.Engine.NotifyQuitting();
        Assert.Equal(["focus:False", "pause:True", "low", "quit"], heard);
    }
}
