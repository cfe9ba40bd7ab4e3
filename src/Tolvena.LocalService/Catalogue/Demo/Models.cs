/*
 * Builds small 3D scenes entirely from numbers in code. Each public method creates a fresh
 * DemoModel, hangs nodes on it, opens a surface per material on a node and fills it with tubes,
 * boxes, spheres, a ring or triangles, then returns the model. The methods do not call each other
 * and share only the constant up axis, so one model can be changed without touching the rest. The
 * cactus and the planet also add rotation tracks to the model's clip, and those tracks refer to
 * the very nodes placed in the scene.
 */
using System.Numerics;
using SkiaSharp;
using static Tolvena.LocalService.Catalogue.Demo.Shapes;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>The demo catalogue's 3D models, built from low-poly solids. Sizes are metres; the front faces +Z.</summary>
internal static class Models
{
    static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// Fur is the only material, and the colour passed with each shape tells the parts apart. Parts
    /// overlap on purpose so that no gap shows where they meet, so moving one usually means moving
    /// its neighbours.
    /// </summary>
    public static DemoModel PaperFox()
    {
        var model = new DemoModel("Paper Fox");
        var fur = new DemoMaterial("Fur") { Roughness = 0.9f };
        var s = model.Root(new DemoNode("Fox")).Surface(fur);
        Vector4 orange = Rgb(0xE8722C), cream = Rgb(0xF6EEE3), dark = Rgb(0x3A2A24), ember = Rgb(0xC9561E);

        s.Tube(new(0, 0.33f, -0.26f), new(0, 0.35f, 0.17f), 0.115f, 0.13f, 6, orange, MathF.PI / 6);
        s.Tube(new(0, 0.27f, 0.06f), new(0, 0.31f, 0.24f), 0.085f, 0.07f, 6, cream, MathF.PI / 6);
        s.Box(new(0, 0.47f, 0.26f), new(0.21f, 0.17f, 0.17f), orange);
        s.Box(new(0, 0.415f, 0.3f), new(0.16f, 0.06f, 0.1f), cream);
        s.Tube(new(0, 0.44f, 0.33f), new(0, 0.425f, 0.47f), 0.065f, 0.016f, 4, cream, MathF.PI / 4);
        s.Box(new(0, 0.428f, 0.465f), new(0.034f, 0.03f, 0.03f), dark);
        // Mirrors ears, eyes and legs by multiplying x by -1 and 1. The head box ends at z = 0.26
        // + 0.085 = 0.345, while the eyes reach 0.352, so they stand just proud of the face
        // instead of lying in its plane.
        foreach (var side in new[] { -1f, 1f })
        {
            s.Tube(new(side * 0.06f, 0.54f, 0.245f), new(side * 0.085f, 0.67f, 0.235f), 0.048f, 0, 3, ember, MathF.PI / 2);
            s.Box(new(side * 0.055f, 0.5f, 0.347f), new(0.028f, 0.028f, 0.01f), dark);
            foreach (var z in new[] { 0.12f, -0.19f })
                s.Tube(new(side * 0.065f, 0.28f, z), new(side * 0.07f, 0, z + 0.01f), 0.036f, 0.026f, 4, dark, MathF.PI / 4);
        }
        // The two tail pieces share the point (0, 0.31, -0.56) and the radius 0.095 there, so the
        // colour changes without a step. Change both calls together.
        s.Tube(new(0, 0.34f, -0.24f), new(0, 0.31f, -0.56f), 0.05f, 0.095f, 6, orange);
        s.Tube(new(0, 0.31f, -0.56f), new(0, 0.27f, -0.74f), 0.095f, 0, 6, cream);
        return model;
    }

