/*
 * Loads a hand-written content package into the running AR view and checks that its references,
 * events and light-driven colours work. Zip packs the JSON and a drawn picture into memory,
 * ContentPackage loads the bytes, and the board is instantiated under a piece already placed on
 * the floor. After a few frames the first-frame events have rewired the objects, which the first
 * half of the test checks. The second half turns the camera and compares the unlit colour and the
 * probe with the brightness last heard from ARLightProvider.
 */
using System.IO.Compression;
using SkiaSharp;
using Tolvena.App.AR;
using Tolvena.Desktop.AR;
using Tolvena.Engine.Packages;
using Tolvena.Engine.Rendering;
using Tolvena.Journeys.Shell;
using static Tolvena.Journeys.AR.WorldTrackingJourneys;

namespace Tolvena.Journeys.AR;

/// <summary>A package written by hand from the package guide, loaded into the running app's AR view beside a placed piece.</summary>
public class AuthoredPackageJourneys
{
    /// <summary>
    /// The order of the onEventDone entries matters. Face is given glow and then a material that
    /// does not exist, which must leave glow in place. The poster's texture is put in its holder
    /// before ApplyPropertyValues copies it to the material. Tile's holder starts empty and gets
    /// its renderer before its material, and Spare's holder gets its object before it is switched
    /// off. Ids are what the references use, so renaming one means changing each ref and target
    /// that names it.
    /// </summary>
    const string Package = """
        { "assets": [
            { "id": "quad", "kind": "mesh", "primitive": "Quad" },
            { "id": "plain", "kind": "material", "shader": "Unlit/Color", "properties": { "_Color": [0.5, 0.5, 0.5, 1] }, "renderState": { "doubleSided": true } },
            { "id": "glow", "kind": "material", "shader": "Unlit/Color", "properties": { "_Color": [0.2, 0.45, 0.4, 1] }, "renderState": { "doubleSided": true } },
            { "id": "poster", "kind": "material", "shader": "Unlit/Texture", "renderState": { "doubleSided": true } },
            { "id": "stripes", "kind": "texture", "file": "media/stripes.png", "filter": "Point" } ],
          "objects": [{ "id": "Board", "name": "Board", "transform": { "position": [0.75, 0.5, 0] },
            "components": [
              { "type": "UnlitShaderLightControl", "fields": { "UnlitMaterials": [{ "ref": "glow" }] } },
              { "type": "ReflectionProbe" },
              { "type": "ReflectionProbeScaler" },
              { "type": "OnFirstFrameModule", "fields": { "onEventDone": [
                  { "target": "face-holder", "method": "SetNewMaterial", "value": { "ref": "glow" } },
                  { "target": "face-holder", "method": "SetNewMaterial", "value": { "ref": "no-such-material" } },
                  { "target": "mover", "method": "SetParent", "value": { "ref": "Shelf" } },
                  { "target": "label", "method": "SetFontSize", "value": 20 },
                  { "target": "poster-picture", "method": "SetNewTargetTexture", "value": { "ref": "stripes" } },
                  { "target": "poster-paint", "method": "ApplyPropertyValues" },
                  { "target": "tile-holder", "method": "SetNewTargetRenderer", "value": { "ref": "Tile" } },
                  { "target": "tile-holder", "method": "SetNewMaterial", "value": { "ref": "glow" } },
                  { "target": "spare-holder", "method": "SetNewValue", "value": { "ref": "Spare" } },
                  { "target": "spare-holder", "method": "SetActive", "value": false } ] } },
              { "id": "poster-picture", "type": "TextureReferenceHolder" },
              { "id": "poster-paint", "type": "MaterialPropertyControlModule", "fields": {
                  "targetMaterial": { "constValue": { "ref": "poster" } }, "propertyTargetKeyName": { "constValue": "_MainTex" },
                  "propertyTargetValue": { "ref": "poster-picture" }, "propertyControlActionType": "SetTexture" } },
              { "id": "tile-holder", "type": "RendererReferenceHolder" },
              { "id": "spare-holder", "type": "SceneObjectReferenceHolder" }
            ],
            "children": [
              { "id": "Face", "name": "Face", "transform": { "scale": [0.5, 0.5, 0.5] }, "components": [
                  { "type": "MeshFilter", "fields": { "Mesh": { "ref": "quad" } } },
                  { "type": "MeshRenderer", "fields": { "materials": [{ "ref": "plain" }] } },
                  { "id": "face-holder", "type": "RendererReferenceHolder", "fields": { "targetReference": { "constValue": { "ref": "Face" } } } } ] },
              { "id": "Shelf", "name": "Shelf", "transform": { "position": [0, 0.35, 0] } },
              { "id": "Poster", "name": "Poster", "transform": { "position": [0.55, 0, 0], "scale": [0.5, 0.5, 0.5] }, "components": [
                  { "type": "MeshFilter", "fields": { "Mesh": { "ref": "quad" } } },
                  { "type": "MeshRenderer", "fields": { "materials": [{ "ref": "poster" }] } } ] },
              { "id": "Tile", "name": "Tile", "transform": { "position": [-0.5, 0, 0], "scale": [0.3, 0.3, 0.3] }, "components": [
                  { "type": "MeshFilter", "fields": { "Mesh": { "ref": "quad" } } },
                  { "type": "MeshRenderer", "fields": { "materials": [{ "ref": "plain" }] } } ] },
              { "id": "Spare", "name": "Spare", "components": [
                  { "type": "MeshFilter", "fields": { "Mesh": { "ref": "quad" } } },
                  { "type": "MeshRenderer", "fields": { "materials": [{ "ref": "plain" }] } } ] },
              { "id": "Label", "name": "Label", "transform": { "position": [0, -0.35, 0] }, "components": [
                  { "type": "TextMesh", "fields": { "text": "Hello", "characterSize": 0.05 } },
                  { "id": "label", "type": "TextMeshReferenceHolder", "fields": { "textMesh": { "ref": "Label" } } },
                  { "id": "mover", "type": "TransformSetParentModule", "fields": { "targetTransform": { "constValue": { "ref": "Label" } } } } ] }
            ] }] }
        """;

