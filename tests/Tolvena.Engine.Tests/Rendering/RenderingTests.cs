/*
 * Draws small scenes through a real GL context and judges the renderer by the pixels that come
 * back, by its draw count and by what it keeps or allocates. Outside GpuReleaseTests each test
 * opens a RenderScene and adds what it needs; those that look at pixels draw a frame and sample
 * it, comparing flat colours exactly and lit ones by brightness. The classes cover surfaces and
 * lights, text and other inputs, the release of textures, and the building of shaders.
 * GpuReleaseTests handles engine and device itself, since it has to look at textures after the
 * engine has stopped.
 */
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Tests.Rendering;

/// <summary>
/// Tests of one xUnit collection run one after another, which the shared GL context needs.
/// </summary>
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
        // The quad lies in the plane z = 0, so going d along the ray must give back its position.
        Assert.True(new Plane3(Vector3.UnitZ, 0).Raycast(ray, out var d));
        Assert.True(Vector3.Distance(ray.GetPoint(d), at) < 1e-3f);
    }

    [Fact]
    public void What_a_destroyed_object_drew_is_not_kept_by_the_renderer()
    {
        using var scene = new RenderScene(gl);
        // The quad and its material are held only by locals of DrawThenDestroy, which are gone
        // when it returns; a local here could keep the material alive through the collections.
        var material = DrawThenDestroy(scene);
        // These frames give the renderer the chance to drop what it listed for the destroyed quad.
        scene.Draw();
        scene.Draw();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes what became free only once finalizers had run.
        GC.Collect();
        Assert.False(material.IsAlive, "the material of a destroyed quad is still reachable");
    }

    /// <summary>
    /// Inlining would move the locals into the caller's frame and could keep the material reachable
    /// there.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference DrawThenDestroy(RenderScene scene)
    {
        var quad = RenderScene.Quad(Color.Red, Vector3.Zero);
        scene.Draw();
        Assert.Equal(Color.Red, scene.PixelAt(Vector3.Zero));
        var material = new WeakReference(quad.GetComponent<MeshRenderer>()!.SharedMaterial);
        EngineObject.Destroy(quad);
        return material;
    }

    [Fact]
    public void A_lit_sphere_is_brighter_on_the_side_of_the_light()
    {
        using var scene = new RenderScene(gl);
        Primitives.Create(PrimitiveType.Sphere).Transform.LocalScale = new Vector3(3);
        var sun = new SceneObject("Sun").AddComponent<Light>(l => l.Intensity = 2);
        sun.Transform.Rotation = QuaternionExtensions.LookRotation(-Vector3.UnitX); // shines towards −X: lights the +X side
        scene.Draw();
        // The sphere has radius 1.5 and both points lie √2 from its centre, just under the surface
        // that faces the camera.
        var lit = RenderScene.Brightness(scene.PixelAt(new Vector3(1, 0, -1)));
        var dark = RenderScene.Brightness(scene.PixelAt(new Vector3(-1, 0, -1)));
        Assert.True(lit > dark + 0.2f, $"lit {lit}, dark {dark}");
    }

    [Fact]
    public void A_mirrored_cube_looks_exactly_like_the_unmirrored_one()
    {
        using var scene = new RenderScene(gl);
        var cube = Primitives.Create(PrimitiveType.Cube);
        cube.Transform.LocalScale = new Vector3(2, 2, 3);
        cube.Transform.Rotation = QuaternionExtensions.FromEuler(20, 30, 0);
        var sun = new SceneObject("Sun").AddComponent<Light>(l => l.Intensity = 2);
        sun.Transform.Rotation = QuaternionExtensions.LookRotation(new Vector3(-1, -0.3f, 0.2f));
        scene.Draw();
        var plain = scene.Device.ReadScreen();
        var right = RenderScene.Brightness(scene.PixelAt(new Vector3(0.5f, 0, -1.2f)));
        var left = RenderScene.Brightness(scene.PixelAt(new Vector3(-0.5f, 0, -1.2f)));
        // Shows first that the light makes a difference, since two flat pictures would match
        // whatever the mirror did to the lighting.
        Assert.True(right > left + 0.1f, $"right {right}, left {left}");

        // Mirrored on its own X axis a box is the same box: same faces shown, lit from the same side.
        cube.Transform.LocalScale = new Vector3(-2, 2, 3);
        // The negative scale reverses the winding of the triangles; unless the renderer allows for
        // it, the cube's inner faces would show.
        scene.Draw();
        var mirrored = scene.Device.ReadScreen();
        // The largest difference in a single byte; up to 3 of 255 is accepted.
        var worst = plain.Zip(mirrored, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(worst <= 3, $"the pictures differ by up to {worst} in a channel");
    }

    [Fact]
    public void Ambient_light_comes_from_sky_above_and_ground_below()
    {
        using var scene = new RenderScene(gl);
        Primitives.Create(PrimitiveType.Sphere).Transform.LocalScale = new Vector3(3);
        RenderSettings.AmbientSkyColor = Color.Red;
        RenderSettings.AmbientEquatorColor = Color.Black;
        RenderSettings.AmbientGroundColor = Color.Blue;
        // No light is made and reflections are off, so the ambient colours alone reach the sphere;
        // a black equator keeps red and blue apart.
        RenderSettings.ReflectionIntensity = 0;
        scene.Draw();
        var top = scene.PixelAt(new Vector3(0, 1.3f, -0.5f));
        var bottom = scene.PixelAt(new Vector3(0, -1.3f, -0.5f));
        Assert.True(top.R > 0.5f && top.B < 0.1f, top.ToString());
        Assert.True(bottom.B > 0.5f && bottom.R < 0.1f, bottom.ToString());
    }

    [Theory]
    [InlineData(LightType.Spot)]
    [InlineData(LightType.Point)]
    public void Point_and_spot_lights_reach_only_their_cone_and_range(LightType type)
    {
        using var scene = new RenderScene(gl);
        scene.Camera.Transform.Position = new Vector3(0, 10, 0);
        // Looking straight down, the view is parallel to Y, so Z is given as the up direction.
        scene.Camera.Transform.Rotation = QuaternionExtensions.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        // With ambient and reflections off, the lamp is the only light, so floor it does not reach
        // is close to black.
        RenderSettings.AmbientIntensity = 0;
        RenderSettings.ReflectionIntensity = 0;
        Primitives.Create(PrimitiveType.Plane);
        var lamp = new SceneObject("Lamp").AddComponent<Light>(l =>
        {
            l.Type = type;
            l.Intensity = 8;
            l.Range = 3;
            l.SpotAngle = 40;
        });
        // From 2 up, a 40° cone has a radius of 2 × tan 20° ≈ 0.73 on the floor, so 1.6 is
        // outside. For the point light that spot is √(4 + 2.56) ≈ 2.56 away, within 3; x = 4 is
        // 4.47 away, beyond the range but still on the 10 unit floor.
        lamp.Transform.Position = new Vector3(0, 2, 0);
        lamp.Transform.Rotation = QuaternionExtensions.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        scene.Draw();
        Assert.True(RenderScene.Brightness(scene.PixelAt(Vector3.Zero)) > 0.3f, scene.PixelAt(Vector3.Zero).ToString());
        // 1.6 to the side: outside a 40° cone from 2 up, but within the point light's range.
        var side = RenderScene.Brightness(scene.PixelAt(new Vector3(1.6f, 0, 0)));
        if (type == LightType.Spot)
            Assert.True(side < 0.02f, side.ToString());
        else
            Assert.True(side > 0.05f, side.ToString());
        Assert.True(RenderScene.Brightness(scene.PixelAt(new Vector3(4, 0, 0))) < 0.02f); // beyond the range
    }

    [Fact]
    public void Transparent_surfaces_draw_back_to_front()
    {
        using var scene = new RenderScene(gl);
        // Made near first, so that drawing in creation order would put blue on top.
        RenderScene.Quad(Color.Red.WithAlpha(0.6f), new Vector3(0, 0, -1), "Unlit/Transparent");
        RenderScene.Quad(Color.Blue.WithAlpha(0.6f), new Vector3(0, 0, 1), "Unlit/Transparent");
        scene.Draw();
        // Blue goes down first and red covers it by 0.6, leaving red 0.6 and blue 0.6 × 0.4 =
        // 0.24.
        var c = scene.PixelAt(Vector3.Zero);
        Assert.True(c.R > c.B + 0.2f, c.ToString());
    }

    [Fact]
    public void A_stencil_mask_limits_what_a_later_surface_shows()
    {
        using var scene = new RenderScene(gl);
        var mask = RenderScene.Quad(Color.White, new Vector3(-0.5f, 0, -1));
        var m = mask.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // The mask must leave only its stencil mark: a colour would show, and a written depth at z
        // = −1 would hide the green quad behind it.
        m.ColorWrite = false;
        m.ZWrite = false;
        // Puts the mask ahead of the green quad, which tests the stencil values the mask has
        // written.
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
        // The green quad reaches x = 2, so black here comes from the stencil test alone.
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
        // The caster now stands over the spot that was clear, so the two points must swap.
        scene.Draw();
        Assert.Equal(Color.White, scene.PixelAt(Vector3.Zero));
        Assert.True(RenderScene.Brightness(scene.PixelAt(new Vector3(3, 0, 0))) < 0.7f);
    }

    [Fact]
    public void A_caster_beyond_the_shadow_distance_casts_no_shadow()
    {
        using var scene = new RenderScene(gl);
        scene.Camera.BackgroundColor = Color.White;
        scene.Camera.Transform.Position = new Vector3(0, 6, -6);
        scene.Camera.Transform.LookAt(Vector3.Zero);
        const int hidden = 8;
        scene.Camera.CullingMask = ~(1 << hidden);
        Primitives.Create(PrimitiveType.Plane).GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Unlit/ShadowOnly");
        var caster = Primitives.Create(PrimitiveType.Cube);
        caster.Layer = hidden;
        caster.Transform.Position = new Vector3(0, 1, 0);
        var sun = new SceneObject("Sun").AddComponent<Light>(l => l.Shadows = LightShadows.Soft);
        sun.Transform.Rotation = QuaternionExtensions.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

        // The nearest point of the cube is about 7.1 units from the camera.
        RenderSettings.ShadowDistance = 6.5f;
        scene.Draw();
        Assert.Equal(Color.White, scene.PixelAt(Vector3.Zero));
        // 8 takes in the cube at 7.1. The floor at the origin is √72 ≈ 8.5 away, beyond the limit,
        // and still gets its shadow: here the caster's distance decides, not the floor's.
        RenderSettings.ShadowDistance = 8;
        scene.Draw();
        Assert.True(RenderScene.Brightness(scene.PixelAt(Vector3.Zero)) < 0.7f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_render_texture_reads_back(int samples)
    {
        using var scene = new RenderScene(gl);
        using var target = new RenderTexture(32, 32, samples);
        // The camera now draws into the texture, so the result has to be read from there, not
        // through PixelAt.
        scene.Camera.TargetTexture = target;
        scene.Camera.BackgroundColor = Color.Green;
        RenderScene.Quad(Color.Red, Vector3.Zero);
        scene.Draw();
        using var copy = new Texture2D(32, 32);
        // With 4 samples a pixel the texture has to be resolved to one before it can be copied
        // out.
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
        // −1 has all 32 bits set, so layer 5 counts again; the red now seen shows that the mask
        // alone had hidden the quad.
        scene.Camera.CullingMask = -1;
        scene.Draw();
        Assert.Equal(Color.Red, scene.PixelAt(Vector3.Zero));
    }
}

[Collection(GlCollection.Name)]
public sealed class RenderingInputTests(GlContext gl)
{
    /// <summary>
    /// Without either keyword the transparent half must still be drawn white: this shader ignores
    /// alpha until alpha testing is on.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Alpha_testing_follows_material_and_global_keywords(bool onMaterial, bool global)
    {
        using var scene = new RenderScene(gl);
        // Left half opaque white, right half fully transparent.
        using var picture = new Texture2D(2, 1, [255, 255, 255, 255, 255, 255, 255, 0], mipmaps: false) { FilterMode = FilterMode.Point };
        var quad = RenderScene.Quad(Color.White, Vector3.Zero, "Unlit/Texture");
        quad.Transform.LocalScale = new Vector3(2, 2, 1);
        var material = quad.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.MainTexture = picture;
        if (onMaterial)
            material.EnableKeyword("_ALPHATEST_ON");
        if (global)
            Shader.EnableKeyword("_ALPHATEST_ON");
        scene.Draw();
        // The quad spans −1 to 1, so ±0.5 are the middles of the two texels.
        Assert.Equal(Color.White, scene.PixelAt(new Vector3(-0.5f, 0, 0)));
        Assert.Equal(onMaterial || global ? Color.Black : Color.White, scene.PixelAt(new Vector3(0.5f, 0, 0)));
    }

    [Fact]
    public void A_global_input_reaches_materials_that_do_not_set_it()
    {
        using var scene = new RenderScene(gl);
        var quad = Primitives.Create(PrimitiveType.Quad);
        quad.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Unlit/Color");
        // The material is given no colour of its own, so the global value has to be used before
        // the shader's default.
        Shader.SetGlobalColor("_Color", Color.Green);
        scene.Draw();
        Assert.Equal(Color.Green, scene.PixelAt(Vector3.Zero));
    }

    [Fact]
    public void Text_shows_its_glyphs_within_its_bounds_only()
    {
        using var scene = new RenderScene(gl);
        var text = new SceneObject("Label").AddComponent<TextMesh>(t =>
        {
            t.Text = "HH";
            t.CharacterSize = 1;
            t.Color = Color.Red;
        });
        scene.Draw();
        var bounds = text.Bounds;
        Assert.True(bounds.Size.X > 1 && MathF.Abs(bounds.Size.Y - 1) < 1e-4f, bounds.ToString());
        var min = scene.Camera.WorldToScreenPoint(bounds.Min);
        var max = scene.Camera.WorldToScreenPoint(bounds.Max);
        int inside = 0, outside = 0;
        for (var y = 0; y < GlContext.Height; y++)
        {
            for (var x = 0; x < GlContext.Width; x++)
            {
                var c = scene.Pixel(x, y);
                if (c == Color.Black)
                    continue;
                // Soft glyph edges mix red with black, so red may vary and only green and blue
                // have to stay near zero.
                Assert.True(c.G < 0.01f && c.B < 0.01f, c.ToString());
                // One pixel of slack allows for rounding at the edges of the bounds.
                if (x >= min.X - 1 && x <= max.X + 1 && y >= min.Y - 1 && y <= max.Y + 1)
                    inside++;
                else
                    outside++;
            }
        }
        // Guards the next check, which a blank screen would pass.
        Assert.True(inside > 20, $"{inside} red pixels");
        Assert.Equal(0, outside);
    }

    [Fact]
    public void Cameras_draw_in_order_of_depth_into_their_viewports()
    {
        using var scene = new RenderScene(gl);
        // Made after the full-screen camera but with a lower depth: drawing it last would leave only black.
        var inset = new SceneObject("Inset").AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Color.Green;
            c.Viewport = new Rect(0, 0, 0.5f, 1);
            c.Depth = 1;
        });
        // The lower depth draws first: this camera clears the whole screen to black, then the
        // inset, at depth 1, clears the left half to green.
        scene.Camera.Depth = 0;
        scene.Draw();
        Assert.Equal(Color.Green, scene.Pixel(10, 32));
        Assert.Equal(Color.Black, scene.Pixel(50, 32));
        // RenderScene tagged its own camera as main; the inset has no such tag.
        Assert.Same(scene.Camera, Camera.Main);
        Assert.Equal(2, Camera.AllCameras.Count);
        Assert.Equal(new Rect(0, 0, 32, 64), inset.PixelRect);
    }

    [Fact]
    public void What_lies_outside_the_view_is_not_drawn()
    {
        using var scene = new RenderScene(gl);
        RenderScene.Quad(Color.Red, Vector3.Zero);
        RenderScene.Quad(Color.Red, new Vector3(0, 0, -10)); // behind the camera
        RenderScene.Quad(Color.Red, new Vector3(40, 0, 0)); // far to the right
        scene.Draw();
        // Just the first quad is drawn, and clearing the screen does not count as a draw call.
        Assert.Equal(1, RenderSystem.DrawCalls);
    }

    [Fact]
    public void Skia_draws_sanely_after_the_renderer()
    {
        using var scene = new RenderScene(gl);
        var lit = Primitives.Create(PrimitiveType.Sphere);
        new SceneObject("Sun").AddComponent<Light>(l => l.Shadows = LightShadows.Soft);
        RenderScene.Quad(Color.Red.WithAlpha(0.5f), new Vector3(0, 0, -1), "Unlit/Transparent");
        // The frame leaves the renderer's depth, blend and shader state behind. Skia keeps its own
        // record of the GL state and draws wrongly if that no longer matches.
        scene.Test.Frame();
        using (var surface = scene.Device.CreateScreenSurface())
        {
            using var paint = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.Blue };
            surface.Canvas.DrawRect(0, 0, 16, 16, paint);
            surface.Flush();
        }
        // Skia queues its commands; without this flush the read could come before the rectangle is
        // drawn.
        scene.Device.Skia.Flush();
        var top = scene.Device.ReadScreen();
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, top[..4]); // Skia's origin is the top left of its surface
    }

    [Fact]
    public void A_frame_of_drawing_allocates_nothing()
    {
        using var scene = new RenderScene(gl);
        for (var i = 0; i < 6; i++)
            Primitives.Create(PrimitiveType.Cube).Transform.Position = new Vector3(i - 3, 0, 0);
        RenderScene.Quad(Color.Red.WithAlpha(0.5f), new Vector3(0, 0, -1), "Unlit/Transparent");
        new SceneObject("Label").AddComponent<TextMesh>(t => t.Text = "Hello");
        var sun = new SceneObject("Sun").AddComponent<Light>(l => l.Shadows = LightShadows.Soft);
        new SceneObject("Lamp").AddComponent<Light>(l => l.Type = LightType.Point);
        RenderSettings.Skybox = new Material("Skybox/Gradient");
        scene.Camera.ClearFlags = CameraClearFlags.Skybox;
        // The first frames may build programs, buffers and lists; only the drawing after them has
        // to be free of allocation.
        scene.Draw();
        scene.Draw();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Called directly, because the scene's Draw also runs the rest of the engine's frame and
        // reads the screen back, which are not measured here.
        RenderSystem.Draw();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

[Collection(GlCollection.Name)]
public sealed class GpuReleaseTests(GlContext gl)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Textures_are_released_by_their_owner_or_when_the_engine_stops(bool byEngine)
    {
        var test = new TestEngine();
        // The device outlives the engine, so GL can still be asked about the handles after the
        // engine is disposed.
        using var device = gl.CreateDevice();
        RenderSystem.Install(test.Engine);
        var picture = new Texture2D(4, 4);
        var target = new RenderTexture(8, 8);
        // Kept as plain numbers, since the textures themselves are gone when the handles are
        // checked.
        uint pictureHandle = picture.Handle, targetHandle = target.Handle;
        Assert.True(device.Gl.IsTexture(pictureHandle) && device.Gl.IsTexture(targetHandle));
        if (!byEngine)
        {
            picture.Dispose();
            target.Dispose();
        }
        // Runs in both cases: with byEngine it has to release the textures, otherwise it has to
        // cope with textures already released.
        test.Dispose();
        Assert.False(device.Gl.IsTexture(pictureHandle));
        Assert.False(device.Gl.IsTexture(targetHandle));
    }
}