    /// <summary>
    /// Bird and branch are separate nodes with their own materials, yet both are laid out in the
    /// same coordinates. The legs end at y = 0.025, inside the branch, whose centre line there is
    /// near y = 0.006 with a radius of about 0.026.
    /// </summary>
    public static DemoModel LittleRobin()
    {
        var model = new DemoModel("Little Robin");
        var feathers = new DemoMaterial("Feathers") { Roughness = 0.85f };
        var wood = new DemoMaterial("Branch") { Roughness = 0.95f };
        Vector4 brown = Rgb(0x7A5A43), breast = Rgb(0xE0542B), belly = Rgb(0xF3E9DC), dark = Rgb(0x231A16), beak = Rgb(0xF2B33D);
        // Picks a colour from the direction d, and the order of the tests matters. A low point at
        // the front such as (0, -0.6, 0.8) meets both conditions and becomes belly, because that
        // test comes first; (0, 0, 1) becomes breast and (0, 1, 0) brown.
        Vector4 Plumage(Vector3 d) => d.Y < -0.55f ? belly : d.Z > 0.25f && d.Y < 0.45f ? breast : brown;

        var bird = model.Root(new DemoNode("Robin"));
        var s = bird.Surface(feathers);
        s.Sphere(new(0, 0.22f, 0), new(0.12f, 0.11f, 0.15f), 6, 10, Plumage);
        s.Sphere(new(0, 0.34f, 0.09f), new(0.085f, 0.08f, 0.085f), 5, 9, d => d.Z > 0.3f && d.Y < 0.1f ? breast : brown);
        s.Tube(new(0, 0.335f, 0.16f), new(0, 0.325f, 0.24f), 0.026f, 0, 4, beak, MathF.PI / 4);
        s.Tube(new(0, 0.24f, -0.12f), new(0, 0.3f, -0.31f), 0.045f, 0.07f, 3, Rgb(0x5E4433), -MathF.PI / 2);
        foreach (var side in new[] { -1f, 1f })
        {
            s.Box(new(side * 0.05f, 0.355f, 0.15f), new(0.022f, 0.022f, 0.012f), dark);
            s.Tube(new(side * 0.108f, 0.24f, 0.05f), new(side * 0.118f, 0.26f, -0.15f), 0.06f, 0.018f, 4, Rgb(0x5E4433), MathF.PI / 4);
            s.Tube(new(side * 0.04f, 0.12f, 0.0f), new(side * 0.04f, 0.025f, 0.02f), 0.012f, 0.01f, 3, beak);
        }
        var branch = model.Root(new DemoNode("Branch")).Surface(wood);
        branch.Tube(new(-0.34f, 0.0f, 0.03f), new(0.34f, 0.01f, -0.01f), 0.03f, 0.022f, 6, Rgb(0x5B4032));
        branch.Tube(new(0.2f, 0.01f, 0), new(0.32f, 0.1f, 0.05f), 0.014f, 0.006f, 5, Rgb(0x5B4032));
        foreach (var (x, z, turn) in new[] { (-0.26f, 0.05f, 0.4f), (0.3f, 0.06f, -0.5f), (0.33f, 0.12f, 1.2f) })
            branch.Box(new(x, 0.05f, z), new(0.09f, 0.012f, 0.05f), Rgb(0x5FA052), Quaternion.CreateFromYawPitchRoll(turn, 0.3f, 0.2f));
        return model;
    }

