/*
 * Builds small packages in memory from JSON and checks that the constants in their event listeners
 * reach the methods they name. Zip packs the JSON with its files, and Assets is the block of
 * shared assets spliced into each document. The listeners hang on an OnFirstFrameModule, so they
 * fire by themselves once frames run, and the tests read their effects from the scene. One test
 * covers the kinds of constant that bind, one the listeners that cannot be bound, and one an
 * animator found through its object.
 */
using System.IO.Compression;
using SkiaSharp;
using Tolvena.Engine.Animation;
using Tolvena.Engine.Packages;

namespace Tolvena.Kit.Tests.Demos;

/// <summary>
/// Packages written as an author writes them from the package guide: listeners whose constants are objects,
/// components, transforms and assets, each with an effect that shows once the package has woken.
/// </summary>
public class ListenerConstantTests
{
    /// <summary>
    /// Returns the finished archive as bytes, with package.json as its first entry and the given
    /// files after it under their own names.
    /// </summary>
    internal static byte[] Zip(string json, params (string Name, byte[] Bytes)[] files)
    {
        using var stream = new MemoryStream();
        // The archive writes its directory when it is disposed, so the bytes are taken after this
        // block; leaveOpen keeps the stream usable until then.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            // An archive in Create mode allows one open entry at a time, so the writer is closed
            // before the next entry is made. The loop does the same at the end of each pass.
            using (var entry = new StreamWriter(zip.CreateEntry("package.json").Open()))
                entry.Write(json);
            foreach (var (name, bytes) in files)
            {
                using var file = zip.CreateEntry(name).Open();
                file.Write(bytes);
            }
        }
        return stream.ToArray();
    }

    /// <summary>A 2 × 2 picture drawn with Skia, as an image editor would save it.</summary>
    internal static byte[] Png()
    {
        using var bitmap = new SKBitmap(2, 2);
        // PNG is lossless, so this exact colour can be looked for in the sprite made from the
        // picture.
        bitmap.Erase(new SKColor(200, 120, 40));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// A fragment and not a whole document: it has no outer braces or trailing comma, so whoever
    /// splices it in supplies both. The ids here are what the refs in the listeners name.
    /// </summary>
    const string Assets = """
        "assets": [
          { "id": "quad", "kind": "mesh", "primitive": "Quad" },
          { "id": "paper", "kind": "texture", "file": "media/paper.png" },
          { "id": "red", "kind": "material", "shader": "Unlit/Color", "properties": { "_Color": [1, 0, 0, 1] } },
          { "id": "blue", "kind": "material", "shader": "Unlit/Color", "properties": { "_Color": [0, 0, 1, 1] } },
          { "id": "fox-machine", "kind": "stateMachine", "parameters": [{ "name": "walking", "type": "Bool" }],
            "layers": [{ "name": "Base", "defaultState": "Idle", "states": [{ "name": "Idle" }] }] }
        ]
        """;

    /// <summary>
    /// The listeners run in the order written, and some rely on it: paint is given its material
    /// before it applies the property, and the box gets its new parent before it turns to the lamp.
    /// With two dollar signs a pair of braces marks an interpolation, so neighbouring JSON braces
    /// are kept apart by spaces.
    /// </summary>
    static readonly string Stage = $$"""
        { {{Assets}},
          "objects": [{ "id": "Stage", "name": "Stage",
            "components": [
              { "type": "OnFirstFrameModule", "fields": { "onEventDone": [
                  { "target": "screen-holder", "method": "SetNewMaterial", "value": { "ref": "blue" } },
                  { "target": "panel-holder", "method": "setMaterial", "value": { "ref": "blue" } },
                  { "target": "paint", "method": "ChangeTargetMaterial", "value": { "ref": "red" } },
                  { "target": "paint", "method": "ApplyPropertyValues" },
                  { "target": "mover", "method": "SetParent", "value": { "ref": "Shelf" } },
                  { "target": "looker", "method": "LookAt", "value": { "ref": "Lamp" } },
                  { "target": "list", "method": "SelectItemWithTransformValue", "value": { "ref": "Lamp" } },
                  { "target": "list", "method": "SelectItemWithMaterialValue", "value": { "ref": "blue" } },
                  { "target": "list", "method": "SelectItemWithTextureValue", "value": { "ref": "paper" } },
                  { "target": "picture", "method": "SetTexture", "value": { "ref": "paper" } },
                  { "target": "picture", "method": "SetNewMaterial", "value": { "ref": "blue" } },
                  { "target": "picture-2d", "method": "SetNewTargetTexture", "value": { "ref": "paper" } },
                  { "target": "badge", "method": "SetSprite", "value": { "ref": "paper" } },
                  { "target": "shading", "method": "SetNewTargetShader", "objectType": "Shader", "value": "Unlit/Texture" },
                  { "target": "eye", "method": "SetNewTargetCamera", "value": { "ref": "Eye" } },
                  { "target": "label", "method": "SetFontSize", "value": 20 },
                  { "target": "picked-count", "method": "SetNewValue", "value": 2 },
                  { "target": "driver", "method": "SetBoolTrue", "value": "walking" } ] } },
              { "id": "paint", "type": "MaterialPropertyControlModule", "fields": {
                  "propertyTargetKeyName": { "constValue": "_Color" }, "propertyTargetValue": { "ref": "green" }, "propertyControlActionType": "SetColor" } },
              { "id": "green", "type": "ColorReferenceHolder", "fields": { "targetReference": { "constValue": [0, 1, 0, 1] } } },
              { "id": "lamp-holder", "type": "SceneObjectReferenceHolder", "fields": { "sceneObjectReference": { "constValue": { "ref": "Lamp" } } } },
              { "id": "blue-holder", "type": "MaterialReferenceHolder", "fields": { "targetReference": { "constValue": { "ref": "blue" } } } },
              { "id": "paper-holder", "type": "TextureReferenceHolder", "fields": { "targetReference": { "constValue": { "ref": "paper" } } } },
              { "id": "list", "type": "ReferenceHoldersArray", "fields": {
                  "tolvenaReferenceHolders": [{ "ref": "paper-holder" }, { "ref": "lamp-holder" }, { "ref": "blue-holder" }],
                  "onItemSelected": [{ "target": "picked", "method": "AddItem", "argument": "EventArgument" }] } },
              { "id": "picked", "type": "ReferenceHoldersArray" },
              { "id": "picked-count", "type": "FloatReferenceHolder" },
              { "id": "picture-2d", "type": "Texture2DReferenceHolder" },
              { "id": "shading", "type": "ShaderReferenceHolder" },
              { "id": "eye", "type": "CameraReferenceHolder" },
              { "id": "driver", "type": "AnimatorControllerModule", "fields": { "targetAnimator": { "ref": "Fox" } } }
            ],
            "children": [
              { "id": "Screen", "name": "Screen", "components": [
                  { "type": "MeshFilter", "fields": { "Mesh": { "ref": "quad" } } },
                  { "type": "MeshRenderer", "fields": { "materials": [{ "ref": "red" }] } },
                  { "id": "screen-holder", "type": "RendererReferenceHolder", "fields": { "targetReference": { "constValue": { "ref": "Screen" } } } } ] },
              { "id": "Panel", "name": "Panel", "components": [
                  { "type": "MeshFilter", "fields": { "Mesh": { "ref": "quad" } } },
                  { "type": "MeshRenderer", "fields": { "materials": [{ "ref": "red" }] } },
                  { "id": "panel-holder", "type": "RendererReferenceHolder", "fields": { "targetReference": { "constValue": { "ref": "Panel" } } } } ] },
              { "id": "Shelf", "name": "Shelf", "transform": { "position": [1, 0, 0] } },
              { "id": "Box", "name": "Box", "components": [
                  { "id": "mover", "type": "TransformSetParentModule", "fields": { "targetTransform": { "constValue": { "ref": "Box" } } } },
                  { "id": "looker", "type": "TransformLookAtModule", "fields": { "targetTransform": { "constValue": { "ref": "Box" } } } } ] },
              { "id": "Lamp", "name": "Lamp", "transform": { "position": [0, 2, 3] } },
              { "id": "Label", "name": "Label", "components": [
                  { "type": "TextMesh", "fields": { "text": "Hi", "characterSize": 0.1 } },
                  { "id": "label", "type": "TextMeshReferenceHolder", "fields": { "textMesh": { "ref": "Label" } } } ] },
              { "id": "Picture", "name": "Picture", "transform": { "rect": { "sizeDelta": [0.2, 0.2] } }, "components": [
                  { "type": "RawImage" },
                  { "id": "picture", "type": "UIRendererReferenceHolder", "fields": { "targetReference": { "constValue": { "ref": "Picture" } } } } ] },
              { "id": "Badge", "name": "Badge", "transform": { "rect": { "sizeDelta": [0.1, 0.1] } }, "components": [
                  { "type": "Image" },
                  { "id": "badge", "type": "UIRendererReferenceHolder", "fields": { "targetReference": { "constValue": { "ref": "Badge" } } } } ] },
              { "id": "Eye", "name": "Eye", "components": [{ "type": "Camera" }] },
              { "id": "Fox", "name": "Fox", "components": [
                  { "type": "Light" },
                  { "type": "Animator", "fields": { "controller": { "ref": "fox-machine" } } } ] }
            ] }] }
        """;

    [Fact]
    public void Every_kind_of_constant_reaches_the_method_that_takes_it()
    {
        // The constructor has already run a frame, so the listeners have fired by the time the
        // package is looked at.
        using var package = new DemoPackage(() => Zip(Stage, ("media/paper.png", Png())));
        var stage = package.Find("Stage");

        // Both renderers start with red, and two differently named methods, SetNewMaterial and
        // setMaterial, must each have swapped in blue.
        Assert.Equal(("blue", "blue"), (package.Get<MeshRenderer>("Screen").SharedMaterial!.Name, package.Get<MeshRenderer>("Panel").SharedMaterial!.Name));
        // The module had no material of its own and was handed red by a listener. Red began as (1,
        // 0, 0, 1), so the green shows that the property was applied to that material after it was
        // set, with the colour taken from the linked holder.
        var red = Assert.IsType<Material>(stage.GetComponent<MaterialPropertyControlModule>()!.targetMaterial.GetValue);
        Assert.Equal(("red", new Color(0, 1, 0, 1)), (red.Name, red.Color));

        var box = package.Find("Box").Transform;
        Assert.Same(package.Find("Shelf").Transform, box.Parent);
        // The direction is worked out from world positions after the change of parent, so the
        // check holds wherever the box ended up. A dot product above 0.999 means within about 2.6
        // degrees.
        var towardsLamp = Vector3.Normalize(package.Find("Lamp").Transform.Position - box.Position);
        Assert.True(Vector3.Dot(box.Forward, towardsLamp) > 0.999f, $"the box looks along {box.Forward}");

        // The stage has two of these arrays, and they come back in the order of the JSON: index 0
        // is the list that was searched, index 1 the one that its onItemSelected event filled.
        var picked = stage.GetComponents<ReferenceHoldersArray>()[1].tolvenaReferenceHolders;
        // The order is that of the selections (transform, material, texture) and not that of the
        // list, which starts with the texture. It shows that each call found its item by value and
        // passed it on as the event argument.
        Assert.Equal([typeof(SceneObjectReferenceHolder), typeof(MaterialReferenceHolder), typeof(TextureReferenceHolder)], picked.Select(h => h!.GetType()));

        var picture = package.Get<UIRendererReferenceHolder>("Picture");
        // Texture and material are set by separate listeners on one holder, and neither may undo
        // the other.
        Assert.Equal(("paper", "blue"), (picture.GetTexture!.Name, package.Get<Tolvena.Engine.UI.RawImage>("Picture").Material!.Name));
        Assert.Equal("paper", stage.GetComponent<Texture2DReferenceHolder>()!.Get2DTexture!.Name);
        // The constant is a texture while the method wants a sprite, so it has to be converted.
        // Width and first pixel show that the picture itself came through.
        var sprite = package.Get<Tolvena.Engine.UI.Image>("Badge").Sprite!;
        using (var pixels = SKBitmap.FromImage(sprite))
            Assert.Equal((2, new SKColor(200, 120, 40)), (sprite.Width, pixels.GetPixel(0, 0)));
        // A shader is no asset of the package, so the listener gives its name as a plain string
        // and needs objectType to say what that string stands for.
        Assert.Equal("Unlit/Texture", stage.GetComponent<ShaderReferenceHolder>()!.GetShader!.Name);
        // The ref names the object Eye, and the method must receive the Camera on it.
        Assert.Same(package.Get<Camera>("Eye"), stage.GetComponent<CameraReferenceHolder>()!.GetCamera);

        var label = package.Get<TextMesh>("Label");
        // The font size is checked by its effect: at size 20 and a characterSize of 0.1, the text
        // stands 0.2 high.
        Assert.Equal(0.2f, label.LocalBounds.Size.Y, 4);
        // The string constant names the parameter to switch on. The animator was also given as an
        // object, one whose first component is a Light.
        Assert.True(package.Get<Animator>("Fox").GetBool("walking"));
        // The JSON has the whole number 2, which must still reach a method that takes a float.
        Assert.Equal(2f, stage.GetComponent<FloatReferenceHolder>()!.GetFloat);
    }

    /// <summary>An event of three listeners whose middle one is bad; the first and last set texts that show they ran.</summary>
    static string WithBadListener(string bad) => $$"""
        { {{Assets}},
          "objects": [{ "id": "Stage", "name": "Stage",
            "components": [
              { "type": "OnFirstFrameModule", "fields": { "onEventDone": [
                  { "target": "first", "method": "SetNewText", "value": "before" },
                  {{bad}},
                  { "target": "last", "method": "SetNewText", "value": "after" } ] } },
              { "id": "screen-holder", "type": "RendererReferenceHolder" }
            ],
            "children": [
              { "id": "First", "name": "First", "components": [{ "type": "TextMesh" }, { "id": "first", "type": "TextMeshReferenceHolder", "fields": { "textMesh": { "ref": "First" } } }] },
              { "id": "Last", "name": "Last", "components": [{ "type": "TextMesh" }, { "id": "last", "type": "TextMeshReferenceHolder", "fields": { "textMesh": { "ref": "Last" } } }] }
            ] }] }
        """;

    /// <summary>
    /// The cases fail at different steps: finding the ref, matching objectType to the parameter,
    /// checking the asset's kind, reading the value, and finding the method. Without an argument
    /// kind the value decides which overload is sought, so true for an index is reported as a
    /// missing method. With "Int" stated the method is found, and the value "two" is what fails.
    /// </summary>
    [Theory]
    [InlineData("""{ "target": "screen-holder", "method": "SetNewMaterial", "value": { "ref": "nothing" } }""", "nothing in the package")]
    [InlineData("""{ "target": "screen-holder", "method": "SetNewMaterial", "objectType": "Texture", "value": { "ref": "blue" } }""", "takes no Texture")]
    [InlineData("""{ "target": "screen-holder", "method": "SetNewMaterial", "value": { "ref": "paper" } }""", "is no Material")]
    [InlineData("""{ "target": "screen-holder", "method": "SetNewMaterial", "argument": "Object", "value": 5 }""", "is no { \"ref\": id }")]
    [InlineData("""{ "target": "screen-holder", "method": "SetTargetMaterialIndex", "argument": "Int", "value": "two" }""", "is no Int32")]
    [InlineData("""{ "target": "screen-holder", "method": "SetNewMaterial", "argument": "Sometimes" }""", "no member")]
    [InlineData("""{ "target": "screen-holder", "method": "SetNewMaterials", "value": { "ref": "blue" } }""", "has no public method SetNewMaterials")]
    [InlineData("""{ "target": "screen-holder", "method": "SetTargetMaterialIndex", "value": true }""", "has no public method SetTargetMaterialIndex")]
    public void A_listener_that_cannot_be_bound_is_logged_once_with_its_target_and_method_and_the_rest_run(string bad, string why)
    {
        // DemoPackage cannot be used here, because it refuses a package that logs a warning, and a
        // warning is what this test expects.
        using var run = new TestEngine();
        PackageTypes.RegisterAssembly(typeof(TolvenaModule).Assembly, _ => true);
        // The picture is packed as well, since one case refers to it and must fail for its kind
        // and not for a missing file.
        var root = ContentPackage.Load(Zip(WithBadListener(bad), ("media/paper.png", Png()))).Instantiate(null);
        // The event fires on the first frame; the further frames would show a warning that is
        // repeated.
        run.Frames(3);

        Assert.True(root.ActiveInHierarchy);
        var texts = root.GetComponentsInChildren<TextMesh>().Select(t => t.Text);
        // Both outer texts must be set: "before" shows that the listeners ahead of the bad one
        // ran, and "after" that the event went on past it.
        Assert.Equal(["before", "after"], texts);
        // Single looks at everything logged above or below Info, so a second message of any origin
        // fails the test too.
        var warning = Assert.Single(run.Logged, l => l.Level != LogLevel.Info);
        // The trailing dot belongs to the check: the message joins target and method with it, so
        // the id alone elsewhere in the text is not enough.
        Assert.Contains("screen-holder.", warning.Message);
        Assert.Contains(why, warning.Message);
    }

    [Fact]
    public void An_animator_module_given_an_object_drives_that_objects_animator_past_its_other_components()
    {
        using var run = new TestEngine();
        // The package has an Animator, so the animation system is installed before anything is
        // loaded.
        AnimationSystem.Install(run.Engine);
        PackageTypes.RegisterAssembly(typeof(TolvenaModule).Assembly, _ => true);
        // The Animator stands third, after a Light and a module, and targetAnimator refers to the
        // object. Taking the object's first component would therefore give the wrong one.
        var json = $$"""
            { {{Assets}},
              "objects": [{ "id": "Fox", "name": "Fox", "components": [
                  { "type": "Light" },
                  { "type": "OnFirstFrameModule" },
                  { "type": "Animator", "fields": { "controller": { "ref": "fox-machine" } } },
                  { "type": "AnimatorControllerModule", "fields": { "targetAnimator": { "ref": "Fox" } } }
              ] }] }
            """;
        // The shared assets name a picture that this zip does not hold. Nothing in the scene uses
        // it, and the log is still expected to be free of warnings.
        var fox = ContentPackage.Load(Zip(json)).Instantiate(null);
        run.Frame();
        // The module is called directly, with no listener between, so a failure here points at how
        // the field was filled and not at how an event was bound.
        fox.GetComponent<AnimatorControllerModule>()!.SetBoolTrue("walking");
        Assert.True(fox.GetComponent<Animator>()!.GetBool("walking"));
        Assert.DoesNotContain(run.Logged, l => l.Level != LogLevel.Info);
    }
}
