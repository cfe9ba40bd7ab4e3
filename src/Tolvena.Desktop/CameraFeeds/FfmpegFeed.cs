namespace Tolvena.Desktop.CameraFeeds;

/// <summary>
/// A camera feed whose pictures ffmpeg decodes: closing it ends the decoder and any opening still under way, and a
/// decoder that stops says why once.
/// </summary>
public abstract class FfmpegFeed : DesktopCameraFeed
{
    private protected FfmpegFrames? frames;
    private protected CancellationTokenSource? opening;

    /// <summary>What the feed says when its decoder stops for <paramref name="why"/>.</summary>
    private protected abstract string Stopped(string why);

    protected override void Close()
    {
        opening?.Cancel();
        frames?.Dispose();
        frames = null;
    }

    protected override bool NextFrame(byte[] target)
    {
        if (frames is null)
            return false;
        if (frames.TakeInto(target))
            return true;
        if (frames.Error is { } failed && Error is null)
            Fail(Stopped(failed));
        return false;
    }
}
