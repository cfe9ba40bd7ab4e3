using Silk.NET.OpenGL;
using SkiaSharp;

namespace Tolvena.Engine.Rendering;

/// <summary>
/// The OpenGL 3.3 context that the host made current, shared by the 3D renderer and by Skia, which draws
/// the interface on the same context. Whoever makes GL calls of their own resets Skia's view of the state.
/// Without a device (logic-only tests) the drawing stages do nothing.
/// </summary>
public sealed class GraphicsDevice : IDisposable
{
    static readonly PerRun<Holder> current = new(() => new Holder());

    sealed class Holder
    {
        public GraphicsDevice? Device;
    }

    GraphicsDevice(GL gl, GRContext skia, int width, int height)
    {
        Gl = gl;
        Skia = skia;
        Width = width;
        Height = height;
    }

    /// <summary>The device of the running engine, or null when it draws nothing.</summary>
    public static GraphicsDevice? Current => Runtime.HasCurrent ? current.Value.Device : null;

    public GL Gl { get; }

    public GRContext Skia { get; }

    /// <summary>Size of the default framebuffer in pixels.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Raised after the framebuffer changed size.</summary>
    public event Action? Resized;

    /// <summary>Wraps the current GL context; <paramref name="getProcAddress"/> finds GL functions by name.</summary>
    public static GraphicsDevice Create(Func<string, nint> getProcAddress, int width, int height)
    {
        var gl = GL.GetApi(name => getProcAddress(name));
        var version = gl.GetStringS(StringName.Version) ?? "";
        gl.GetInteger(GetPName.MajorVersion, out int major);
        gl.GetInteger(GetPName.MinorVersion, out int minor);
        if (major * 10 + minor < 33)
            throw new NotSupportedException($"OpenGL 3.3 is needed; this machine offers {version}");
        using var glInterface = GRGlInterface.Create(name => name.StartsWith("egl", StringComparison.Ordinal) ? 0 : getProcAddress(name))
            ?? throw new NotSupportedException("Skia could not use this OpenGL context");
        var skia = GRContext.CreateGl(glInterface) ?? throw new NotSupportedException("Skia could not use this OpenGL context");
        var device = new GraphicsDevice(gl, skia, width, height);
        current.Value.Device = device;
        return device;
    }

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height)
            return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        try { Resized?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "A resize listener failed"); }
    }

    /// <summary>Tells Skia that GL state was changed behind its back.</summary>
    public void ResetSkiaState() => Skia.ResetContext();

    /// <summary>A Skia surface over the default framebuffer, bottom-left origin as GL has it.</summary>
    public SKSurface CreateScreenSurface()
    {
        Gl.GetInteger(GetPName.DrawFramebufferBinding, out int framebuffer);
        Gl.GetInteger(GetPName.Samples, out int samples);
        const int stencil = 8;
        var info = new GRGlFramebufferInfo((uint)framebuffer, SKColorType.Rgba8888.ToGlSizedFormat());
        using var target = new GRBackendRenderTarget(Width, Height, samples, stencil, info);
        return SKSurface.Create(Skia, target, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888)
            ?? throw new InvalidOperationException("Skia could not draw on the screen");
    }

    /// <summary>Reads the default framebuffer as RGBA rows from the top, the way pictures are stored.</summary>
    public unsafe byte[] ReadScreen()
    {
        var pixels = new byte[Width * Height * 4];
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = pixels)
            Gl.ReadPixels(0, 0, (uint)Width, (uint)Height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        // GL rows start at the bottom.
        var row = Width * 4;
        var swap = new byte[row];
        for (var y = 0; y < Height / 2; y++)
        {
            var top = pixels.AsSpan(y * row, row);
            var bottom = pixels.AsSpan((Height - 1 - y) * row, row);
            top.CopyTo(swap);
            bottom.CopyTo(top);
            swap.CopyTo(bottom);
        }
        return pixels;
    }

    public void Dispose()
    {
        Skia.AbandonContext(false);
        Skia.Dispose();
        if (Runtime.HasCurrent && current.Value.Device == this)
            current.Value.Device = null;
    }
}
