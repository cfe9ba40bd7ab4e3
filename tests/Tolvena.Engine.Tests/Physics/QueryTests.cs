/*
 * Checks raycasts, sphere casts and point queries against colliders placed by hand, so that each
 * expected distance follows from the geometry. A unit shape at the origin, for instance, is met at
 * 4.5 from 5 units away and at 9.5 from 10. The tests cover layer masks, the order and reach of
 * casts, scaled and mirrored shapes, and the 2D plane. Only the layer mask test steps the world
 * first; the others query colliders added a moment before.
 */
using Tolvena.Engine.Physics;
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Tests.Physics;

using Physics = Tolvena.Engine.Physics.Physics;

/// <summary>
/// The alias stands inside the namespace because the bare name Physics would otherwise mean the
/// namespace of these tests.
/// </summary>
public class QueryTests
{
    /// <summary>
    /// Near lies on layer 8, Far on layer 0 and nothing on layer 5. Hidden stands in front of both,
    /// at distance 7.5, and is passed over because the default mask leaves its layer out.
    /// </summary>
    [Theory]
    [InlineData(Physics.DefaultRaycastLayers, "Near", 9.5f)]
    [InlineData(1 << 0, "Far", 11.5f)]
    [InlineData(1 << 8, "Near", 9.5f)]
    [InlineData(1 << 5, null, 0f)]
    public void A_raycast_hits_the_nearest_collider_on_the_layers_of_its_mask(int mask, string? expected, float distance)
    {
        using var world = new PhysicsFixture();
        var hidden = PhysicsFixture.Box("Hidden", new Vector3(0, 0, -2), Vector3.One);
        hidden.Layer = Physics.IgnoreRaycastLayer;
        PhysicsFixture.Box("Near", Vector3.Zero, Vector3.One).Layer = 8;
        PhysicsFixture.Box("Far", new Vector3(0, 0, 2), Vector3.One, body: true).GetComponent<Rigidbody>()!.UseGravity = false;
        world.Step();

        // Cast off centre, so the x and y of the hit point are checked as well as its z.
        var found = Physics.Raycast(new Ray(new Vector3(0.2f, 0.1f, -10), Vector3.UnitZ), out var hit, 100, mask);

        Assert.Equal(expected is not null, found);
        if (expected is null)
            return;
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(0.2f, 0.1f, distance - 10), hit.Point);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(expected == "Far", hit.Rigidbody is not null);
    }

    [Fact]
    public void RaycastAll_lists_every_hit_nearest_first_and_distance_limits_the_cast()
    {
        using var world = new PhysicsFixture();
        for (var i = 0; i < 3; i++)
            PhysicsFixture.Box("Box" + i, new Vector3(0, 0, i * 2), Vector3.One);

        var hits = Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.UnitZ);
        Assert.Equal(["Box0", "Box1", "Box2"], hits.Select(h => h.SceneObject.Name));
        // Box0's face is 4.5 away, 0.1 beyond the limit.
        Assert.False(Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 4.4f));

        // A ball that passes beside a box still meets it.
        Assert.False(Physics.Raycast(new Vector3(0.8f, 0, -5), Vector3.UnitZ, out _));
        // The gap to the box is 0.8 − 0.5 = 0.3. A ball of radius 0.5 touches the edge when its
        // centre is still √(0.25 − 0.09) = 0.4 short of the face, at 4.5 − 0.4 = 4.1.
        Assert.True(Physics.SphereCast(new Vector3(0.8f, 0, -5), 0.5f, Vector3.UnitZ, out var swept));
        Assert.Equal("Box0", swept.SceneObject.Name);
        Assert.InRange(swept.Distance, 4.0f, 4.5f);
    }

    /// <summary>
    /// The distance is 10 less the half length along X: 0.5 × 3 for box, sphere and hull, and 3 for
    /// the capsule.
    /// </summary>
    [Theory]
    [InlineData("box", 10 - 1.5f)]
    [InlineData("sphere", 10 - 1.5f)]
    [InlineData("capsule", 10 - 3f)]
    [InlineData("hull", 10 - 1.5f)]
    public void Each_shape_takes_its_size_from_the_absolute_world_scale(string shape, float distance)
    {
        using var world = new PhysicsFixture();
        // Mirrored and scaled by 3 along X, the ray's axis, and by 1 across it.
        var root = new SceneObject("Root");
        root.Transform.LocalScale = new Vector3(-3, 1, 1);
        var o = new SceneObject("Shape", root.Transform);
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "sphere": o.AddComponent<SphereCollider>(); break;
            case "capsule": o.AddComponent<CapsuleCollider>(c => { c.Direction = 0; c.Radius = 0.5f / 3; }); break;
            default: o.AddComponent<MeshCollider>(c => { c.SharedMesh = Primitives.GetMesh(PrimitiveType.Cube); c.Convex = true; }); break;
        }

        // A little off the axis, round ends are met slightly later than at the tip; the tolerance
        // of 0.02 covers that. The second ray checks the opposite side.
        Assert.True(Physics.Raycast(new Vector3(-10, 0.01f, 0.02f), Vector3.UnitX, out var hit));
        Assert.Equal(distance, hit.Distance, 0.02f);
        Assert.True(Physics.Raycast(new Vector3(10, 0.01f, 0.02f), -Vector3.UnitX, out hit));
        Assert.Equal(distance, hit.Distance, 0.02f);
    }

    [Fact]
    public void A_mesh_collider_is_hit_on_its_triangles_and_stays_outward_under_a_mirror()
    {
        using var world = new PhysicsFixture();
        var root = new SceneObject("Root");
        root.Transform.LocalScale = new Vector3(-1, 1, 1);
        var ramp = new SceneObject("Ramp", root.Transform);
        ramp.AddComponent<MeshCollider>(c => c.SharedMesh = Primitives.GetMesh(PrimitiveType.Cube));

        // Its faces are hit from outside only; a mirror that turned them over would swap the two.
        Assert.True(Physics.Raycast(new Vector3(0.1f, 5, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Equal(4.5f, hit.Distance, 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // This ray starts inside and goes up, so it meets the top face from behind and must miss.
        Assert.False(Physics.Raycast(new Vector3(0.1f, 0.1f, 0.2f), Vector3.UnitY, out _));
    }

    [Fact]
    public void Raycasts_in_the_plane_find_two_d_colliders_by_layer()
    {
        using var world = new PhysicsFixture();
        var near = new SceneObject("Near");
        near.AddComponent<CircleCollider2D>();
        near.Layer = 8;
        var far = new SceneObject("Far");
        far.Transform.Position = new Vector3(3, 0, 0);
        far.AddComponent<PolygonCollider2D>(c => c.Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)]);

        Assert.True(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, out var hit));
        Assert.Equal("Near", hit.SceneObject.Name);
        Assert.Equal(4.5f, hit.Distance, 1e-3f);
        Assert.True(Vector2.Distance(-Vector2.UnitX, hit.Normal) < 1e-3f);
        // Mask 1 is layer 0 alone, so the ray passes through Near.
        Assert.True(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX, out hit, 100, 1));
        Assert.Equal("Far", hit.SceneObject.Name);
        Assert.Equal(7.5f, hit.Distance, 1e-3f);
        Assert.Equal(2, Physics2D.RaycastAll(new Vector2(-5, 0), Vector2.UnitX).Length);
        // This point is 0.57 from Far's centre, beyond a circle of 0.5 but inside the square's
        // corner.
        Assert.Equal("Far", Physics2D.OverlapPoint(new Vector2(3.4f, 0.4f))?.SceneObject.Name);
    }
}
