using Tolvena.Engine;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Rendering;

namespace Tolvena.App.Experiences;

/// <summary>
/// Animates an audio item's visual from its sound: each frame the spectrum is summed into octave bands, which become
/// a small noise texture and an offset on the visual's material.
/// </summary>
public sealed class AudioVisualizer : Behaviour
{
    public enum VisualizerType
    {
        Chaotic = 0,
        Organic = 1,
    }

    public const int ChaoticSamples = 1024, ChaoticBands = 8, OrganicSamples = 8192, OrganicBands = 12;

    [NotStored] public AudioSource? audioSource;
    [NotStored] public Renderer? targetRenderer;
    [NotStored] public SceneObject? visualizerObject;
    public VisualizerType visualizerType;
    public Color HighColor = new(1, 0, 0, 1);
    public Color LowColor = new(0, 0, 0, 1);
    public float RotationSpeed = 1;
    public float NoiseSpeed = 0.5f;
    public float OffsetPower = 1;

    readonly float[] chaoticSamples = new float[ChaoticSamples];
    readonly float[] chaoticBands = new float[ChaoticBands];
    readonly float[] organicSamples = new float[OrganicSamples];
    readonly float[] organicBands = new float[OrganicBands];

    /// <summary>The last offset sent to the material.</summary>
    public float power;

    Texture2D? noise;

    /// <summary>Writes the colours and speeds to the target's material.</summary>
    public void SetValuesToShader()
    {
        if (targetRenderer?.Material is not { } material)
            return;
        material.SetColor("_High_Color", HighColor);
        material.SetColor("_Low_Color", LowColor);
        material.SetFloat("_Rotation_Speed", RotationSpeed);
        material.SetFloat("_Noise_Speed", NoiseSpeed);
        material.SetFloat("_Offset_Power", OffsetPower);
    }

    protected override void OnEnabled() => targetRenderer.OrNone()?.Enabled = true;

    protected override void OnDisabled() => targetRenderer.OrNone()?.Enabled = false;

    protected override void OnDestroyed() => noise?.Dispose();

    protected override void OnFrame()
    {
        if (audioSource is null || targetRenderer?.Material is not { } material)
            return;
        var organic = visualizerType == VisualizerType.Organic;
        var samples = organic ? organicSamples : chaoticSamples;
        var bands = organic ? organicBands : chaoticBands;
        audioSource.GetSpectrumData(samples, 0, FftWindow.Blackman);
        Bands(samples, bands);

        var texture = organic ? OrganicTexture(bands) : ChaoticTexture(samples);
        material.SetTexture("_Noise", texture);
        noise?.Dispose();
        noise = texture;

        power = bands.Sum() / OffsetPower;
        material.SetFloat("_Offset", power);
    }

    /// <summary>
    /// Band p sums the next 2^(p+1) samples, each times its 1-based position, divided by the number of samples
    /// consumed so far.
    /// </summary>
    public static void Bands(float[] samples, float[] bands)
    {
        var count = 0;
        for (var p = 0; p < bands.Length; p++)
        {
            var sum = 0f;
            var width = 1 << (p + 1);
            for (var j = 0; j < width && count < samples.Length; j++, count++)
                sum += samples[count] * (count + 1);
            bands[p] = count == 0 ? 0 : sum / count;
        }
    }

    /// <summary>An organic band's opacity: full from 0.01 up, half its value below.</summary>
    public static float OrganicAlpha(float value) => value >= 0.01f ? 1 : value * 0.5f;

    static Texture2D OrganicTexture(float[] bands)
    {
        var texture = new Texture2D(3, 4, mipmaps: false, linear: true) { Name = "Audio noise" };
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                var v = bands[4 * x + y];
                texture.SetPixel(x, y, new Color(v, v, v, OrganicAlpha(v)));
            }
        }
        texture.Apply();
        return texture;
    }

    static Texture2D ChaoticTexture(float[] samples)
    {
        var texture = new Texture2D(32, 10, mipmaps: false, linear: true) { Name = "Audio noise", FilterMode = FilterMode.Point };
        for (var x = 0; x < 32; x++)
        {
            for (var y = 0; y < 10; y++)
            {
                var v = samples[32 * x + y] * 100;
                texture.SetPixel(x, y, new Color(v, v, v, v));
            }
        }
        texture.Apply();
        return texture;
    }
}
