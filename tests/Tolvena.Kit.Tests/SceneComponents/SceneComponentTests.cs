/*
 * Checks scene components one at a time: links, timers, transform presets, a follower, scalers,
 * materials that follow the light estimate, and contact events. Each test starts its own
 * TestEngine, adds the component, then runs frames or calls it directly and compares what it
 * changed or raised. Timer expectations follow from the number of frames times their length. The
 * contact handler is covered twice, by direct calls and through simulated physics.
 */
using Tolvena.App.AR;
using Tolvena.Engine.Physics;
using Tolvena.Kit;
using Tolvena.Platform;

namespace Tolvena.Kit.Tests.SceneComponents;

public class SceneComponentTests
{
    /// <summary>The AR screen's light provider, which relights the scene from each camera frame's estimate.</summary>
    static ARLightProvider Lights() => new SceneObject("AR Camera").AddComponent<ARLightProvider>();

    /// <summary>
    /// Accepts https addresses only and records those it accepts, so a refused address shows up as
    /// missing from Opened.
    /// </summary>
    sealed class Opener : ILinkOpener
    {
        public readonly List<string> Opened = [];

        public bool Open(string address)
        {
            // An ordinal match is case sensitive, so the prefix must be in lower case.
            var allowed = address.StartsWith("https:", StringComparison.Ordinal);
            if (allowed)
                Opened.Add(address);
            return allowed;
        }
    }

    [Fact]
    public void Links_go_through_the_apps_opener_which_refuses_other_schemes()
    {
        using var run = new TestEngine();
        var opener = new Opener();
        Services.Set<ILinkOpener>(opener);
        var module = Wiring.Add<OpenURLModule>("link", m => { m.OpenOnAwake = true; m.URL = "https://example.org/a"; });
        run.Frame();
        // Once it has opened its link the module switches itself off; OpenUrl still works when
        // called directly.
        Assert.False(module.Enabled);

        module.OpenUrl("javascript:alert(1)");
        module.OpenUrl("");
        Assert.Equal(["https://example.org/a"], opener.Opened);
        // A refusal is reported as a warning that names the address, and nothing is thrown.
        Assert.Contains(run.Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("javascript:alert(1)"));

        var handled = new List<string>();
        // This handler is asked before the app's opener. Returning true marks the link as handled,
        // so the opener's list does not grow.
        KitLinks.Open = address => { handled.Add(address); return true; };
        module.OpenUrl("tolvena://experience/7");
        Assert.Equal(["tolvena://experience/7"], handled);
        Assert.Single(opener.Opened);
    }

    [Fact]
    public void A_step_timer_steps_past_zero_then_reaches_and_a_restart_interrupts_nothing()
    {
        using var run = new TestEngine();
        var heard = new List<string>();
        var timer = Wiring.Add<TimerModul>("timer");
        timer.OnTimerStepDone.AddListener(() => heard.Add("step " + timer.GetCurrentTime));
        timer.OnTimerReached.AddListener(() => heard.Add("reached"));
        timer.OnTimerInterupted.AddListener(() => heard.Add("interrupted"));

        timer.StartTimer(5);
        // Starting again replaces the 5 second run without raising the interrupted event. The
        // frames cover 6 seconds, so a surviving first run would have added a second "reached".
        timer.StartStepTimer(2.5f);
        run.Frames(60, 0.1);
        // A step lasts one second and takes 1 from the time left: 2.5 becomes 1.5, 0.5 and −0.5.
        // The end is checked after a step, so the last step is reported below zero before
        // "reached".
        Assert.Equal(["step 1.5", "step 0.5", "step -0.5", "reached"], heard);

        heard.Clear();
        // StopTimer raises the interrupted event even though the run has already ended.
        timer.StopTimer();
        // A step timer of zero reaches its end inside the call, with no step and no frame.
        timer.StartStepTimer(0);
        Assert.Equal(["interrupted", "reached"], heard);
    }

