/*
 * Turns sampled clip tracks into values on transforms and skinned meshes. The caller runs Clear,
 * then Add for each clip of a layer and EndLayer to close it, layer by layer from the bottom, and
 * finally Apply. A Slot per object and property gathers the running layer in Layer and the result
 * so far in Final, which starts from the object's present value. ClipBinding supplies the object
 * for each track and can be kept between frames to save path lookups.
 */
using System.Numerics;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Animation;

/// <summary>A clip's tracks resolved to the objects below one root, found again when an object goes away.</summary>
internal sealed class ClipBinding(Transform root, AnimationClip clip)
{
    readonly Transform?[] targets = new Transform?[clip.Tracks.Count];
    /// <summary>
    /// Tells "searched and not found" from "not searched yet", since both leave null in targets.
    /// </summary>
    readonly bool[] resolved = new bool[clip.Tracks.Count];

    public AnimationClip Clip { get; } = clip;

    public Transform? Target(int track)
    {
        var t = targets[track];
        // A path that led nowhere stays null without another search; an object that has since gone
        // away is looked up again.
        if (resolved[track] && (t is null || t.Exists()))
            return t;
        var path = Clip.Tracks[track].Path;
        t = path.Length == 0 ? root : root.Find(path);
        targets[track] = t;
        resolved[track] = true;
        return t;
    }
}

/// <summary>
/// Blends sampled clips into one pose: within a layer by weight, then each layer over those below it by the
/// layer's weight. Properties no clip drives keep their values.
/// </summary>
internal sealed class PoseBlender
{
    /// <summary>
    /// Layer holds a weighted sum, not an average, until EndLayer divides it by LayerWeight.
    /// </summary>
    sealed class Slot
    {
        public required Transform Transform;
        public required AnimatedProperty Property;
        public SkinnedMeshRenderer? Renderer;
        public float[] Final = [];
        public float[] Layer = [];
        public float LayerWeight;
        public bool Touched;
    }

    readonly Dictionary<(Transform, AnimatedProperty), Slot> slots = [];
    /// <summary>
    /// The same slots in the order they were first needed, which is the order Apply writes them.
    /// </summary>
    readonly List<Slot> order = [];
    float[] scratch = new float[8];

    /// <summary>Leaves out one track, such as the root's position under root motion.</summary>
    public (Transform Transform, AnimatedProperty Property)? Skip;

    /// <summary>
    /// Makes a new binding on each call, so every path is searched again; callers that play a clip
    /// for many frames should keep a ClipBinding.
    /// </summary>
    public void Add(Transform root, AnimationClip clip, float time, float weight) => Add(new ClipBinding(root, clip), time, weight);

