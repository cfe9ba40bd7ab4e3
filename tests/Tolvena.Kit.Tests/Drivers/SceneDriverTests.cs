/*
 * Checks the modules that reach beyond a single component: scene lighting, material properties,
 * links handed to the phone, and the check of the operating system. Lighting and materials are
 * read back from the engine's own settings, while links and the system go through small service
 * fakes registered in Services. Modules are configured in the callback given to Wiring.Add, so
 * their values and events are in place before their first work.
 */
using Tolvena.Kit;
using Tolvena.Platform;

namespace Tolvena.Kit.Tests.Drivers;

public class LightingSettingsControllerTests
{
    [Fact]
    public void Settings_change_as_switched_and_the_ones_before_the_first_frame_come_back_when_the_module_goes()
    {
        using var run = new TestEngine();
        var sky = new Material("Skybox/Gradient");
        // Taken before the module exists, as these are the values that must return when it is
        // destroyed.
        var (before, intensity) = (RenderSettings.AmbientSkyColor, RenderSettings.AmbientIntensity);
        var level = Wiring.FloatHolder("level", 0.25f);
        var module = Wiring.Add<LightingSettingsControllerModule>("lighting", m =>
        {
            m.executionType = ExecutionTypes.ExecuteEveryUpdateTime;
            m.changeSkyColor = true;
            m.skyColorRef.SetConstantValue(Color.Red);
            m.changeAmbientIntensity = true;
            // The module keeps the holder, not its number, so changing the holder later from 0.25
            // to 0.75 reaches the settings on the next frame.
            m.ambientIntensityRef.SetNewValueHodler(level);
            m.changeShadowDistance = true;
            m.shadowDistanceRef.SetConstantValue(12);
            // The material is given but its switch stays off, so the first frame must leave the
            // skybox alone.
            m.skyboxMaterialRef.SetConstantValue(sky);
        });
        run.Frame();
        Assert.Equal((Color.Red, 0.25f, 12f), (RenderSettings.AmbientSkyColor, RenderSettings.AmbientIntensity, RenderSettings.ShadowDistance));
        Assert.NotSame(sky, RenderSettings.Skybox);

        level.floatValueReference.SetConstantValue(0.75f);
        module.SkyboxNewMaterialValueUpdateEnabled(true);
        run.Frame();
        Assert.Equal(0.75f, RenderSettings.AmbientIntensity);
        Assert.Same(sky, RenderSettings.Skybox);

        // Destroying the module brings back the settings from before its first frame, including
        // the shadow distance of 150 and the empty skybox.
        EngineObject.Destroy(module.SceneObject);
        run.Frame();
        Assert.Equal((before, intensity, 150f, (Material?)null), (RenderSettings.AmbientSkyColor, RenderSettings.AmbientIntensity, RenderSettings.ShadowDistance, RenderSettings.Skybox));
    }

    [Fact]
    public void Once_on_awake_applies_at_the_first_frame_only_and_the_apply_operations_ignore_the_switches()
    {
        using var run = new TestEngine();
        var module = Wiring.Add<LightingSettingsControllerModule>("lighting", m =>
        {
            m.executionType = ExecutionTypes.OnceOnAwake;
            m.changeGroundColor = true;
            m.groundColorRef.SetConstantValue(Color.Blue);
            // The equator colour and the near plane offset have values but no switch turned on, so
            // only the apply operations below can write them.
            m.equatorColorRef.SetConstantValue(Color.Green);
            m.nearPlaneOffsetRef.SetConstantValue(7);
        });
        run.Frame();
        Assert.Equal(Color.Blue, RenderSettings.AmbientGroundColor);
        // A colour set by hand after the first frame shows whether the module writes again: it
        // must still be black a frame later.
        RenderSettings.AmbientGroundColor = Color.Black;
        run.Frame();
        Assert.Equal(Color.Black, RenderSettings.AmbientGroundColor);
        module.ApplyEquatorColorNewValue();
        module.ApplyShadowNearPlaneOffsetNewValue();
        Assert.Equal((Color.Green, 7f), (RenderSettings.AmbientEquatorColor, RenderSettings.ShadowNearPlaneOffset));
        // The number goes into the enum as given and reads back unchanged.
        module.ChangeExecutionType(9);
        Assert.Equal(9, (int)module.executionType);
    }
}

public class MaterialPropertyControlTests
{
    /// <summary>
    /// Action names match whatever their letter case, and "nonsense" still writes the holder's
    /// number. SetOffsetScale uses the vector's X and Y twice, so (1, 2, 3) becomes offset 1,2 and
    /// scale 1,2. SetVector fills the fourth part with 0.
    /// </summary>
    [Theory]
    [InlineData("setcolor", "_Color", "1,0,0,1")]
    [InlineData("SetVector", "_Tint", "1,2,3,0")]
    [InlineData("SetFloat", "_Glossiness", "3,0,0,0")]
    [InlineData("SetOffsetScale", "_MainTex", "1,2,1,2")]
    [InlineData("nonsense", "_Count", "3,0,0,0")]
    public void The_action_type_chosen_by_name_writes_the_holders_value(string type, string property, string expected)
    {
        using var run = new TestEngine();
        var material = new Material("Standard");
        var value = new SceneObject("value").AddComponent<MixedHolder>();
        var module = Wiring.Add<MaterialPropertyControlModule>("material", m =>
        {
            m.ChangeTargetMaterial(material);
            m.ChangePropertyKeyName(property);
            m.ChangePropertyValueHolder(value);
            m.ChangePropertyActionTypeBuName(type);
        });
        module.ApplyPropertyValues();
        var colour = material.GetColor(property);
        // Each property is read back in the form it was written in; a plain number shows up in X
        // with zeros after it.
        var written = property switch
        {
            "_MainTex" => new Vector4(material.GetTextureOffset(property), material.GetTextureScale(property).X, material.GetTextureScale(property).Y),
            "_Color" => new Vector4(colour.R, colour.G, colour.B, colour.A),
            _ => material.GetVector(property),
        };
        Assert.Equal(expected, $"{written.X},{written.Y},{written.Z},{written.W}");
    }

