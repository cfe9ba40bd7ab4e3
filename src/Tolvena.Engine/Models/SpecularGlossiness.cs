using System.Numerics;

namespace Tolvena.Engine.Models;

/// <summary>
/// Turns the older specular-glossiness description of a surface into the metallic-roughness one the shaders
/// draw. A surface whose specular colour is no brighter than a plain dielectric's (4 %) is not metal; above that,
/// the metalness is the one at which the two descriptions reflect the same light. Colours are linear.
/// </summary>
internal static class SpecularGlossiness
{
    const float Dielectric = 0.04f;
    const float Epsilon = 1e-6f;

    /// <summary>The base colour and metalness that look as the diffuse and specular colours do.</summary>
    public static (Vector4 BaseColor, float Metallic) Convert(Vector4 diffuse, Vector3 specular)
    {
        var d = new Vector3(diffuse.X, diffuse.Y, diffuse.Z);
        var oneMinusSpecular = 1 - MathF.Max(specular.X, MathF.Max(specular.Y, specular.Z));
        var metallic = Metallic(Brightness(d), Brightness(specular), oneMinusSpecular);
        var fromDiffuse = d * (oneMinusSpecular / (1 - Dielectric) / MathF.Max(1 - metallic, Epsilon));
        var fromSpecular = (specular - new Vector3(Dielectric * (1 - metallic))) / MathF.Max(metallic, Epsilon);
        var colour = Vector3.Clamp(Vector3.Lerp(fromDiffuse, fromSpecular, metallic * metallic), Vector3.Zero, Vector3.One);
        return (new Vector4(colour, diffuse.W), metallic);
    }

    /// <summary>The metalness for a diffuse and a specular brightness.</summary>
    public static float Metallic(float diffuse, float specular, float oneMinusSpecular)
    {
        if (specular < Dielectric)
            return 0;
        // The root of a·m² + b·m + c = 0 that lies in [0, 1].
        var a = Dielectric;
        var b = diffuse * oneMinusSpecular / (1 - Dielectric) + specular - 2 * Dielectric;
        var c = Dielectric - specular;
        var discriminant = MathF.Max(b * b - 4 * a * c, 0);
        return Math.Clamp((-b + MathF.Sqrt(discriminant)) / (2 * a), 0, 1);
    }

    /// <summary>Perceived brightness of a linear colour.</summary>
    public static float Brightness(Vector3 c) => MathF.Sqrt(0.299f * c.X * c.X + 0.587f * c.Y * c.Y + 0.114f * c.Z * c.Z);

    /// <summary>
    /// A metallic-roughness picture (roughness in green, metalness in blue) from a specular-glossiness one (sRGB
    /// specular colour, linear glossiness in alpha), each pixel scaled by the factors and measured against the
    /// diffuse factor.
    /// </summary>
    public static byte[] MetallicRoughnessPixels(byte[] specularGlossiness, Vector3 specularFactor, float glossinessFactor, Vector4 diffuse)
    {
        var diffuseBrightness = Brightness(new Vector3(diffuse.X, diffuse.Y, diffuse.Z));
        var decode = new float[256];
        for (var i = 0; i < 256; i++)
            decode[i] = new Color(i / 255f, 0, 0).Linear.R;
        var result = new byte[specularGlossiness.Length];
        for (var i = 0; i + 3 < specularGlossiness.Length; i += 4)
        {
            var specular = new Vector3(decode[specularGlossiness[i]], decode[specularGlossiness[i + 1]], decode[specularGlossiness[i + 2]]) * specularFactor;
            var gloss = specularGlossiness[i + 3] / 255f * glossinessFactor;
            var oneMinusSpecular = 1 - MathF.Max(specular.X, MathF.Max(specular.Y, specular.Z));
            var metallic = Metallic(diffuseBrightness, Brightness(specular), oneMinusSpecular);
            result[i] = 0;
            result[i + 1] = (byte)Math.Clamp(MathF.Round((1 - gloss) * 255), 0, 255);
            result[i + 2] = (byte)Math.Clamp(MathF.Round(metallic * 255), 0, 255);
            result[i + 3] = 255;
        }
        return result;
    }
}
