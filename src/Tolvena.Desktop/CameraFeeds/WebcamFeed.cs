namespace Tolvena.Desktop.CameraFeeds;

/// <summary>
/// The computer's camera through ffmpeg's video-for-Linux input: the first /dev/video device that gives a picture.
/// It faces the user, so its picture is shown mirrored.
/// </summary>
public sealed class WebcamFeed(string deviceFolder = "/dev") : FfmpegFeed
{
    public const string NoCamera = "No camera was found";

    string name = "webcam";

    public override string Name => name;

    public override bool Mirrored => true;

    /// <summary>The video devices present, in number order.</summary>
    public static IReadOnlyList<string> Devices(string folder)
    {
        if (!Directory.Exists(folder))
            return [];
        return Directory.GetFiles(folder, "video*")
            .Select(path => (path, number: int.TryParse(Path.GetFileName(path)["video".Length..], out var n) ? n : int.MaxValue))
            .OrderBy(d => d.number)
            .Select(d => d.path)
            .ToList();
    }

    protected override async Task Open()
    {
        var cancel = opening = new CancellationTokenSource();
        foreach (var device in Devices(deviceFolder))
        {
            string[] input = ["-f", "v4l2", "-i", device];
            try
            {
                // Some nodes carry only metadata: the first that shows a picture is the camera.
                var info = await SourceInfo.Probe(input, cancel.Token);
                if (cancel.IsCancellationRequested)
                    return;
                var (w, h) = info.Fitted(VideoFileFeed.MaxSide);
                name = Path.GetFileName(device);
                FrameRate = info.FrameRate;
                frames = new FfmpegFrames(input, w, h, info.FrameRate, FeedPacing.Source, loop: false);
                Width = w;
                Height = h;
                return;
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
            {
                Tolvena.Engine.Log.Info($"{device} gives no picture: {e.Message}");
            }
        }
        Fail(NoCamera);
    }

    private protected override string Stopped(string why) => $"The camera stopped: {why}";
}
