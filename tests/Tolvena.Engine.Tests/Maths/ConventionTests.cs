/*
 * Pins down the engine's rotation conventions by turning known axes through FromEuler and Rotate,
 * and by comparing whole rotations by the angle between them, since different Euler triples can
 * describe the same rotation.
 */
namespace Tolvena.Engine.Tests.Maths;

public class ConventionTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]
    public void Rotations_turn_forward_the_left_handed_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = QuaternionExtensions.FromEuler(x, y, z).Rotate(Space.Forward);
        Assert.Equal(fx, forward.X, 4);
        Assert.Equal(fy, forward.Y, 4);
        Assert.Equal(fz, forward.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 0, 0)]
    [InlineData(89.9f, 45, 0)]
    [InlineData(300, 10, 170)]
    public void Euler_angles_read_back_in_range_and_give_the_same_rotation(float x, float y, float z)
    {
        var q = QuaternionExtensions.FromEuler(x, y, z);
        var e = q.ToEuler();
        foreach (var v in new[] { e.X, e.Y, e.Z })
            Assert.InRange(v, 0, 360);
        Assert.True(q.AngleTo(QuaternionExtensions.FromEuler(e)) < 0.05f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = QuaternionExtensions.FromEuler(90, 90, 0);
        // The right factor acts first. Up is tipped by X to (0, 0, 1), then swung by Y to (1, 0,
        // 0); the other order would leave up.X at 0.
        var expected = QuaternionExtensions.FromEuler(0, 90, 0) * QuaternionExtensions.FromEuler(90, 0, 0);
        Assert.True(q.AngleTo(expected) < 0.01f);
        var up = q.Rotate(Space.Up);
        Assert.Equal(1, up.X, 4);
    }
}