    [Fact]
    public void A_disabled_timer_stops_counting_and_raises_nothing()
    {
        using var run = new TestEngine();
        var heard = new List<string>();
        var timer = Wiring.Add<TimerModul>("timer");
        timer.OnTimerStepDone.AddListener(() => heard.Add("step"));
        timer.OnTimerReached.AddListener(() => heard.Add("reached"));
        timer.StartStepTimer(3);
        // 15 frames of 0.1 make 1.5 seconds, enough for the first step but not for the second.
        // Disabling therefore falls in the middle of a step.
        run.Frames(15, 0.1);
        timer.Enabled = false;
        run.Frames(60, 0.1);
        Assert.Equal(["step"], heard);

        // Enabled again it stays stopped until content starts it.
        timer.Enabled = true;
        run.Frames(60, 0.1);
        Assert.Equal(["step"], heard);
    }

    [Fact]
    public void Preset_changes_add_to_angles_as_the_engine_reads_them_and_skip_an_index_outside()
    {
        using var run = new TestEngine();
        var target = new SceneObject("target");
        target.Transform.EulerAngles = new Vector3(0, 350, 0);
        var presets = Wiring.Add<TransformControlModul>("presets", p =>
        {
            p.TargetTransform = target.Transform;
            p.transformDatas = [new TransformDataModul { Rotation = new Vector3(0, 30, 0), Scale = new Vector3(2, 3, 4), Position = new Vector3(1, 1, 1) }];
        });
        presets.AddToRotation(0);
        // 350 + 30 is 380, which reads back as 20 because angles wrap at 360.
        Assert.Equal(20, target.Transform.EulerAngles.Y, 3);
        // Multiplying builds on the current scale: applied twice to a scale of 1, (2, 3, 4) gives
        // (4, 9, 16).
        presets.MultiplyWithLocalScale(0);
        presets.MultiplyWithLocalScale(0);
        // There is a single preset, so index 1 is outside the list and the position stays at zero.
        presets.AddToPosition(1);
        Assert.Equal((new Vector3(4, 9, 16), Vector3.Zero), (target.Transform.LocalScale, target.Transform.Position));

        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        // The reset clears the local position and scale, so the target lands on its new parent at
        // (5, 0, 0) with the earlier scale gone.
        presets.SetParentAndReset(parent.Transform);
        Assert.Equal((new Vector3(5, 0, 0), Vector3.One), (target.Transform.Position, target.Transform.LocalScale));
    }

