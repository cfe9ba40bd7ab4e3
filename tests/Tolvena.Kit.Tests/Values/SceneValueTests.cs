/*
 * Checks the holders that point at something in the scene: a renderer's material slot, a camera's
 * conversion, a scene object and a UI graphic. Each test builds the real object, hands it to a
 * holder and then acts through the holder, checking the effect on the object itself. The holders
 * also have to cope with what does not fit, such as a slot outside the range, a missing camera, an
 * unknown component name or a graphic that takes no texture. The resets depend on the holder
 * having noted the material before it first replaced it.
 */
using Tolvena.Kit;

namespace Tolvena.Kit.Tests.Values;

public class SceneValueTests
{
    [Fact]
    public void A_renderer_holder_uses_the_first_slot_for_an_index_outside_and_resets_to_the_first_material()
    {
        using var run = new TestEngine();
        Material Named(string name) => new("Unlit/Color") { Name = name };
        var renderer = new SceneObject("mesh").AddComponent<MeshRenderer>();
        var (a, b, c) = (Named("a"), Named("b"), Named("c"));
        renderer.SharedMaterials = [a, b, c];
        var holder = Wiring.Add<RendererReferenceHolder>("holder", h =>
        {
            h.SetNewTargetRenderer(renderer);
            // The renderer has slots 0 to 2, so index 5 falls back to slot 0.
            h.SetTargetMaterialIndex(5);
        });
        Assert.Same(a, holder.GetMaterial);

        // Two replacements in a row check that the reset returns to the material from before the
        // first one, not to x.
        holder.SetNewMaterial(Named("x"));
        holder.SetNewMaterial(Named("y"));
        Assert.Equal("y", renderer.SharedMaterials[0]!.Name);
        Assert.Equal("y", holder.GetMaterial!.Name);
        holder.ResetToInitialMaterial();
        Assert.Same(a, renderer.SharedMaterials[0]);

        holder.SetTargetMaterialIndex(1);
        // The material holder takes the material of the slot chosen just before, and its text is
        // the material's name.
        var materials = Wiring.Add<MaterialReferenceHolder>("material", m => m.SetNewTargetMaterial(holder));
        Assert.Equal("b", materials.GetString);
    }

    [Fact]
    public void A_viewport_holder_projects_with_its_camera_and_selects_its_conversion_by_name()
    {
        using var run = new TestEngine();
        Screen.Set(400, 800, 160);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var view = Wiring.Add<CameraViewPortVectorHolder>("view", v =>
        {
            v.SetTargetCamera(camera);
            v.SetViewPortVector(new Vector3(0, 0, 5));
            v.ChangeViewportTypeByEnumIndex(1);
        });
        // The point lies five units straight ahead of a camera at the origin, so it lands in the
        // middle of the view, 0.5,0.5, and keeps its depth of 5.
        var point = view.GetVector!.Value;
        Assert.Equal(0.5f, point.X, 4);
        Assert.Equal(0.5f, point.Y, 4);
        Assert.Equal("(0.50, 0.50, 5.00)", view.GetString);

        view.ChangeViewportTypeByEnumName("screentoworldpoint");
        Assert.Equal(CameraRaycastViewTypes.ScreenToWorldPoint, view.raycastViewportType);
        view.ChangeViewportTypeByEnumName("ScreenPointToRay");
        // A conversion that yields a ray has no point to give and answers zero, whereas a missing
        // camera below answers null.
        Assert.Equal(Vector3.Zero, view.GetVector);
        // The cast picks the overload that takes a camera.
        view.SetTargetCamera((Camera)null!);
        Assert.Null(view.GetVector);
        Assert.Equal("", view.GetString);
    }

