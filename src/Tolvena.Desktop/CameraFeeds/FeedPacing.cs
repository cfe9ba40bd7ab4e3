namespace Tolvena.Desktop.CameraFeeds;

/// <summary>What sets the pace at which a moving feed's frames appear.</summary>
public enum FeedPacing
{
    /// <summary>The source's own time stamps, read against a real clock (a video file played back).</summary>
    RealTime,

    /// <summary>The source itself: frames are shown as they arrive (a camera).</summary>
    Source,

    /// <summary>One new frame for each update of the texture: a feed stepped frame by frame.</summary>
    Stepped,
}
