/*
 * Stores material inputs as tagged values under integer ids, where Kind tells a reader which of
 * the value fields is meaningful. The typed setters each build a complete MaterialProperty and
 * hand it to Set, which replaces the entry and raises Version. Editing the pixels of a held
 * texture does not go through Set, so a reader that caches results has to compare
 * TexturePixelsVersion as well as Version.
 */
using System.Numerics;

namespace Tolvena.Engine.Rendering;

internal enum PropertyKind
{
    Float,
    Vector,
    Color,
    Matrix,
    Texture,
}

/// <summary>One named input of a material or of the globals. Colours are kept as given (sRGB).</summary>
internal struct MaterialProperty
{
    public PropertyKind Kind;
    public Vector4 Value;
    public Matrix4x4 Matrix;
    public Texture? Texture;
    public string? DefaultTexture;
    public Vector4 ScaleOffset;

    public static MaterialProperty OfFloat(float v) => new() { Kind = PropertyKind.Float, Value = new Vector4(v, 0, 0, 0) };

    public static MaterialProperty OfColor(Color c) => new() { Kind = PropertyKind.Color, Value = c.ToVector4() };

    public static MaterialProperty OfDefaultTexture(string which) => new() { Kind = PropertyKind.Texture, DefaultTexture = which, ScaleOffset = new Vector4(1, 1, 0, 0) };
}

/// <summary>A set of properties by id, with a version that changes with every write.</summary>
internal sealed class PropertyBlock
{
    readonly Dictionary<int, MaterialProperty> values = [];

    public int Version { get; private set; }

    public IEnumerable<KeyValuePair<int, MaterialProperty>> All => values;

    public bool TryGet(int id, out MaterialProperty value) => values.TryGetValue(id, out value);

    public bool Contains(int id) => values.ContainsKey(id);

    public void SetFloat(int id, float v) => Set(id, MaterialProperty.OfFloat(v));

    public void SetVector(int id, Vector4 v) => Set(id, new MaterialProperty { Kind = PropertyKind.Vector, Value = v });

    public void SetColor(int id, Color c) => Set(id, MaterialProperty.OfColor(c));

    public void SetMatrix(int id, Matrix4x4 m) => Set(id, new MaterialProperty { Kind = PropertyKind.Matrix, Matrix = m });

    public void SetTexture(int id, Texture? t)
    {
        // Tiling and offset survive a change of texture. An id that is new or held another kind
        // starts at scale 1, offset 0.
        var scaleOffset = values.TryGetValue(id, out var old) && old.Kind == PropertyKind.Texture ? old.ScaleOffset : new Vector4(1, 1, 0, 0);
        Set(id, new MaterialProperty { Kind = PropertyKind.Texture, Texture = t, ScaleOffset = scaleOffset });
    }

    public void SetScaleOffset(int id, Vector2 scale, Vector2 offset)
    {
        // This is a struct copy, so the change only counts once Set writes it back. Copying the
        // old entry keeps its Texture and DefaultTexture.
        var p = values.TryGetValue(id, out var old) && old.Kind == PropertyKind.Texture ? old : new MaterialProperty { Kind = PropertyKind.Texture };
        p.ScaleOffset = new Vector4(scale, offset.X, offset.Y);
        Set(id, p);
    }

    /// <summary>A number that changes when the pixels of any texture held here change.</summary>
    public int TexturePixelsVersion()
    {
        // Only Texture2D entries take part. Pixel versions 2 and then 5 give 2 * 31 + 5 = 67, and
        // overflow simply wraps.
        var sum = 0;
        foreach (var (_, p) in values)
        {
            if (p.Texture is Texture2D t)
                sum = unchecked(sum * 31 + t.PixelsVersion);
        }
        return sum;
    }

    public void CopyFrom(PropertyBlock other)
    {
        values.Clear();
        foreach (var (k, v) in other.values)
            values[k] = v;
        // The block counts its own writes instead of taking over the other's Version.
        Version++;
    }

    void Set(int id, MaterialProperty p)
    {
        values[id] = p;
        Version++;
    }
}