    [Fact]
    public void A_scene_object_holder_renames_moves_and_switches_the_object_it_references()
    {
        using var run = new TestEngine();
        var target = new SceneObject("target");
        var child = new SceneObject("child", target.Transform);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var holder = Wiring.Add<SceneObjectReferenceHolder>("holder", h => h.SetNewValue(target));

        var rename = new PersistentEvent();
        // The event finds Rename by its name and passes the text, the way wired content calls it.
        rename.WireText(holder, nameof(SceneObjectReferenceHolder.Rename), "renamed");
        rename.Invoke();
        Assert.Equal("renamed", target.Name);

        // The reset clears the local position, so the target lands on its new parent at 0,10,0.
        // The offset set next is added to that.
        holder.SetParentAndReset(parent.Transform);
        Assert.Equal(new Vector3(0, 10, 0), target.Transform.Position);
        holder.SetLocalPosition(Wiring.VectorHolder("offset", new Vector3(1, 0, 0)));
        Assert.Equal(new Vector3(1, 10, 0), target.Transform.Position);
        holder.TransformDetachChildren();
        Assert.Null(child.Transform.Parent);

        var light = target.AddComponent<Light>();
        // PointLight and Light both lead to the same component. The second call flips its state,
        // so it comes back on.
        holder.DisableComponent("PointLight");
        Assert.False(light.Enabled);
        holder.ReverseComponentEnabledState("Light");
        Assert.True(light.Enabled);
        holder.AddComponent(nameof(TimerLoop));
        Assert.NotNull(target.GetComponent<TimerLoop>());
        holder.EnableComponent("NoSuchComponent");
        Assert.Contains(run.Logged, l => l.Message == "Error: No Attached Component Found For NoSuchComponent");
        // The calls by component name share one controller on the holder's own object instead of
        // adding another each time.
        Assert.Single(holder.SceneObject.Components.OfType<ComponentControllerModule>());

        holder.SetActive(false);
        Assert.False(target.ActiveSelf);
    }
}

public class UiGraphicTests
{
    [Fact]
    public void A_ui_holder_sets_colour_and_a_raw_image_texture_and_leaves_other_graphics_alone()
    {
        using var run = new TestEngine();
        // Starting from black shows that setting a texture leaves the colour as it was.
        var raw = SceneObject.Create<Tolvena.Engine.UI.RectTransform>("raw").AddComponent<Tolvena.Engine.UI.RawImage>(r => r.Color = Color.Black);
        var holder = Wiring.Add<UIRendererReferenceHolder>("holder", h => h.SetNewTargetRenderer(raw));
        var texture = new Texture2D(2, 1, [255, 0, 0, 255, 0, 0, 255, 255], mipmaps: false);
        holder.SetTexture(Wiring.Add<Texture2DReferenceHolder>("texture", t => t.SetNewTargetTexture(texture)));
        Assert.Same(texture, holder.GetTexture);
        Assert.Equal(Color.Black, raw.Color);
        Assert.NotNull(raw.Texture!.GetImage(null));

        holder.SetColor(Wiring.Add<ColorReferenceHolder>("colour", c => c.SetNewTargetColor(Color.White)));
        Assert.Equal(Color.White, raw.Color);

        var image = SceneObject.Create<Tolvena.Engine.UI.RectTransform>("image").AddComponent<Tolvena.Engine.UI.Image>();
        // A holder with no graphic assigned finds the one on its own object.
        var beside = image.SceneObject.AddComponent<FloatReferenceHolder>();
        Assert.Same(image, beside.GetUIRenderer);
        holder.SetNewTargetRenderer(image);
        // An Image takes no texture here, so the call has no effect and the getter answers null.
        holder.SetTexture(texture);
        Assert.Null(holder.GetTexture);

        // A graphic takes a material, reports it, and goes back to having none.
        var tint = new Material("Unlit/Color") { Color = new Color(1, 0, 0, 1) };
        holder.SetNewMaterial(tint);
        Assert.Equal((tint, tint.Shader), (image.Material, holder.GetShader));
        // The image had no material before the first change, so resetting it means going back to
        // null.
        holder.ResetToInitialMaterial();
        Assert.Null(image.Material);
    }
}