    [Fact]
    public void A_holder_without_a_colour_writes_nothing_and_the_key_can_follow_a_holder()
    {
        using var run = new TestEngine();
        var material = new Material("Standard") { Color = Color.Green };
        var key = Wiring.StringHolder("key", "_Color");
        var module = Wiring.Add<MaterialPropertyControlModule>("material", m =>
        {
            m.ChangeTargetMaterial(Wiring.Add<MaterialReferenceHolder>("target", h => h.SetNewTargetMaterial(material)));
            m.ChangePropertyKeyName(key);
            // A number holder offers no colour, so the colour action has nothing to write and the
            // material stays green.
            m.ChangePropertyValueHolder(Wiring.FloatHolder("no colour", 1));
            m.ChangePropertyActionType(3);
        });
        module.ApplyPropertyValues();
        Assert.Equal(Color.Green, material.Color);

        module.ChangePropertyValueHolder(Wiring.Add<MixedHolder>("colour"));
        // The key's holder is read when the values are applied. Changing its text moves the next
        // write to "_EmissionColor", and "_Color" keeps its green.
        key.stringValueReference.SetConstantValue("_EmissionColor");
        module.ApplyPropertyValues();
        Assert.Equal(Color.Red, material.GetColor("_EmissionColor"));
        Assert.Equal(Color.Green, material.Color);
    }

    /// <summary>A holder with a number, a vector and a colour.</summary>
    public sealed class MixedHolder : ModuleValueHolder
    {
        public override int GetInt => 3;

        public override float GetFloat => 3;

        public override Vector3? GetVector => new(1, 2, 3);

        public override Color? GetColor => Color.Red;
    }
}

public class LinkAndPlatformTests
{
    /// <summary>
    /// Plays the phone's side: it accepts three schemes, records what it accepted, and answers
    /// false for the rest so that the module's handling of a refusal can be seen.
    /// </summary>
    sealed class Opener : ILinkOpener
    {
        public readonly List<string> Opened = [];

        public bool Open(string address)
        {
            var allowed = address.StartsWith("https:") || address.StartsWith("mailto:") || address.StartsWith("tel:");
            if (allowed)
                Opened.Add(address);
            return allowed;
        }
    }

    sealed class Device(string system) : IDeviceInfo
    {
        public string OperatingSystem => system;
        public string Model => "test";
        public string UniqueIdentifier => "1";
        public string InstallerPackageName => "";
    }

    [Fact]
    public void Links_mail_and_calls_go_through_the_phones_opener_which_refuses_other_schemes()
    {
        using var run = new TestEngine();
        var opener = new Opener();
        Services.Set<ILinkOpener>(opener);
        var module = Wiring.Add<OpenUrlModule>("links", m =>
        {
            m.openOnAwake = true;
            m.targetUrl.SetConstantValue("https://example.org/");
        });
        run.Frame();
        // The module opens its target in the first frame and then switches itself off, yet its
        // operations still work when called.
        Assert.False(module.Enabled);
        module.CallTo(-42);
        module.SendMailTo(Wiring.StringHolder("to", "hi@example.org"));
        // The selected address is taken whole, so "tel:" ends up in front of the complete https
        // address.
        module.OpenSelectedUrlAsCall();
        module.OpenUrl(EventArgumentHolder.InjectArgument(Wiring.StringHolder("bad", "file:///etc/passwd")));
        // Numbers keep their sign, and mail carries an empty subject and body. The file address is
        // missing because the opener refused it, and it appears in a warning instead.
        Assert.Equal(["https://example.org/", "tel:-42", "mailto:hi@example.org?subject=&body=", "tel:https://example.org/"], opener.Opened);
        Assert.Contains(run.Logged, l => l.Level == LogLevel.Warning && l.Message.Contains("file:///etc/passwd"));
    }

    /// <summary>
    /// Version text around the system's name does not matter. An unknown system and a missing
    /// device service, the null case, both count as the editor.
    /// </summary>
    [Theory]
    [InlineData("Android OS 14 / API-34", "android")]
    [InlineData("iOS 17.2", "ios")]
    [InlineData("Linux", "editor")]
    [InlineData(null, "editor")]
    public void The_platform_check_raises_the_event_of_the_system(string? system, string expected)
    {
        using var run = new TestEngine();
        if (system is not null)
            Services.Set<IDeviceInfo>(new Device(system));
        var recorder = Wiring.Recorder();
        Wiring.Add<PlatformCheckModule>("check", m =>
        {
            m.checkOnAwake = true;
            m.onAndroidPlatformDetected.WireText(recorder, nameof(Recorder.Mark), "android");
            m.onIOSPlatformDetected.WireText(recorder, nameof(Recorder.Mark), "ios");
            m.onEditor.WireText(recorder, nameof(Recorder.Mark), "editor");
        });
        // No frame has run, so the check happens while the module is being added. The single mark
        // also shows that the other two events stayed silent.
        Assert.Equal([expected], recorder.Calls);
    }
}
