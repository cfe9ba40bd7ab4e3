namespace Tolvena.Desktop.CameraFeeds;

/// <summary>
/// A video file as the camera, played in a loop at its own frame rate. ffmpeg may open the one file only, and only
/// as a media container, so a playlist or a reference inside it can reach nothing else.
/// </summary>
public sealed class VideoFileFeed(string path, FeedPacing pacing = FeedPacing.RealTime) : FfmpegFeed
{
    /// <summary>Containers that may be read.</summary>
    internal const string Formats = "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm,avi,mpeg,mpegts,flv,ogg,asf,gif,image2,png_pipe,jpeg_pipe,webp_pipe";

    /// <summary>Longer sides are decoded at this size at most.</summary>
    public const int MaxSide = 1280;

    readonly string fullPath = Path.GetFullPath(path);

    public override string Name { get; } = Path.GetFileName(path);

    public override bool Mirrored => false;

    string[] Input => ["-protocol_whitelist", "file", "-format_whitelist", Formats, "-i", "file:" + fullPath];

    protected override async Task Open()
    {
        var cancel = opening = new CancellationTokenSource();
        try
        {
            var info = await SourceInfo.Probe(Input, cancel.Token);
            if (cancel.IsCancellationRequested)
                return;
            var (w, h) = info.Fitted(MaxSide);
            FrameRate = info.FrameRate;
            // ffmpeg loops the file itself, without a gap; should it stop all the same, the file is opened again.
            frames = new FfmpegFrames(["-stream_loop", "-1", .. Input], w, h, info.FrameRate, pacing, loop: true);
            Width = w;
            Height = h;
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            Fail($"The camera file '{Name}' could not be read: {e.Message}");
        }
    }

    private protected override string Stopped(string why) => $"The camera file '{Name}' stopped playing: {why}";
}
