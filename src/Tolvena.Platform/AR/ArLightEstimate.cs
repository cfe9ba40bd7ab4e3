using System.Numerics;
using Tolvena.Engine;

namespace Tolvena.Platform;

/// <summary>
/// The light of one camera frame, as the AR framework estimates it. Every value is optional: a framework fills in
/// what it can measure. Colours are linear; directions point from the light into the scene.
/// </summary>
public sealed record ArLightEstimate
{
    public static readonly ArLightEstimate None = new();

    /// <summary>From 0 (dark) to 1.</summary>
    public float? AverageBrightness { get; init; }

    /// <summary>Kelvin.</summary>
    public float? AverageColorTemperature { get; init; }

    /// <summary>What to multiply rendered colours by so that they match the camera picture.</summary>
    public Color? ColorCorrection { get; init; }

    public float? AverageIntensityInLumens { get; init; }

    /// <summary>Brightness of the main light, from 0 to 1.</summary>
    public float? AverageMainLightBrightness { get; init; }

    public Color? MainLightColor { get; init; }

    public Vector3? MainLightDirection { get; init; }

    public float? MainLightIntensityInLumens { get; init; }

    /// <summary>Ambient light as second-order spherical harmonics: nine RGB coefficients.</summary>
    public SphericalHarmonicsL2? AmbientSphericalHarmonics { get; init; }
}

/// <summary>Nine RGB coefficients of second-order spherical harmonics, in the usual band order (l, m) = (0,0), (1,−1), (1,0), (1,1), (2,−2) … (2,2).</summary>
public sealed record SphericalHarmonicsL2(IReadOnlyList<Vector3> Coefficients)
{
    /// <summary>The irradiance-weighted light arriving along a normal, linear RGB.</summary>
    public Vector3 Evaluate(Vector3 n)
    {
        var c = Coefficients;
        float[] basis =
        [
            0.282095f,
            0.488603f * n.Y, 0.488603f * n.Z, 0.488603f * n.X,
            1.092548f * n.X * n.Y, 1.092548f * n.Y * n.Z, 0.315392f * (3 * n.Z * n.Z - 1), 1.092548f * n.X * n.Z, 0.546274f * (n.X * n.X - n.Y * n.Y),
        ];
        // Convolution with the cosine lobe, per band.
        float[] band = [3.141593f, 2.094395f, 2.094395f, 2.094395f, 0.785398f, 0.785398f, 0.785398f, 0.785398f, 0.785398f];
        var sum = Vector3.Zero;
        for (var i = 0; i < 9 && i < c.Count; i++)
            sum += c[i] * basis[i] * band[i];
        return Vector3.Max(sum / MathF.PI, Vector3.Zero);
    }
}
