using System.Numerics;
using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.AR;

/// <summary>
/// Estimates the light the camera sees from the room's own lights: brighter and warmer towards the lamp, cooler
/// towards the window, with the stronger of the two as the main light.
/// </summary>
static class RoomLightEstimator
{
    const float AmbientBrightness = 0.28f, AmbientKelvin = 5200;

    public static ArLightEstimate Estimate(Vector3 eye, Vector3 forward)
    {
        var lamp = Weight(RoomGeometry.Lamp, eye, forward);
        var window = Weight(RoomGeometry.Window, eye, forward);
        var brightness = Math.Clamp(AmbientBrightness + 0.5f * lamp + 0.38f * window, 0, 1);
        var total = AmbientBrightness + lamp + window;
        var kelvin = (AmbientBrightness * AmbientKelvin + lamp * RoomGeometry.Lamp.Kelvin + window * RoomGeometry.Window.Kelvin) / total;
        var main = lamp >= window ? RoomGeometry.Lamp : RoomGeometry.Window;
        var mainWeight = MathF.Max(lamp, window);
        // The main light shines from where it stands towards the middle of what the camera sees.
        var target = new Vector3(eye.X, 0, eye.Z) + new Vector3(forward.X, 0, forward.Z) * 1.5f;
        var direction = Vector3.Normalize(target - main.Position);
        var mainColour = main.Colour * (0.6f + mainWeight);
        return new ArLightEstimate
        {
            AverageBrightness = brightness,
            AverageColorTemperature = kelvin,
            ColorCorrection = KelvinToColour(kelvin),
            AverageIntensityInLumens = brightness * 1000,
            AverageMainLightBrightness = Math.Clamp(0.3f + mainWeight, 0, 1),
            MainLightColor = mainColour with { A = 1 },
            MainLightDirection = direction,
            MainLightIntensityInLumens = (0.3f + mainWeight) * 800,
            AmbientSphericalHarmonics = Harmonics(brightness, main.Position - eye, mainColour),
        };
    }

    /// <summary>How much of a light the view takes in: most when looking straight at it, fading to the side and with distance.</summary>
    static float Weight(RoomLamp light, Vector3 eye, Vector3 forward)
    {
        var to = light.Position - eye;
        var d = to.Length();
        var facing = MathF.Max(0, Vector3.Dot(forward, to / MathF.Max(d, 1e-4f)));
        return light.Strength * MathF.Pow(facing, 3) / (1 + 0.12f * d * d);
    }

    /// <summary>An even ambient plus one light from <paramref name="towardsLight"/>, projected on the nine harmonics.</summary>
    static SphericalHarmonicsL2 Harmonics(float brightness, Vector3 towardsLight, Color light)
    {
        var n = Vector3.Normalize(towardsLight);
        float[] basis =
        [
            0.282095f,
            0.488603f * n.Y, 0.488603f * n.Z, 0.488603f * n.X,
            1.092548f * n.X * n.Y, 1.092548f * n.Y * n.Z, 0.315392f * (3 * n.Z * n.Z - 1), 1.092548f * n.X * n.Z, 0.546274f * (n.X * n.X - n.Y * n.Y),
        ];
        var colour = new Vector3(light.R, light.G, light.B) * 0.6f;
        var coefficients = new Vector3[9];
        for (var i = 0; i < 9; i++)
            coefficients[i] = colour * basis[i];
        coefficients[0] += new Vector3(brightness * 0.9f / 0.282095f * 0.282095f);
        return new SphericalHarmonicsL2(coefficients);
    }

    /// <summary>The tint of light of a colour temperature, scaled so that green is 1.</summary>
    public static Color KelvinToColour(float kelvin)
    {
        var t = Math.Clamp(kelvin, 1000, 40000) / 100;
        float r, g, b;
        if (t <= 66)
        {
            r = 255;
            g = 99.4708f * MathF.Log(t) - 161.1196f;
            b = t <= 19 ? 0 : 138.5177f * MathF.Log(t - 10) - 305.0448f;
        }
        else
        {
            r = 329.6987f * MathF.Pow(t - 60, -0.1332f);
            g = 288.1222f * MathF.Pow(t - 60, -0.0755f);
            b = 255;
        }
        r = Math.Clamp(r, 1, 255);
        g = Math.Clamp(g, 1, 255);
        b = Math.Clamp(b, 1, 255);
        return new Color(r / g, 1, b / g, 1);
    }
}
