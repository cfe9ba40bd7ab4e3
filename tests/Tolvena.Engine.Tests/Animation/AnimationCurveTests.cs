/*
 * Checks animation from single curves up to whole models: AnimationCurve.Evaluate for each
 * interpolation, AnimationClip.WrapTime for the wrap modes, and a GLB file parsed, instantiated
 * and played. The expected numbers come from the interpolation formulas. The model test repeats
 * the same motions with X mirrored, which shows that import converts the keys as well as the
 * nodes.
 */
using SharpGLTF.Schema2;
using Tolvena.Engine.Animation;
using Tolvena.Engine.Models;
using Tolvena.Engine.Tests.Models;

namespace Tolvena.Engine.Tests.Animation;

using Animation = Tolvena.Engine.Animation.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// At 0.25 the cubic gives 3 × 0.0625 − 2 × 0.015625 = 0.15625 of the way, so 1.5625. Step
    /// keeps the earlier key until the next one is reached, and times outside the keys take the
    /// nearest end.
    /// </summary>
    [Theory]
    // Keys 0 → 0 and 1 → 10; cubic with flat tangents eases in and out (3u² − 2u³).
    [InlineData(Interpolation.Step, 0.25f, 0f)]
    [InlineData(Interpolation.Step, 0.99f, 0f)]
    [InlineData(Interpolation.Step, 1f, 10f)]
    [InlineData(Interpolation.Linear, 0.25f, 2.5f)]
    [InlineData(Interpolation.CubicSpline, 0.25f, 1.5625f)]
    [InlineData(Interpolation.CubicSpline, 0.5f, 5f)]
    [InlineData(Interpolation.Linear, -3f, 0f)]
    [InlineData(Interpolation.Linear, 7f, 10f)]
    public void Curves_interpolate_by_their_mode(Interpolation mode, float time, float expected)
    {
        // A cubic curve stores three numbers per key: in-tangent, value, out-tangent. The other
        // modes store just the value.
        float[] values = mode == Interpolation.CubicSpline ? [0, 0, 0, 0, 10, 0] : [0, 10];
        var curve = new AnimationCurve([0, 1], values, 1, mode);
        var result = new float[1];
        curve.Evaluate(time, result);
        Assert.Equal(expected, result[0], 3);
    }

    [Fact]
    public void Cubic_tangents_are_per_second_and_rotations_stay_unit()
    {
        // A slope of 10 a second at both ends over a two-second span is a straight line.
        var curve = new AnimationCurve([0, 2], [10, 0, 10, 10, 20, 10], 1, Interpolation.CubicSpline);
        var r = new float[1];
        curve.Evaluate(0.5f, r);
        // The tangents have to be multiplied by the two-second span. At a quarter of it the sum is
        // 3.125 + 2.8125 − 0.9375 = 5, while unscaled tangents would give 4.0625.
        Assert.Equal(5, r[0], 3);
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var turn = new AnimationCurve([0, 1], [0, 0, 0, 1, quarter.X, quarter.Y, quarter.Z, quarter.W], 4, Interpolation.Linear, isRotation: true);
        var q = new float[4];
        turn.Evaluate(0.5f, q);
        var half = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        Assert.Equal(half.Y, q[1], 4);
        // Blending the components without normalising would leave a squared length of about 0.85
        // halfway through a quarter turn.
        Assert.Equal(1, q[0] * q[0] + q[1] * q[1] + q[2] * q[2] + q[3] * q[3], 4);
    }

    /// <summary>
    /// The clip is 2 s long. Loop takes 2.5 to 0.5. PingPong runs back after 2, so 2.5 becomes 1.5,
    /// and starts over after 4, so 4.5 becomes 0.5. The last two rows clamp to the ends.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 2.5, 0.5f)]
    [InlineData(WrapMode.PingPong, 2.5, 1.5f)]
    [InlineData(WrapMode.PingPong, 4.5, 0.5f)]
    [InlineData(WrapMode.ClampForever, 7.0, 2f)]
    [InlineData(WrapMode.Once, -1.0, 0f)]
    public void Wrap_modes_map_time_into_the_clip(WrapMode mode, double time, float expected)
    {
        var clip = new AnimationClip("c") { WrapMode = mode };
        // Nothing sets the clip's length directly; it follows from the track's last key at 2 s.
        clip.AddTrack("", AnimatedProperty.LocalPosition, new AnimationCurve([0, 2], [0, 0, 0, 2, 0, 0], 3, Interpolation.Linear));
        Assert.Equal(expected, clip.WrapTime(time), 4);
    }

    /// <summary>A node moved along X from 0 to 1 over one second, with one interpolation, written by the format's own writer.</summary>
    static byte[] MovingNode(bool cubic, bool linear)
    {
        var m = GltfFixtures.Empty(out var node, "Mover");
        var animation = m.CreateAnimation("Move");
        // When cubic is set, the linear argument has no effect. The tuples hold in-tangent, value
        // and out-tangent, with flat tangents that ease the move in and out.
        if (cubic)
            animation.CreateTranslationChannel(node, new Dictionary<float, (Vector3, Vector3, Vector3)> { [0] = (Vector3.Zero, Vector3.Zero, Vector3.Zero), [1] = (Vector3.Zero, Vector3.UnitX, Vector3.Zero) });
        else
            animation.CreateTranslationChannel(node, new Dictionary<float, Vector3> { [0] = Vector3.Zero, [1] = Vector3.UnitX }, linear);
        // The rotation is linear in each case, so one expected turn serves all rows.
        animation.CreateRotationChannel(node, new Dictionary<float, Quaternion> { [0] = Quaternion.Identity, [1] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1) }, true);
        return m.WriteGLB().ToArray();
    }

    /// <summary>
    /// After 0.25 s, step is still at 0, linear has gone 0.25 and the cubic 0.15625.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(false, true, -0.25f)]
    [InlineData(true, false, -0.15625f)]
    public void Model_animations_play_with_their_interpolation_in_engine_space(bool cubic, bool linear, float expectedX)
    {
        using var test = new TestEngine();
        AnimationSystem.Install(test.Engine);
        using var model = GltfModel.Parse(MovingNode(cubic, linear));
        var root = model.Instantiate();
        var mover = root.Transform.Find("Mover")!;
        // No Play call comes before this: an instantiated model starts its animation on its own.
        test.Frames(15, 1.0 / 60);
        // X is mirrored on import: the node moves towards −X.
        Assert.Equal(expectedX, mover.LocalPosition.X, 3);
        // A turn about +Y in the model's space is one about −Y here.
        var expected = Quaternion.CreateFromAxisAngle(-Vector3.UnitY, 0.25f);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product near 1 means the turns agree.
        Assert.True(Math.Abs(Quaternion.Dot(expected, mover.LocalRotation)) > 0.9999f, mover.LocalRotation.ToString());
    }
}
