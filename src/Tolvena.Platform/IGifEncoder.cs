namespace Tolvena.Platform;

/// <summary>One picture of a GIF: RGBA bytes, rows from the bottom as textures keep them.</summary>
public sealed record GifFrame(int Width, int Height, byte[] Rgba);

/// <summary>How a GIF is written.</summary>
public sealed record GifOptions
{
    /// <summary>Time each frame stays, in milliseconds (GIF keeps hundredths of a second).</summary>
    public int DelayMilliseconds { get; init; } = 40;

    /// <summary>0 loops for ever, a positive count plays that many extra times, -1 plays once.</summary>
    public int Repeat { get; init; }

    /// <summary>1 to 100: how many pixels the palettes are built from (100 looks at every pixel).</summary>
    public int Quality { get; init; } = 100;

    /// <summary>One palette for the whole clip, or one for each frame.</summary>
    public bool GlobalPalette { get; init; }
}

/// <summary>Writes GIF89a files on a worker thread, so the main thread keeps its frame rate.</summary>
public interface IGifEncoder
{
    /// <summary>
    /// Writes <paramref name="frames"/> to <paramref name="path"/> on a thread of its own. Progress (0 to 1) is reported
    /// from that thread. The task completes with the path once the file is whole and closed; it fails when the file
    /// cannot be written and is cancelled by <paramref name="cancel"/>; in neither case is a file left behind.
    /// </summary>
    Task<string> Encode(string path, IReadOnlyList<GifFrame> frames, GifOptions options, Action<float>? progress = null, CancellationToken cancel = default);
}
