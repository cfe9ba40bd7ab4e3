using Tolvena.Engine.Rendering;

namespace Tolvena.App.Experiences;

/// <summary>The media objects' own shaders, registered once on first use.</summary>
public static class MediaShaders
{
    /// <summary>The audio visualiser's sphere, pushed out by the sound's spectrum.</summary>
    public const string AudioVisualizer = "AudioVisualizer/Blob";

    static readonly Lazy<bool> registered = new(() =>
    {
        var assembly = typeof(MediaShaders).Assembly;
        const string prefix = "Tolvena.App.Experiences.Shaders.";
        foreach (var resource in assembly.GetManifestResourceNames().Where(r => r.StartsWith(prefix, StringComparison.Ordinal)))
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            Shader.Register(reader.ReadToEnd());
        }
        return true;
    });

    public static void Register() => _ = registered.Value;
}
