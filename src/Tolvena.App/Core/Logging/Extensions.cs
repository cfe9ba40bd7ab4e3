using System.Numerics;
using System.Text;

namespace Tolvena.App.Core;

/// <summary>Small stateless helpers: vector arithmetic and the text bodies of diagnostic posts.</summary>
public static partial class Extensions
{
    /// <summary>The component-wise product.</summary>
    public static Vector3 Multiply(this Vector3 a, Vector3 b) => a * b;

    /// <summary>Each component below <paramref name="min"/> becomes min, each above <paramref name="max"/> becomes max.</summary>
    public static Vector3 Clamp(this Vector3 value, float min, float max)
    {
        static float One(float v, float min, float max) => v < min ? min : v > max ? max : v;
        return new Vector3(One(value.X, min, max), One(value.Y, min, max), One(value.Z, min, max));
    }

    /// <summary>The size scaled so that its longer side is 1.</summary>
    public static Vector2 NormalizedSize(this Vector2 size)
    {
        var r = size.X / size.Y;
        return r > 1 ? new Vector2(1, 1 / r) : r == 1 ? Vector2.One : new Vector2(r, 1);
    }

    /// <summary>One line per entry, in order: key, " :: ", value and a line break.</summary>
    public static string Stringify(IEnumerable<KeyValuePair<string, string>> entries)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in entries)
            text.Append(key).Append(" :: ").Append(value).Append('\n');
        return text.ToString();
    }
}
