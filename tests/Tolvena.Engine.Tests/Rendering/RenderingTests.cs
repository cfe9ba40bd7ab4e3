using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Tests.Rendering;

[Collection(GlCollection.Name)]
public sealed class RenderingTests(GlContext gl)
{
    [Fact]
    public void An_unlit_quad_lands_where_the_camera_says()
    {
        using var scene = new RenderScene(gl);
        var at = new Vector3(1, 0.5f, 0);
        RenderScene.Quad(Color.Red, at);
        scene.Draw();
        Assert.Equal(Color.Red, scene.PixelAt(at));
        Assert.Equal(Color.Black, scene.PixelAt(-at));
        // The ray through that pixel comes back to the quad.
        var ray = scene.Camera.ScreenPointToRay(scene.Camera.WorldToScreenPoint(at).XY());
        Assert.True(new Plane3(Vector3.UnitZ, 0).Raycast(ray, out var d));
        Assert.True(Vector3.Distance(ray.GetPoint(d), at) < 1e-3f);
    }

    [Fact]
    public void A_lit_sphere_is_brighter_on_the_side_of_the_light()
    {
        using var scene = new RenderScene(gl);
        Primitives.Create(PrimitiveType.Sphere).Transform.LocalScale = new Vector3(3);
        var sun = new SceneObject("Sun").AddComponent<Light>(l => l.Intensity = 2);
        sun.Transform.Rotation = QuaternionExtensions.LookRotation(-Vector3.UnitX); // shines towards −X: lights the +X side
        scene.Draw();
        var lit = RenderScene.Brightness(scene.PixelAt(new Vector3(1, 0, -1)));
        var dark = RenderScene.Brightness(scene.PixelAt(new Vector3(-1, 0, -1)));
        Assert.True(lit > dark + 0.2f, $"lit {lit}, dark {dark}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_mirrored_cube_is_lit_and_culled_like_an_unmirrored_one(float mirror)
    {
        using var scene = new RenderScene(gl);
        var cube = Primitives.Create(PrimitiveType.Cube);
        cube.Transform.LocalScale = new Vector3(2 * mirror, 2, 2);
        cube.Transform.Rotation = QuaternionExtensions.FromEuler(20, 30, 0);
        var sun = new SceneObject("Sun").AddComponent<Light>(l => l.Intensity = 2);
        sun.Transform.Rotation = QuaternionExtensions.LookRotation(new Vector3(-1, -0.3f, 0.2f));
        scene.Draw();
        // Sample the faces the camera sees; the mirror image of a cube is the same cube.
        var right = scene.PixelAt(new Vector3(0.5f, 0, -1.2f));
        var left = scene.PixelAt(new Vector3(-0.5f, 0, -1.2f));
        var top = scene.PixelAt(new Vector3(0, 0.9f, -1.2f));
        foreach (var c in new[] { right, left, top })
            Assert.NotEqual(Color.Black, c);
        Assert.True(RenderScene.Brightness(right) > RenderScene.Brightness(left), $"right {right}, left {left}");
    }

    [Fact]
    public void Transparent_surfaces_draw_back_to_front()
    {
        using var scene = new RenderScene(gl);
        // Made near first, so that drawing in creation order would put blue on top.
        RenderScene.Quad(Color.Red.WithAlpha(0.6f), new Vector3(0, 0, -1), "Unlit/Transparent");
        RenderScene.Quad(Color.Blue.WithAlpha(0.6f), new Vector3(0, 0, 1), "Unlit/Transparent");
        scene.Draw();
        var c = scene.PixelAt(Vector3.Zero);
        Assert.True(c.R > c.B + 0.2f, c.ToString());
    }

    [Fact]
    public void A_stencil_mask_limits_what_a_later_surface_shows()
    {
        using var scene = new RenderScene(gl);
        var mask = RenderScene.Quad(Color.White, new Vector3(-0.5f, 0, -1));
        var m = mask.GetComponent<MeshRenderer>()!.SharedMaterial!;
        m.ColorWrite = false;
        m.ZWrite = false;
        m.RenderQueue = 1900;
        m.StencilRef = 1;
        m.StencilPass = StencilOp.Replace;
        var inside = RenderScene.Quad(Color.Green, new Vector3(0, 0, 0));
        inside.Transform.LocalScale = new Vector3(4, 4, 1);
        var g = inside.GetComponent<MeshRenderer>()!.SharedMaterial!;
        g.StencilRef = 1;
        g.StencilCompare = CompareFunction.Equal;
        scene.Draw();
        Assert.Equal(Color.Green, scene.PixelAt(new Vector3(-0.5f, 0, 0)));
        Assert.Equal(Color.Black, scene.PixelAt(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void The_shadow_only_floor_darkens_under_a_caster_and_is_clear_elsewhere()
    {
        using var scene = new RenderScene(gl);
        scene.Camera.BackgroundColor = Color.White;
        scene.Camera.Transform.Position = new Vector3(0, 6, -6);
        scene.Camera.Transform.LookAt(Vector3.Zero);
        const int hidden = 8;
        scene.Camera.CullingMask = ~(1 << hidden); // the caster itself is not drawn, only its shadow
        var floor = Primitives.Create(PrimitiveType.Plane);
        floor.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Unlit/ShadowOnly");
        var caster = Primitives.Create(PrimitiveType.Cube);
        caster.Layer = hidden;
        caster.Transform.Position = new Vector3(0, 1, 0);
        var sun = new SceneObject("Sun").AddComponent<Light>(l => l.Shadows = LightShadows.Soft);
        sun.Transform.Rotation = QuaternionExtensions.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        scene.Draw();
        Assert.True(RenderScene.Brightness(scene.PixelAt(Vector3.Zero)) < 0.7f, scene.PixelAt(Vector3.Zero).ToString());
        Assert.Equal(Color.White, scene.PixelAt(new Vector3(3, 0, 0)));

        // Moving the caster redraws the shadow.
        caster.Transform.Position = new Vector3(3, 1, 0);
        scene.Draw();
        Assert.Equal(Color.White, scene.PixelAt(Vector3.Zero));
        Assert.True(RenderScene.Brightness(scene.PixelAt(new Vector3(3, 0, 0))) < 0.7f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_render_texture_reads_back(int samples)
    {
        using var scene = new RenderScene(gl);
        using var target = new RenderTexture(32, 32, samples);
        scene.Camera.TargetTexture = target;
        scene.Camera.BackgroundColor = Color.Green;
        RenderScene.Quad(Color.Red, Vector3.Zero);
        scene.Draw();
        using var copy = new Texture2D(32, 32);
        copy.ReadPixels(target, new Rect(0, 0, 32, 32));
        Assert.Equal(Color.Red, copy.GetPixel(16, 16));
        Assert.Equal(Color.Green, copy.GetPixel(1, 1));
    }

    [Fact]
    public void A_culling_mask_hides_a_layer()
    {
        using var scene = new RenderScene(gl);
        var quad = RenderScene.Quad(Color.Red, Vector3.Zero);
        quad.Layer = 5;
        scene.Camera.CullingMask = ~(1 << 5);
        scene.Draw();
        Assert.Equal(Color.Black, scene.PixelAt(Vector3.Zero));
        scene.Camera.CullingMask = -1;
        scene.Draw();
        Assert.Equal(Color.Red, scene.PixelAt(Vector3.Zero));
    }
}
