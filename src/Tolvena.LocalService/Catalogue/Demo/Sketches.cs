/*
 * Makes three demo pieces by code, each as a preview image plus functions that give the bytes of
 * its files. The table at the top pairs each piece with the method that makes it and with a
 * function that builds its scene once a folder is known. The two sketches gather brush strokes in
 * a list, which is written to a GLB and read back for the preview. The lighthouse instead fills a
 * block model, which is rendered directly and written by another writer. Random details come from
 * generators with fixed seeds, so the order of the draws is part of each design.
 */
using System.Numerics;
using Strokeline;
using Color = Tolvena.Engine.Color;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// The painted pieces of the catalogue: two sketches painted by code with the sketch writer's brushes, and a
/// block model in the blocks painters' conventions, all opened by the sketch importer. Points are in metres,
/// +Y up, +Z towards the visitor.
/// </summary>
internal static class Sketches
{
    /// <summary>The sketch importer's number in a model item.</summary>
    const int SketchImporter = 1;

    // Brushes of the app's catalogue, by their GUIDs.
    static readonly Guid Flat = new("58c76f0d-98c7-4d6a-b2ab-a5977891a98a");
    /// <summary>
    /// Used together with StrokeShape.Tube, which is a separate setting: the GUID picks the brush,
    /// the shape picks the geometry.
    /// </summary>
    static readonly Guid Tube = new("c54f7266-9e58-4b5f-b230-2449d68d5fbc");
    static readonly Guid Glow = new("465ff709-8d58-4674-8aa2-f89876fa053a");
    static readonly Guid Neon = new("94b0f95c-fe27-4e8c-b178-1670c7914646");
    /// <summary>
    /// Strokes with this brush use StrokeShape.Particles, where the points are places for single
    /// particles and not a path.
    /// </summary>
    static readonly Guid Sparks = new("bff118fb-1055-4a61-bce8-6987b12e97dd");
    static readonly Guid Pulse = new("1d5d346d-212b-4203-8ec5-cc4ea1117dc3");
    static readonly Guid Ink = new("ea22fb60-2d60-4ebf-86c8-e4140c9d2850");
    static readonly Guid Shimmer = new("6e81de0b-3c5b-4209-8465-2f27b902ec7c");

    /// <summary>
    /// File names are repeated by hand: those in a row must match the keys its maker puts in the
    /// file dictionary and the names given to SketchScene. Filling the table paints nothing, since
    /// the makers are only referenced here.
    /// </summary>
    public static readonly DemoPiece[] Pieces =
    [
        new("lantern-tree", "art", 8_640, ["sketch.glb"], LanternTree, SketchScene("sketch.glb", audio: null)),
        new("heartbeat", "art", 3_112, ["sketch.glb", "beat.wav"], Heartbeat, SketchScene("sketch.glb", audio: "beat.wav")),
        new("block-lighthouse", "objects", 5_377, ["model.glb"], BlockLighthouse, SketchScene("model.glb", audio: null)),
    ];

    /// <summary>
    /// Writes the strokes once and uses the same bytes for the preview and for the file, so the
    /// picture shows what was really written. The functions in more are stored without being
    /// called, and an entry named sketch.glb would replace the model.
    /// </summary>
    static DemoMade Sketch(IReadOnlyList<Stroke> strokes, Backdrop backdrop, PreviewRenderer.View view, params (string Name, Func<byte[]> Bytes)[] more)
    {
        var glb = SketchWriter.WriteGlb(strokes);
        var files = new Dictionary<string, Func<byte[]>> { ["sketch.glb"] = () => glb };
        foreach (var (name, bytes) in more)
            files[name] = bytes;
        return new DemoMade(PreviewRenderer.Render(SketchPreview.Model(glb), backdrop, DemoCatalogue.PreviewSize, DemoCatalogue.PreviewSize, view), files);
    }

