/*
 * Renders the video shaders onto a quad and reads single pixels back to check masking, colour
 * keying and fading. Each test opens a RenderScene on the shared GL context, puts a tiny picture
 * on a quad with Screen, draws, and samples world positions. The quad spans -2 to 2 on both axes,
 * so a point at -1 or 1 is the middle of one half. Where a shader lets nothing through, the black
 * background shows.
 */
using Tolvena.Engine.Rendering;
using Tolvena.Engine.Tests.Rendering;
using Tolvena.Engine.Video;

namespace Tolvena.Engine.Tests.Video;

/// <summary>
/// Tests in one xUnit collection share the GL context and do not run in parallel with each other.
/// </summary>
[Collection(GlCollection.Name)]
public class VideoShaderTests(GlContext gl)
{
    static readonly Color White = Color.White, Black = Color.Black;

    /// <summary>A 4 × 4 unit quad facing the camera, showing a point-filtered picture given row by row from the bottom.</summary>
    static Material Screen(string shader, int width, Color[] pixels)
    {
        // The shaders are registered before the material below asks for one by name.
        VideoShaders.Register();
        // The height follows from the pixel count: 8 pixels at width 4 make 2 rows. Point
        // filtering keeps neighbouring colours from blending at the sampled spots.
        var texture = new Texture2D(width, pixels.Length / width, mipmaps: false) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        for (var i = 0; i < pixels.Length; i++)
            texture.SetPixel(i % width, i / width, pixels[i]);
        var quad = Primitives.Create(PrimitiveType.Quad);
        quad.Transform.LocalScale = new Vector3(4, 4, 1);
        var material = new Material(shader) { MainTexture = texture };
        quad.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return material;
    }

    static void Near(Color expected, Color actual)
    {
        // Takes the largest difference of the three colour channels and ignores alpha. The limit
        // of 0.03 is between 7 and 8 steps of an 8-bit channel.
        var off = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(off < 0.03f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Left_right_shows_the_left_half_through_the_right_half_mask()
    {
        using var scene = new RenderScene(gl);
        // The picture is red and blue, the mask white and black. At x = -1 red meets white and
        // shows; at x = 1 blue meets black and vanishes.
        Screen(VideoShaders.MaskedLeftRight, 4, [Color.Red, Color.Blue, White, Black, Color.Red, Color.Blue, White, Black]);
        scene.Draw();
        Near(Color.Red, scene.PixelAt(new Vector3(-1, 0, 0)));
        Near(Black, scene.PixelAt(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void Up_down_shows_the_upper_half_through_the_lower_half_mask()
    {
        using var scene = new RenderScene(gl);
        // Rows run from the bottom, so the first two are the mask and the last two the picture. At
        // y = -1 the white mask row lets the red one through.
        Screen(VideoShaders.MaskedUpDown, 2, [White, White, Black, Black, Color.Red, Color.Red, Color.Blue, Color.Blue]);
        scene.Draw();
        Near(Color.Red, scene.PixelAt(new Vector3(0, -1, 0)));
        Near(Black, scene.PixelAt(new Vector3(0, 1, 0)));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, true, false)]   // green key: the green half goes, the red stays
    [InlineData(1f, 0f, 0f, false, true)]   // red key: the other way round
    public void Chroma_key_removes_the_key_colour_only(float r, float g, float b, bool greenGoes, bool redGoes)
    {
        using var scene = new RenderScene(gl);
        var material = Screen(VideoShaders.ChromaKey, 2, [Color.Green, Color.Red]);
        material.SetColor("_KeyColor", new Color(r, g, b, 1));
        scene.Draw();
        Near(greenGoes ? Black : Color.Green, scene.PixelAt(new Vector3(-1, 0, 0)));
        Near(redGoes ? Black : Color.Red, scene.PixelAt(new Vector3(1, 0, 0)));
    }

    [Theory]
    [InlineData(null, false)] // the defaults keep a pale green
    [InlineData(0.45f, true)] // a wider chroma difference takes it too
    public void Chroma_difference_widens_what_is_removed(float? difference, bool removed)
    {
        using var scene = new RenderScene(gl);
        var pale = new Color(0.4f, 0.7f, 0.4f, 1);
        var material = Screen(VideoShaders.ChromaKey, 2, [pale, Color.Red]);
        material.SetColor("_KeyColor", Color.Green);
        // With null the shader's own default stays in force, which is what the first case tests.
        if (difference is { } d)
            material.SetFloat("_DChroma", d);
        scene.Draw();
        var left = scene.PixelAt(new Vector3(-1, 0, 0));
        // A kept pale green reads about 0.7 in its green channel, a removed one is nearly black.
        Assert.True(removed ? RenderScene.Brightness(left) < 0.02f : left.G > 0.6f, left.ToString());
        Near(Color.Red, scene.PixelAt(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void The_plain_video_fades_with_its_colour_alpha()
    {
        using var scene = new RenderScene(gl);
        var material = Screen(VideoShaders.Unlit, 1, [Color.Red]);
        material.Color = new Color(1, 1, 1, 0.5f);
        scene.Draw();
        // Half of red over a black background gives 0.5 in the red channel.
        Near(new Color(0.5f, 0, 0, 1), scene.PixelAt(Vector3.Zero));
    }
}
