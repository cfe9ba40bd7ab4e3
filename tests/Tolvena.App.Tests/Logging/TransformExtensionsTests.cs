/*
 * Tests the transform helpers that measure an object with its children and that reset its pose.
 * Each test builds a small tree from Cube in a fresh TestEngine, and the expected boxes follow
 * from the cube positions. Dispose stops the engine after each test, since xUnit creates a new
 * instance of the class per test.
 */
using Tolvena.App.Core;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Tests.Logging;

public sealed class TransformExtensionsTests : IDisposable
{
    readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Makes a cube with edges of length 1 centred on its position, so it reaches 0.5 to each side.
    /// The position is relative to the parent, if there is one.
    /// </summary>
    static SceneObject Cube(string name, Vector3 at, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<MeshFilter>().Mesh = Primitives.GetMesh(PrimitiveType.Cube);
        o.AddComponent<MeshRenderer>();
        o.Transform.LocalPosition = at;
        return o;
    }

    [Fact]
    public void Bounds_enclose_every_active_renderer_below_and_an_object_without_any_gives_the_empty_box()
    {
        var root = new SceneObject("Root");
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), root.Transform.GetBounds());

        root.Transform.Position = new Vector3(10, 0, 0);
        Cube("A", new Vector3(0, 0, 0), root.Transform);
        Cube("B", new Vector3(3, 0, 0), root.Transform);
        Cube("Hidden", new Vector3(0, 50, 0), root.Transform).SetActive(false);
        var box = root.Transform.GetBounds();
        // With the root at x = 10, A spans 9.5 to 10.5 and B 12.5 to 13.5. The inactive cube would
        // have pushed the top up to 50.5.
        Assert.Equal(new Vector3(9.5f, -0.5f, -0.5f), box.Min);
        Assert.Equal(new Vector3(13.5f, 0.5f, 0.5f), box.Max);
    }

    [Fact]
    public void Measuring_unturned_gives_the_box_of_the_unturned_object_and_leaves_its_rotation_as_it_was()
    {
        var root = Cube("Root", Vector3.Zero);
        Cube("Arm", new Vector3(2, 0, 0), root.Transform);
        var turned = QuaternionExtensions.FromEuler(0, 90, 0);
        root.Transform.Rotation = turned;

        var box = root.Transform.GetBounds(ignoreRotation: true);
        // Unturned, the root spans -0.5 to 0.5 and the arm 1.5 to 2.5, which makes 3 along X. The
        // quarter turn lays that length along Z, as the last assert shows.
        Assert.Equal(3, box.Size.X, 4);
        Assert.Equal(1, box.Size.Z, 4);
        // A dot product near 1 means the same rotation, with room for rounding.
        Assert.True(Quaternion.Dot(turned, root.Transform.Rotation) > 0.9999f);
        Assert.Equal(3, root.Transform.GetBounds().Size.Z, 4);
    }

    [Fact]
    public void Reset_and_the_scene_pose()
    {
        var t = new SceneObject("T").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalRotation = QuaternionExtensions.FromEuler(10, 20, 30);
        t.LocalScale = new Vector3(2, 2, 2);
        t.Reset(resetScale: false);
        Assert.Equal((Vector3.Zero, Quaternion.Identity, new Vector3(2, 2, 2)), (t.LocalPosition, t.LocalRotation, t.LocalScale));
        t.Reset();
        Assert.Equal(Vector3.One, t.LocalScale);

        // The scene pose is not the neutral one: it mirrors X and turns half a circle about Y.
        t.ResetAsScene();
        Assert.Equal(new Vector3(-1, 1, 1), t.LocalScale);
        Assert.Equal(180, t.LocalEulerAngles.Y, 3);
    }
}