    /// <summary>The sketch standing at the origin, with its sound beside it when it has one.</summary>
    static Func<DemoFolder, ModelSceneRecord> SketchScene(string model, string? audio) => folder =>
    {
        var glbs = new List<GlbItem> { new(SceneTransform.Identity, folder.Url(model), null, SketchImporter, false) };
        var audios = new List<object>();
        if (audio is not null)
        {
            // A quarter of the position counts: the sound stands 0.8 m to the right of the sketch, at its feet.
            var beside = new SceneTransform(new Vec(3.2f, 0, 0), Vec.Zero, new Vec(0.5f, 0.5f, 0.5f));
            audios.Add(new AudioItem(beside, folder.Url(audio), null, new AudioDistanceRecord(true, 0.5f, 6),
                new AudioVisualizationRecord(true, new ColorRecord(0.95f, 0.2f, 0.45f), new ColorRecord(1f, 0.75f, 0.35f), 20, 1, 1.2f, 1), 0.8f, null));
        }
        return new ModelSceneRecord(folder.Id, [], audios, [], glbs, [], []);
    };

    // ---- the lantern tree ----

    /// <summary>A tree of tube-brush branches with ink leaves, glowing lanterns on threads and fireflies round its crown.</summary>
    static DemoMade LanternTree()
    {
        // This one generator is shared by the branches, leaves, lanterns, grass and fireflies. One
        // draw more or less, or a changed order, alters everything painted after it.
        var random = new Random(11);
        var strokes = new List<Stroke>();
        var bark = new Color(0.36f, 0.24f, 0.16f);
        var leaves = new[] { new Color(0.25f, 0.55f, 0.25f), new Color(0.45f, 0.7f, 0.25f), new Color(0.85f, 0.62f, 0.18f), new Color(0.8f, 0.35f, 0.16f) };

        // Paints one limb as a path of six points, then calls itself for the limbs that grow from
        // it, from depth 0 for the trunk to depth 4. Each level is 0.72 times as long and 0.62
        // times as wide, so the last twigs are about 0.17 m long and 0.01 m wide. That makes 24 to
        // 81 twigs in all, as 3 * 2 * 2 * 2 and 3 * 3 * 3 * 3.
        void Branch(Vector3 start, Vector3 direction, float length, float width, int depth)
        {
            var points = new List<Vector3> { start };
            var p = start;
            var d = direction;
            for (var i = 1; i <= 5; i++)
            {
                // The direction carries over from step to step, so the limb bends gradually; the
                // small upward push makes it tend to rise. Normalizing keeps each step at a fifth
                // of the length.
                d = Vector3.Normalize(d + Jitter(random, 0.15f) + new Vector3(0, 0.02f, 0));
                p += d * (length / 5);
                points.Add(p);
            }
            // Limbs are round; twigs are thin enough to be painted flat.
            strokes.Add(depth < 3
                ? new Stroke(Tube, points, Darker(bark, depth * 0.08f), width, StrokeShape.Tube)
                : new Stroke(Ink, points, Darker(bark, depth * 0.08f), width * 1.4f));
            // Depth 4 ends the recursion, and only these last twigs get leaves and perhaps a
            // lantern.
            if (depth == 4)
            {
                Tip(p, d);
                return;
            }
            var children = depth == 0 ? 3 : 2 + random.Next(2);
            for (var c = 0; c < children; c++)
            {
                // Picks one of the points 2 to 5, so a child starts between two fifths of the way
                // along the limb and its end, never near its base.
                var at = points[2 + random.Next(4)];
                // Each child has its own slice of the circle and moves by at most half of it,
                // which keeps siblings apart: with three children, the second lies between 120 and
                // 180 degrees.
                var around = (c + (float)random.NextDouble() * 0.5f) * MathF.Tau / children;
                var spread = 0.55f + (float)random.NextDouble() * 0.35f;
                // Leans the parent's direction towards a level one by about 32 to 52 degrees. The
                // two are at right angles only for an upright parent, so the sum has to be
                // normalized.
                var child = Vector3.Normalize(d * MathF.Cos(spread) + new Vector3(MathF.Cos(around), 0, MathF.Sin(around)) * MathF.Sin(spread));
                Branch(at, child, length * 0.72f, width * 0.62f, depth + 1);
            }
        }

        // Paints five leaves scattered round the end of a twig, and hangs a lantern from some of
        // those that are high enough.
        void Tip(Vector3 tip, Vector3 direction)
        {
            for (var l = 0; l < 5; l++)
            {
                var centre = tip + Jitter(random, 0.09f);
                var along = Vector3.Normalize(direction + Jitter(random, 0.9f));
                var curl = Jitter(random, 0.5f);
                // Four points 0.034 m apart along the leaf. The sideways shift grows with the
                // square of i (0, 1, 4, 9), so the leaf leaves its base straight and curls towards
                // its tip.
                var leaf = Enumerable.Range(0, 4).Select(i => centre + along * (i * 0.034f) + curl * (i * i * 0.004f)).ToList();
                strokes.Add(new Stroke(Ink, leaf, leaves[random.Next(leaves.Length)], 0.055f));
            }
            // The draw comes before the height test, so a number is used up for low twigs too.
            // Swapping the two conditions would change the rest of the tree.
            if (random.NextDouble() < 0.28 && tip.Y > 0.75f)
                Lantern(tip);
        }

        // Hangs a thread 0.12 m long, then two upright rings crossed at a right angle and a single
        // spark in their middle.
        void Lantern(Vector3 from)
        {
            var hang = from - new Vector3(0, 0.12f, 0);
            strokes.Add(new Stroke(Flat, [from, Vector3.Lerp(from, hang, 0.5f), hang], new Color(0.85f, 0.8f, 0.7f), 0.003f));
            var glow = new Color(1f, 0.62f + (float)random.NextDouble() * 0.2f, 0.22f);
            foreach (var turn in new[] { 0f, MathF.PI / 2 })
            {
                // 17 points in 16 steps repeat the first point at the end and close the ring. Its
                // centre lies one radius, 0.035 m, below the thread, so the top of the ring
                // touches the thread's end.
                var ring = Enumerable.Range(0, 17).Select(i =>
                {
                    var a = i * MathF.Tau / 16;
                    var r = new Vector3(MathF.Cos(a) * MathF.Cos(turn), MathF.Sin(a), MathF.Cos(a) * MathF.Sin(turn)) * 0.035f;
                    return hang - new Vector3(0, 0.035f, 0) + r;
                }).ToList();
                strokes.Add(new Stroke(Glow, ring, glow, 0.018f));
            }
            strokes.Add(new Stroke(Sparks, [hang - new Vector3(0, 0.035f, 0)], glow, 0.05f, StrokeShape.Particles));
        }

        // Paints the whole crown before the roots and grass. The grass and fireflies draw from the
        // same generator, so they depend on how many draws the branches made.
        Branch(Vector3.Zero, Vector3.UnitY, 0.62f, 0.07f, 0);
        for (var r = 0; r < 6; r++)
        {
            var a = r * MathF.Tau / 6 + 0.3f;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // The square root makes a root drop steeply at the trunk and then flatten out. Its
            // height goes from 0.06 m to about 0.001 m at the seventh point; an eighth would be
            // below the floor.
            var root = Enumerable.Range(0, 7).Select(i => outward * (i * 0.045f) + new Vector3(0, 0.06f - MathF.Sqrt(i) * 0.024f, 0)).ToList();
            strokes.Add(new Stroke(Tube, root, bark, 0.035f, StrokeShape.Tube));
        }
        // A ring of grass and a neon circle on the floor, so that the tree stands on a place of its own.
        for (var g = 0; g < 80; g++)
        {
            var a = (float)random.NextDouble() * MathF.Tau;
            // Blades stand 0.25 to 0.55 m from the middle, inside the neon circle of radius 0.6 m.
            var r = 0.25f + (float)random.NextDouble() * 0.3f;
            var foot = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var lean = Jitter(random, 0.02f);
            // The lean counts 2.5 times at the tip but once at half height, so the blade bends
            // instead of tilting. Only the first two leaf colours, the greens, are used.
            strokes.Add(new Stroke(Ink, [foot, foot + new Vector3(0, 0.04f, 0) + lean, foot + new Vector3(0, 0.08f, 0) + lean * 2.5f],
                leaves[random.Next(2)], 0.012f));
        }
        // The factor 0.6 scales the height as well, so the circle floats 0.003 m above the floor,
        // not 0.005. Point 65 repeats the first and closes it.
        var circle = Enumerable.Range(0, 65).Select(i => new Vector3(MathF.Cos(i * MathF.Tau / 64), 0.005f, MathF.Sin(i * MathF.Tau / 64)) * 0.6f).ToList();
        strokes.Add(new Stroke(Neon, circle, new Color(0.3f, 0.75f, 1f), 0.02f));
        // Fireflies drift in a shell round the crown.
        var flies = Enumerable.Range(0, 110).Select(_ =>
        {
            var d = Vector3.Normalize(Jitter(random, 1) + new Vector3(0, 0.2f, 0));
            // The direction is stretched to an ellipsoid and scaled by 0.7 to 1.15, which leaves
            // the middle of the crown free of flies. Heights stay between about 0.59 and 1.51 m.
            return new Vector3(0, 1.05f, 0) + d * new Vector3(0.6f, 0.4f, 0.6f) * (0.7f + (float)random.NextDouble() * 0.45f);
        }).ToList();
        strokes.Add(new Stroke(Sparks, flies, new Color(0.85f, 1f, 0.45f), 0.02f, StrokeShape.Particles));
        return Sketch(strokes, new Backdrop(0x10182B, 0x27365A, 0x5B6FA8), new(24, 14));
    }

