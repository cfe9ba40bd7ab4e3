/*
 * Checks that a shadow follows the visible part of a picture, for alpha-tested, blended and video
 * materials. Stage builds the scene: a quad on a layer the camera skips, a floor that shows only
 * shadow, and a sun above, so a dark pixel on the floor is shadow. The tests draw it and sample
 * the floor at x = −1 and x = 1, below the middles of the picture's left and right halves.
 */
using Tolvena.Engine.Rendering;
using Tolvena.Engine.Video;

namespace Tolvena.Engine.Tests.Rendering;

/// <summary>Cut-out, keyed, masked and blended surfaces cast the shadow of what they show, not of their quad.</summary>
[Collection(GlCollection.Name)]
public sealed class AlphaShadowTests(GlContext gl)
{
    static readonly Color Red = Color.Red, Clear = Color.Clear, White = Color.White, Black = Color.Black;

    /// <summary>
    /// The number is the texture's width; its height is the pixel count divided by it. In the
    /// masked rows half of the texture is the mask: with width 4 the right two pixels, with width 2
    /// the bottom row, white showing the picture and black hiding it.
    /// </summary>
    public static TheoryData<string, string?, int, Color[]> Surfaces => new()
    {
        // Each shows its left half and nothing on its right (pixels row by row from the bottom).
        { "Model/Unlit", "_ALPHATEST_ON", 2, [Red, Clear] },
        { "Unlit/Transparent", "_ALPHABLEND_ON", 2, [Red, Red.WithAlpha(0.1f)] },
        { VideoShaders.Unlit, null, 2, [Red, Clear] },
        { VideoShaders.ChromaKey, null, 2, [Red, Color.Green] },
        { VideoShaders.MaskedLeftRight, null, 4, [Red, Red, White, Black] },
        { VideoShaders.MaskedUpDown, null, 2, [White, Black, Red, Red] },
    };

    /// <summary>A 4 × 4 quad lying 1 above a shadow-only floor under a sun straight above; only its shadow is drawn.</summary>
    static Texture2D Stage(RenderScene scene, string shader, string? keyword, int width, Color[] pixels)
    {
        // Must come before the material is made, which names its shader by string.
        VideoShaders.Register();
        scene.Camera.BackgroundColor = White;
        scene.Camera.Transform.Position = new Vector3(0, 6, -6);
        scene.Camera.Transform.LookAt(Vector3.Zero);
        const int hidden = 8;
        scene.Camera.CullingMask = ~(1 << hidden);
        Primitives.Create(PrimitiveType.Plane).GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Unlit/ShadowOnly");
        // Point filtering keeps neighbouring texels from blending, which would smear the picture's
        // edge and the mask.
        var texture = new Texture2D(width, pixels.Length / width, mipmaps: false) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        for (var i = 0; i < pixels.Length; i++)
            texture.SetPixel(i % width, i / width, pixels[i]);
        var quad = Primitives.Create(PrimitiveType.Quad);
        quad.Layer = hidden;
        quad.Transform.Position = new Vector3(0, 1, 0);
        // A quarter turn about X points the quad's −Z face up and leaves its X axis alone, so the
        // picture's left half lies at negative x.
        quad.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        quad.Transform.LocalScale = new Vector3(4, 4, 1);
        var material = new Material(shader) { MainTexture = texture };
        if (keyword is not null)
            material.EnableKeyword(keyword);
        quad.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        var sun = new SceneObject("Sun").AddComponent<Light>(l => l.Shadows = LightShadows.Soft);
        sun.Transform.Rotation = QuaternionExtensions.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        return texture;
    }

    /// <summary>
    /// Where no shadow falls the white background shows, with brightness 1.
    /// </summary>
    static bool Shaded(RenderScene scene, float x) => RenderScene.Brightness(scene.PixelAt(new Vector3(x, 0, 0))) < 0.7f;

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Only_the_shown_half_casts_a_shadow(string shader, string? keyword, int width, Color[] pixels)
    {
        using var scene = new RenderScene(gl);
        Stage(scene, shader, keyword, width, pixels);
        scene.Draw();
        Assert.True(Shaded(scene, -1), $"no shadow under the shown half: {scene.PixelAt(new Vector3(-1, 0, 0))}");
        Assert.False(Shaded(scene, 1), $"a shadow under the empty half: {scene.PixelAt(new Vector3(1, 0, 0))}");
    }

    [Fact]
    public void The_shadow_follows_new_frames_of_the_picture()
    {
        using var scene = new RenderScene(gl);
        var frame = Stage(scene, VideoShaders.ChromaKey, null, 2, [Red, Color.Green]);
        scene.Draw();
        Assert.True(Shaded(scene, -1));
        // The next frame of the video: the firefly has flown to the other side.
        frame.SetPixel(0, 0, Color.Green);
        frame.SetPixel(1, 0, Red);
        // Nothing but SetPixel tells the renderer of the change; the next frame's shadow must pick
        // it up.
        scene.Draw();
        Assert.False(Shaded(scene, -1));
        Assert.True(Shaded(scene, 1));
    }
}
