/*
 * Builds a skinned figure from simple solids and gives it its animation clips. Build places the
 * joints through Skeleton, then adds the body to one surface, where each solid follows the joint
 * last chosen with On, and at last hands the joints to one method per clip. A clip method
 * describes a joint's pose as a function of the phase p, from 0 to 1, which Rotate and Move sample
 * into key frames. The joints rest unturned, so the degrees in a track are the joint's whole local
 * rotation. Vertices refer to joints by their place in the model's Joints list, which is the order
 * in which Build creates them.
 */
using System.Numerics;
using static Tolvena.LocalService.Catalogue.Demo.Shapes;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// A rigged, low-poly figure about 1.7 m tall with eighteen joints and four clips: "Idle", "Walk" (which travels
/// 0.75 m a second on its top-level "Root" joint, for root motion), "Wave" (once, with the right hand) and "Dance";
/// a talking guide has three more: "Listen" (leaning in, head aside), "Think" (a hand to the chin) and "Talk" (gesturing).
/// Every vertex follows one joint; round joints hide the bends at elbows and knees.
/// </summary>
internal static class Humanoid
{
    /// <summary>The look of one figure: colours, and whether its outfit is the feminine one (longer hair, a skirt).</summary>
    public sealed record Look(string Name, uint Skin, uint Hair, uint Top, uint Bottom, uint Shoes, bool Feminine);

    /// <summary>
    /// Takes joint positions in model space, as the body's solids are given, and turns them into
    /// the parent-relative ones that nodes hold.
    /// </summary>
    sealed class Skeleton(DemoModel model)
    {
        readonly Dictionary<DemoNode, Vector3> world = [];

        public DemoNode Joint(string name, DemoNode? parent, Vector3 at)
        {
            // Subtracting is enough because no joint is turned or scaled at rest: Spine at 1.08, a
            // child of Hips at 0.95, gets a Y of 0.13. The parent must have been made by this same
            // skeleton, or the lookup throws.
            var node = new DemoNode(name) { Translation = parent is null ? at : at - world[parent] };
            world[node] = at;
            if (parent is null)
                model.Root(node);
            else
                parent.Add(node);
            model.Joints.Add(node);
            return node;
        }

        public int Index(DemoNode joint) => model.Joints.IndexOf(joint);
    }

