using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// One experience of the demo catalogue: where it sits, the files it serves (names inside its own folder), how to
/// make them, and the scene that places them. <see cref="Files"/> is known without making anything, so an
/// installation can tell what is missing before it draws a single picture. A piece <see cref="MadeLater"/> (videos
/// take a while to encode) has its preview written at once and its files made when one of them is first asked for;
/// the download waits until it is there.
/// </summary>
internal sealed record DemoPiece(
    string Id,
    string? Category,
    long Views,
    IReadOnlyList<string> Files,
    Func<DemoMade> Make,
    Func<DemoFolder, ModelSceneRecord> Scene,
    DemoBanner? Banner = null,
    bool MadeLater = false,
    FaceTrackerRecord? FaceTracker = null,
    Func<DemoFolder, ObjectTrackerRecord>? ObjectTracker = null);

/// <summary>
/// A featured banner for a piece: its campaign, the two colours of its backdrop, and the command a tap runs (the
/// piece's own experience unless another is given).
/// </summary>
internal sealed record DemoBanner(string Campaign, uint From, uint To, string? Command = null);

/// <summary>
/// What making a piece gives: its preview, and each of its files by name, made only when it is written.
/// Pictures handed over with <see cref="Owns"/> are disposed with it.
/// </summary>
internal sealed class DemoMade(SKBitmap preview, IReadOnlyDictionary<string, Func<byte[]>> files) : IDisposable
{
    readonly List<IDisposable> owned = [];

    public SKBitmap Preview { get; } = preview;
    public IReadOnlyDictionary<string, Func<byte[]>> Files { get; } = files;

    public DemoMade Owns(params IEnumerable<IDisposable> things)
    {
        owned.AddRange(things);
        return this;
    }

    public void Dispose()
    {
        Preview.Dispose();
        foreach (var thing in owned)
            thing.Dispose();
    }
}

/// <summary>The served folder of one piece: the addresses that its scene gives its items.</summary>
internal sealed record DemoFolder(string Id, string Path)
{
    public PlatformUrl Url(string name) => PlatformUrl.Of($"{Path}/{name}");
}
