namespace Tolvena.Engine.Video;

/// <summary>
/// The video shaders, found by name once registered: the plain picture, the colour-keyed picture and the two
/// half-masked forms, where one half of each frame is the picture and the other its alpha mask.
/// </summary>
public static class VideoShaders
{
    /// <summary>The picture as it is; the colour's alpha fades it.</summary>
    public const string Unlit = "Video/Unlit";

    /// <summary>Keyed by colour: "_KeyColor", and the distances "_DChroma", "_DChromaT", "_DLuma", "_DLumaT".</summary>
    public const string ChromaKey = "ChromaKey/ChromaKey";

    /// <summary>Left half the picture, right half its mask.</summary>
    public const string MaskedLeftRight = "MaskedVideo/LeftRight";

    /// <summary>Upper half the picture, lower half its mask.</summary>
    public const string MaskedUpDown = "MaskedVideo/UpDown";

    static readonly Lazy<bool> registered = new(() =>
    {
        var assembly = typeof(VideoShaders).Assembly;
        const string prefix = "Tolvena.Engine.Video.Shaders.";
        foreach (var resource in assembly.GetManifestResourceNames().Where(r => r.StartsWith(prefix, StringComparison.Ordinal)))
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            Rendering.Shader.Register(reader.ReadToEnd());
        }
        return true;
    });

    /// <summary>Makes the video shaders known to <see cref="Rendering.Shader.Find"/>; done once, later calls do nothing.</summary>
    public static void Register() => _ = registered.Value;
}