    public static DemoModel Build(Look look, bool talking = false)
    {
        var model = new DemoModel(look.Name);
        // The body is a root beside the joint tree, not in it, and is left untransformed, so its
        // vertices are in model space.
        var body = new DemoNode("Body");
        model.Root(body);
        model.SkinnedNode = body;
        var bones = new Skeleton(model);

        // Root stays on the floor and apart from Hips, so that Walk can move one forwards while
        // the other bobs.
        var root = bones.Joint("Root", null, Vector3.Zero);
        var hips = bones.Joint("Hips", root, new(0, 0.95f, 0));
        var spine = bones.Joint("Spine", hips, new(0, 1.08f, 0));
        var chest = bones.Joint("Chest", spine, new(0, 1.25f, 0));
        var neck = bones.Joint("Neck", chest, new(0, 1.44f, 0));
        var head = bones.Joint("Head", neck, new(0, 1.52f, 0));
        // Facing +Z, the figure's left is +X.
        var arms = new Dictionary<float, (DemoNode Upper, DemoNode Lower, DemoNode Hand)>();
        var legs = new Dictionary<float, (DemoNode Upper, DemoNode Lower, DemoNode Foot)>();
        foreach (var (side, name) in new[] { (1f, "Left"), (-1f, "Right") })
        {
            var upper = bones.Joint(name + "UpperArm", chest, new(0.2f * side, 1.4f, 0));
            var lower = bones.Joint(name + "LowerArm", upper, new(0.2f * side, 1.15f, 0));
            arms[side] = (upper, lower, bones.Joint(name + "Hand", lower, new(0.2f * side, 0.92f, 0)));
        }
        foreach (var (side, name) in new[] { (1f, "Left"), (-1f, "Right") })
        {
            var upper = bones.Joint(name + "UpperLeg", hips, new(0.095f * side, 0.92f, 0));
            var lower = bones.Joint(name + "LowerLeg", upper, new(0.095f * side, 0.52f, 0));
            legs[side] = (upper, lower, bones.Joint(name + "Foot", lower, new(0.095f * side, 0.09f, 0)));
        }

        Vector4 skin = Rgb(look.Skin), hair = Rgb(look.Hair), top = Rgb(look.Top), bottom = Rgb(look.Bottom), shoes = Rgb(look.Shoes);
        Vector4 eye = Rgb(0x1B1B1F), lips = Rgb(0xB5524A), sole = Rgb(0xEDEDED), belt = Rgb(0x4A3426);
        // One material serves the whole body and the vertex colours tell skin from cloth, so the
        // figure is a single primitive.
        var s = body.Surface(new DemoMaterial("Avatar") { Roughness = 0.85f }, skinned: true);
        // Sets the joint for the vertices added until the next call, so each solid below must come
        // after the On of its joint.
        void On(DemoNode joint) => s.Joint = bones.Index(joint);

        On(head);
        // Hair covers the top, the back and the upper sides. How far it comes down at the back
        // depends on the outfit: d = (0, −0.5, −0.8) is hair on the feminine figure and skin on
        // the other, while d = (0, 0, 1), the face, is skin on both.
        s.Sphere(new(0, 1.62f, 0.005f), new(0.105f, 0.125f, 0.11f), 7, 12,
            d => d.Y > 0.4f || (d.Z < -0.15f && d.Y > (look.Feminine ? -0.9f : -0.35f)) || (MathF.Abs(d.X) > 0.85f && d.Y > 0.1f) ? hair : skin);
        if (look.Feminine)
            s.Box(new(0, 1.5f, -0.085f), new(0.17f, 0.2f, 0.05f), hair);
        foreach (var x in new[] { -0.038f, 0.038f })
            s.Box(new(x, 1.635f, 0.104f), new(0.022f, 0.028f, 0.012f), eye);
        s.Box(new(0, 1.6f, 0.112f), new(0.022f, 0.03f, 0.02f), skin * new Vector4(0.92f, 0.88f, 0.86f, 1));
        s.Box(new(0, 1.56f, 0.104f), new(0.045f, 0.012f, 0.01f), lips);

        On(neck);
        s.Tube(new(0, 1.4f, 0), new(0, 1.52f, 0), 0.046f, 0.044f, 8, skin);

        On(chest);
        s.Tube(new(0, 1.2f, 0), new(0, 1.44f, 0), 0.165f, 0.125f, 8, top, MathF.PI / 8);
        // The shoulders follow the chest, not the arms, so they stay in place over the top of an
        // arm that swings.
        foreach (var side in new[] { -1f, 1f })
            s.Sphere(new(0.175f * side, 1.38f, 0), new(0.068f, 0.068f, 0.068f), 4, 8, _ => top);

        On(spine);
        // Ends at 1.2 with the radius 0.165 that the chest starts with, so the two meet without a
        // step at rest.
        s.Tube(new(0, 1.0f, 0), new(0, 1.2f, 0), 0.15f, 0.165f, 8, top, MathF.PI / 8);

        On(hips);
        if (look.Feminine)
            s.Tube(new(0, 0.68f, 0), new(0, 1.02f, 0), 0.25f, 0.155f, 10, bottom);
        else
            s.Tube(new(0, 0.86f, 0), new(0, 1.0f, 0), 0.15f, 0.153f, 8, bottom, MathF.PI / 8);
        s.Tube(new(0, 0.99f, 0), new(0, 1.025f, 0), 0.158f, 0.158f, 8, belt, MathF.PI / 8);

        foreach (var side in new[] { -1f, 1f })
        {
            var x = 0.2f * side;
            var (upper, lower, hand) = arms[side];
            On(upper);
            s.Tube(new(x, 1.4f, 0), new(x, 1.24f, 0), 0.052f, 0.047f, 7, top);
            s.Tube(new(x, 1.24f, 0), new(x, 1.15f, 0), 0.042f, 0.04f, 7, skin);
            On(lower);
            // Centred on the elbow joint, so the ball stays put however the forearm turns, and a
            // little wider than the tubes that end there.
            s.Sphere(new(x, 1.15f, 0), new(0.042f, 0.042f, 0.042f), 4, 7, _ => skin);
            s.Tube(new(x, 1.15f, 0), new(x, 0.94f, 0), 0.04f, 0.033f, 7, skin);
            On(hand);
            s.Box(new(x, 0.875f, 0.005f), new(0.035f, 0.1f, 0.06f), skin);

            var legX = 0.095f * side;
            var (thigh, shin, foot) = legs[side];
            // With a skirt the knees and shins are bare; the thighs have the colour of Bottom in
            // either outfit.
            var trouser = look.Feminine ? skin : bottom;
            On(thigh);
            s.Tube(new(legX, 0.93f, 0), new(legX, 0.52f, 0), 0.078f, 0.06f, 8, look.Feminine ? bottom : trouser);
            On(shin);
            s.Sphere(new(legX, 0.52f, 0), new(0.06f, 0.06f, 0.06f), 4, 8, _ => trouser);
            s.Tube(new(legX, 0.52f, 0), new(legX, 0.1f, 0), 0.058f, 0.045f, 8, trouser);
            On(foot);
            s.Box(new(legX, 0.055f, 0.04f), new(0.1f, 0.08f, 0.24f), shoes);
            s.Box(new(legX, 0.01f, 0.04f), new(0.104f, 0.02f, 0.244f), sole);
        }

        var j = new Joints(root, hips, spine, chest, neck, head, arms[1], arms[-1], legs[1], legs[-1]);
        // The order here is the order of the animations in the file, as Clip stays empty: Idle is
        // 0, Walk 1, Wave 2, Dance 3, and the talking ones follow.
        model.Clips.Add(Idle(j));
        model.Clips.Add(Walk(j));
        model.Clips.Add(Wave(j));
        model.Clips.Add(Dance(j));
        if (talking)
        {
            model.Clips.Add(Listen(j));
            model.Clips.Add(Think(j));
            model.Clips.Add(Talk(j));
        }
        return model;
    }