    /// <summary>A potted cactus on a chain of three bones that sways to and fro, looping every two seconds.</summary>
    public static DemoModel DancingCactus()
    {
        var model = new DemoModel("Dancing Cactus") { ClipName = "Dance" };
        var root = new DemoNode("Root");
        // Each translation is relative to the parent, so the bones sit at heights 0.2, 0.38 and
        // 0.56. Those are the heights where the plant's segments for joints 1, 2 and 3 begin,
        // which makes each part bend at its own foot.
        var trunk = root.Add(new DemoNode("Trunk") { Translation = new(0, 0.2f, 0) });
        var middle = trunk.Add(new DemoNode("Middle") { Translation = new(0, 0.18f, 0) });
        var top = middle.Add(new DemoNode("Top") { Translation = new(0, 0.18f, 0) });
        // The order here gives the numbers used by Joint below: 0 root, 1 trunk, 2 middle, 3 top.
        // Reordering the list would tie the shapes to the wrong bones.
        model.Joints.AddRange([root, trunk, middle, top]);

        var body = new DemoNode("Cactus");
        // The mesh node and the bone chain are both roots of the scene. The mesh is not a child of
        // a bone, and its shapes are given in whole-model heights rather than relative to the
        // bones.
        model.Root(body);
        model.Root(root);
        model.SkinnedNode = body;

        var clay = new DemoMaterial("Clay") { Roughness = 0.9f };
        var plant = new DemoMaterial("Plant") { Roughness = 0.6f };
        Vector4 terracotta = Rgb(0xC8643C), rim = Rgb(0xB25532), soil = Rgb(0x3B2A20), green = Rgb(0x4C9A4A), light = Rgb(0x6DB85F);

        var pot = body.Surface(clay, skinned: true);
        // Joint is set before the shapes that should follow it. The root has no rotation track, so
        // the pot stands still while the plant sways.
        pot.Joint = 0;
        pot.Tube(Vector3.Zero, new(0, 0.16f, 0), 0.1f, 0.135f, 10, terracotta);
        pot.Tube(new(0, 0.15f, 0), new(0, 0.205f, 0), 0.15f, 0.15f, 10, rim);
        pot.Tube(new(0, 0.2f, 0), new(0, 0.21f, 0), 0.13f, 0.13f, 10, soil);

        var s = body.Surface(plant, skinned: true);
        (float From, float To, float R0, float R1, int Joint)[] segments =
            [(0.2f, 0.38f, 0.085f, 0.085f, 1), (0.38f, 0.56f, 0.085f, 0.08f, 2), (0.56f, 0.72f, 0.08f, 0.07f, 3), (0.72f, 0.78f, 0.07f, 0.03f, 3)];
        foreach (var (from, to, r0, r1, joint) in segments)
        {
            // Both upper segments use joint 3, so the rounded tip moves rigidly with the part
            // beneath it. The parity test makes joints 1 and 3 green and joint 2 light.
            s.Joint = joint;
            s.Tube(new(0, from, 0), new(0, to, 0), r0, r1, 8, joint % 2 == 0 ? light : green);
        }
        // Each arm follows the bone of the segment it grows from: the left one starts at height
        // 0.43, within 0.38 to 0.56, and the right one at 0.6, within 0.56 to 0.72. A different
        // joint would let the arm drift off the trunk.
        s.Joint = 2;
        s.Tube(new(-0.06f, 0.43f, 0), new(-0.17f, 0.45f, 0), 0.042f, 0.042f, 6, green);
        s.Tube(new(-0.17f, 0.42f, 0), new(-0.17f, 0.56f, 0), 0.042f, 0.03f, 6, green);
        s.Joint = 3;
        s.Tube(new(0.06f, 0.6f, 0), new(0.16f, 0.62f, 0), 0.038f, 0.038f, 6, light);
        s.Tube(new(0.16f, 0.59f, 0), new(0.16f, 0.7f, 0), 0.038f, 0.026f, 6, light);
        for (var i = 0; i < 5; i++)
        {
            // Five petals stand 72 degrees apart on a circle of radius 0.04. The extra quarter
            // turn lays the box's long x side along the radius: the first petal, at (0, 0.79,
            // 0.04), has its 0.05 length along z.
            var angle = i * MathF.Tau / 5;
            s.Box(new(MathF.Sin(angle) * 0.04f, 0.79f, MathF.Cos(angle) * 0.04f), new(0.05f, 0.018f, 0.03f), Rgb(0xF06EA9),
                Quaternion.CreateFromAxisAngle(Up, angle + MathF.PI / 2));
        }
        s.Box(new(0, 0.8f, 0), new(0.035f, 0.025f, 0.035f), Rgb(0xF7D14B));

        const int Keys = 9;
        const float Period = 2;
        // The bones are nested, so their angles add up towards the top. The growing lag makes each
        // bone follow the one below it, which gives a travelling wave instead of a stiff swing.
        foreach (var (joint, amplitude, lag) in new[] { (trunk, 7f, 0f), (middle, 10f, 0.7f), (top, 12f, 1.4f) })
        {
            var times = new float[Keys];
            var values = new Quaternion[Keys];
            for (var k = 0; k < Keys; k++)
            {
                // Nine keys make eight steps of 0.25 seconds, from 0 to 2 inclusive. The last
                // phase is a full turn after the first, so both ends hold the same pose and the
                // loop closes without a jump; for the middle bone that is 10 * sin(-0.7), about
                // -6.4 degrees.
                times[k] = Period * k / (Keys - 1);
                var phase = MathF.Tau * k / (Keys - 1) - lag;
                var sway = amplitude * MathF.PI / 180 * MathF.Sin(phase);
                // The sideways lean about z comes with 30 percent as much about x, so a 7 degree
                // sway also tips about 2 degrees forwards or backwards.
                values[k] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sway) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, sway * 0.3f);
            }
            model.Clip.Add(new RotationTrack(joint, times, values));
        }
        return model;
    }

    /// <summary>A wooden sign whose front board carries painted lettering, reading right from the front.</summary>
    public static DemoModel WelcomeSign(SKBitmap lettering)
    {
        // The bitmap is handed to the material and is not disposed here.
        var model = new DemoModel("Welcome Sign");
        var wood = new DemoMaterial("Wood") { Roughness = 0.85f };
        var stone = new DemoMaterial("Stone") { Roughness = 0.95f };
        var paint = new DemoMaterial("Lettering") { Roughness = 0.7f, Texture = lettering };
        var sign = model.Root(new DemoNode("Sign"));

        var frame = sign.Surface(wood);
        // The posts stop where the board hides them, which also keeps their long faces out of the board's way in previews.
        foreach (var x in new[] { -0.34f, 0.34f })
        {
            frame.Tube(new(x, 0.04f, -0.05f), new(x, 0.52f, -0.05f), 0.035f, 0.032f, 6, Rgb(0x6B4A33));
            frame.Tube(new(x, 0.88f, -0.05f), new(x, 0.98f, -0.05f), 0.031f, 0.03f, 6, Rgb(0x6B4A33));
        }
        frame.Box(new(0, 0.7f, -0.01f), new(0.84f, 0.4f, 0.05f), Rgb(0x8A6142));
        frame.Box(new(0, 0.93f, -0.03f), new(0.9f, 0.04f, 0.1f), Rgb(0x6B4A33));
        sign.Surface(stone).Box(new(0, 0.03f, -0.01f), new(0.9f, 0.06f, 0.2f), Rgb(0x8F9399));

        // glTF pictures start at their top left: the board's top left corner, seen from the front, takes (0, 0).
        var board = sign.Surface(paint);
        // The wooden board's face lies at z = -0.01 + 0.025 = 0.015, so the lettering floats 0.005
        // in front of it and the two do not flicker through each other. The painted area is 0.78
        // by 0.36, and a bitmap of another proportion is stretched to fit.
        const float W = 0.39f, H = 0.18f, Z = 0.02f, Y = 0.7f;
        Vector3 a = new(-W, Y - H, Z), b = new(W, Y - H, Z), c = new(W, Y + H, Z), d = new(-W, Y + H, Z);
        // Both triangles run anticlockwise as seen from +Z, which makes that their front side.
        // Swapping two corners would turn a triangle away from the viewer.
        board.Triangle(a, b, c, Vector4.One, new(0, 1), new(1, 1), new(1, 0));
        board.Triangle(a, c, d, Vector4.One, new(0, 1), new(1, 0), new(0, 0));
        return model;
    }

    /// <summary>Five objects of five materials, from mirror-bright chrome to chalky ceramic, on a marble block.</summary>
    public static DemoModel StillLife()
    {
        var model = new DemoModel("Still Life");
        var marble = new DemoMaterial("Marble") { BaseColor = Rgb(0xEEEAE4), Roughness = 0.3f };
        var chrome = new DemoMaterial("Chrome") { BaseColor = Rgb(0xE4E8EE), Metallic = 1, Roughness = 0.08f };
        var copper = new DemoMaterial("Copper") { BaseColor = Rgb(0xE09066), Metallic = 1, Roughness = 0.35f };
        var ceramic = new DemoMaterial("Ceramic") { BaseColor = Rgb(0x3E6FA8), Roughness = 0.95f };
        var gold = new DemoMaterial("Gold") { BaseColor = Rgb(0xF0C45A), Metallic = 1, Roughness = 0.22f };
        var white = Vector4.One;

        // The plinth's top is at 0.05 + 0.05 = 0.1, and the objects are placed to rest on it: the
        // sphere's centre is at 0.1 + 0.13 and the cube's at 0.1 + 0.045. Colour comes from the
        // materials here, so the shapes themselves are white.
        model.Root(new DemoNode("Plinth")).Surface(marble).Box(new(0, 0.05f, 0), new(0.9f, 0.1f, 0.46f), white);
        model.Root(new DemoNode("Sphere") { Translation = new(-0.24f, 0.23f, 0.03f) })
            .Surface(chrome).Sphere(Vector3.Zero, new(0.13f), 10, 16, _ => white);
        model.Root(new DemoNode("Cylinder") { Translation = new(0.02f, 0.1f, -0.06f) })
            .Surface(copper).Tube(Vector3.Zero, new(0, 0.3f, 0), 0.085f, 0.085f, 16, white);
        model.Root(new DemoNode("Cone") { Translation = new(0.26f, 0.1f, 0.04f) })
            .Surface(ceramic).Tube(Vector3.Zero, new(0, 0.32f, 0), 0.11f, 0, 14, white);
        model.Root(new DemoNode("Cube") { Translation = new(0.0f, 0.145f, 0.14f), Rotation = Quaternion.CreateFromAxisAngle(Up, 0.5f) })
            .Surface(gold).Box(Vector3.Zero, new(0.09f), white);
        return model;
    }

    /// <summary>A banded gas giant with a tilted ring and a small moon; the planet turns once a minute.</summary>
    public static DemoModel RingedPlanet()
    {
        var model = new DemoModel("Ringed Planet") { ClipName = "Spin" };
        var clouds = new DemoMaterial("Clouds") { Roughness = 0.75f };
        var dust = new DemoMaterial("Ring") { Roughness = 0.9f, DoubleSided = true };
        var rock = new DemoMaterial("Moon") { Roughness = 1 };
        uint[] bands = [0xE9D3A8, 0xD9A066, 0xF2E4C4, 0xC27B48, 0xE8C58E, 0xB86A3C, 0xF0DDB5, 0xD59A60];

        // The tilt, about 22 degrees, sits on a parent node because the spin track drives the
        // globe's own rotation. The globe therefore turns about the leaning axis, while the rings,
        // its siblings, lean but do not spin.
        var tilt = model.Root(new DemoNode("Planet") { Translation = new(0, 0.5f, 0), Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.38f) });
        var globe = tilt.Add(new DemoNode("Globe"));
        globe.Surface(clouds).Sphere(Vector3.Zero, new(0.36f), 14, 22, d =>
        {
            // Maps d.Y from -1..1 to 0..12 and wraps at the eight colours, so the first four
            // appear again in the north. At the equator 6 picks band 6; d.Y = 0.5 gives 9 and
            // wraps to band 1. A d.Y below -1 would give a negative index and throw.
            var band = (int)MathF.Floor((d.Y + 1) * 0.5f * bands.Length * 1.5f) % bands.Length;
            return Rgb(bands[band]);
        });
        tilt.Add(new DemoNode("Rings")).Surface(dust).Ring(Vector3.Zero, 0.46f, 0.74f, 48,
            t => Vector4.Lerp(Rgb(0xE6D2AE), Rgb(0xA88A66), MathF.Abs(MathF.Sin(t * 7))));
        model.Root(new DemoNode("Moon") { Translation = new(0.62f, 0.86f, 0.28f) })
            .Surface(rock).Sphere(Vector3.Zero, new(0.06f), 6, 10, d => d.X + d.Z > 0.8f ? Rgb(0x8D8F96) : Rgb(0xB9BCC4));

        const int Keys = 5;
        // Keys fall at 0, 15, 30, 45 and 60 seconds, a quarter turn apart. Keys at the start and
        // end alone would hold the same orientation, and blending between them would show no
        // movement.
        var times = Enumerable.Range(0, Keys).Select(k => 60f * k / (Keys - 1)).ToArray();
        var values = Enumerable.Range(0, Keys).Select(k => Quaternion.CreateFromAxisAngle(Up, MathF.Tau * k / (Keys - 1))).ToArray();
        model.Clip.Add(new RotationTrack(globe, times, values));
        return model;
    }

    /// <summary>
    /// Stacks the parts along y, with the nozzle and flames drawn downwards from the hull. The
    /// hull's red band has a radius of 0.103 against 0.1, so it covers the white paint instead of
    /// sharing its surface.
    /// </summary>
    public static DemoModel Rocket()
    {
        var model = new DemoModel("Rocket");
        var paint = new DemoMaterial("Paint") { Roughness = 0.4f };
        var steel = new DemoMaterial("Steel") { BaseColor = Rgb(0xB8BEC8), Metallic = 1, Roughness = 0.3f };
        var glass = new DemoMaterial("Glass") { BaseColor = Rgb(0x5EA8E8), Metallic = 0.6f, Roughness = 0.1f };
        var flame = new DemoMaterial("Flame") { Roughness = 1 };
        Vector4 white = Rgb(0xF4F4F7), red = Rgb(0xE0453A);

        var rocket = model.Root(new DemoNode("Rocket"));
        var body = rocket.Surface(paint);
        body.Tube(new(0, 0.28f, 0), new(0, 0.82f, 0), 0.1f, 0.1f, 14, white);
        body.Tube(new(0, 0.82f, 0), new(0, 1.08f, 0), 0.1f, 0, 14, red);
        body.Tube(new(0, 0.5f, 0), new(0, 0.54f, 0), 0.103f, 0.103f, 14, red);
        for (var i = 0; i < 3; i++)
        {
            // Fins stand at 60, 180 and 300 degrees from +Z, which leaves the front free for the
            // window. Each reaches from radius 0.08 to 0.2, so its inner edge is buried in the
            // hull.
            var angle = i * MathF.Tau / 3 + MathF.PI / 3;
            body.Box(new(MathF.Sin(angle) * 0.14f, 0.3f, MathF.Cos(angle) * 0.14f), new(0.022f, 0.2f, 0.12f), red,
                Quaternion.CreateFromAxisAngle(Up, angle));
        }
        // The window starts inside the hull at z = 0.085 and ends at 0.115, just outside the
        // radius of 0.1, so only a shallow disc protrudes.
        rocket.Surface(glass).Tube(new(0, 0.7f, 0.085f), new(0, 0.7f, 0.115f), 0.045f, 0.045f, 12, Vector4.One);
        rocket.Surface(steel).Tube(new(0, 0.28f, 0), new(0, 0.19f, 0), 0.06f, 0.085f, 12, Vector4.One);
        var fire = rocket.Surface(flame);
        fire.Tube(new(0, 0.19f, 0), new(0, 0.0f, 0), 0.07f, 0, 10, Rgb(0xFFB03A));
        fire.Tube(new(0, 0.18f, 0), new(0, 0.07f, 0), 0.045f, 0, 8, Rgb(0xFFF1B0));
        return model;
    }
}
