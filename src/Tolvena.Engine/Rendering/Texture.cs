/*
 * Holds the sampling settings and lifetime that GPU pictures share, leaving the pixels to
 * subclasses through Upload. Bind picks the texture unit, lets Upload make or refresh the GL
 * texture, binds it and then sends the wrap and filter settings if they changed. The setters only
 * raise samplerDirty, so they need no device and may run before the GL texture exists. Create and
 * ReleaseGpu set and clear handle and gl together, so a released texture can be built anew until
 * it is disposed.
 */
using Silk.NET.OpenGL;

namespace Tolvena.Engine.Rendering;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>A picture on the GPU. Its GL texture is made on first use and deleted with it.</summary>
public abstract class Texture : IDisposable, IGpuResource
{
    TextureWrapMode wrapU = TextureWrapMode.Repeat, wrapV = TextureWrapMode.Repeat;
    FilterMode filterMode = FilterMode.Bilinear;
    FilterMode? magnifyMode;
    private protected uint handle;
    private protected GL? gl;
    private protected bool samplerDirty = true;

    public string Name { get; set; } = "";

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    /// <summary>How both coordinates wrap; reads as the horizontal one.</summary>
    public TextureWrapMode WrapMode
    {
        get => wrapU;
        set
        {
            wrapU = wrapV = value;
            samplerDirty = true;
        }
    }

    /// <summary>How the horizontal coordinate wraps.</summary>
    public TextureWrapMode WrapModeU
    {
        get => wrapU;
        set
        {
            wrapU = value;
            samplerDirty = true;
        }
    }

    /// <summary>How the vertical coordinate wraps.</summary>
    public TextureWrapMode WrapModeV
    {
        get => wrapV;
        set
        {
            wrapV = value;
            samplerDirty = true;
        }
    }

    public FilterMode FilterMode
    {
        get => filterMode;
        set
        {
            filterMode = value;
            samplerDirty = true;
        }
    }

    /// <summary>How the picture is sampled when drawn larger than it is; without a value it follows <see cref="FilterMode"/>.</summary>
    public FilterMode? MagnifyMode
    {
        get => magnifyMode;
        set
        {
            magnifyMode = value;
            samplerDirty = true;
        }
    }

    public bool IsDisposed { get; private set; }

    private protected abstract TextureTarget Target { get; }

    private protected abstract bool HasMipmaps { get; }

    /// <summary>Makes or refreshes the GL texture; returns its handle, or 0 without a device.</summary>
    private protected abstract uint Upload(GL gl);

    internal void Bind(int unit)
    {
        var current = GpuResources.Gl;
        if (current is null)
            return;
        // Comes before Upload, which may bind the texture itself to fill it; that binding then
        // lands on this unit and not on one holding another picture.
        current.ActiveTexture(TextureUnit.Texture0 + unit);
        var h = IsDisposed ? 0 : Upload(current);
        current.BindTexture(Target, h);
        // TexParameter changes the bound texture, so this waits until after BindTexture. With
        // handle 0 the flag stays set for a later bind.
        if (h != 0 && samplerDirty)
        {
            ApplySampler(current);
            samplerDirty = false;
        }
    }

    /// <summary>The GL texture name, uploading first if needed.</summary>
    internal uint Handle => GpuResources.Gl is { } g && !IsDisposed ? Upload(g) : 0;

    private protected void ApplySampler(GL g)
    {
        static GLEnum Wrap(TextureWrapMode mode) => mode switch
        {
            TextureWrapMode.Clamp => GLEnum.ClampToEdge,
            TextureWrapMode.Mirror => GLEnum.MirroredRepeat,
            _ => GLEnum.Repeat,
        };
        var mips = HasMipmaps;
        // Without mipmaps a mipmap filter would leave the texture incomplete in GL, so Trilinear
        // falls back to Linear. With them, Bilinear blends texels within one level and Trilinear
        // also blends between two levels.
        var min = filterMode switch
        {
            FilterMode.Point => mips ? GLEnum.NearestMipmapNearest : GLEnum.Nearest,
            FilterMode.Bilinear => mips ? GLEnum.LinearMipmapNearest : GLEnum.Linear,
            _ => mips ? GLEnum.LinearMipmapLinear : GLEnum.Linear,
        };
        // Magnifying uses no mipmaps, so Trilinear counts as Linear: MagnifyMode Point over
        // FilterMode Trilinear gives Nearest, and no MagnifyMode gives Linear.
        var mag = (magnifyMode ?? filterMode) == FilterMode.Point ? GLEnum.Nearest : GLEnum.Linear;
        g.TexParameter(Target, TextureParameterName.TextureWrapS, (int)Wrap(wrapU));
        g.TexParameter(Target, TextureParameterName.TextureWrapT, (int)Wrap(wrapV));
        g.TexParameter(Target, TextureParameterName.TextureWrapR, (int)Wrap(wrapV));
        g.TexParameter(Target, TextureParameterName.TextureMinFilter, (int)min);
        g.TexParameter(Target, TextureParameterName.TextureMagFilter, (int)mag);
    }

    private protected uint Create(GL g)
    {
        gl = g;
        handle = g.GenTexture();
        // A new GL texture starts with GL's default parameters, so the settings must be sent even
        // if they did not change.
        samplerDirty = true;
        GpuResources.Track(this);
        return handle;
    }

    void IGpuResource.ReleaseGpu() => ReleaseGpu();

    private protected virtual void ReleaseGpu()
    {
        // A handle has meaning only in the device that made it; elsewhere the same number could
        // name a different texture, so it is then just dropped.
        if (handle != 0 && gl is not null && GpuResources.Gl == gl)
            gl.DeleteTexture(handle);
        handle = 0;
        gl = null;
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        ReleaseGpu();
        GpuResources.Forget(this);
        GC.SuppressFinalize(this);
    }

    public override string ToString() => $"{Name} ({GetType().Name} {Width}×{Height})";
}
