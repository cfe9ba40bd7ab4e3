using Tolvena.Platform;

namespace Tolvena.Desktop.Capture;

/// <summary>MP4 recordings through ffmpeg, written in a working folder of the app's until they are finished.</summary>
/// <param name="workFolder">Where recordings are written until they are finished.</param>
/// <param name="freeSpace">Bytes free on a folder's disk; by default the disk's own answer.</param>
public sealed class Mp4Recorder(string workFolder, Func<string, long>? freeSpace = null) : IMp4Recorder
{
    readonly List<Mp4Recording> open = [];

    public string WorkFolder { get; } = workFolder;

    public IMp4Recording Start(Mp4Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var recording = new Mp4Recording(settings, WorkFolder, freeSpace);
        lock (open)
        {
            open.RemoveAll(r => r.IsFinished);
            open.Add(recording);
        }
        return recording;
    }

    /// <summary>The recordings not finished yet.</summary>
    public IReadOnlyList<Mp4Recording> Unfinished
    {
        get
        {
            lock (open)
                return open.Where(r => !r.IsFinished).ToList();
        }
    }
}