    public void Add(ClipBinding binding, float time, float weight)
    {
        if (weight <= 0)
            return;
        var tracks = binding.Clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (binding.Target(i) is not { } target)
                continue;
            if (Skip is { } skip && skip.Transform == target && skip.Property == track.Property)
                continue;
            var slot = SlotFor(target, track.Property, track.Curve.Width);
            if (slot is null)
                continue;
            var width = Math.Min(track.Curve.Width, slot.Layer.Length);
            // Evaluate writes the curve's full width even when the slot takes fewer floats, so the
            // buffer must fit the curve and not the slot.
            if (scratch.Length < track.Curve.Width)
                scratch = new float[track.Curve.Width];
            var value = scratch.AsSpan(0, track.Curve.Width);
            track.Curve.Evaluate(time, value);
            if (track.Property == AnimatedProperty.LocalRotation && slot.LayerWeight > 0)
            {
                // Quaternions q and −q are the same turn: add on the side of what is there already.
                var dot = value[0] * slot.Layer[0] + value[1] * slot.Layer[1] + value[2] * slot.Layer[2] + value[3] * slot.Layer[3];
                // With 0.5 × (0, 0, 0, 1) already there, adding (0, 0, 0, −1) at 0.5 would cancel
                // to zero; the negated weight makes the sum (0, 0, 0, 1).
                if (dot < 0)
                    weight = -weight;
            }
            for (var c = 0; c < width; c++)
                slot.Layer[c] += value[c] * weight;
            slot.LayerWeight += Math.Abs(weight);
            // Undoes the sign change, which was meant for this track alone, before the next track
            // uses the weight.
            weight = Math.Abs(weight);
        }
    }

    Slot? SlotFor(Transform target, AnimatedProperty property, int width)
    {
        if (slots.TryGetValue((target, property), out var slot))
            return slot;
        var renderer = property == AnimatedProperty.BlendShapeWeights ? target.GetComponent<SkinnedMeshRenderer>() : null;
        if (property == AnimatedProperty.BlendShapeWeights && renderer is null)
            return null;
        // Morph weights are cut to what the renderer has, so the loops that read and write them
        // stay within its count. The first track to need the slot fixes the size.
        var size = property switch
        {
            AnimatedProperty.LocalRotation => 4,
            AnimatedProperty.BlendShapeWeights => Math.Min(width, renderer!.BlendShapeCount),
            _ => 3,
        };
        slot = new Slot { Transform = target, Property = property, Renderer = renderer, Final = new float[size], Layer = new float[size] };
        // Seeds Final with the object's own values, so a partly weighted layer blends from them
        // and not from zero.
        Read(slot);
        slots[(target, property)] = slot;
        order.Add(slot);
        return slot;
    }

    static void Read(Slot s)
    {
        var t = s.Transform;
        switch (s.Property)
        {
            case AnimatedProperty.LocalPosition: Write(s.Final, t.LocalPosition); break;
            case AnimatedProperty.LocalScale: Write(s.Final, t.LocalScale); break;
            case AnimatedProperty.LocalRotation:
                var q = t.LocalRotation;
                (s.Final[0], s.Final[1], s.Final[2], s.Final[3]) = (q.X, q.Y, q.Z, q.W);
                break;
            default:
                for (var i = 0; i < s.Final.Length; i++)
                    s.Final[i] = s.Renderer!.GetBlendShapeWeight(i);
                break;
        }
    }

    static void Write(float[] f, Vector3 v) => (f[0], f[1], f[2]) = (v.X, v.Y, v.Z);

    /// <summary>Lays what was added since the last call over the layers below, at the given weight.</summary>
    public void EndLayer(float layerWeight, bool additive = false)
    {
        foreach (var s in order)
        {
            // Properties this layer did not drive keep the result from below, and the division by
            // LayerWeight never meets zero.
            if (s.LayerWeight <= 0)
                continue;
            // Clips that add up to less than 1 cover the layers below only in part: a sum of 0.4
            // in a layer of weight 0.5 gives k = 0.2. A sum of 2 is capped at 1 and acts as a
            // plain average.
            var k = MathX.Clamp01(layerWeight) * Math.Min(s.LayerWeight, 1);
            var rotation = s.Property == AnimatedProperty.LocalRotation;
            if (rotation)
            {
                var dot = 0f;
                for (var c = 0; c < 4; c++)
                    dot += s.Layer[c] * s.Final[c];
                // Turns the layer's quaternion to the side of the pose below, so the blend takes
                // the short way round.
                if (dot < 0)
                {
                    for (var c = 0; c < 4; c++)
                        s.Layer[c] = -s.Layer[c];
                }
            }
            for (var c = 0; c < s.Final.Length; c++)
            {
                var layerValue = s.Layer[c] / s.LayerWeight;
                // For a position of 10 below, a layer value of 20 and k = 0.25, a normal layer
                // gives 12.5 and an additive one 15.
                s.Final[c] = additive ? s.Final[c] + layerValue * k : s.Final[c] + (layerValue - s.Final[c]) * k;
                s.Layer[c] = 0;
            }
            // Sum and weight both go back to zero so the next layer starts empty.
            s.LayerWeight = 0;
            s.Touched = true;
        }
    }

    /// <summary>Writes the blended pose to the objects.</summary>
    public void Apply()
    {
        // Lays down clips added without a closing EndLayer, at full weight. When every layer is
        // already closed this changes nothing.
        EndLayer(1);
        foreach (var s in order)
        {
            // Slots no layer has reached are not written, and an object that went away since it
            // was added is passed over.
            if (!s.Touched || !s.Transform.Exists())
                continue;
            var f = s.Final;
            switch (s.Property)
            {
                case AnimatedProperty.LocalPosition: s.Transform.LocalPosition = new Vector3(f[0], f[1], f[2]); break;
                case AnimatedProperty.LocalScale: s.Transform.LocalScale = new Vector3(f[0], f[1], f[2]); break;
                case AnimatedProperty.LocalRotation:
                    var q = new Quaternion(f[0], f[1], f[2], f[3]);
                    // Blending component by component does not keep unit length, so the result is
                    // normalised; one too short to have a direction becomes no rotation.
                    s.Transform.LocalRotation = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
                    break;
                default:
                    for (var i = 0; i < f.Length; i++)
                        s.Renderer!.SetBlendShapeWeight(i, f[i]);
                    break;
            }
        }
    }

    /// <summary>Forgets the pose so the next frame starts from the objects' values.</summary>
    public void Clear()
    {
        // Skip is not part of this and stays until the caller assigns it again.
        slots.Clear();
        order.Clear();
    }
}