    sealed record Joints(DemoNode Root, DemoNode Hips, DemoNode Spine, DemoNode Chest, DemoNode Neck, DemoNode Head,
        (DemoNode Upper, DemoNode Lower, DemoNode Hand) LeftArm, (DemoNode Upper, DemoNode Lower, DemoNode Hand) RightArm,
        (DemoNode Upper, DemoNode Lower, DemoNode Foot) LeftLeg, (DemoNode Upper, DemoNode Lower, DemoNode Foot) RightLeg);

    /// <summary>A turn by Euler degrees in glTF's axes: Y, then X, then Z.</summary>
    static Quaternion Turn(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathF.PI / 180) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathF.PI / 180) *
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathF.PI / 180);

    /// <summary>Samples a pose function at evenly spaced keys over the clip's length, the last at its end.</summary>
    static void Rotate(DemoClip clip, DemoNode node, float length, int keys, Func<float, Vector3> degrees)
    {
        // keys must be at least 2, as the step is length / (keys − 1): 3 seconds with 13 keys give
        // one every 0.25 s, the last at 3.
        var times = new float[keys];
        var values = new Quaternion[keys];
        for (var k = 0; k < keys; k++)
        {
            times[k] = length * k / (keys - 1);
            var d = degrees(times[k] / length);
            values[k] = Turn(d.X, d.Y, d.Z);
        }
        clip.Rotations.Add(new RotationTrack(node, times, values));
    }

    /// <summary>
    /// Samples as Rotate does, but for positions. The value replaces the joint's rest translation
    /// instead of adding to it, which is why the Hips tracks repeat the rest height of 0.95.
    /// </summary>
    static void Move(DemoClip clip, DemoNode node, float length, int keys, Func<float, Vector3> position)
    {
        var times = new float[keys];
        var values = new Vector3[keys];
        for (var k = 0; k < keys; k++)
        {
            times[k] = length * k / (keys - 1);
            values[k] = position(times[k] / length);
        }
        clip.Translations.Add(new TranslationTrack(node, times, values));
    }

    /// <summary>
    /// Takes whole turns, not radians: 0.25 gives 1. As p runs from 0 to 1, the sine of a whole
    /// multiple of p ends where it began, so such a track loops without a jump; adding 0.25 puts it
    /// a quarter cycle ahead.
    /// </summary>
    static float Sin(float turns) => MathF.Sin(MathF.Tau * turns);

    // Arms hang a little away from the body at rest; the left arm opens with +Z, the right with −Z.
    static void RelaxedArms(DemoClip clip, Joints j, float length, int keys, bool right = true)
    {
        Rotate(clip, j.LeftArm.Upper, length, keys, p => new(0, 0, 6 + 2 * Sin(p)));
        Rotate(clip, j.LeftArm.Lower, length, keys, _ => new(-10, 0, 0));
        // Wave passes false because it has its own tracks for the right arm, and a glTF animation
        // may target one joint's rotation only once.
        if (!right)
            return;
        Rotate(clip, j.RightArm.Upper, length, keys, p => new(0, 0, -6 - 2 * Sin(p)));
        Rotate(clip, j.RightArm.Lower, length, keys, _ => new(-10, 0, 0));
    }

    static DemoClip Idle(Joints j)
    {
        const float Length = 3;
        const int Keys = 13;
        var clip = new DemoClip("Idle");
        Rotate(clip, j.Chest, Length, Keys, p => new(2 * Sin(p), 0, 0));
        Rotate(clip, j.Spine, Length, Keys, p => new(0, 0, 1.5f * Sin(p + 0.25f)));
        Rotate(clip, j.Head, Length, Keys, p => new(3 * Sin(p * 2), 10 * Sin(p), 0));
        RelaxedArms(clip, j, Length, Keys);
        return clip;
    }

    static DemoClip Walk(Joints j)
    {
        const float Length = 1, Stride = 0.75f;
        const int Keys = 17;
        var clip = new DemoClip("Walk");
        // This track does not return to its start: it ends 0.75 m ahead, so a player that loops
        // the clip has to carry the travel over or the figure jumps back.
        Move(clip, j.Root, Length, Keys, p => new(0, 0, Stride * p));
        // The absolute sine dips twice a loop, to 0.925 at p = 0.25 and 0.75, when the legs are
        // furthest apart and reach least far down.
        Move(clip, j.Hips, Length, Keys, p => new(0, 0.95f - 0.025f * MathF.Abs(Sin(p)), 0));
        Rotate(clip, j.Hips, Length, Keys, p => new(0, 6 * Sin(p), 0));
        // The chest inherits the hips' turn, so −9 against 6 leaves it about 3° the other way.
        Rotate(clip, j.Chest, Length, Keys, p => new(3, -9 * Sin(p), 0));
        // A leg swings forward with −X; the knee bends back with +X as the leg comes through.
        Rotate(clip, j.LeftLeg.Upper, Length, Keys, p => new(-26 * Sin(p), 0, 0));
        Rotate(clip, j.RightLeg.Upper, Length, Keys, p => new(26 * Sin(p), 0, 0));
        // Max holds the knee at 6° for half the loop; in the other half it bends to as much as
        // 40°. The right knee uses −Sin and so does the same half a loop later.
        Rotate(clip, j.LeftLeg.Lower, Length, Keys, p => new(6 + 34 * MathF.Max(0, Sin(p + 0.15f)), 0, 0));
        Rotate(clip, j.RightLeg.Lower, Length, Keys, p => new(6 + 34 * MathF.Max(0, -Sin(p + 0.15f)), 0, 0));
        Rotate(clip, j.LeftLeg.Foot, Length, Keys, p => new(-8 * Sin(p + 0.25f), 0, 0));
        Rotate(clip, j.RightLeg.Foot, Length, Keys, p => new(8 * Sin(p + 0.25f), 0, 0));
        // Each arm swings against its leg.
        Rotate(clip, j.LeftArm.Upper, Length, Keys, p => new(22 * Sin(p), 0, 7));
        Rotate(clip, j.RightArm.Upper, Length, Keys, p => new(-22 * Sin(p), 0, -7));
        Rotate(clip, j.LeftArm.Lower, Length, Keys, p => new(-18 - 8 * Sin(p), 0, 0));
        Rotate(clip, j.RightArm.Lower, Length, Keys, p => new(-18 + 8 * Sin(p), 0, 0));
        return clip;
    }

    static DemoClip Wave(Joints j)
    {
        const float Length = 2;
        const int Keys = 41;
        var clip = new DemoClip("Wave");
        // The arm rises in the first 0.3 s, waves, and comes down in the last 0.4 s.
        static float Raise(float p) => p < 0.15f ? p / 0.15f : p > 0.8f ? MathF.Max(0, (1 - p) / 0.2f) : 1;
        // Smoothstep: 0, 0.5 and 1 stay as they are, 0.25 becomes about 0.16, and the speed is
        // zero at both ends, so the arm starts and stops softly.
        static float Ease(float t) => t * t * (3 - 2 * t);
        Rotate(clip, j.RightArm.Upper, Length, Keys, p => new(-12 * Ease(Raise(p)), 0, -6 - 144 * Ease(Raise(p))));
        // Scaled by the same ease, so the forearm waves only as far as the arm is up: between −53°
        // and 3° when fully raised.
        Rotate(clip, j.RightArm.Lower, Length, Keys, p => new(-10, 0, Ease(Raise(p)) * (-25 + 28 * Sin(p * 5))));
        Rotate(clip, j.RightArm.Hand, Length, Keys, p => new(0, 0, Ease(Raise(p)) * 12 * Sin(p * 5 + 0.1f)));
        Rotate(clip, j.Head, Length, Keys, p => new(0, -8 * Ease(Raise(p)), -5 * Ease(Raise(p))));
        Rotate(clip, j.Chest, Length, Keys, p => new(0, -5 * Ease(Raise(p)), 3 * Ease(Raise(p))));
        RelaxedArms(clip, j, Length, Keys, right: false);
        return clip;
    }

    static DemoClip Dance(Joints j)
    {
        const float Length = 2;
        const int Keys = 33;
        var clip = new DemoClip("Dance");
        // Four bounces and one sway from side to side in each loop.
        static float Bounce(float p) => MathF.Abs(Sin(p * 2));
        Move(clip, j.Hips, Length, Keys, p => new(0.03f * Sin(p), 0.95f - 0.06f * Bounce(p), 0));
        Rotate(clip, j.Hips, Length, Keys, p => new(0, 18 * Sin(p), 0));
        Rotate(clip, j.Chest, Length, Keys, p => new(4 * Bounce(p), -10 * Sin(p), 8 * Sin(p)));
        Rotate(clip, j.Head, Length, Keys, p => new(10 * Bounce(p) - 4, 14 * Sin(p), -6 * Sin(p)));
        // Thigh, shin and foot pitch by −22, 40 and −18 times the bounce. These add up to zero, so
        // the soles stay level, and the folded leg is about 5 cm shorter, close to the 6 cm that
        // the hips drop.
        Rotate(clip, j.LeftLeg.Upper, Length, Keys, p => new(-22 * Bounce(p), 0, 4));
        Rotate(clip, j.RightLeg.Upper, Length, Keys, p => new(-22 * Bounce(p), 0, -4));
        Rotate(clip, j.LeftLeg.Lower, Length, Keys, p => new(40 * Bounce(p), 0, 0));
        Rotate(clip, j.RightLeg.Lower, Length, Keys, p => new(40 * Bounce(p), 0, 0));
        Rotate(clip, j.LeftLeg.Foot, Length, Keys, p => new(-18 * Bounce(p), 0, 0));
        Rotate(clip, j.RightLeg.Foot, Length, Keys, p => new(-18 * Bounce(p), 0, 0));
        // The arms take turns high above the head.
        Rotate(clip, j.LeftArm.Upper, Length, Keys, p => new(-20, 0, 95 + 55 * Sin(p)));
        // Both arms add the same sine instead of mirroring it: at p = 0.25 the left is up at 150°
        // and the right down at −40°, at p = 0.75 the left is at 40° and the right at −150°.
        Rotate(clip, j.RightArm.Upper, Length, Keys, p => new(-20, 0, -95 + 55 * Sin(p)));
        Rotate(clip, j.LeftArm.Lower, Length, Keys, p => new(-20, 0, 35 + 15 * Sin(p * 2)));
        Rotate(clip, j.RightArm.Lower, Length, Keys, p => new(-20, 0, -35 + 15 * Sin(p * 2)));
        return clip;
    }

    static DemoClip Listen(Joints j)
    {
        const float Length = 3;
        const int Keys = 13;
        var clip = new DemoClip("Listen");
        // Leaning in a little, the head to one side, nodding now and then.
        Rotate(clip, j.Chest, Length, Keys, p => new(5 + 1.5f * Sin(p), 0, 0));
        Rotate(clip, j.Spine, Length, Keys, _ => new(3, 0, 0));
        // Max cuts off the negative half of the sine, so the head dips twice a loop and rests in
        // between.
        Rotate(clip, j.Head, Length, Keys, p => new(6 + 3 * MathF.Max(0, Sin(p * 2)), 6, 12));
        RelaxedArms(clip, j, Length, Keys);
        return clip;
    }

    static DemoClip Think(Joints j)
    {
        const float Length = 3;
        const int Keys = 13;
        var clip = new DemoClip("Think");
        // The right hand comes up to the chin; the eyes go up and aside.
        Rotate(clip, j.RightArm.Upper, Length, Keys, p => new(-42, 0, 14 + 2 * Sin(p)));
        Rotate(clip, j.RightArm.Lower, Length, Keys, p => new(-118 + 3 * Sin(p), 0, 0));
        Rotate(clip, j.RightArm.Hand, Length, Keys, _ => new(-10, 0, 0));
        Rotate(clip, j.Head, Length, Keys, p => new(-10, -14 + 4 * Sin(p), 6));
        Rotate(clip, j.Chest, Length, Keys, p => new(1.5f * Sin(p), -4, 0));
        // These match the tracks that RelaxedArms gives the left arm; the right arm has its own
        // above.
        Rotate(clip, j.LeftArm.Upper, Length, Keys, p => new(0, 0, 6 + 2 * Sin(p)));
        Rotate(clip, j.LeftArm.Lower, Length, Keys, _ => new(-10, 0, 0));
        return clip;
    }

    static DemoClip Talk(Joints j)
    {
        const float Length = 2;
        const int Keys = 25;
        var clip = new DemoClip("Talk");
        // Both forearms come up and the hands open and close in turn; the head nods with the words.
        Rotate(clip, j.LeftArm.Upper, Length, Keys, p => new(-14 - 8 * Sin(p), 0, 10 + 4 * Sin(p * 2)));
        // The swing about X is opposite to the left arm's, so the arms take turns, while the
        // spread about Z is mirrored, so they open together.
        Rotate(clip, j.RightArm.Upper, Length, Keys, p => new(-14 + 8 * Sin(p), 0, -10 - 4 * Sin(p * 2)));
        Rotate(clip, j.LeftArm.Lower, Length, Keys, p => new(-62 + 14 * Sin(p + 0.25f), 0, 0));
        Rotate(clip, j.RightArm.Lower, Length, Keys, p => new(-62 - 14 * Sin(p + 0.25f), 0, 0));
        Rotate(clip, j.Head, Length, Keys, p => new(4 * Sin(p * 4), 6 * Sin(p), 0));
        Rotate(clip, j.Chest, Length, Keys, p => new(1.5f, 5 * Sin(p), 0));
        return clip;
    }
}