[Collection(GlCollection.Name)]
public sealed class ShaderTests(GlContext gl)
{
    [Fact]
    public void Every_built_in_shader_builds_with_all_its_keywords_and_each_alone()
    {
        // Nothing is drawn, but building a program needs a device.
        using var scene = new RenderScene(gl);
        foreach (var name in Shader.BuiltinNames)
        {
            var shader = Shader.Find(name)!;
            Assert.Same(shader, Shader.Find(name));
            string[] all = [.. shader.Keywords, .. shader.Source.MapKeywords.Select(m => m.Keyword)];
            // For keywords A and B this gives [A], [B], [] and [A, B]: each alone, none, and all.
            var variants = all.Select(k => new[] { k }).Append([]).Append(all);
            foreach (var keywords in variants)
            {
                // A fresh material for each variant, so keywords do not add up from one to the
                // next.
                var material = new Material(shader);
                foreach (var k in keywords)
                    material.EnableKeyword(k);
                // The pattern fails for a null program as well as for a handle of 0.
                Assert.True(material.GetProgram() is { Handle: > 0 }, $"{name} with {string.Join(' ', keywords)}");
                Assert.True(material.GetCasterProgram() is { Handle: > 0 }, $"the shadow form of {name} with {string.Join(' ', keywords)}");
            }
        }
        Assert.Null(Shader.Find("No/Such"));
        Assert.Contains("Standard", Shader.BuiltinNames);
        Assert.True(Shader.Find("Standard")!.HasProperty("_Metallic"));
    }

