/*
 * Gives cameras an off-screen picture that can then be sampled like any texture. The constructor
 * only checks and stores the size; the GL objects are made by Upload, which the two framebuffer
 * properties call when first read. Cameras draw into DrawFramebuffer, and Resolve then copies the
 * samples into the texture when there are several per pixel. ReleaseGpu deletes the objects and
 * sets their names to 0.
 */
using Silk.NET.OpenGL;

namespace Tolvena.Engine.Rendering;

/// <summary>
/// A texture that cameras draw into: a colour texture with a depth and stencil buffer. With several samples,
/// drawing goes to a multisampled buffer that is resolved into the texture after each camera.
/// </summary>
public sealed class RenderTexture : Texture
{
    /// <summary>
    /// 0 means not made. The three ms names stay 0 when there is one sample per pixel, and
    /// DrawFramebuffer and Resolve go by that.
    /// </summary>
    uint framebuffer, depthStencil, msFramebuffer, msColor, msDepthStencil;

    public RenderTexture(int width, int height, int antiAliasing = 1)
    {
        if (width <= 0 || height <= 0 || width > Texture2D.MaxSide || height > Texture2D.MaxSide)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture of {width}×{height} pixels cannot be made");
        Width = width;
        Height = height;
        // Out-of-range counts are adjusted, not refused: 0 becomes 1 and 16 becomes 8.
        AntiAliasing = Math.Clamp(antiAliasing, 1, 8);
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Samples per pixel; 1 draws straight into the texture.</summary>
    public int AntiAliasing { get; }

    private protected override TextureTarget Target => TextureTarget.Texture2D;

    /// <summary>
    /// Upload allocates level 0 only.
    /// </summary>
    private protected override bool HasMipmaps => false;

    /// <summary>The framebuffer cameras draw into.</summary>
    internal uint DrawFramebuffer
    {
        get
        {
            if (GpuResources.Gl is { } g)
                Upload(g);
            return msFramebuffer != 0 ? msFramebuffer : framebuffer;
        }
    }

    /// <summary>The single-sampled framebuffer over the texture, for reading back.</summary>
    internal uint ResolvedFramebuffer
    {
        get
        {
            if (GpuResources.Gl is { } g)
                Upload(g);
            return framebuffer;
        }
    }

    /// <summary>Copies the multisampled picture into the texture.</summary>
    internal void Resolve(GL g)
    {
        // With one sample, cameras drew straight into the texture and there is nothing to copy.
        if (msFramebuffer == 0)
            return;
        g.BindFramebuffer(FramebufferTarget.ReadFramebuffer, msFramebuffer);
        g.BindFramebuffer(FramebufferTarget.DrawFramebuffer, framebuffer);
        // Both rectangles are the same size, as a multisample resolve requires. Only colour is
        // copied, so the depth and stencil of the picture stay in the multisampled buffers.
        g.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
    }

    private protected override unsafe uint Upload(GL g)
    {
        // Both framebuffer properties call this on each read, so everything after this line runs
        // only while there is no texture.
        if (handle != 0)
            return handle;
        // Made on first use, possibly in the middle of drawing elsewhere: keep the framebuffer that was bound.
        g.GetInteger(GetPName.DrawFramebufferBinding, out int drawing);
        Create(g);
        // The null pointer reserves storage without filling it; the first camera's clear or
        // drawing supplies the pixels.
        g.BindTexture(TextureTarget.Texture2D, handle);
        // sRGB storage: the shaders write encoded values, and sampling this texture decodes them.
        g.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Srgb8Alpha8, (uint)Width, (uint)Height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        ApplySampler(g);
        samplerDirty = false;
        framebuffer = g.GenFramebuffer();
        g.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        g.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, handle, 0);
        // Depth and stencil are never sampled, so a renderbuffer is enough.
        depthStencil = g.GenRenderbuffer();
        g.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depthStencil);
        g.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Depth24Stencil8, (uint)Width, (uint)Height);
        g.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, depthStencil);
        // Check looks at whichever framebuffer is bound, so it has to run before the next one is
        // bound.
        Check(g);
        if (AntiAliasing > 1)
        {
            msFramebuffer = g.GenFramebuffer();
            g.BindFramebuffer(FramebufferTarget.Framebuffer, msFramebuffer);
            msColor = g.GenRenderbuffer();
            g.BindRenderbuffer(RenderbufferTarget.Renderbuffer, msColor);
            // Colour and depth must have the same number of samples, or the framebuffer is
            // incomplete and Check throws.
            g.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)AntiAliasing, InternalFormat.Srgb8Alpha8, (uint)Width, (uint)Height);
            g.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, msColor);
            msDepthStencil = g.GenRenderbuffer();
            g.BindRenderbuffer(RenderbufferTarget.Renderbuffer, msDepthStencil);
            g.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)AntiAliasing, InternalFormat.Depth24Stencil8, (uint)Width, (uint)Height);
            g.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthStencilAttachment, RenderbufferTarget.Renderbuffer, msDepthStencil);
            Check(g);
        }
        g.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
        // DrawCamera may have bound its own target before this texture was first needed, and must
        // go on drawing there.
        g.BindFramebuffer(FramebufferTarget.Framebuffer, (uint)drawing);
        return handle;
    }

    static void Check(GL g)
    {
        var status = g.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        if (status != GLEnum.FramebufferComplete)
            throw new InvalidOperationException($"The render texture could not be made ({status})");
    }

    private protected override void ReleaseGpu()
    {
        // Names are deleted only in the context that made them. If that context is gone or
        // replaced, they are merely forgotten.
        if (gl is not null && GpuResources.Gl == gl)
        {
            foreach (var fb in (ReadOnlySpan<uint>)[framebuffer, msFramebuffer])
            {
                if (fb != 0)
                    gl.DeleteFramebuffer(fb);
            }
            foreach (var rb in (ReadOnlySpan<uint>)[depthStencil, msColor, msDepthStencil])
            {
                if (rb != 0)
                    gl.DeleteRenderbuffer(rb);
            }
        }
        // With the names at 0, a second release deletes nothing and a later Upload starts from a
        // clean slate.
        framebuffer = depthStencil = msFramebuffer = msColor = msDepthStencil = 0;
        base.ReleaseGpu();
    }
}