    [Fact]
    public void A_follower_takes_only_the_axes_it_is_told()
    {
        using var run = new TestEngine();
        var leader = new SceneObject("leader");
        leader.Transform.Position = new Vector3(1, 7, 3);
        leader.Transform.EulerAngles = new Vector3(0, 90, 0);
        var follower = Wiring.Add<FollowToTransform>("follower", f =>
        {
            f.UseMainCamera = false;
            f.targetTransform = leader.Transform;
            // Only y is copied from the leader; x and z keep the follower's own values, which
            // gives (−4, 7, 9).
            f.applyPosition = new bool3(false, true, false);
            // A default bool3 is false on each axis, so the leader's quarter turn is not taken
            // over.
            f.applyRotation = new bool3();
        });
        follower.Transform.Position = new Vector3(-4, 0, 9);
        run.Frame();
        Assert.Equal(new Vector3(-4, 7, 9), follower.Transform.Position);
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);
    }

    [Fact]
    public void Scalers_follow_the_world_scale_a_light_by_its_x_and_a_probe_axis_by_axis()
    {
        using var run = new TestEngine();
        var root = new SceneObject("root");
        var lamp = new SceneObject("lamp", root.Transform);
        var light = lamp.AddComponent<Light>(l => { l.Range = 4; l.Intensity = 1.5f; });
        var probe = lamp.AddComponent<ReflectionProbe>(p => { p.Size = new Vector3(2, 2, 2); p.Center = new Vector3(1, 1, 1); });
        lamp.AddComponent<LightScaler>();
        lamp.AddComponent<ReflectionProbeScaler>();
        // This frame runs at scale 1, before the root is scaled, so the sizes set above are the
        // ones the later factors apply to.
        run.Frame();

        // Only y changes. The light looks at x and keeps its values, while the probe doubles the y
        // of both size and centre.
        root.Transform.LocalScale = new Vector3(1, 2, 1);
        run.Frame();
        Assert.Equal((4f, 1.5f), (light.Range, light.Intensity));
        Assert.Equal((new Vector3(2, 4, 2), new Vector3(1, 2, 1)), (probe.Size, probe.Center));

        root.Transform.LocalScale = new Vector3(2, 2, 1);
        run.Frame();
        // With x at 2 the light's range and intensity both double, from 4 to 8 and from 1.5 to 3.
        Assert.Equal((8f, 3f), (light.Range, light.Intensity));

        Lights().Apply(new ArLightEstimate { AverageBrightness = 0.75f });
        // The probe's intensity becomes twice the estimated brightness: 0.75 gives 1.5.
        Assert.Equal(1.5f, probe.Intensity);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    public void Unlit_materials_follow_the_light_estimate_alpha_included(float brightness, float factor)
    {
        using var run = new TestEngine();
        var material = new Material("Unlit/Color") { Color = new Color(0.2f, 0.3f, 0.4f, 0.5f) };
        // The null entry must be skipped without keeping the real material from being updated.
        var control = Wiring.Add<UnlitShaderLightControl>("unlit", u => u.UnlitMaterials = [material, null]);
        var lights = Lights();
        run.Frame();
        lights.Apply(new ArLightEstimate { AverageBrightness = brightness });
        // The factor is twice the brightness, so 0.5 leaves the colour as it was. At brightness 1
        // every channel doubles, and alpha goes from 0.5 to 1.
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f) * factor, material.Color);

        // A frame without a brightness is never published; one after the component is gone reaches nothing.
        lights.Apply(new ArLightEstimate { AverageColorTemperature = 3000 });
        EngineObject.Destroy(control.SceneObject);
        run.Frame();
        // Had it still been listening, a brightness of 0 would have turned the material black.
        lights.Apply(new ArLightEstimate { AverageBrightness = 0 });
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.5f) * factor, material.Color);
    }

    [Fact]
    public void Contacts_raise_the_events_of_the_first_entry_with_the_exact_name()
    {
        using var run = new TestEngine();
        var heard = new List<string>();
        // The label tells apart two entries that share an object name, so the log shows which of
        // them was used.
        CollidableObject Entry(string name, string label)
        {
            var entry = new CollidableObject { ObjectName = name };
            entry.TriggerEnterEvent.AddListener(o => heard.Add($"{label} enter {o.Name}"));
            entry.CollisionExitEvent.AddListener(o => heard.Add($"{label} exit {o.Name}"));
            return entry;
        }
        var handler = Wiring.Add<ColliderEventsHandler>("contacts", h => h.CollidableObjects = [Entry("Ball", "first"), Entry("Ball", "second")]);
        static SphereCollider Ball(string name) => new SceneObject(name).AddComponent<SphereCollider>();
        ((ITriggerHandler)handler).OnTriggerEnter(Ball("Ball"));
        ((ITriggerHandler)handler).OnTriggerEnter(Ball("ball"));
        ((ICollisionHandler)handler).OnCollisionExit(new Collision(Ball("Ball"), [], Vector3.Zero));
        // Both entries match "Ball", but only the first is raised. The lower case "ball" matches
        // neither, so the second trigger call leaves no trace.
        Assert.Equal(["first enter Ball", "first exit Ball"], heard);
    }

    [Fact]
    public void A_ball_falling_on_the_floor_reaches_the_floor_handler_through_physics()
    {
        using var run = new TestEngine();
        // Contacts come from the physics system here, so it has to be installed on the engine
        // before frames run.
        PhysicsSystem.Install(run.Engine);
        var heard = new List<string>();
        var entry = new CollidableObject { ObjectName = "Ball" };
        entry.CollisionEnterEvent.AddListener(o => heard.Add($"enter {o.Name}"));
        var floor = new SceneObject("Floor");
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(10, 1, 10));
        floor.AddComponent<ColliderEventsHandler>(h => h.CollidableObjects = [entry]);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        ball.AddComponent<Rigidbody>();
        // The floor's top is at y = 0.5 and the ball's underside starts at 1.75. Two seconds leave
        // ample time for that fall and for resting afterwards.
        run.Frames(120, 1.0 / 60);
        // One entry shows that the ball lying on the floor does not raise the enter event again
        // each frame.
        Assert.Equal(["enter Ball"], heard);
    }
}