    // ---- the heartbeat ----

    /// <summary>A heart of pulse-brush strokes inside rings of waves, which swells with the beat of its music.</summary>
    static DemoMade Heartbeat()
    {
        var strokes = new List<Stroke>();
        var centre = new Vector3(0, 0.75f, 0);
        for (var layer = 0; layer < 6; layer++)
        {
            // The hearts shrink from scale 0.03 to 0.012 while their depth goes from -0.0875 to
            // +0.0875 m, so the largest is at the back and the smallest is nearest the visitor.
            var scale = 0.03f - layer * 0.0036f;
            var depth = (layer - 2.5f) * 0.035f;
            var heart = Enumerable.Range(0, 97).Select(i =>
            {
                var t = i * MathF.Tau / 96;
                // The curve starts in the notch at the top, where t = 0 gives y = 13 - 5 - 2 - 1 =
                // 5, and reaches the lower point at t = pi with y = -17. For the largest heart
                // that is 0.15 m above and 0.51 m below the centre.
                var x = 16 * MathF.Pow(MathF.Sin(t), 3);
                var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
                return centre + new Vector3(x * scale, y * scale, depth);
            }).ToList();
            var warmth = layer / 5f;
            strokes.Add(new Stroke(Pulse, heart, new Color(1f, 0.18f + warmth * 0.45f, 0.35f + warmth * 0.25f), 0.045f - layer * 0.004f));
        }
        for (var ring = 0; ring < 4; ring++)
        {
            var radius = 0.55f + ring * 0.09f;
            var height = 0.35f + ring * 0.27f;
            // The count (6, 8, 10, 12) has to be a whole number, or the wave would not meet itself
            // where the ring closes. Adding the ring number below shifts each ring's wave against
            // the others.
            var waves = 6 + ring * 2;
            var points = Enumerable.Range(0, 161).Select(i =>
            {
                var a = i * MathF.Tau / 160;
                return new Vector3(MathF.Cos(a) * radius, height + MathF.Sin(a * waves + ring) * 0.05f, MathF.Sin(a) * radius);
            }).ToList();
            var colour = ring % 2 == 0 ? new Color(0.3f, 0.85f, 1f) : new Color(0.7f, 0.45f, 1f);
            strokes.Add(new Stroke(Pulse, points, colour, 0.022f));
        }
        // A shimmering spiral rises through the heart.
        var spiral = Enumerable.Range(0, 241).Select(i =>
        {
            // 240 steps over five turns give 48 steps a turn, while the height climbs evenly from
            // 0.05 to 1.45 m.
            var t = i / 240f;
            var a = t * MathF.Tau * 5;
            return new Vector3(MathF.Cos(a) * 0.14f, 0.05f + t * 1.4f, MathF.Sin(a) * 0.14f);
        }).ToList();
        strokes.Add(new Stroke(Shimmer, spiral, new Color(1f, 0.85f, 0.5f), 0.02f));
        var random = new Random(5);
        // The motes fill a box, not a ball: up to 0.7 m to each side and 0.63 m up or down from
        // the heart's centre.
        var motes = Enumerable.Range(0, 120).Select(_ => centre + Jitter(random, 0.7f) * new Vector3(1, 0.9f, 1)).ToList();
        strokes.Add(new Stroke(Sparks, motes, new Color(1f, 0.5f, 0.7f), 0.018f, StrokeShape.Particles));
        return Sketch(strokes, new Backdrop(0x1A0B24, 0x3B1640, 0x9C2C6A), new(18, 10), ("beat.wav", Music.Beat));
    }

