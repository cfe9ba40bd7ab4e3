/*
 * Draws one frame of an imported sketch on a real graphics device and compares single pixels with
 * expected colours. The strokes are written to a glb file and imported through the same
 * SketchEngine that renders them, so writer, importer and shaders all have to agree. Renderer and
 * camera must be in place before the frame runs, and the screen is read only after it. Expected
 * points are given in world space and turned into pixels through the camera.
 */
using Tolvena.Engine.Rendering;

namespace Strokeline.Tests;

[Collection(GlCollection.Name)]
public sealed class RenderTests(GlContext gl) : IDisposable
{
    readonly SketchEngine test = new();
    GraphicsDevice? device;

    public void Dispose()
    {
        // The engine goes before the device it draws with. The device is null when the test failed
        // before creating it.
        test.Dispose();
        device?.Dispose();
    }

    [Fact]
    public void An_imported_sketch_draws_its_brush_and_its_template_strokes_in_their_colours()
    {
        device = gl.CreateDevice();
        RenderSystem.Install(test.Engine);
        Shader.EnableKeyword(StrokelineSettings.kLinearTargetKeyword);
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 0, -5);
        var camera = eye.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Color.Black;
        });
        // Every brush of the catalogue, in a row along the top, so that each of its shaders is built and drawn.
        var brushes = StrokelineSettings.Instance.BrushManifest.AllBrushes;
        // Stroke i stands at x = -2.5 + 0.6 * i, so the first three are at -2.5, -1.9 and -1.3.
        // They lie between y 2.1 and 2.6, clear of the pixels sampled at y 0.
        var row = brushes.Select((b, i) => new Stroke(b.m_Guid, Sketches.Line(new(-2.5f + i * 0.6f, 2.1f, 0), new(-2.5f + i * 0.6f, 2.6f, 0), 3),
            Color.White, 0.3f, b.m_IsParticle ? StrokeShape.Particles : b.m_DurableName == "Tube" ? StrokeShape.Tube : StrokeShape.Ribbon));
        // The second stroke carries a fresh guid that no catalogue brush has, which makes it the
        // template stroke. The row follows these two.
        var path = test.WriteFile("sketch.glb", SketchWriter.WriteGlb([
            new Stroke(Sketches.Brush("Flat"), Sketches.Line(new(-1, -2, 0), new(-1, 2, 0), 6), new Color(0.5f, 0, 0), 0.8f),
            new Stroke(Guid.NewGuid(), Sketches.Line(new(1, -2, 0), new(1, 2, 0), 6), Color.Green, 0.8f),
            .. row,
        ]));
        var result = test.Import(path, GltfImportOptions.Default with { recenter = false });
        // Experiences are mirrored on X, as the app shows them.
        result.root.Transform.LocalScale = new Vector3(-1, 1, 1);

        test.Frame();
        var screen = device.ReadScreen();
        Assert.Equal(Silk.NET.OpenGL.GLEnum.NoError, device.Gl.GetError());
        Color At(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            // Screen points count y from the bottom while the pixel rows start at the top, so y is
            // flipped: p.Y = 0 lands in row Height - 1. Each pixel takes four bytes.
            var i = ((GlContext.Height - 1 - (int)p.Y) * GlContext.Width + (int)p.X) * 4;
            return Color.FromBytes(screen[i], screen[i + 1], screen[i + 2], screen[i + 3]);
        }

        // The mirroring puts the brush stroke painted at x = -1 at x = 1, and the template stroke
        // at x = -1.
        var brush = At(new Vector3(1, 0, 0));
        // Painted sRGB 128 is read as linear 0.216 and written out as sRGB 128 again.
        Assert.True(Math.Abs(brush.R - 0.5f) < 0.03f && brush.G < 0.05f && brush.B < 0.05f, $"brush stroke {brush}");
        var template = At(new Vector3(-1, 0, 0));
        Assert.True(template.G > 0.15f && template.G > 3 * template.R && template.G > 3 * template.B, $"template stroke {template}");
        // The strokes are 0.8 wide around x = -1 and x = 1, so the origin shows only background.
        Assert.Equal(Color.Black, At(new Vector3(0, 0, 0)));
        Assert.Empty(test.Errors);
    }
}
