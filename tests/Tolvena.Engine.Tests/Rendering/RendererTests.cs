/*
 * Checks cloning, materials, primitive meshes and camera mathematics on an engine without a
 * graphics device. Each test makes its own TestEngine, builds what it needs and inspects the
 * properties directly, with no frame drawn. The camera test goes from world to screen and back, so
 * the two directions must undo each other.
 */
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Tests.Rendering;

/// <summary>Renderer behaviour that needs no GL.</summary>
public sealed class RendererTests
{
    [Fact]
    public void Clones_keep_their_mesh_materials_and_text()
    {
        using var test = new TestEngine();
        var cube = Primitives.Create(PrimitiveType.Cube);
        var material = new Material("Unlit/Color") { Color = Color.Red };
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        var label = new SceneObject("Label").AddComponent<TextMesh>(t =>
        {
            t.Text = "Hi";
            t.Anchor = TextAnchor.LowerLeft;
        });

        var cubeCopy = SceneObject.Instantiate(cube);
        var labelCopy = SceneObject.Instantiate(label);
        // Mesh and material are shared by reference, while the text is compared by value.
        Assert.Same(cube.GetComponent<MeshFilter>()!.Mesh, cubeCopy.GetComponent<MeshFilter>()!.Mesh);
        Assert.Same(material, cubeCopy.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal("Hi", labelCopy.Text);
        Assert.Equal(label.Bounds, labelCopy.Bounds);
        Assert.Equal(Vector3.Zero, label.Bounds.Min); // anchored at its lower left corner
    }

    [Fact]
    public void Reading_Material_gives_the_renderer_its_own_copy()
    {
        using var test = new TestEngine();
        var a = Primitives.Create(PrimitiveType.Sphere).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Sphere).GetComponent<MeshRenderer>()!;
        // Reading Material swaps a copy in as the renderer's SharedMaterial, so the blue shows
        // there and the other sphere stays white. Later reads must return that same copy, not make
        // another.
        a.Material!.Color = Color.Blue;
        Assert.Equal(Color.Blue, a.SharedMaterial!.Color);
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
        Assert.Same(a.Material, a.Material);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube, 1, 1, 1)]
    [InlineData(PrimitiveType.Sphere, 1, 1, 1)]
    [InlineData(PrimitiveType.Capsule, 1, 2, 1)]
    [InlineData(PrimitiveType.Cylinder, 1, 2, 1)]
    [InlineData(PrimitiveType.Plane, 10, 0, 10)]
    [InlineData(PrimitiveType.Quad, 1, 1, 0)]
    public void Primitives_have_their_sizes_and_outward_clockwise_faces(PrimitiveType type, float x, float y, float z)
    {
        using var test = new TestEngine();
        var mesh = Primitives.GetMesh(type);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), mesh.Bounds.Size) < 1e-3f, mesh.Bounds.Size.ToString());
        // Read first, because RecalculateNormals sets mesh.Normals anew. A dot product above 0.5
        // means less than 60° between unit normals: enough to tell outward from inward where
        // smooth and flat normals differ.
        var stored = mesh.Normals!;
        mesh.RecalculateNormals();
        // Normals computed from clockwise winding agree with the shape's own outward normals.
        foreach (var i in mesh.Triangles.Distinct())
            Assert.True(Vector3.Dot(stored[i], mesh.Normals![i]) > 0.5f, $"vertex {i}: {stored[i]} against {mesh.Normals![i]}");
        if (type == PrimitiveType.Quad)
            Assert.Equal(-Vector3.UnitZ, stored[0]);
    }

    [Fact]
    public void Camera_points_and_rays_agree()
    {
        using var test = new TestEngine();
        var camera = new SceneObject("Eye").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1, 2, -3);
        camera.Transform.Rotation = QuaternionExtensions.FromEuler(10, 20, 0);
        foreach (var orthographic in new[] { false, true })
        {
            camera.Orthographic = orthographic;
            // Off the view axis and under a turned camera, so a swapped or flipped axis would
            // show.
            var world = camera.Transform.Position + camera.Transform.Forward * 4 + new Vector3(0.3f, -0.2f, 0.1f);
            // The result's Z carries the depth, which ScreenToWorldPoint needs to find the one
            // point on the ray.
            var screen = camera.WorldToScreenPoint(world);
            Assert.True(Vector3.Distance(world, camera.ScreenToWorldPoint(screen)) < 1e-3f);
            var ray = camera.ScreenPointToRay(screen);
            // The distance along the ray to the point nearest to world; it holds for a direction
            // of length 1.
            var along = Vector3.Dot(world - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
            var viewport = camera.WorldToViewportPoint(camera.Transform.Position + camera.Transform.Forward * 5);
            Assert.True(Vector3.Distance(new Vector3(0.5f, 0.5f, 5), viewport) < 1e-4f);
        }
    }
}
