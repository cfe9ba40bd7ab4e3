using Tolvena.Engine.Models;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.Tests.Rendering;

namespace Tolvena.Engine.Tests.Models;

[Collection(GlCollection.Name)]
public sealed class ModelDrawingTests(GlContext gl)
{
    /// <summary>The four quadrant colours of the screen's middle, in reading order (top left first).</summary>
    static Color[] Quadrants(RenderScene scene)
    {
        const int c = GlContext.Width / 2, d = 6;
        return [scene.Pixel(c - d, c + d), scene.Pixel(c + d, c + d), scene.Pixel(c - d, c - d), scene.Pixel(c + d, c - d)];
    }

    static void AssertReadsRightWayRound(RenderScene scene, int[]? order = null)
    {
        var seen = Quadrants(scene);
        order ??= [0, 1, 2, 3];
        for (var i = 0; i < 4; i++)
        {
            var expected = GltfFixtures.ReadingOrder[order[i]];
            Assert.True(Math.Abs(seen[i].R - expected.R) < 0.1f && Math.Abs(seen[i].G - expected.G) < 0.1f && Math.Abs(seen[i].B - expected.B) < 0.1f,
                $"Quadrant {i} shows {seen[i]}, not {expected}: the page reads {string.Join(", ", seen)}");
        }
    }

    [Fact]
    public void Lettering_reads_the_right_way_round_under_the_experience_mirrors()
    {
        using var scene = new RenderScene(gl);
        // An experience root: turned to face the viewer and mirrored on X; the model's holder mirrors back.
        var experience = new SceneObject("Experience");
        experience.Transform.LocalRotation = QuaternionExtensions.FromEuler(0, 180, 0);
        experience.Transform.LocalScale = new Vector3(-1, 1, 1);
        var holder = new SceneObject("GLB");
        holder.Transform.SetParent(experience.Transform, false);
        holder.Transform.LocalScale = new Vector3(-1, 1, 1);
        using var model = GltfModel.Parse(GltfFixtures.LetteredSquare());
        model.Instantiate(holder.Transform);
        scene.Draw();
        AssertReadsRightWayRound(scene);
    }

    [Fact]
    public void Lettering_reads_the_right_way_round_from_the_front_of_a_bare_model()
    {
        using var scene = new RenderScene(gl);
        // The model's front faces +Z once imported: look at it from there.
        scene.Camera.Transform.Position = new Vector3(0, 0, 5);
        scene.Camera.Transform.Rotation = QuaternionExtensions.FromEuler(0, 180, 0);
        using var model = GltfModel.Parse(GltfFixtures.LetteredSquare());
        model.Instantiate();
        scene.Draw();
        AssertReadsRightWayRound(scene);
    }

    [Theory]
    // Half a picture along: the quadrants swap sideways; a half turn about the picture's corner: they swap both ways.
    [InlineData(0.5f, 0f, 0f, new[] { 1, 0, 3, 2 })]
    [InlineData(0f, 0.5f, 0f, new[] { 2, 3, 0, 1 })]
    [InlineData(0f, 0f, MathF.PI, new[] { 3, 2, 1, 0 })]
    // A quarter turn: each point (u, v) shows the picture at (v, 1 − u).
    [InlineData(0f, 0f, MathF.PI / 2, new[] { 2, 0, 3, 1 })]
    public void A_texture_transform_moves_the_picture_as_authored(float x, float y, float rotation, int[] order)
    {
        using var scene = new RenderScene(gl);
        scene.Camera.Transform.Position = new Vector3(0, 0, 5);
        scene.Camera.Transform.Rotation = QuaternionExtensions.FromEuler(0, 180, 0);
        using var model = GltfModel.Parse(GltfFixtures.LetteredSquare(new Vector2(x, y), rotation));
        model.Instantiate();
        scene.Draw();
        AssertReadsRightWayRound(scene, order);
    }

    [Fact]
    public void A_bone_bends_its_part_of_the_mesh_on_the_gpu()
    {
        using var scene = new RenderScene(gl);
        using var model = GltfModel.Parse(GltfFixtures.TwoBoneColumn());
        var root = model.Instantiate();
        root.Transform.Position = new Vector3(0, -1, 0);
        scene.Draw();
        var top = new Vector3(0, 0.8f, 0);
        var right = new Vector3(1.2f, 0.8f, 0);
        Assert.True(RenderScene.Brightness(scene.PixelAt(top)) > 0.9f);
        Assert.True(RenderScene.Brightness(scene.PixelAt(right)) < 0.1f);
        // The upper bone moves 1.5 to the viewer's right, taking the top row with it: at 0.8 of the way up the column sits 1.2 across.
        root.Transform.Find("Rig/Lower/Upper")!.Position += new Vector3(1.5f, 0, 0);
        scene.Draw();
        Assert.True(RenderScene.Brightness(scene.PixelAt(right)) > 0.9f, "the upper part did not follow its bone");
        Assert.True(RenderScene.Brightness(scene.PixelAt(new Vector3(0, -0.5f, 0))) > 0.9f, "the lower part moved");
    }

    [Fact]
    public void A_bent_mesh_casts_its_bent_shadow_and_redraws_it_when_bones_move()
    {
        using var scene = new RenderScene(gl);
        scene.Camera.Transform.Position = new Vector3(0, 8, 0);
        scene.Camera.Transform.Rotation = QuaternionExtensions.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        const int hidden = 8;
        scene.Camera.CullingMask = ~(1 << hidden); // only the shadow is seen, dark on white
        scene.Camera.BackgroundColor = Color.White;
        var floor = Primitives.Create(Tolvena.Engine.Rendering.PrimitiveType.Plane);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial = new Tolvena.Engine.Rendering.Material("Unlit/ShadowOnly");
        var sun = new SceneObject("Sun").AddComponent<Light>(l => l.Shadows = LightShadows.Soft);
        sun.Transform.Rotation = QuaternionExtensions.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        using var model = GltfModel.Parse(GltfFixtures.TwoBoneColumn());
        var root = model.Instantiate();
        foreach (var t in root.GetComponentsInChildren<Transform>())
            t.SceneObject.Layer = hidden;
        // The column lies flat at a height of 1, along Z.
        root.Transform.Position = new Vector3(0, 1, 0);
        root.Transform.Rotation = QuaternionExtensions.FromEuler(90, 0, 0);
        static float Darkest(RenderScene s, float x) => Math.Min(RenderScene.Brightness(s.PixelAt(new Vector3(x, 0, 1))), RenderScene.Brightness(s.PixelAt(new Vector3(x, 0, -1))));
        scene.Draw();
        Assert.True(Darkest(scene, 0) < 0.7f, "no shadow under the column");
        Assert.True(Darkest(scene, 3) > 0.9f);
        // Only the skeleton moves: the renderer stays where it is.
        root.Transform.Find("Rig/Lower")!.Position += new Vector3(3, 0, 0);
        scene.Draw();
        Assert.True(Darkest(scene, 3) < 0.7f, "the shadow did not follow the bones");
        Assert.True(Darkest(scene, 0) > 0.9f);
    }
}
