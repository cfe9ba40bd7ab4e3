/*
 * Assembles the JSON and media of the portal package and returns them as zip bytes. Make registers
 * meshes, the sky picture, sounds, materials and the float clip, then zips them with the object
 * tree from Root, which joins the frame, the night and the spirit. Assets and components are tied
 * together by string ids alone, so a renamed id has to change at every Ref, Refs and On that uses
 * it. A tap plays the chime, calls Make_Visible on "portal" and starts the "open-for" timer, whose
 * end calls Make_Invisible.
 */
using System.Text.Json.Nodes;
using static Tolvena.LocalService.Catalogue.Demo.Packages.P;

namespace Tolvena.LocalService.Catalogue.Demo.Packages;

/// <summary>
/// A doorway that stands in the room and opens onto a starry night, made only of package data. The night is drawn
/// only where the doorway's stencil lets it through; behind the door a lantern spirit floats, turns and hums. A tap
/// on the spirit makes it chime and opens the night all round for a while.
/// </summary>
internal static class PortalPackage
{
    /// <summary>Seconds the night stays open all round after the spirit is tapped.</summary>
    public const float OpenSeconds = 6;

    const float DoorWidth = 0.8f, DoorHeight = 1.5f, Post = 0.08f;

    /// <summary>
    /// Shared render state of everything behind the door: a pixel is drawn where the stencil holds
    /// 1, the value the "doorway" material writes with Replace. That material must be drawn before
    /// these, hence its explicit queue, and it writes neither colour nor depth, so the quad in the
    /// opening stays unseen and does not hide the night behind it. A material added to the night
    /// needs this state and a place in the PortalMaterials list in Root.
    /// </summary>
    static readonly object Inside = new { stencilRef = 1, stencilCompare = "Equal" };

    /// <summary>
    /// The bytes are stored unchanged as sky.jpg, so the caller has to pass an encoded JPEG. Zip
    /// comes last because it writes out the assets and media gathered by the calls before it.
    /// </summary>
    public static byte[] Make(byte[] sky) => new PackageWriter()
        .Asset("cube", "mesh", new { primitive = "Cube" })
        .Asset("sphere", "mesh", new { primitive = "Sphere" })
        .Asset("cylinder", "mesh", new { primitive = "Cylinder" })
        .Asset("quad", "mesh", new { primitive = "Quad" })
        .File("sky-picture", "texture", "sky.jpg", sky, new { wrap = "Clamp", filter = "Bilinear" })
        .File("hum-sound", "audio", "hum.wav", Tones.Hum(4, 110, 164.8f, 220, 329.6f))
        .File("chime-sound", "audio", "chime.wav", Tones.Chime(1.4f, (1046.5f, 0), (1318.5f, 0.1f), (1568, 0.2f), (2093, 0.3f)))
        .Material("wood", "Standard", new { _Color = new[] { 0.45f, 0.3f, 0.2f, 1 }, _Roughness = 0.7f, _Metallic = 0f })
        .Material("doorway", "Unlit/Color", new { _Color = new[] { 0f, 0, 0, 1 } },
            new { stencilRef = 1, stencilCompare = "Always", stencilPass = "Replace", colorWrite = false, zWrite = false, renderQueue = 1900, doubleSided = true })
        .Material("night", "Unlit/Texture", new { _MainTex = Ref("sky-picture"), _Color = new[] { 1f, 1, 1, 1 } }, Inside)
        .Material("meadow", "Standard", new { _Color = new[] { 0.12f, 0.32f, 0.3f, 1 }, _Roughness = 0.95f, _Metallic = 0f }, Inside)
        .Material("stone", "Standard", new { _Color = new[] { 0.5f, 0.52f, 0.6f, 1 }, _Roughness = 0.8f, _Metallic = 0f }, Inside)
        .Asset("spirit-glow", "material", new
        {
            shader = "Standard",
            keywords = new[] { "_EMISSION" },
            renderState = Inside,
            properties = new { _Color = new[] { 1f, 0.86f, 0.45f, 1 }, _EmissionColor = new[] { 0.9f, 0.6f, 0.2f, 1 }, _Roughness = 0.3f, _Metallic = 0f },
        })
        .Material("spirit-eye", "Unlit/Color", new { _Color = new[] { 0.1f, 0.08f, 0.2f, 1 } }, Inside)
        .Asset("spirit-float", "animationClip", new
        {
            wrap = "Loop",
            tracks = new object[]
            {
                new
                {
                    // Nine keys half a second apart give a four-second loop. Positions are
                    // absolute, centred on the spirit's own place (0, 0.85, 1.4): i = 1 gives y =
                    // 0.97, i = 2 gives x = 0.25, and i = 8 returns to the start, so the loop has
                    // no jump. The rotation track below runs from -180 to 180 degrees in steps of
                    // 45, whose ends are the same orientation; at i = 4, two seconds in, the turn
                    // is zero and the eyes face the door.
                    path = "", property = "LocalPosition", interpolation = "Linear",
                    keys = Enumerable.Range(0, 9).Select(i => new { time = i * 0.5f, value = new[] { 0.25f * MathF.Sin(i * MathF.PI / 4), 0.85f + 0.12f * MathF.Sin(i * MathF.PI / 2), 1.4f } }).ToArray(),
                },
                new
                {
                    path = "", property = "LocalRotation", interpolation = "Linear",
                    keys = Enumerable.Range(0, 9).Select(i => new { time = i * 0.5f, value = TurnY(i * 45 - 180) }).ToArray(),
                },
            },
        })
        .Zip(Root());

