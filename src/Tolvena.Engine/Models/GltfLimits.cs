namespace Tolvena.Engine.Models;

/// <summary>
/// How large a model may be before its load is refused. Pictures are held to <see cref="Rendering.Texture2D"/>'s
/// own limits on top of these.
/// </summary>
public sealed record GltfLimits
{
    public static readonly GltfLimits Default = new();

    /// <summary>Bytes of the whole file.</summary>
    public long MaxBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>Vertices over every mesh.</summary>
    public int MaxVertices { get; init; } = 8_000_000;

    /// <summary>Indices over every mesh (three a triangle).</summary>
    public int MaxIndices { get; init; } = 30_000_000;

    public int MaxNodes { get; init; } = 100_000;

    /// <summary>Levels of nodes below a scene.</summary>
    public int MaxNodeDepth { get; init; } = 256;

    public int MaxImages { get; init; } = 512;

    /// <summary>Keys over every animation curve.</summary>
    public int MaxAnimationKeys { get; init; } = 20_000_000;
}

/// <summary>A model that cannot be loaded: damaged, too large, or asking for what is not supported.</summary>
public sealed class GltfException(string message, Exception? inner = null) : Exception(message, inner);