    /// <summary>The package and a striped picture drawn with Skia, zipped as any zip tool would.</summary>
    static byte[] Zip(string json)
    {
        using var stream = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must close before
        // the bytes are taken from the stream.
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            // An archive being created allows one open entry at a time, so the JSON entry is
            // closed here before the picture's is opened.
            using (var entry = new StreamWriter(zip.CreateEntry("package.json").Open()))
                entry.Write(json);
            using var bitmap = new SKBitmap(8, 8);
            for (var x = 0; x < 8; x++)
            {
                // Columns 0, 1, 4 and 5 are orange and the other four pale, so the stripes are two
                // pixels wide.
                for (var y = 0; y < 8; y++)
                    bitmap.SetPixel(x, y, x % 4 < 2 ? new SKColor(230, 90, 40) : new SKColor(250, 235, 200));
            }
            using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            using var picture = zip.CreateEntry("media/stripes.png").Open();
            png.SaveTo(picture);
        }
        return stream.ToArray();
    }

    [Fact]
    public void A_hand_written_package_wires_its_constants_and_its_unlit_colours_follow_the_rooms_light()
    {
        using var phone = OpenInAR("welcome-sign");
        // The piece must be standing before the package is loaded, because Built() supplies the
        // parent for the board.
        PlaceOnTheFloor(phone, "welcome-sign");
        var heard = new List<float>();
        // Keeps each brightness published from here on; heard[^1] is the latest. An event without
        // an average brightness would throw here.
        ARLightProvider.ARLightChanged.AddListener(e => heard.Add(e.AverageBrightness!.Value));

        var package = ContentPackage.Load(Zip(Package));
        var board = package.Instantiate(Built()!.Transform);
        // The package's events fire on the first frame, so the wiring can be checked only after
        // frames have run.
        phone.Frames(3);
        var face = board.Transform.Find("Face")!.GetComponent<MeshRenderer>()!;
        var glow = package.GetAsset<Material>("glow")!;
        // Searched for from the board and not by path, since the label has moved from Board to
        // Shelf by now.
        var label = Assert.Single(board.GetComponentsInChildren<TextMesh>()).SceneObject;
        // Same object and not merely an equal one: this shows both that the first event arrived
        // and that the unknown reference after it did not clear the material.
        Assert.Same(glow, face.SharedMaterial);
        Assert.Equal("Shelf", label.Transform.Parent!.Name);
        Assert.Equal(20, label.GetComponent<TextMesh>()!.FontSize);
        // Proves the longest chain: the event fills the texture holder, and the property module
        // then reads that holder and sets _MainTex.
        Assert.Same(package.GetAsset<Texture2D>("stripes"), package.GetAsset<Material>("poster")!.MainTexture);
        Assert.Same(glow, board.Transform.Find("Tile")!.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.False(board.Transform.Find("Spare")!.SceneObject.ActiveSelf);
        // Switching off Spare through its holder must not touch the board that carries the holder.
        Assert.True(board.ActiveInHierarchy);

        // The light provider publishes each camera frame's estimate; the unlit colour is the authored one times 2b.
        var authored = new Color(0.2f, 0.45f, 0.4f, 1);
        var standing = board.Transform.Position;
        // Steps back from the piece, then turns to the board so that it is in the picture.
        Walk(phone, Key.S, 40);
        Face(phone, standing);
        phone.Shot("package-authored-board");
        // There is no tolerance, so the colour must come from the very estimate the listener heard
        // last. A control that lagged one estimate behind would fail whenever the brightness
        // changes.
        Assert.Equal(authored * (2 * heard[^1]), glow.Color);
        var probe = board.GetComponent<ReflectionProbe>()!;
        // The probe is scaled by the same factor, with no authored colour in it, so its intensity
        // is 2b itself.
        Assert.Equal(2 * heard[^1], probe.Intensity);
        // Turned to the window the room looks brighter, and the colour follows.
        var before = heard[^1];
        Face(phone, RoomGeometry.Window.Position);
        // The amount is the screen width times StartPitch / 180, then a fifth more, so the view is
        // tilted somewhat beyond what the starting pitch accounts for.
        Tilt(phone, phone.Host.Mapper.ScreenSize.X * Tolvena.Desktop.Input.InputMapper.StartPitch / 180 * 1.2f);
        phone.Shot("package-authored-window");
        // Without a real change in brightness the last check would also pass for a colour that had
        // stopped following the light.
        Assert.True(MathF.Abs(heard[^1] - before) > 0.02f, $"the brightness went from {before} to {heard[^1]}");
        // Colour and probe are checked together against the new estimate, with the same factor as
        // before.
        Assert.Equal((authored * (2 * heard[^1]), 2 * heard[^1]), (glow.Color, probe.Intensity));
    }
}
