using Tolvena.Platform;

namespace Tolvena.Desktop.Capture;

/// <summary>MP4 recordings through ffmpeg, written in a working folder of the app's until they are finished.</summary>
public sealed class Mp4Recorder(string workFolder) : IMp4Recorder
{
    readonly List<Mp4Recording> open = [];

    public string WorkFolder { get; } = workFolder;

    public IMp4Recording Start(Mp4Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var recording = new Mp4Recording(settings, WorkFolder);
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
