/*
 * Sets up one engine, device and camera for a rendering test and turns world positions into
 * colours. Objects are added after construction; Draw runs a frame and stores the screen, and
 * Pixel and PixelAt read that stored copy, so a change shows only after another Draw. Dispose also
 * fails the test if the engine has collected errors.
 */
using Tolvena.Engine.Rendering;

namespace Tolvena.Engine.Tests.Rendering;

/// <summary>An engine with a graphics device over the test context, a camera at (0, 0, −5) looking along +Z, and pixel reads.</summary>
public sealed class RenderScene : IDisposable
{
    public readonly TestEngine Test = new();
    public readonly GraphicsDevice Device;
    public readonly Camera Camera;
    byte[] screen = [];

    public RenderScene(GlContext gl)
    {
        Device = gl.CreateDevice();
        RenderSystem.Install(Test.Engine);
        var eye = new SceneObject("Eye") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0, 0, -5);
        Camera = eye.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Color.Black;
        });
    }

    public static SceneObject Quad(Color color, Vector3 position, string shader = "Unlit/Color")
    {
        var quad = Primitives.Create(PrimitiveType.Quad);
        quad.Transform.Position = position;
        var material = new Material(shader) { Color = color };
        quad.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return quad;
    }

    /// <summary>Runs a frame and reads the screen back.</summary>
    public void Draw()
    {
        Test.Frame();
        screen = Device.ReadScreen();
        Assert.Equal(Silk.NET.OpenGL.GLEnum.NoError, Device.Gl.GetError());
    }

    /// <summary>The colour at a pixel counted from the bottom left.</summary>
    public Color Pixel(int x, int y)
    {
        // The bytes start with the top row, four to a pixel, so y is turned over: on a 64 × 64
        // screen Pixel(0, 0) reads from byte 63 × 64 × 4 = 16128.
        var i = ((GlContext.Height - 1 - y) * GlContext.Width + x) * 4;
        return Color.FromBytes(screen[i], screen[i + 1], screen[i + 2], screen[i + 3]);
    }

    public Color PixelAt(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return Pixel((int)p.X, (int)p.Y);
    }

    public static float Brightness(Color c) => (c.R + c.G + c.B) / 3;

    public void Dispose()
    {
        Assert.Empty(Test.Errors);
        // The engine goes first, while the device is still there to release its textures.
        Test.Dispose();
        Device.Dispose();
    }
}