    /// <summary>A turn about Y as a quaternion [x, y, z, w].</summary>
    static float[] TurnY(float degrees) => [0, MathF.Sin(degrees * MathF.PI / 360), 0, MathF.Cos(degrees * MathF.PI / 360)];

    /// <summary>
    /// The ids "portal" and "open-for" are the targets of the spirit's tap listeners. The timer
    /// does not start on awake, so the night stays behind the door until a tap starts the count of
    /// OpenSeconds.
    /// </summary>
    static JsonObject Root() => Obj("Portal", null, null, null,
        [
            C("PortalMaterialChanger", new { PortalMaterials = Refs("night", "meadow", "stone", "spirit-glow", "spirit-eye") }, "portal"),
            C("TimerEnumerator", new { timerTargetTime = Const(OpenSeconds), startOnAwake = false, onTimerIsOver = Listeners(On("portal", "Make_Invisible")) }, "open-for"),
        ],
        Frame(),
        Night(),
        Spirit());

    static JsonObject Frame()
    {
        // The size goes in as the scale of the shared cube and the position is its centre, so a
        // post of height DoorHeight is placed at DoorHeight / 2 to stand on the floor.
        JsonObject Beam(string name, float[] at, float[] size) => Obj(name, at, null, size,
            [C("MeshFilter", new { Mesh = Ref("cube") }), C("MeshRenderer", new { materials = Refs("wood") })]);
        // Half the opening plus half a post: 0.4 + 0.04 = 0.44 m, which puts the inner face of
        // each post exactly at the edge of the 0.8 m doorway quad.
        var side = DoorWidth / 2 + Post / 2;
        return Obj("Frame", null, null, null, [],
            Beam("LeftPost", [-side, DoorHeight / 2, 0], [Post, DoorHeight, Post * 1.5f]),
            Beam("RightPost", [side, DoorHeight / 2, 0], [Post, DoorHeight, Post * 1.5f]),
            Beam("Lintel", [0, DoorHeight + Post / 2, 0], [DoorWidth + 2 * Post + 0.06f, Post, Post * 1.8f]),
            Beam("Step", [0, 0.01f, 0], [DoorWidth + 2 * Post, 0.02f, Post * 2.5f]),
            Obj("Doorway", [0, DoorHeight / 2, 0], null, [DoorWidth, DoorHeight, 1],
                [C("MeshFilter", new { Mesh = Ref("quad") }), C("MeshRenderer", new { materials = Refs("doorway"), ShadowCasting = "Off" })]));
    }

