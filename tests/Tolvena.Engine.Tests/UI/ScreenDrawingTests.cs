/*
 * Draws overlay and world-space canvases through the real rendering path and reads pixels back,
 * then casts a ray at the same panel to see that tapping agrees with drawing. Both tests set the
 * screen to the GL surface's size and install the interface on the scene's engine before building
 * canvases. The GlContext comes from the xUnit collection.
 */
using Tolvena.Engine.Rendering;
using Tolvena.Engine.Tests.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.Engine.Tests.UI;

/// <summary>The interface drawn by the draw stage onto the real screen, over the 3D view.</summary>
[Collection(GlCollection.Name)]
public sealed class ScreenDrawingTests(GlContext gl)
{
    [Fact]
    public void Overlays_land_from_the_bottom_left_and_world_panels_through_the_camera()
    {
        using var scene = new RenderScene(gl);
        Screen.Set(GlContext.Width, GlContext.Height, 160);
        UiSystem.Install(scene.Test.Engine);

        var overlay = SceneObject.Create<RectTransform>("Overlay");
        overlay.AddComponent<Canvas>();
        // At constant pixel size one canvas unit is one pixel, so the corner positions below can
        // be read as pixels.
        overlay.AddComponent<CanvasScaler>(s => s.Mode = ScaleMode.ConstantPixelSize);
        // The position places the centre of the 16 × 16 square at (8, 8), so it covers 0 to 16
        // both ways: pixel (4, 4) is inside and (4, 60) is not.
        UiFixture.Rect("Corner", overlay, new Vector2(8, 8), new Vector2(16, 16), rt => rt.AnchorMin = rt.AnchorMax = Vector2.Zero)
            .AddComponent<Image>(i => i.Color = Color.Red);

        // A 1 × 1 panel at the origin, five units in front of the camera.
        var panel = SceneObject.Create<RectTransform>("Panel");
        var rt = (RectTransform)panel.Transform;
        rt.SizeDelta = new Vector2(100, 100);
        // 100 units × 0.01 make one world unit, so the panel reaches from -0.5 to 0.5. That is why
        // 0.4 is expected blue and 0.7 black.
        rt.LocalScale = new Vector3(0.01f);
        panel.AddComponent<Canvas>(c =>
        {
            c.RenderMode = RenderMode.WorldSpace;
            c.WorldCamera = scene.Camera;
        });
        UiFixture.Rect("Face", panel, Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>(i => i.Color = Color.Blue);

        scene.Draw();
        Assert.Equal(Color.Red, scene.Pixel(4, 4));
        Assert.Equal(Color.Black, scene.Pixel(4, 60));
        Assert.Equal(Color.Blue, scene.PixelAt(Vector3.Zero));
        Assert.Equal(Color.Blue, scene.PixelAt(new Vector3(0.4f, 0.4f, 0)));
        Assert.Equal(Color.Black, scene.PixelAt(new Vector3(0.7f, 0, 0)));
        // The world point is first projected to the screen, because the raycast takes a screen
        // position, as a finger would give. The y of -0.3 would expose a flipped axis only if it
        // left the panel; the check is that the face is the first hit.
        Assert.Equal("Face", EventSystem.Current.RaycastAll(scene.Camera.WorldToScreenPoint(new Vector3(0.3f, -0.3f, 0)).XY())[0].SceneObject.Name);
    }

    [Fact]
    public void A_world_panel_hung_under_a_plain_object_is_seen_and_tapped_through_the_main_camera()
    {
        using var scene = new RenderScene(gl);
        Screen.Set(GlContext.Width, GlContext.Height, 160);
        UiSystem.Install(scene.Test.Engine);
        // The tag is what lets a canvas without a WorldCamera find this camera.
        scene.Camera.SceneObject.Tag = Camera.MainCameraTag;

        // As content brings one: the panel's canvas names no camera, and a moved plain object holds it.
        var holder = new SceneObject("Content");
        holder.Transform.Position = new Vector3(0.5f, 0, 0);
        var panel = SceneObject.Create<RectTransform>("Panel", holder.Transform);
        var rt = (RectTransform)panel.Transform;
        rt.SizeDelta = new Vector2(100, 100);
        // Undoes the holder's 0.5, so the panel is centred on the origin again. Were the holder
        // ignored, the panel would span -1 to 0 and the tap at 0.3 would miss; were this offset
        // ignored, it would span 0 to 1 and 0.7 would be blue.
        rt.LocalPosition = new Vector3(-0.5f, 0, 0);
        rt.LocalScale = new Vector3(0.01f);
        panel.AddComponent<Canvas>(c => c.RenderMode = RenderMode.WorldSpace);
        UiFixture.Rect("Face", panel, Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>(i => i.Color = Color.Blue);

        scene.Draw();
        Assert.Equal(Color.Blue, scene.PixelAt(Vector3.Zero));
        Assert.Equal(Color.Black, scene.PixelAt(new Vector3(0.7f, 0, 0)));
        Assert.Equal("Face", EventSystem.Current.RaycastAll(scene.Camera.WorldToScreenPoint(new Vector3(0.3f, -0.3f, 0)).XY())[0].SceneObject.Name);
    }
}
