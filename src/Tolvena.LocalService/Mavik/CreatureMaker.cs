/*
 * Turns a prompt into a small 3D model that depends only on the arguments given. Make splits the
 * prompt into words, picks a kind and colours from them and gathers its choices in a Look; one of
 * four builders then adds boxes, tubes and spheres to a single Surface. All randomness comes from
 * one Draw seeded by the words, style and symmetry, which the Look carries into the builder. The
 * order of the draws is therefore part of the result: adding, removing or moving one changes
 * whatever is drawn after it. Heights are measured up from y = 0, and faces look towards positive
 * z.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Tolvena.LocalService.Catalogue.Demo;
using static Tolvena.LocalService.Catalogue.Demo.Shapes;

namespace Tolvena.LocalService.Mavik;

/// <summary>
/// Builds the model of a prompt: a beast, a bird, a robot or a plant, chosen by the prompt's words, its colours
/// named or drawn from the prompt, its proportions and detail from the style, mirrored or not by the symmetry.
/// The same prompt, style and symmetry always give the same model. Untextured, every part is one clay colour;
/// textured, the parts take their colours and the body a pattern.
/// </summary>
internal static class CreatureMaker
{
    /// <summary>
    /// Make does not check its arguments against these lists: an unknown style gets 10 sides and a
    /// normal head, and an unknown symmetry acts as "auto", but either still changes the seed.
    /// </summary>
    public static readonly string[] Styles = ["realistic", "cartoon", "low-poly", "sculpture"];
    public static readonly string[] Symmetries = ["auto", "on", "off"];

    /// <summary>
    /// Beast must stay first: a prompt that matches no row of KindWords yields a default tuple,
    /// whose Kind is the zero value.
    /// </summary>
    enum Kind { Beast, Bird, Robot, Plant }

    /// <summary>
    /// Rows are tried in order, so the table and not the prompt decides between two matches: "robot
    /// bird" is a Bird. Words must match whole, so "birds" matches nothing here.
    /// </summary>
    static readonly (string[] Words, Kind Kind)[] KindWords =
    [
        (["bird", "owl", "duck", "chicken", "parrot", "eagle", "penguin", "sparrow", "crow", "robin", "hen"], Kind.Bird),
        (["robot", "machine", "droid", "android", "mech", "cyborg", "automaton", "bot"], Kind.Robot),
        (["tree", "plant", "flower", "cactus", "mushroom", "bush", "rose", "tulip", "fern", "bonsai"], Kind.Plant),
    ];

    static readonly Dictionary<string, uint> ColourWords = new()
    {
        ["red"] = 0xD8473A,
        ["orange"] = 0xE8822C,
        ["yellow"] = 0xF0C53A,
        ["gold"] = 0xD9A93A,
        ["green"] = 0x4F9A4C,
        ["blue"] = 0x3A74D8,
        ["purple"] = 0x8A52C8,
        ["violet"] = 0x8A52C8,
        ["pink"] = 0xE57BA8,
        ["brown"] = 0x8A5A3A,
        ["black"] = 0x34312E,
        ["white"] = 0xF2EFEA,
        ["grey"] = 0x8E8C88,
        ["gray"] = 0x8E8C88,
        ["silver"] = 0xB8BCC2,
    };

    const uint Clay = 0xC9C4BC;

    /// <summary>
    /// Hyphens do not split, so "T-Rex, RED!" gives "t-rex" and "red"; the filter drops the empty
    /// pieces left by separators at either end. Lower case is needed because the word tables are
    /// matched exactly.
    /// </summary>
    public static string[] Words(string prompt) =>
        [.. System.Text.RegularExpressions.Regex.Split(prompt.ToLowerInvariant(), @"[^\p{L}\p{Nd}-]+").Where(word => word.Length > 0)];

    /// <param name="paint">The style the textures are painted in; the shape's own style when null.</param>
    public static DemoModel Make(string prompt, string style, string symmetry, bool textured, string? paint = null)
    {
        paint ??= style;
        var words = Words(prompt);
        // The seed uses the split words, so case and punctuation do not change the model. Paint is
        // left out, which lets a model be repainted in another style and keep its shape. "auto"
        // and "on" seed differently, so a beast gets other proportions under each although both
        // mirror it.
        var random = new Draw(string.Join(' ', words) + "|" + style + "|" + symmetry);
        var kind = KindWords.FirstOrDefault(k => words.Any(k.Words.Contains)).Kind;
        // Drawn in the same order whatever is used, so that the shape is the same untextured and textured.
        var (hue1, hue2, metal, pattern) = (random.Next(), random.Next(), random.Next(), random.Next());
        // Colours keep the prompt's order and repeats: "blue owl with gold eyes" gives a blue main
        // and a gold second colour. A colour that is not named falls back to a drawn hue.
        var named = words.Where(ColourWords.ContainsKey).Select(w => ColourWords[w]).ToList();
        var main = named.Count > 0 ? named[0] : Hue(hue1, 0.55f, 0.62f);
        var second = named.Count > 1 ? named[1] : Hue(hue2, 0.35f, 0.85f);
        // Sculpture paint overrides even named colours. The material below recognises the first
        // pair by its main value to make it metallic, so the two literals must change together.
        if (paint == "sculpture")
            (main, second) = metal < 0.5f ? (0xB08A4Eu, 0x8C6A3Cu) : (0xD8D3CB, 0xBDB6AC);
        var mirrored = symmetry switch { "on" => true, "off" => false, _ => kind != Kind.Plant };

        // Next stays below 1, so pattern * 3 truncates to 0, 1 or 2; -1 falls through to the plain
        // case of Coat.
        var look = new Look(
            Main: textured ? Rgb(main) : Rgb(Clay),
            Second: textured ? Rgb(second) : Rgb(Clay),
            Dark: textured ? Rgb(0x2E2A27) : Rgb(Clay),
            Sides: style switch { "low-poly" => 5, "cartoon" => 14, _ => 10 },
            Head: style == "cartoon" ? 1.35f : 1,
            Pattern: textured && paint != "sculpture" ? (int)(pattern * 3) : -1,
            Mirrored: mirrored,
            Random: random);
        var material = new DemoMaterial(textured ? "Painted" : "Clay")
        {
            Roughness = paint == "sculpture" ? 0.45f : paint == "cartoon" ? 0.6f : 0.85f,
            Metallic = paint == "sculpture" && main == 0xB08A4E && textured ? 0.7f : 0,
        };
        // A prompt without any letter, digit or hyphen leaves no words, and then the title is
        // "Creation".
        var model = new DemoModel(string.Join(' ', words.Take(6)) is { Length: > 0 } title ? title : "Creation");
        var surface = model.Root(new DemoNode(kind.ToString())).Surface(material);
        switch (kind)
        {
            case Kind.Bird: Bird(surface, look); break;
            case Kind.Robot: Robot(surface, look); break;
            case Kind.Plant: Plant(surface, look); break;
            default: Beast(surface, look); break;
        }
        return model;
    }

    /// <summary>
    /// Uneven takes a draw only when the shape is not mirrored, so each call also moves the
    /// sequence for later parts. Its factor runs from 0.945 to 1.295 for side 1, and from 0.745 to
    /// 1.095 for side -1.
    /// </summary>
    sealed record Look(Vector4 Main, Vector4 Second, Vector4 Dark, int Sides, float Head, int Pattern, bool Mirrored, Draw Random)
    {
        /// <summary>How much a part on one side differs from its mirror image: nothing when mirrored.</summary>
        public float Uneven(float side) => Mirrored ? 1 : 1 + 0.35f * (Random.Next() - 0.5f) + (side > 0 ? 0.12f : -0.08f);

        /// <summary>The body's colour at a direction off its centre: plain, striped, spotted or two-toned.</summary>
        public Vector4 Coat(Vector3 direction) => Pattern switch
        {
            0 => MathF.Sin(direction.Z * 11 + direction.Y * 3) > 0.35f ? Second : Main,
            1 => Hash(direction) < 0.22f ? Second : Main,
            2 => direction.Y < -0.25f ? Second : Main,
            _ => Main,
        };

        /// <summary>
        /// Works from the direction alone and takes no draw, so a spotted coat cannot shift the
        /// shape. The fraction it returns is compared with 0.22, which marks roughly a fifth of the
        /// directions as spots.
        /// </summary>
        static float Hash(Vector3 d) => (MathF.Abs(MathF.Sin(d.X * 127.1f + d.Y * 311.7f + d.Z * 74.7f) * 43758.5f)) % 1;
    }

    static void Beast(Surface s, Look look)
    {
        var r = look.Random;
        var leg = 0.16f + 0.12f * r.Next();
        var length = 0.24f + 0.12f * r.Next();
        var girth = 0.12f + 0.06f * r.Next();
        // The body's centre is only 0.8 of the girth above the leg length, so the underside dips
        // below that height and the legs, which start at the centre's height, join without a gap.
        var bodyY = leg + girth * 0.8f;
        s.Sphere(new(0, bodyY, 0), new(girth * 1.05f, girth, length), look.Sides, look.Sides + 2, look.Coat);
        var head = 0.1f * look.Head * (0.85f + 0.3f * r.Next());
        var turn = look.Mirrored ? 0 : 0.05f;
        var headAt = new Vector3(turn, bodyY + girth * 0.9f, length * 0.95f);
        s.Sphere(headAt, new(head, head * 0.95f, head), look.Sides, look.Sides + 2, _ => look.Main);
        s.Tube(headAt + new Vector3(0, -head * 0.25f, head * 0.6f), headAt + new Vector3(0, -head * 0.35f, head * 1.4f), head * 0.5f, head * 0.32f,
            look.Sides, look.Second);
        // Drawn once before the loop so that both sides agree: a beast has two horns or two ears,
        // never one of each.
        var horned = r.Next() < 0.4f;
        foreach (var side in new[] { -1f, 1f })
        {
            var k = look.Uneven(side);
            s.Box(headAt + new Vector3(side * head * 0.42f, head * 0.25f, head * 0.85f), new Vector3(head * 0.18f * look.Head), look.Dark);
            var earBase = headAt + new Vector3(side * head * 0.55f, head * 0.7f, 0);
            // The end radius of 0 brings the ear or horn to a point, and k changes only how high
            // it rises. Half of the low-poly 5 sides is 2, too few for a tube, hence the floor of
            // 3.
            s.Tube(earBase, earBase + new Vector3(side * head * (horned ? 0.5f : 0.2f), head * 0.9f * k, horned ? head * 0.3f : -head * 0.1f),
                head * 0.28f, 0, Math.Max(3, look.Sides / 2), horned ? look.Second : look.Main);
            foreach (var z in new[] { length * 0.6f, -length * 0.6f })
            {
                var top = new Vector3(side * girth * 0.6f, bodyY, z);
                s.Tube(top, new Vector3(side * girth * 0.65f, 0, z + 0.01f), girth * 0.34f, girth * 0.26f, look.Sides, look.Main);
                s.Box(new Vector3(side * girth * 0.65f, 0.015f, z + 0.02f), new Vector3(girth * 0.5f, 0.03f, girth * 0.6f), look.Dark);
            }
        }
        s.Tube(new(0, bodyY + girth * 0.4f, -length * 0.9f), new(0, bodyY + girth * (0.8f + r.Next()), -length * 1.6f),
            girth * 0.22f, girth * 0.08f, look.Sides, look.Second);
    }

    static void Bird(Surface s, Look look)
    {
        var r = look.Random;
        var size = 0.16f + 0.06f * r.Next();
        var bodyY = 0.14f + size;
        s.Sphere(new(0, bodyY, 0), new(size * 0.85f, size * 1.1f, size * 0.9f), look.Sides, look.Sides + 2, look.Coat);
        var head = size * 0.6f * look.Head;
        // The head's centre is half a head radius above the top of the body, so the two spheres
        // overlap and no neck is needed.
        var headAt = new Vector3(look.Mirrored ? 0 : size * 0.12f, bodyY + size * 1.1f + head * 0.5f, size * 0.2f);
        s.Sphere(headAt, new(head), look.Sides, look.Sides + 2, _ => look.Main);
        // Dark equals Main only when untextured, where both are clay; the comparison keeps the
        // beak clay then and orange otherwise.
        s.Tube(headAt + new Vector3(0, 0, head * 0.8f), headAt + new Vector3(0, -head * 0.15f, head * (1.5f + r.Next() * 0.5f)),
            head * 0.3f, 0, Math.Max(4, look.Sides / 2), look.Dark == look.Main ? look.Main : Rgb(0xE9A23B));
        foreach (var side in new[] { -1f, 1f })
        {
            var k = look.Uneven(side);
            s.Box(headAt + new Vector3(side * head * 0.5f, head * 0.2f, head * 0.65f), new Vector3(head * 0.2f), look.Dark);
            s.Sphere(new Vector3(side * size * 0.85f, bodyY + size * 0.1f, -size * 0.1f), new Vector3(size * 0.18f, size * 0.75f * k, size * 0.6f),
                look.Sides / 2 + 2, look.Sides, _ => look.Second);
            s.Tube(new Vector3(side * size * 0.35f, bodyY - size * 0.8f, 0), new Vector3(side * size * 0.38f, 0, size * 0.1f), 0.015f, 0.012f, 4, look.Dark);
            s.Box(new Vector3(side * size * 0.38f, 0.01f, size * 0.2f), new Vector3(0.05f, 0.02f, 0.09f), look.Dark);
        }
        s.Tube(new(0, bodyY - size * 0.3f, -size * 0.7f), new(0, bodyY - size * 0.1f, -size * 1.6f), size * 0.35f, size * 0.05f, 4, look.Second);
    }

    static void Robot(Surface s, Look look)
    {
        var r = look.Random;
        var leg = 0.18f + 0.1f * r.Next();
        var body = new Vector3(0.28f + 0.1f * r.Next(), 0.3f + 0.12f * r.Next(), 0.2f);
        var bodyY = leg + body.Y / 2;
        // A box takes one colour, so the coat is asked once, for the front. There the striped case
        // gives sin(11), about -1, and the two-toned case Y = 0, so both yield Main; only spots
        // can turn the body to Second.
        s.Box(new(0, bodyY, 0), body, look.Coat(Vector3.UnitZ));
        // The panel is 0.01 thick and its centre lies 0.005 in front of the body, so its back
        // touches the body's face and the two surfaces do not coincide at the front.
        s.Box(new(0, bodyY, body.Z / 2 + 0.005f), new(body.X * 0.6f, body.Y * 0.4f, 0.01f), look.Second);
        var head = 0.16f * look.Head;
        var headAt = new Vector3(0, bodyY + body.Y / 2 + head * 0.6f, 0);
        var tilt = look.Mirrored ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f);
        s.Box(headAt, new(head * 1.3f, head, head), look.Main, tilt);
        s.Tube(headAt + new Vector3(0, head / 2, 0), headAt + new Vector3(look.Mirrored ? 0 : 0.04f, head * 1.3f, 0), 0.012f, 0.008f, 4, look.Dark);
        s.Sphere(headAt + new Vector3(look.Mirrored ? 0 : 0.04f, head * 1.35f, 0), new(0.03f), 4, 6, _ => look.Second);
        foreach (var side in new[] { -1f, 1f })
        {
            var k = look.Uneven(side);
            s.Box(headAt + new Vector3(side * head * 0.32f, head * 0.08f, head / 2), new(head * 0.24f, head * 0.16f, 0.02f), look.Second);
            var shoulder = new Vector3(side * (body.X / 2 + 0.04f), bodyY + body.Y * 0.35f, 0);
            // The arm and the hand below must use the same k, or the hand would part from the
            // arm's end.
            s.Tube(shoulder, shoulder + new Vector3(side * 0.06f, -body.Y * 0.9f * k, 0.05f), 0.035f, 0.03f, look.Sides, look.Dark);
            s.Box(shoulder + new Vector3(side * 0.06f, -body.Y * 0.95f * k, 0.05f), new(0.07f, 0.06f, 0.07f), look.Second);
            s.Box(new(side * body.X * 0.25f, leg / 2, 0), new(0.07f, leg, 0.08f), look.Dark);
            s.Box(new(side * body.X * 0.25f, 0.02f, 0.03f), new(0.1f, 0.04f, 0.14f), look.Main);
        }
    }

    static void Plant(Surface s, Look look)
    {
        var r = look.Random;
        var pot = 0.1f + 0.04f * r.Next();
        s.Tube(new(0, 0, 0), new(0, pot * 1.3f, 0), pot * 0.8f, pot, look.Sides, look.Second, capColor: look.Dark);
        var height = 0.35f + 0.25f * r.Next();
        var top = new Vector3(look.Mirrored ? 0 : 0.06f, pot * 1.3f + height, 0);
        s.Tube(new(0, pot * 1.3f, 0), top, 0.025f, 0.018f, look.Sides, Rgb(0x4F7A3A));
        // Gives 3, 4 or 5 branches, since the draw is below 1.
        var branches = 3 + (int)(r.Next() * 3);
        for (var i = 0; i < branches; i++)
        {
            // Mirrored branches are spread evenly, four of them a quarter turn apart, with fixed
            // height and reach and no draws. Otherwise each branch takes three draws, in the order
            // angle, height, reach.
            var angle = look.Mirrored ? i * MathF.Tau / branches : r.Next() * MathF.Tau;
            var at = pot * 1.3f + height * (0.35f + 0.5f * (look.Mirrored ? 0.5f : r.Next()));
            var reach = 0.12f + 0.08f * (look.Mirrored ? 0.5f : r.Next());
            var tip = new Vector3(MathF.Sin(angle) * reach, at + 0.06f, MathF.Cos(angle) * reach);
            s.Tube(new(0, at, 0), tip, 0.012f, 0.008f, 4, Rgb(0x4F7A3A));
            s.Sphere(tip, new(0.06f, 0.02f, 0.06f), Math.Max(3, look.Sides / 2), look.Sides, _ => look.Main);
        }
        var bloom = 0.09f * look.Head;
        s.Sphere(top, new(bloom, bloom * 0.7f, bloom), look.Sides, look.Sides + 2, look.Coat);
    }

    /// <summary>
    /// Converts hue, saturation and lightness to 0xRRGGBB. For hue 0, saturation 0.55 and lightness
    /// 0.62, c is 0.418 and m is 0.411, so red is 0.829 and the others 0.411: 211, 105, 105, or
    /// 0xD36969. Hue must be below 1, as Next guarantees.
    /// </summary>
    static uint Hue(float hue, float saturation, float lightness)
    {
        var c = (1 - MathF.Abs(2 * lightness - 1)) * saturation;
        var h = hue * 6;
        var x = c * (1 - MathF.Abs(h % 2 - 1));
        var (r, g, b) = (int)h switch { 0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x) };
        var m = lightness - c / 2;
        uint Byte(float v) => (uint)Math.Clamp((v + m) * 255 + 0.5f, 0, 255);
        return Byte(r) << 16 | Byte(g) << 8 | Byte(b);
    }

    /// <summary>Numbers drawn from a text: the same text, the same numbers.</summary>
    sealed class Draw(string text)
    {
        /// <summary>
        /// The lowest bit is set because the shifts and XORs in Next would turn a zero state into
        /// zero for ever.
        /// </summary>
        ulong state = BitConverter.ToUInt64(SHA256.HashData(Encoding.UTF8.GetBytes(text))) | 1;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            // Keeps the top 24 bits, which a float holds exactly, so the result can be 0 but never
            // rounds up to 1. Callers that truncate a multiple of it rely on that.
            return (state >> 40) / (float)(1UL << 24);
        }
    }
}