    [Theory]
    [InlineData("Model/MetallicRoughness")]
    [InlineData("Model/Unlit")]
    public void A_map_is_looked_up_only_while_the_material_holds_it(string shaderName)
    {
        using var scene = new RenderScene(gl);
        var quad = RenderScene.Quad(Color.White, Vector3.Zero, shaderName);
        var material = quad.GetComponent<MeshRenderer>()!.SharedMaterial!;
        material.SetFloat("_Cull", 0);
        // The light shines the way the camera looks, onto the side of the quad that it sees.
        new SceneObject("Sun").AddComponent<Light>().Transform.Rotation = QuaternionExtensions.LookRotation(Vector3.UnitZ);
        scene.Draw();
        var plain = material.GetProgram();
        var white = scene.PixelAt(Vector3.Zero);

        using var red = new Texture2D(1, 1, [255, 0, 0, 255], mipmaps: false);
        material.SetTexture("_MainTex", red);
        scene.Draw();
        var mapped = scene.PixelAt(Vector3.Zero);
        // Setting the map alone has to switch the material to another program; the test enables no
        // keyword.
        Assert.NotSame(plain, material.GetProgram());
        Assert.True(mapped.R > 0.2f && mapped.G < 0.05f && mapped.B < 0.05f, $"with the red map: {mapped}");
        Assert.True(white.G > 0.2f && Math.Abs(white.R - white.G) < 0.05f, $"without a map: {white}");

        material.SetTexture("_MainTex", null);
        scene.Draw();
        // Taking the map away must give back the very same program object, not an equal one built
        // again, and the same pixel.
        Assert.Same(plain, material.GetProgram());
        Assert.Equal(white, scene.PixelAt(Vector3.Zero));
    }
}
