namespace Tolvena.Platform;

/// <summary>The clip of a GIF played forwards then backwards, thinned so it stays as quick as it was recorded.</summary>
public static class GifSequence
{
    /// <summary>
    /// The frames, then the same in reverse (the turning frames appear twice), less every third frame starting with
    /// the second: 15 frames make 30, thinned to 20; 1 frame makes 2, thinned to 1.
    /// </summary>
    public static List<T> ForwardAndBack<T>(IReadOnlyList<T> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        var list = new List<T>(frames.Count * 2);
        list.AddRange(frames);
        for (var i = frames.Count - 1; i >= 0; i--)
            list.Add(frames[i]);
        for (var i = 1; i < list.Count; i += 2)
            list.RemoveAt(i);
        return list;
    }
}