    /// <summary>The world behind the door: a meadow under a starry sky with a few stones.</summary>
    static JsonObject Night()
    {
        // The turn about Y comes from the length of the name, so the stones don't all lie the same
        // way: "Stone" gives 5 * 37 = 185 degrees and "Pebble" 222. Renaming a stone can therefore
        // turn it, and names of equal length share an angle.
        JsonObject Stone(string name, float[] at, float size) => Obj(name, at, [10, name.Length * 37, 5], [size, size * 0.6f, size * 0.8f],
            [C("MeshFilter", new { Mesh = Ref("sphere") }), C("MeshRenderer", new { materials = Refs("stone") })]);
        // Positive z lies behind the doorway, which stands at z = 0. The meadow is 3.6 m across
        // and centred at z = 1.8, so it begins at the door's plane and reaches just past the sky
        // quad at z = 3.4.
        return Obj("Night", null, null, null, [],
            Obj("Sky", [0, 1.6f, 3.4f], null, [6.4f, 4.8f, 1], [C("MeshFilter", new { Mesh = Ref("quad") }), C("MeshRenderer", new { materials = Refs("night"), ShadowCasting = "Off" })]),
            Obj("Meadow", [0, -0.005f, 1.8f], null, [3.6f, 0.005f, 3.6f], [C("MeshFilter", new { Mesh = Ref("cylinder") }), C("MeshRenderer", new { materials = Refs("meadow") })]),
            Stone("Stone", [-0.7f, 0.05f, 1.9f], 0.26f),
            Stone("Pebble", [0.55f, 0.03f, 1.2f], 0.14f),
            Stone("Boulder", [0.9f, 0.1f, 2.6f], 0.45f),
            Obj("Moonlight", [0.6f, 2.2f, 2.2f], [50, -30, 0], null, [C("Light", new { Type = "Point", Color = "#9FB8FF", Intensity = 1.6f, Range = 4f })]));
    }

    /// <summary>The lantern spirit: a glowing body with two eyes that floats in a loop, hums, and chimes when tapped.</summary>
    static JsonObject Spirit() => Obj("Spirit", [0, 0.85f, 1.4f], null, null,
        [
            C("Animation", new { Clip = Ref("spirit-float"), PlayAutomatically = true }),
            C("AudioSource", new { Clip = Ref("hum-sound"), Loop = true, PlayOnAwake = true, Volume = 0.5f, SpatialBlend = 1f, MinDistance = 0.5f, MaxDistance = 6f, RolloffMode = "Linear" }),
            C("AudioSource", new { Clip = Ref("chime-sound"), PlayOnAwake = false }, "chime-source"),
            C("SphereCollider", new { radius = 0.2f }),
            C("InputDetectionModule", new
            {
                inputType = "OnMouseDown",
                onInputDone = Listeners(On("chime-source", "Play"), On("portal", "Make_Visible"), On("open-for", "StartTimer")),
            }),
            C("Light", new { Type = "Point", Color = "#FFC46B", Intensity = 1.4f, Range = 1.6f }),
        ],
        Obj("Body", null, null, [0.26f, 0.3f, 0.26f], [C("MeshFilter", new { Mesh = Ref("sphere") }), C("MeshRenderer", new { materials = Refs("spirit-glow") })]),
        Obj("LeftEye", [-0.05f, 0.04f, -0.115f], null, [0.04f, 0.05f, 0.03f], [C("MeshFilter", new { Mesh = Ref("sphere") }), C("MeshRenderer", new { materials = Refs("spirit-eye") })]),
        Obj("RightEye", [0.05f, 0.04f, -0.115f], null, [0.04f, 0.05f, 0.03f], [C("MeshFilter", new { Mesh = Ref("sphere") }), C("MeshRenderer", new { materials = Refs("spirit-eye") })]));
}