    // ---- the block lighthouse ----

    /// <summary>A lighthouse, a keeper's house and rocks, in flat-shaded blocks with their colours on the vertices.</summary>
    static DemoMade BlockLighthouse()
    {
        var model = new DemoModel("Block Lighthouse");
        // Blocks models carry their colours on the vertices; the material stays white.
        var paint = new DemoMaterial("mat_paint") { Roughness = 0.9f };
        var glass = new DemoMaterial("mat_glass") { Roughness = 0.2f };
        // Holds everything but the lamp, which needs the other material and so gets a node and
        // surface of its own.
        var s = model.Root(new DemoNode("Island")).Surface(paint);
        Vector4 rock = Shapes.Rgb(0x7D8791), rockDark = Shapes.Rgb(0x5E6770), grass = Shapes.Rgb(0x6BAA4F), sand = Shapes.Rgb(0xE3CE95);
        s.Tube(new(0, -0.06f, 0), new(0, 0.02f, 0), 0.62f, 0.58f, 9, sand);
        // The top of the grass is at 0.09 m, the height at which the tower and the house start;
        // move the three together.
        s.Tube(new(0.05f, 0.02f, -0.05f), new(0.05f, 0.09f, -0.05f), 0.5f, 0.42f, 8, grass);
        var random = new Random(3);
        for (var i = 0; i < 9; i++)
        {
            var a = i * MathF.Tau / 9 + 0.4f;
            var r = 0.5f + (float)random.NextDouble() * 0.1f;
            var size = 0.08f + (float)random.NextDouble() * 0.1f;
            // Nine rocks with alternating colours leave the first and the last, which are
            // neighbours on the circle, both in the lighter one. Sizes run from 0.08 to 0.18 m,
            // and the centres sit low so that the rocks are partly sunk in the sand.
            s.Box(new(MathF.Cos(a) * r, 0.03f, MathF.Sin(a) * r), new(size * 1.3f, size, size), i % 2 == 0 ? rock : rockDark,
                Quaternion.CreateFromYawPitchRoll(a * 2, 0.2f, 0.15f));
        }
        Vector4 white = Shapes.Rgb(0xF4F1EA), red = Shapes.Rgb(0xC8322B), dark = Shapes.Rgb(0x2E3540);
        var tower = new Vector3(-0.12f, 0.09f, -0.08f);
        for (var band = 0; band < 5; band++)
        {
            var y0 = band * 0.16f;
            // The upper radius of a band equals the lower radius of the next, so the wall tapers
            // without steps from 0.16 to 0.095 m.
            s.Tube(tower + new Vector3(0, y0, 0), tower + new Vector3(0, y0 + 0.16f, 0), 0.16f - band * 0.013f, 0.16f - (band + 1) * 0.013f, 8,
                band % 2 == 0 ? white : red);
        }
        // 0.8 is the height of the five bands, 5 * 0.16. Changing their number or height means
        // changing this too, as the gallery, lamp and roof are placed from it.
        var gallery = tower + new Vector3(0, 0.8f, 0);
        s.Tube(gallery, gallery + new Vector3(0, 0.035f, 0), 0.15f, 0.15f, 8, dark);
        var lamp = model.Root(new DemoNode("Lamp")).Surface(glass);
        lamp.Tube(gallery + new Vector3(0, 0.035f, 0), gallery + new Vector3(0, 0.15f, 0), 0.085f, 0.085f, 8, Shapes.Rgb(0xFFD65A));
        // An upper radius of 0 makes the roof a cone. It starts at 0.15 m, exactly where the lamp
        // ends.
        s.Tube(gallery + new Vector3(0, 0.15f, 0), gallery + new Vector3(0, 0.27f, 0), 0.1f, 0, 8, red);
        // The front of the door is 0.165 m from the tower's axis, just beyond the wall's radius of
        // about 0.152 m at that height, so it stays visible.
        s.Box(tower + new Vector3(0, 0.1f, 0.155f), new(0.06f, 0.11f, 0.02f), dark);
        var house = new Vector3(0.22f, 0.09f, 0.14f);
        s.Box(house + new Vector3(0, 0.09f, 0), new(0.3f, 0.18f, 0.22f), white);
        var roof = Shapes.Rgb(0x3C5A80);
        Vector3 Corner(float x, float y, float z) => house + new Vector3(x, y, z);
        // Each slope is two triangles, from the eaves at 0.18 m up to the ridge at 0.3 m. The
        // eaves reach 0.02 m past the walls, and the reference point lies under the ridge, so both
        // slopes face away from it.
        s.Outward(Corner(-0.17f, 0.18f, -0.13f), Corner(0.17f, 0.18f, -0.13f), Corner(0.17f, 0.3f, 0), house + new Vector3(0, 0.2f, 0), roof);
        s.Outward(Corner(-0.17f, 0.18f, -0.13f), Corner(0.17f, 0.3f, 0), Corner(-0.17f, 0.3f, 0), house + new Vector3(0, 0.2f, 0), roof);
        s.Outward(Corner(-0.17f, 0.18f, 0.13f), Corner(0.17f, 0.18f, 0.13f), Corner(0.17f, 0.3f, 0), house + new Vector3(0, 0.2f, 0), roof);
        s.Outward(Corner(-0.17f, 0.18f, 0.13f), Corner(0.17f, 0.3f, 0), Corner(-0.17f, 0.3f, 0), house + new Vector3(0, 0.2f, 0), roof);
        // The gables stand flush with the end walls and peak at 0.28 m, which keeps them under the
        // slopes of the roof.
        s.Outward(Corner(-0.15f, 0.18f, -0.11f), Corner(-0.15f, 0.18f, 0.11f), Corner(-0.15f, 0.28f, 0), house, white);
        s.Outward(Corner(0.15f, 0.18f, -0.11f), Corner(0.15f, 0.18f, 0.11f), Corner(0.15f, 0.28f, 0), house, white);
        // The wall's face is at z = 0.11 and this box reaches 0.117, so the door stands out a
        // little; faces in the same plane would flicker. The windows below use the same depth.
        s.Box(house + new Vector3(0.02f, 0.07f, 0.112f), new(0.06f, 0.1f, 0.01f), Shapes.Rgb(0x8A5A3A));
        foreach (var x in new[] { -0.09f, 0.1f })
            s.Box(house + new Vector3(x, 0.11f, 0.112f), new(0.05f, 0.05f, 0.01f), Shapes.Rgb(0x9CC9E8));
        var preview = PreviewRenderer.Render(model, new Backdrop(0xE6F2F8, 0xB5D3E4, 0xFFFFFF), DemoCatalogue.PreviewSize, DemoCatalogue.PreviewSize, new(30, 16));
        // The model is written to bytes each time the function is called, not here, so it must not
        // be changed after the preview is rendered.
        return new DemoMade(preview, new Dictionary<string, Func<byte[]>> { ["model.glb"] = () => GlbWriter.WriteBlocks(model) });
    }

    /// <summary>
    /// Uses three draws per call, in the order x, y, z. The result is spread evenly over a cube
    /// from -amount to +amount, so it can be up to about 1.73 times amount long.
    /// </summary>
    static Vector3 Jitter(Random random, float amount) =>
        new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1) * amount;

    /// <summary>
    /// Takes away a share of each channel and keeps alpha: by = 0 changes nothing and 1 gives
    /// black. The branches use 0 to 0.32.
    /// </summary>
    static Color Darker(Color c, float by) => new(c.R * (1 - by), c.G * (1 - by), c.B * (1 - by), c.A);
}
