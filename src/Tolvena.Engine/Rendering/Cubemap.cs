/*
 * Keeps the pixels of a cube texture in memory, one RGBA byte array per face, and copies them to
 * GL only when needed. SetFace and Fill change the arrays and set a dirty flag; Upload creates the
 * texture if there is no handle, sends all six faces when the flag is set, then builds the
 * mipmaps. Releasing the GPU side leaves the arrays in place and sets the flag again, so the next
 * Upload can restore the picture.
 */
using Silk.NET.OpenGL;

namespace Tolvena.Engine.Rendering;

public enum CubemapFace
{
    /// <summary>
    /// The order is that of GL's face targets: Upload adds the face's index to
    /// TextureCubeMapPositiveX, and Fill casts its loop index to this enum.
    /// </summary>
    PositiveX,
    NegativeX,
    PositiveY,
    NegativeY,
    PositiveZ,
    NegativeZ,
}

/// <summary>Six square sRGB faces, for skies and reflections; mipmapped so that rough surfaces blur it.</summary>
public sealed class Cubemap : Texture
{
    readonly byte[][] faces = new byte[6][];
    bool dirty = true;

    public Cubemap(int size)
    {
        if (size <= 0 || size > 4096)
            throw new ArgumentOutOfRangeException(nameof(size));
        Width = Height = size;
        for (var i = 0; i < 6; i++)
            faces[i] = new byte[size * size * 4];
        FilterMode = FilterMode.Trilinear;
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Highest mip level, which the shaders use for the roughest surfaces.</summary>
    public int MipLevels => (int)MathF.Floor(MathF.Log2(Width));

    private protected override TextureTarget Target => TextureTarget.TextureCubeMap;

    private protected override bool HasMipmaps => true;

    /// <summary>Sets a face's RGBA bytes, rows as GL takes them for that face.</summary>
    public void SetFace(CubemapFace face, byte[] rgba)
    {
        if (rgba.Length != Width * Width * 4)
            throw new ArgumentException("A face is size × size RGBA pixels");
        // The array is kept, not copied, so it now belongs to the cubemap: a later Fill writes
        // into it, and edits made from outside do not set the dirty flag.
        faces[(int)face] = rgba;
        dirty = true;
    }

    /// <summary>Fills every texel from a function of its direction.</summary>
    public void Fill(Func<System.Numerics.Vector3, Color> colorOf)
    {
        var n = Width;
        for (var f = 0; f < 6; f++)
        {
            var data = faces[f];
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    // Samples at texel centres, mapped to −1..1: with n = 4, x = 0 gives −0.75 and
                    // x = 3 gives 0.75. With n = 1 both are 0, so the direction is the face's own
                    // axis.
                    var u = (x + 0.5f) / n * 2 - 1;
                    var v = (y + 0.5f) / n * 2 - 1;
                    // GL's face orientation: t runs downwards on the side faces.
                    var d = (CubemapFace)f switch
                    {
                        CubemapFace.PositiveX => new System.Numerics.Vector3(1, -v, -u),
                        CubemapFace.NegativeX => new System.Numerics.Vector3(-1, -v, u),
                        CubemapFace.PositiveY => new System.Numerics.Vector3(u, 1, v),
                        CubemapFace.NegativeY => new System.Numerics.Vector3(u, -1, -v),
                        CubemapFace.PositiveZ => new System.Numerics.Vector3(u, -v, 1),
                        _ => new System.Numerics.Vector3(-u, -v, -1),
                    };
                    var c = colorOf(System.Numerics.Vector3.Normalize(d));
                    var i = (y * n + x) * 4;
                    // Adding 0.5 rounds to the nearest byte (0.5 becomes 128), and the clamp keeps
                    // colours outside 0..1 from wrapping around. Alpha is not taken from the
                    // function.
                    data[i] = (byte)Math.Clamp((int)(c.R * 255 + 0.5f), 0, 255);
                    data[i + 1] = (byte)Math.Clamp((int)(c.G * 255 + 0.5f), 0, 255);
                    data[i + 2] = (byte)Math.Clamp((int)(c.B * 255 + 0.5f), 0, 255);
                    data[i + 3] = 255;
                }
            }
        }
        dirty = true;
    }

    private protected override unsafe uint Upload(GL g)
    {
        if (handle == 0)
            Create(g);
        if (!dirty)
            return handle;
        g.BindTexture(TextureTarget.TextureCubeMap, handle);
        g.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        for (var f = 0; f < 6; f++)
        {
            fixed (byte* p = faces[f])
                g.TexImage2D(TextureTarget.TextureCubeMapPositiveX + f, 0, InternalFormat.Srgb8Alpha8, (uint)Width, (uint)Width, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        }
        // Must follow the loop, since GL builds cube mipmaps only when all six base faces have
        // matching sizes and formats.
        g.GenerateMipmap(TextureTarget.TextureCubeMap);
        dirty = false;
        samplerDirty = true;
        return handle;
    }

    private protected override void ReleaseGpu()
    {
        base.ReleaseGpu();
        dirty = true;
    }
}
