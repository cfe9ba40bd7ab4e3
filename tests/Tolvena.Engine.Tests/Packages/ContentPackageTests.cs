/*
 * Tests content packages by building zip archives in memory, loading them with
 * ContentPackage.LoadAsync and inspecting the object trees that Instantiate makes. Two levels of
 * failure are kept apart: an archive that breaks the format makes the load throw a
 * PackageException, while a wrong value, name or reference inside a readable package is logged as
 * a warning and the rest is still built. The tests therefore check the Warnings query as often as
 * the objects. Helpers at the end make or alter archives byte by byte for cases that a normal zip
 * writer would not produce.
 */
using System.IO.Compression;
using Tolvena.Engine.Animation;
using Tolvena.Engine.Packages;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using static Tolvena.Engine.Tests.Packages.PackageFiles;

namespace Tolvena.Engine.Tests.Packages;

/// <summary>Content packages: from zip bytes to a woken object tree, and the packages that must be refused.</summary>
public sealed class ContentPackageTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each test has its own engine and starts with
    /// its own log, and the warning counts below do not mix.
    /// </summary>
    readonly TestEngine engine = new();

    /// <summary>
    /// Packages name component types as text, and these two test components must be registered
    /// before a package can use them. A static constructor does this once, before the first test
    /// runs.
    /// </summary>
    static ContentPackageTests()
    {
        PackageTypes.Register<Probe>();
        PackageTypes.Register<Receiver>();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The query is lazy and reads the log again at each use, so it also sees what was logged since
    /// the last look. A test that needs a fixed list copies it with ToList. Errors count too, as
    /// the filter takes Warning and above.
    /// </summary>
    IEnumerable<string> Warnings => engine.Logged.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message);

    /// <summary>
    /// The shared package that most of the success tests start from. Its order is deliberate in
    /// effect: the probe refers to "target", "lamp" and "receiver", which come later in the text,
    /// so references can be resolved only when the whole tree is known. The texture's
    /// "./media/pic.png" must find the entry "media/pic.png". Values are written in several forms,
    /// such as a vector as a list or as x and y, and an enum as a name or a number. A change here
    /// must be matched in the tests that compare exact values and counts.
    /// </summary>
    const string Stage = """
        {
          "assets": [
            { "id": "pic", "kind": "texture", "file": "./media/pic.png", "wrap": "Clamp", "filter": "Point" },
            { "id": "clip", "kind": "audio", "file": "media/clip.wav" },
            { "id": "cube", "kind": "mesh", "primitive": "Cube" },
            { "id": "tri", "kind": "mesh", "vertices": [[0,0,0],[0,1,0],[1,0,0]], "triangles": [0,1,2] },
            { "id": "mat", "kind": "material", "shader": "Standard", "keywords": ["_EMISSION"],
              "properties": { "_Color": [0.5, 0.25, 1, 1], "_MainTex": { "ref": "pic", "scale": [2, 3] }, "_Glossiness": 0.75 },
              "renderState": { "renderQueue": 3100, "cull": "Off", "zWrite": false } },
            { "id": "walk", "kind": "animationClip", "wrap": "PingPong",
              "tracks": [{ "path": "Box", "property": "LocalPosition", "keys": [{ "time": 0, "value": [0, 0, 0] }, { "time": 1.5, "value": [0, 1, 0] }] }] },
            { "id": "moves", "kind": "stateMachine",
              "parameters": [{ "name": "Speed", "type": "Float", "default": 0 }, { "name": "Wave", "type": "Trigger" }],
              "layers": [{ "name": "Base", "defaultState": "Idle",
                "states": [{ "name": "Idle" }, { "name": "Walk", "clip": "walk", "speed": 1.2 }],
                "transitions": [{ "from": "Idle", "to": "Walk", "duration": 0.5,
                  "conditions": [{ "parameter": "Speed", "mode": "Greater", "threshold": 0.1 }] },
                  { "from": "*", "to": "Idle", "exitTime": 0.9, "conditions": [{ "parameter": "Wave" }] }] }] }
          ],
          "objects": [
            {
              "id": "stage", "name": "Stage", "tag": "Stage", "layer": 5,
              "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
              "components": [
                { "id": "probe", "type": "Probe", "fields": {
                  "Count": 42, "Ratio": 0.25, "Precise": 1e-9, "Flag": true, "Title": "Hi",
                  "Mood": "wild", "Unnamed": 12, "Flat": { "x": 1, "y": 2 }, "Offset": [1, 2, 3],
                  "Turn": [0, 0, 0.7071068, 0.7071068], "Tint": "#FF000080",
                  "Numbers": [1, 2, 3], "Words": ["a", "b"],
                  "Tuning": { "Gain": 2, "Steps": [4, 5], "Mood": 1 }, "Range": { "From": 1, "To": 2 },
                  "Presets": [{ "Label": "x" }, { "Gain": 3 }],
                  "Other": { "ref": "target" }, "OtherTransform": { "ref": "target" }, "Partner": { "ref": "target" },
                  "Lamp": { "ref": "lamp" }, "Skin": { "ref": "mat" }, "Picture": { "ref": "pic" }, "Sound": { "ref": "clip" },
                  "Look": "Unlit/Color", "secret": 9,
                  "Changed": [{ "target": "receiver", "method": "Add", "argument": "EventArgument" }],
                  "Speed": { "holder": { "ref": "receiver" }, "constValue": 1.5, "kind": "Eager" },
                  "SpeedChanged": [{ "target": "receiver", "method": "Take", "argument": "EventArgument" },
                                   { "target": "receiver", "method": "Take", "value": 0.5 }],
                  "Cues": { "OnStarted": [{ "target": "receiver", "method": "Ping" }],
                            "OnSeek": { "listeners": [{ "target": "receiver", "method": "Add", "argument": "EventArgument" }] } } } },
                { "id": "lamp", "type": "Light", "fields": { "Type": "Spot", "Intensity": 3, "Color": [1, 0, 0] } },
                { "type": "Animator", "fields": { "controller": { "ref": "moves" } } },
                { "id": "speaker", "type": "AudioSource", "enabled": false, "fields": { "Clip": { "ref": "clip" }, "PlayOnAwake": false } }
              ],
              "children": [
                { "id": "box", "name": "Box", "components": [
                    { "type": "MeshFilter", "fields": { "Mesh": { "ref": "cube" } } },
                    { "id": "renderer", "type": "MeshRenderer", "fields": { "materials": [{ "ref": "mat" }] } },
                    { "type": "Rigidbody", "fields": { "mass": 2.5, "useGravity": false, "constraints": "FreezeRotation" } },
                    { "type": "BoxCollider", "fields": { "size": [1, 2, 3], "isTrigger": true } } ],
                  "children": [{ "name": "Shard", "components": [{ "type": "MeshFilter", "fields": { "Mesh": { "ref": "tri" } } }] }] },
                { "id": "target", "name": "Target", "components": [{ "id": "receiver", "type": "Tolvena.Engine.Tests.Packages.Receiver" }] },
                { "id": "hidden", "name": "Hidden", "active": false },
                { "name": "Press", "transform": { "rect": { "sizeDelta": [100, 40], "anchorMin": [0.5, 0.5] } },
                  "components": [{ "type": "Text", "fields": { "value": "Go", "fontSize": 24 } },
                    { "id": "button", "type": "Button", "fields": { "OnClick": [
                    { "target": "receiver", "method": "Add", "value": 5 },
                    { "target": "receiver", "method": "Ping" },
                    { "target": "receiver", "method": "Say", "value": "hello" },
                    { "target": "receiver", "method": "Meet", "value": { "ref": "box" } },
                    { "target": "receiver", "method": "Hear", "value": { "ref": "clip" } },
                    { "target": "receiver", "method": "Shape", "value": { "ref": "tri" } },
                    { "target": "hidden", "method": "SetActive", "value": true } ] } }] }
              ]
            },
            { "name": "Second" }
          ]
        }
        """;

    /// <summary>
    /// The entry names have to match the files named in the JSON. A test can pass other JSON and
    /// keep the same two media files.
    /// </summary>
    static byte[] StagePackage(string json = Stage) =>
        Zip(("package.json", Text(json)), ("media/pic.png", Png()), ("media/clip.wav", Wav()));

    [Fact]
    public async Task A_package_builds_its_first_object_with_every_field_reference_and_listener()
    {
        var parent = new SceneObject("Parent");
        var package = await ContentPackage.LoadAsync(StagePackage());
        Assert.Equal(["Stage", "Second"], package.Objects);

        var stage = package.Instantiate(parent.Transform);

        // Looked at straight after Instantiate, so every key and value in the stage JSON must have
        // been understood without a complaint.
        Assert.Empty(Warnings);
        Assert.Same(parent.Transform, stage.Transform.Parent);
        Assert.True(stage.ActiveInHierarchy);
        Assert.Equal(("Stage", 5), (stage.Tag, stage.Layer));
        Assert.Equal(new Vector3(1, 2, 3), stage.Transform.LocalPosition);
        Assert.Equal(90, stage.Transform.LocalRotation.ToEuler().Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), stage.Transform.LocalScale);
        Assert.Equal(["Box", "Target", "Hidden", "Press"], stage.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.False(stage.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
        var press = stage.Transform.Find("Press")!;
        // The object has a "rect" in its transform, and this makes its transform a RectTransform;
        // a plain one would fail the type check.
        Assert.Equal(new Vector2(100, 40), Assert.IsType<RectTransform>(press).SizeDelta);

        var probe = stage.GetComponent<Probe>()!;
        // The probe notes whether its fields were already filled when it was created. Components
        // must not wake until the fields of the tree are set, or their start-up code would work
        // with defaults.
        Assert.True(probe.CreatedWithFields, "The tree woke before its fields were set");
        Assert.Equal((42, 0.25f, 1e-9, true, "Hi"), (probe.Count, probe.Ratio, probe.Precise, probe.Flag, probe.Title));
        // Enum names match without regard to case, so "wild" gives Mood.Wild. A number with no
        // named member, 12 here, is kept as that number.
        Assert.Equal((Mood.Wild, (Mood)12), (probe.Mood, probe.Unnamed));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3)), (probe.Flat, probe.Offset));
        // The four numbers are a quaternion: a Z and W of 0.7071068 each make a turn of 90 degrees
        // about Z. The stage's own rotation is given as three Euler angles instead, so the length
        // of the list decides how it is read.
        Assert.Equal(90, probe.Turn.ToEuler().Z, 3);
        // The last two hex digits are the alpha: 80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.Tint);
        Assert.Equal([1, 2, 3], probe.Numbers);
        Assert.Equal(["a", "b"], probe.Words);
        // Label is missing from the JSON, so it keeps the "default" that the class gives it. A
        // nested object is filled over its defaults, not replaced by an empty one, and the Mood of
        // 1 is read as Eager.
        Assert.Equal((2f, "default", Mood.Eager), (probe.Tuning.Gain, probe.Tuning.Label, probe.Tuning.Mood));
        Assert.Equal([4, 5], probe.Tuning.Steps);
        Assert.Equal((1f, 2f), (probe.Range.From, probe.Range.To));
        // Each list element starts from its own defaults: the first sets only Label and keeps a
        // Gain of 1, the second sets only Gain and keeps its Label.
        Assert.Equal([("x", 1f), ("default", 3f)], probe.Presets.Select(p => (p.Label, p.Gain)));
        Assert.Equal(9, probe.Secret);
        Assert.Equal("Unlit/Color", probe.Look!.Name);

        var target = stage.Transform.Find("Target")!.SceneObject;
        var receiver = target.GetComponent<Receiver>()!;
        // The same reference, "target", is written for three fields. The type of the field decides
        // what it receives: the object, its transform, or the Receiver component found on it.
        Assert.Same(target, probe.Other);
        Assert.Same(target.Transform, probe.OtherTransform);
        Assert.Same(receiver, probe.Partner);
        Assert.Same(stage.GetComponent<Light>(), probe.Lamp);
        Assert.Equal((LightType.Spot, 3f, Color.Red), (probe.Lamp!.Type, probe.Lamp.Intensity, probe.Lamp.Color));

        var box = stage.Transform.Find("Box")!.SceneObject;
        // A mesh asset given as a primitive is the engine's shared cube and not a copy, which is
        // why disposing a package must leave it alone.
        Assert.Same(Primitives.GetMesh(PrimitiveType.Cube), box.GetComponent<MeshFilter>()!.Mesh);
        Assert.Equal(3, stage.Transform.Find("Box/Shard")!.SceneObject.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
        var body = box.GetComponent<Tolvena.Engine.Physics.Rigidbody>()!;
        Assert.Equal((2.5f, false, Tolvena.Engine.Physics.RigidbodyConstraints.FreezeRotation), (body.Mass, body.UseGravity, body.Constraints));
        var collider = box.GetComponent<Tolvena.Engine.Physics.BoxCollider>()!;
        Assert.Equal((new Vector3(1, 2, 3), true), (collider.Size, collider.IsTrigger));
        var material = box.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The probe's field and the renderer refer to one asset id and must hold one material
        // object, not two equal ones.
        Assert.Same(probe.Skin, material);
        Assert.Equal("Standard", material.Shader.Name);
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), material.Color);
        Assert.Equal(0.75f, material.GetFloat("_Glossiness"));
        Assert.Same(probe.Picture, material.MainTexture);
        Assert.Equal(new Vector2(2, 3), material.GetTextureScale("_MainTex"));
        Assert.True(material.IsKeywordEnabled("_EMISSION"));
        Assert.Equal((3100, CullMode.Off, false), (material.RenderQueue, material.Cull, material.ZWrite));

        var picture = probe.Picture!;
        Assert.Equal((2, 2, TextureWrapMode.Clamp, FilterMode.Point), (picture.Width, picture.Height, picture.WrapMode, picture.FilterMode));
        // The two pixels have different colours and lie in different rows, so a picture loaded
        // upside down would fail.
        Assert.Equal(Color.Blue, picture.GetPixel(0, 0));
        Assert.Equal(Color.Red, picture.GetPixel(0, 1));

        var speaker = stage.GetComponent<Tolvena.Engine.Audio.AudioSource>()!;
        Assert.False(speaker.Enabled);
        Assert.Same(probe.Sound, speaker.Clip);
        Assert.Equal("clip", speaker.Clip!.Name);

        var label = press.SceneObject.GetComponent<Text>()!;
        Assert.Equal(("Go", 24f), (label.Value, label.FontSize));
        // The JSON gives the button no target graphic; it must take the Text on its own object.
        Assert.Same(label, press.SceneObject.GetComponent<Button>()!.TargetGraphic);
        var button = press.SceneObject.GetComponent<Button>()!;
        // Counted before the click, so a listener that was dropped while loading shows up here and
        // not as a missing call further down.
        Assert.Equal(7, button.OnClick.StoredCount);
        button.OnClick.Invoke();
        probe.Changed.Invoke(7);
        Assert.Equal((1.5f, Mood.Eager), (probe.Speed.constValue, probe.Speed.kind));
        Assert.Same(receiver, probe.Speed.holder);
        probe.SpeedChanged.Invoke(probe.Speed);
        probe.Cues.OnStarted.Invoke();
        probe.Cues.OnSeek.Invoke(3);
        // The calls are in order of invocation. The click gives the first six, since its seventh
        // listener acts on the hidden object and not on the receiver. Changed passes its argument
        // 7 on. SpeedChanged calls Take twice: once with the event's own value, whose constValue
        // is 1.5, and once with the stored 0.5, which reaches the form of Take that accepts a
        // plain number. The two Cues events add "Ping" and "Add 3".
        Assert.Equal(["Add 5", "Ping", "Say hello", "Meet Box", "Hear clip", "Shape 3", "Add 7", "Take 1.5", "Take plain 0.5", "Ping", "Add 3"], receiver.Calls);
        // The seventh click listener called SetActive with true on the object that was built
        // inactive.
        Assert.True(stage.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public async Task Each_instance_is_its_own_tree_sharing_the_packages_assets()
    {
        var package = await ContentPackage.LoadAsync(StagePackage());
        var one = package.Instantiate(null);
        var two = package.Instantiate(null);
        var second = package.Instantiate(null, "Second");

        Assert.Equal("Second", second.Name);
        var (a, b) = (one.GetComponent<Probe>()!, two.GetComponent<Probe>()!);
        Assert.NotSame(a.Partner, b.Partner);
        // A reference must lead into the tree it was built with. The receiver sits on Target, a
        // child of the stage, so its parent has to be the second stage and not the first.
        Assert.Same(two, b.Partner!.SceneObject.Transform.Parent!.SceneObject);
        Assert.Same(a.Skin, b.Skin);
        // An unknown object name is a fault of the request and throws a PackageException, while
        // use after Unload, tested below, throws an InvalidOperationException.
        Assert.Throws<PackageException>(() => package.Instantiate(null, "Missing"));

        package.Unload();
        Assert.Throws<InvalidOperationException>(() => package.Instantiate(null));
        // Unloading stops new instances but leaves those already built in place.
        Assert.True(one.Exists());
    }

    [Fact]
    public async Task Animation_and_glTF_models_become_the_engines_own()
    {
        // Installed before the stage is built, as the frames run further down must advance the
        // animator.
        AnimationSystem.Install(engine.Engine);
        var stage = (await ContentPackage.LoadAsync(StagePackage())).Instantiate(null);
        var animator = stage.GetComponent<Animator>()!;
        var machine = animator.Controller!;
        var layer = machine.Layers.Single();
        Assert.Equal(("Idle", 2), (layer.DefaultState, machine.Parameters.Count));
        Assert.Equal(AnimatorParameterType.Trigger, machine.Parameters[1].Type);
        var walk = layer.GetState("Walk")!;
        // The clip's length is not written in the JSON; it comes from the time of the last key,
        // 1.5.
        Assert.Equal((1.2f, WrapMode.PingPong, 1.5f), (walk.Speed, walk.Clip!.WrapMode, walk.Clip.Length));
        var toWalk = layer.GetState("Idle")!.Transitions.Single();
        // This transition gives no exitTime, so HasExitTime must be false. The one from "*" gives
        // 0.9, which turns it on, and it is stored with the any-state transitions and not under a
        // state.
        Assert.Equal(("Walk", 0.5f, false), (toWalk.Destination, toWalk.Duration, toWalk.HasExitTime));
        Assert.Equal(new AnimatorCondition("Speed", ConditionMode.Greater, 0.1f), toWalk.Conditions.Single());
        var back = layer.AnyStateTransitions.Single();
        // The condition on Wave is written without a mode and must become If, the check that a
        // trigger needs.
        Assert.Equal((true, 0.9f, ConditionMode.If), (back.HasExitTime, back.ExitTime, back.Conditions.Single().Mode));

        // Speed 1 passes the Greater 0.1 condition, so Idle moves to Walk. The 60 frames must
        // cover the 0.5 blend and leave time for the clip to lift Box, whose Y runs from 0 to 1
        // between its two keys.
        animator.SetFloat("Speed", 1);
        engine.Frames(60);
        Assert.Equal("Walk", animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(stage.Transform.Find("Box")!.LocalPosition.Y > 0.1f, "The walk clip does not move the box");

        // One model is sound and the other is three bytes long. The bad one must cost only its own
        // content: its object "Empty" is still built, with no renderer below it, and the warning
        // names the asset's id.
        const string withModels = """
            { "assets": [ { "id": "page", "kind": "model", "file": "models/page.glb" }, { "id": "broken", "kind": "model", "file": "broken.glb" } ],
              "objects": [ { "name": "Holder", "model": "page", "children": [ { "name": "Empty", "model": "broken" } ] } ] }
            """;
        var bytes = Zip(("package.json", Text(withModels)), ("models/page.glb", Models.GltfFixtures.LetteredSquare()), ("broken.glb", [1, 2, 3]));
        var holder = (await ContentPackage.LoadAsync(bytes)).Instantiate(null);
        Assert.NotNull(holder.GetComponentInChildren<MeshRenderer>());
        Assert.Null(holder.Transform.Find("Empty")!.SceneObject.GetComponentInChildren<MeshRenderer>());
        Assert.Contains(Warnings, w => w.Contains("\"broken\""));
    }

    /// <summary>A model at models/scene/page.gltf naming its buffer by a URI, resolved against the model's own place as the standard says.</summary>
    [Theory]
    [InlineData("tri.bin", "models/scene/tri.bin", null)]
    [InlineData("./bin/tri.bin", "models/scene/bin/tri.bin", null)]
    [InlineData("bin%2Ftri%20one.bin", "models/scene/bin/tri one.bin", null)]
    [InlineData("my..tri.bin", "models/scene/my..tri.bin", null)]
    [InlineData("../shared/tri.bin", "models/shared/tri.bin", null)]
    [InlineData("../../tri.bin", "tri.bin", null)]
    [InlineData("/models/scene/tri.bin", "models/scene/tri.bin", null)]
    [InlineData("../../../tri.bin", "tri.bin", "outside the package")]
    [InlineData("bin/../../../../tri.bin", "tri.bin", "outside the package")]
    [InlineData("file:///etc/tri.bin", "tri.bin", "outside the package")]
    [InlineData("C:/tri.bin", "tri.bin", "outside the package")]
    [InlineData("//host/tri.bin", "tri.bin", "outside the package")]
    [InlineData("gone.bin", "tri.bin", "does not hold")]
    public async Task A_gltf_model_reads_the_files_it_names_from_the_package_and_none_outside_it(string uri, string file, string? refused)
    {
        // A minimal model with one triangle. Its buffer is 36 bytes: three vertices of three
        // floats at four bytes each. The doubled dollar sign leaves single braces to the JSON and
        // makes the doubled ones insert the URI under test.
        var gltf = $$"""
            { "asset": { "version": "2.0" }, "scene": 0, "scenes": [{ "nodes": [0] }], "nodes": [{ "name": "Tri", "mesh": 0 }],
              "meshes": [{ "primitives": [{ "attributes": { "POSITION": 0 } }] }],
              "accessors": [{ "bufferView": 0, "componentType": 5126, "count": 3, "type": "VEC3", "min": [0, 0, 0], "max": [1, 1, 0] }],
              "bufferViews": [{ "buffer": 0, "byteLength": 36 }], "buffers": [{ "uri": "{{uri}}", "byteLength": 36 }] }
            """;
        var bin = new float[] { 0, 0, 0, 0, 1, 0, 1, 0, 0 }.SelectMany(BitConverter.GetBytes).ToArray();
        const string json = """
            { "assets": [ { "id": "page", "kind": "model", "file": "models/scene/page.gltf" } ], "objects": [ { "name": "Holder", "model": "page" } ] }
            """;
        // The buffer is stored under the row's own file name. From models/scene, "../../tri.bin"
        // climbs two folders and reaches the root, where tri.bin is found. "../../../tri.bin"
        // climbs one more and must be refused, although a tri.bin does lie at the root: a resolver
        // that merely stopped at the root would find it, and the test would fail.
        var holder = (await ContentPackage.LoadAsync(Zip(("package.json", Text(json)), ("models/scene/page.gltf", Text(gltf)), (file, bin)))).Instantiate(null);

        if (refused is null)
        {
            Assert.NotNull(holder.GetComponentInChildren<MeshRenderer>());
            Assert.Empty(Warnings);
        }
        else
        {
            // A refused buffer does not fail the package. The holder is built without the model,
            // and the warning carries both the model's id and the reason.
            Assert.Null(holder.GetComponentInChildren<MeshRenderer>());
            Assert.Contains(Warnings, w => w.Contains("\"page\"") && w.Contains(refused));
        }
    }

    [Fact]
    public async Task Unknown_types_fields_methods_and_ids_are_logged_once_and_the_rest_loads()
    {
        // Each fault has a name that appears nowhere else, so its warning can be found by that
        // text. System.IO.File is a real .NET type that was not registered: a type name must be
        // looked up among the registered types and not among the runtime's.
        const string json = """
            { "objects": [ { "id": "root", "name": "Root", "components": [
                { "type": "NoSuchThing", "fields": { "Power": 9000 } },
                { "type": "System.IO.File" },
                { "type": "Light", "fields": { "Intensity": 4, "Glare": 1, "Type": "Furious" } },
                { "type": "Probe", "fields": { "Count": 3, "Scratch": 5, "Partner": { "ref": "nobody" }, "Tuning": { "Volume": 2, "Gain": 6, "Mood": "Sulky", "Label": "kept" },
                  "Changed": [ { "target": "root", "method": "Explode" }, { "target": "receiver", "method": "Add", "argument": "EventArgument" },
                               { "target": "ghost", "method": "Ping" } ] } },
                { "id": "receiver", "type": "Receiver" } ] } ] }
            """;
        var package = await ContentPackage.LoadAsync(Zip(("package.json", Text(json))));
        package.Instantiate(null);
        // The package is instantiated twice before the log is read, so a warning repeated for each
        // instance would break the counts below.
        var root = package.Instantiate(null);

        var warnings = Warnings.ToList();
        foreach (var name in new[] { "NoSuchThing", "System.IO.File", "Glare", "Furious", "Scratch", "nobody", "Volume", "Sulky", "Explode", "ghost" })
            Assert.Single(warnings, w => w.Contains(name));
        // There are ten names and ten warnings in all, so nothing further was logged, such as a
        // second message following from the first fault.
        Assert.Equal(10, warnings.Count);

        var light = root.GetComponent<Light>()!;
        // Intensity beside the unknown key and the unknown enum name is still set, while Type
        // keeps its default of Directional.
        Assert.Equal((4f, LightType.Directional), (light.Intensity, light.Type));
        var probe = root.GetComponent<Probe>()!;
        // Scratch is written as 5 and stays 0: a package may not fill that field, and the attempt
        // is logged like an unknown one.
        Assert.Equal((3, 0, 6f, "kept"), (probe.Count, probe.Scratch, probe.Tuning.Gain, probe.Tuning.Label));
        Assert.Null(probe.Partner);
        probe.Changed.Invoke(2);
        // Of the three listeners one has an unknown method and one an unknown target. Both are
        // left out, and the good one between them still receives the event's argument.
        Assert.Equal(["Add 2"], root.GetComponent<Receiver>()!.Calls);
    }

    [Fact]
    public async Task Disposing_a_package_gives_back_the_assets_it_made_but_not_the_shared_primitives()
    {
        var package = await ContentPackage.LoadAsync(StagePackage());
        var stage = package.Instantiate(null);
        // The assets are fetched while the package is loaded, as the checks need the objects
        // themselves after it is disposed.
        var picture = package.GetAsset<Texture2D>("pic")!;
        var triangle = package.GetAsset<Mesh>("tri")!;
        var cube = package.GetAsset<Mesh>("cube")!;
        // The instance is destroyed and a frame is run first, so the package is disposed with no
        // object of this test left to use its assets.
        EngineObject.Destroy(stage);
        engine.Frame();

        package.Dispose();

        Assert.True(picture.IsDisposed, "the picture");
        Assert.True(triangle.IsDisposed, "the package's own mesh");
        Assert.False(cube.IsDisposed, "the engine's cube");
        // The engine must still hand out the same cube. Had the package disposed it, other users
        // of the primitive would be left with a dead mesh.
        Assert.Same(cube, Primitives.GetMesh(PrimitiveType.Cube));
        Assert.True(package.IsUnloaded);
    }

    /// <summary>
    /// Each row holds a label, a function that makes the archive, and text the error must contain.
    /// The bytes are made only when the row runs, so the large archives do not all exist at once.
    /// The text ties a row to one check, and the data must not trip another one first: the
    /// oversized entry is uncompressed noise, so it cannot fail for its compression ratio, while 8
    /// MiB of zeros packs down so far that the ratio is what stops it. The entry count is exactly
    /// one above its limit.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Refused => new()
    {
        { "not a zip", () => Text("just some text"), "not a zip" },
        { "empty", () => [], "not a zip" },
        { "a directory that counts wrong", () => CountedWrong(Zip(("package.json", Text("{}")), ("media/a.bin", [1]))), "not a zip" },
        { "no package.json", () => Zip(("scene.json", Text("{}"))), "no package.json" },
        { "a folder zipped whole", () => Zip(("lantern/package.json", Text("{}")), ("lantern/media/a.png", Png())), "but \"lantern/package.json\"" },
        { "a name in other letters", () => Zip(("Package.JSON", Text("{}"))), "but \"Package.JSON\"" },
        { "an entry damaged inside", () => Damaged(Stored(("package.json", Text("{}")), ("media/a.png", Png()))), "do not match the check sum" },
        { "an entry packed in another way", () => Patched(Zip(("package.json", Text("{}"))), local: 8, central: 10, value: 12), "cannot be unpacked" },
        { "an encrypted entry", () => Patched(Stored(("package.json", Text("{}"))), local: 6, central: 8, value: 1), "encrypted" },
        { "bad JSON", () => Zip(("package.json", Text("{ \"objects\": [ "))), "not valid JSON" },
        { "JSON that is no object", () => Zip(("package.json", Text("[1, 2]"))), "not an object" },
        { "too deep", () => Zip(("package.json", Text("{\"a\":" + new string('[', 100) + new string(']', 100) + "}"))), "not valid JSON" },
        { "climbs out", () => Zip(("package.json", Text("{}")), ("../evil.txt", [1])), "outside" },
        { "climbs out further in", () => Zip(("package.json", Text("{}")), ("media/../../evil.txt", [1])), "outside" },
        { "absolute", () => Zip(("package.json", Text("{}")), ("/etc/evil", [1])), "outside" },
        { "drive letter", () => Zip(("package.json", Text("{}")), ("C:/evil", [1])), "outside" },
        { "backslashes", () => Zip(("package.json", Text("{}")), ("..\\evil", [1])), "outside" },
        { "link", () => WithLink(), "link" },
        { "twice the same name", () => Zip(("package.json", Text("{}")), ("package.json", Text("{}"))), "twice" },
        { "too many entries", () => Zip([.. Enumerable.Range(0, PackageLimits.MaxEntries + 1).Select(i => ($"f{i}", Array.Empty<byte>()))]), "entries" },
        { "zip bomb", () => Zip(("package.json", Text("{}")), ("media/zeros.bin", new byte[8 * 1024 * 1024])), "compressed more than" },
        { "entry too large", () => Stored(("package.json", Text("{}")), ("media/big.bin", Noise(PackageLimits.MaxEntryBytes + 1))), "unpacks to" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_bad_package_fails_with_a_clear_error_and_builds_nothing(string what, Func<byte[]> make, string message)
    {
        // Counting the scene's root objects before and after shows that a refused package leaves
        // nothing half built.
        var before = engine.Engine.Scenes.Active.Roots.Count;
        // ThrowsAsync accepts this exact type alone, so an exception from the zip or JSON library
        // must be turned into a PackageException before it leaves LoadAsync.
        var e = await Assert.ThrowsAsync<PackageException>(() => ContentPackage.LoadAsync(make()));
        // The label goes into the failure text with the real message, so a failing row can be
        // recognised.
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.Equal(before, engine.Engine.Scenes.Active.Roots.Count);
    }

    /// <summary>A package whose root holds one object written as given, beside a lamp written right; assets as given.</summary>
    static string Beside(string odd, string assets = "") => $$"""
        { "assets": [ { "id": "box", "kind": "mesh", "primitive": "Cube" } {{assets}} ],
          "objects": [ { "name": "Root", "children": [ {{odd}},
            { "name": "Lamp", "components": [ { "type": "MeshFilter", "fields": { "Mesh": { "ref": "box" } } }, { "type": "Light", "fields": { "Intensity": 3 } } ] } ] } ] }
        """;

    /// <summary>
    /// Each row holds a package and text that one of its warnings must contain. NaN and Infinity
    /// are not valid JSON, yet the load must get past them and refuse the single value, not the
    /// whole file. 1e39 is a valid number but lies beyond the largest float, about 3.4e38, and
    /// would turn into infinity if it were simply converted.
    /// </summary>
    public static TheoryData<string, string> OddValues => new()
    {
        { Beside("""{ "name": { "first": "Box" } }"""), "name" },
        { Beside("""{ "name": "Odd", "layer": 99999999999999999999 }"""), "layer" },
        { Beside("""{ "name": "Odd", "layer": 40 }"""), "layer 40, which is not one of 0 to 31" },
        { Beside("""{ "name": "Odd", "active": "yes" }"""), "active" },
        { Beside("""{ "name": "Odd", "tag": ["a"] }"""), "tag" },
        { Beside("""{ "name": "Odd", "transform": [1, 2, 3] }"""), "transform" },
        { Beside("""{ "name": "Odd", "transform": { "rect": [0, 0, 1, 1] } }"""), "its rect" },
        { Beside("""{ "name": "Odd", "transform": { "position": [NaN, 0, 0] } }"""), "NaN" },
        { Beside("""{ "name": "Odd", "transform": { "scale": [1e39, 1, 1] } }"""), "1E+39" },
        { Beside("""{ "name": "Odd", "transform": { "rotation": [0, 0, 0, 0] } }"""), "turns no way" },
        { Beside("""{ "name": "Odd", "transform": { "rotation": [90, 0] } }"""), "three Euler angles" },
        { Beside("""{ "name": "Odd", "components": { "type": "Light" } }"""), "no list" },
        { Beside("""{ "name": "Odd", "components": [ "Light" ] }"""), "no object" },
        { Beside("""{ "name": "Odd", "components": [ { "type": "Light", "fields": [ 1 ] } ] }"""), "no object" },
        { Beside("""{ "name": "Odd", "components": [ { "type": "Light", "fields": { "Intensity": Infinity } } ] }"""), "Infinity" },
        { Beside("""{ "name": "Odd", "children": [ "Child" ] }"""), "no object" },
        { Beside("""{ "name": "Odd", "model": { "ref": "box" } }"""), "model" },
        { Beside("""{ "name": "Odd" }""", """, { "id": { "x": 1 }, "kind": "texture", "file": "a.png" }"""), "no text" },
        { Beside("""{ "name": "Odd" }""", """, "a texture" """), "no object" },
        { Beside("""{ "name": "Odd", "components": [ { "type": "Animation", "fields": { "Clip": { "ref": "walk" } } } ] }""",
            """, { "id": "walk", "kind": "animationClip", "tracks": [ { "property": "LocalPosition", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [NaN, 0, 0] } ] } ] }"""), "NaN" },
        { Beside("""{ "name": "Odd" }""", """, { "id": "pic", "kind": "texture", "file": "a.png", "mipmaps": "yes" }"""), "" },
        { Beside("""{ "name": "Odd", "components": [ { "type": "MeshRenderer", "fields": { "materials": [ { "ref": "m" } ] } } ] }""",
            """, { "id": "m", "kind": "material", "properties": { "_Color": "red", "_EmissionColor": "#FF8000", "_Glossiness": 0.3 }, "renderState": { "renderQueue": "high", "zWrite": false } }"""), "renderQueue" },
    };

    /// <summary>
    /// A value of the wrong kind, or one no number can be (NaN, the infinities, beyond a float), is logged and costs
    /// only itself: the package loads and the rest of it is built as written.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddValues))]
    public async Task A_value_of_the_wrong_kind_costs_only_itself_and_is_logged(string json, string expected)
    {
        // The picture is added for the rows whose assets name a.png; in the others it is an entry
        // nobody asks for.
        var root = (await ContentPackage.LoadAsync(Zip(("package.json", Text(json)), ("a.png", Png())))).Instantiate(null);

        // The lamp comes after the odd object in the same list of children, so finding it complete
        // shows that building went on past the fault.
        var lamp = root.Transform.Find("Lamp")!.SceneObject;
        Assert.Equal(3, lamp.GetComponent<Light>()!.Intensity);
        Assert.NotNull(lamp.GetComponent<MeshFilter>()!.Mesh);
        // Found by not being the lamp, as a search for "Odd" would miss the row whose name is
        // itself the unreadable value.
        var odd = root.Transform.Children.First(c => c.SceneObject.Name != "Lamp");
        // The rows put their bad number first in the position and the scale, so X is the part to
        // check. A rotation of four zeros has no length, and normalising it would give NaN in W as
        // well.
        Assert.True(float.IsFinite(odd.LocalPosition.X) && float.IsFinite(odd.LocalScale.X) && float.IsFinite(odd.LocalRotation.W), $"{odd.LocalPosition} {odd.LocalScale} {odd.LocalRotation}");
        Assert.InRange(odd.SceneObject.Layer, 0, 31);
        // A row with no expected text checks just that the package loads and the rest is built.
        if (expected.Length > 0)
            Assert.Contains(Warnings, w => w.Contains(expected, StringComparison.Ordinal));
        // Only the material row puts a MeshRenderer on the odd object, so this is skipped for the
        // others. Its bad colour and render queue must not take the good values down with them:
        // 0.3, no depth writing, and #FF8000, where 80 is 128 of 255.
        if (odd.SceneObject.GetComponent<MeshRenderer>()?.SharedMaterial is { } material)
            Assert.Equal((0.3f, false, new Color(1, 128 / 255f, 0)), (material.GetFloat("_Glossiness"), material.ZWrite, material.GetColor("_EmissionColor")));
    }

    [Fact]
    public async Task A_value_of_null_keeps_the_default_as_one_left_out_does_and_a_whole_number_may_be_written_with_a_point()
    {
        // The nulls stand next to real values in the same objects, which shows that a null skips
        // its own key and not the object around it.
        const string json = """
            { "objects": [ { "name": "Root", "layer": null, "active": null, "transform": { "position": null, "scale": [2, 2, 2] },
                "children": [ { "name": "Five", "layer": 5.0 } ],
                "components": [ { "type": "Light", "fields": { "Intensity": null, "Color": null, "Range": 4 } } ] } ] }
            """;
        var root = (await ContentPackage.LoadAsync(Zip(("package.json", Text(json))))).Instantiate(null);

        // A null is a permitted way to leave a value out, and 5.0 is a whole number, so neither
        // may be logged.
        Assert.Empty(Warnings);
        Assert.True(root.ActiveSelf);
        Assert.Equal((Vector3.Zero, new Vector3(2, 2, 2)), (root.Transform.LocalPosition, root.Transform.LocalScale));
        var light = root.GetComponent<Light>()!;
        // Intensity and Color were null and keep the light's own defaults of 1 and white; Range
        // was given and is set.
        Assert.Equal((1f, Color.White, 4f), (light.Intensity, light.Color, light.Range));
        Assert.Equal(5, root.Transform.Find("Five")!.SceneObject.Layer);
    }

    [Fact]
    public async Task A_misspelt_key_anywhere_is_logged_by_its_name()
    {
        // Spreads its wrong keys over the levels of the format, from an asset down to a single
        // animation key or transition condition, so each level has to check its own keys. The
        // asset "box" is used by no object, yet its wrong key must be reported too.
        const string json = """
            { "assets": [ { "id": "box", "kind": "mesh", "primitive": "Cube", "colour": "red" }, { "id": "odd", "kind": "hologram" },
                { "id": "walk", "kind": "animationClip", "tracks": [ { "property": "LocalPosition", "curve": "ease", "keys": [ { "time": 0, "value": [0, 0, 0], "tangent": 1 } ] } ] },
                { "id": "skin", "kind": "material", "properties": { "_MainTex": { "ref": "odd", "tiling": [2, 2] } } },
                { "id": "moves", "kind": "stateMachine", "layers": [ { "states": [ { "name": "Idle", "clip": "walk", "speeed": 2 } ],
                  "transitions": [ { "to": "Idle", "conditions": [ { "parameter": "go", "treshold": 1 } ] } ] } ] } ],
              "objects": [ { "name": "Root", "postion": [1, 2, 3], "transform": { "positon": [1, 0, 0], "rect": { "size": [1, 1] } },
                "components": [ { "type": "Light", "feilds": { "Intensity": 5 } }, { "type": "Animator", "fields": { "controller": { "ref": "moves" } } }, { "type": "MeshRenderer", "fields": { "materials": [ { "ref": "skin" } ] } },
                  { "type": "Button", "fields": { "OnClick": [ { "target": "root", "methd": "SetActive", "value": false } ] } } ],
                "childs": [ { "name": "Lost" } ] } ] }
            """;
        (await ContentPackage.LoadAsync(Zip(("package.json", Text(json))))).Instantiate(null);

        var warnings = Warnings.ToList();
        // The key is looked for in its quotes, so "postion" and "positon" cannot be taken for each
        // other, and each must be reported exactly once. The total number of warnings is left
        // open, because other faults in this JSON are logged as well.
        foreach (var key in new[] { "colour", "postion", "positon", "size", "feilds", "methd", "childs", "curve", "tangent", "speeed", "treshold", "tiling" })
            Assert.Single(warnings, w => w.Contains($"unknown key \"{key}\"", StringComparison.Ordinal));
        // Here the key is right and its value is unknown, so the message is searched for by the
        // value and not as an unknown key.
        Assert.Single(warnings, w => w.Contains("\"hologram\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_package_with_no_object_or_a_broken_picture_says_so()
    {
        var empty = await ContentPackage.LoadAsync(Zip(("package.json", Text("{ \"objects\": [] }"))));
        // A package with an empty object list is valid to load; asking it for its first object is
        // what fails.
        Assert.Throws<PackageException>(() => empty.Instantiate(null));

        const string json = """
            { "assets": [ { "id": "pic", "kind": "texture", "file": "pic.png" }, { "id": "gone", "kind": "texture", "file": "gone.png" } ],
              "objects": [ { "name": "Holder", "components": [ { "type": "Probe", "fields": { "Picture": { "ref": "pic" }, "Count": 1 } } ] } ] }
            """;
        // The two pictures fail in different ways: pic.png is in the archive but holds text, and
        // gone.png is not there at all.
        var package = await ContentPackage.LoadAsync(Zip(("package.json", Text(json)), ("pic.png", Text("no picture"))));
        var probe = package.Instantiate(null).GetComponent<Probe>()!;
        // The broken picture leaves its field null, and Count in the same component is still set.
        Assert.Null(probe.Picture);
        Assert.Equal(1, probe.Count);
        // No object uses this asset. Asking for it directly gives null and does not throw.
        Assert.Null(package.GetAsset<Texture2D>("gone"));
        Assert.Contains(Warnings, w => w.Contains("\"pic\""));
        Assert.Contains(Warnings, w => w.Contains("gone.png"));
    }

    [Fact]
    public async Task The_guides_example_loads_as_the_guide_describes_it()
    {
        // The guide's own JSON is loaded with small test files under the media names it uses, so a
        // guide that falls out of step with the loader fails here.
        var bytes = Zip(("package.json", Text(GuideExample())), ("media/paper.png", Png()), ("media/chime.wav", Wav()));
        var lantern = (await ContentPackage.LoadAsync(bytes)).Instantiate(null);

        // Checked first, since one misspelt key or unknown type in the guide would be logged and
        // the object still built.
        Assert.Empty(Warnings);
        Assert.Equal("Lantern", lantern.Name);
        var glow = lantern.Transform.Find("Glow")!.SceneObject;
        Assert.Equal(LightType.Point, glow.GetComponent<Light>()!.Type);
        var shade = lantern.Transform.Find("Shade")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.NotNull(shade.SharedMaterial!.MainTexture);
        Assert.True(shade.SharedMaterial.DoubleSided);
        Assert.NotNull(lantern.GetComponent<Tolvena.Engine.Audio.AudioSource>()!.Clip);

        // Invoking the click runs the listener stored in the package, which must switch off the
        // Glow object.
        lantern.Transform.Find("Switch")!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(glow.ActiveSelf);
    }

    /// <summary>The archive with its end record claiming one entry more than its directory holds.</summary>
    static byte[] CountedWrong(byte[] zip)
    {
        // The end record of a zip is 22 bytes long when it has no comment, so it starts that far
        // from the end. Bytes 8 and 10 in it are the low bytes of two entry counts, for this disk
        // and for the whole archive. Both are raised so that they still agree with each other and
        // only the directory contradicts them: two entries are claimed to be three. The array is
        // changed in place.
        var end = zip.Length - 22;
        zip[end + 8]++;
        zip[end + 10]++;
        return zip;
    }

    static byte[] WithLink()
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            // The entry is closed at once because an archive being created allows one open entry
            // at a time. It stays empty, which is not valid JSON, so the link must be refused
            // before package.json is parsed.
            zip.CreateEntry("package.json").Open().Dispose();
            var link = zip.CreateEntry("media/secret");
            // The upper 16 bits hold the Unix file mode: A000 marks a symbolic link and 1FF is
            // permission 777. The constant is above the largest int, hence the unchecked cast.
            link.ExternalAttributes = unchecked((int)0xA1FF0000);
            using var stream = link.Open();
            stream.Write(Text("/etc/passwd"));
        }
        // The archive writes its directory when it is disposed, so the bytes are taken after that
        // block; leaveOpen keeps the memory stream usable until then.
        return memory.ToArray();
    }

    /// <summary>The archive with one byte of its last entry's data changed, as a bad download leaves it.</summary>
    static byte[] Damaged(byte[] zip)
    {
        // The central directory begins where the last entry's data ends, so five bytes before its
        // signature lies inside that data. The search takes the first match, so the entries must
        // not contain these four bytes themselves.
        var central = zip.AsSpan().IndexOf("PK\u0001\u0002"u8);
        // Flipping all the bits is certain to change the byte. The entry has to be uncompressed,
        // as the helper Stored makes it, so that the data still reads through and the check sum is
        // what fails.
        zip[central - 5] ^= 0xFF;
        return zip;
    }

    /// <summary>The archive with a 16-bit field of its first entry set in the local and the central header.</summary>
    static byte[] Patched(byte[] zip, int local, int central, ushort value)
    {
        // The first entry's local header starts at byte 0, so the local offset counts from the
        // start of the archive, while the central one counts from the first directory record. The
        // flags are at 6 and 8 and the compression method at 8 and 10 respectively. Both copies
        // are set so that they agree whichever one the reader trusts. Flag value 1 marks an entry
        // as encrypted.
        BitConverter.TryWriteBytes(zip.AsSpan(local), value);
        BitConverter.TryWriteBytes(zip.AsSpan(zip.AsSpan().IndexOf("PK\u0001\u0002"u8) + central), value);
        return zip;
    }

    /// <summary>
    /// Writes entries without compression, so their data lies in the archive as given. Damaged and
    /// the encrypted case depend on that, and so does the oversized entry, which must not look like
    /// a zip bomb.
    /// </summary>
    static byte[] Stored(params (string Name, byte[] Data)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                // Disposed at the end of each round, since the next entry cannot be opened while
                // this one is being written.
                using var stream = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                stream.Write(data);
            }
        }
        return memory.ToArray();
    }

    static byte[] Noise(long length)
    {
        var data = new byte[length];
        // The fixed seed gives the same bytes on each run, and random bytes hardly compress.
        new Random(5).NextBytes(data);
        return data;
    }
}
