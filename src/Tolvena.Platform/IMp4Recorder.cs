namespace Tolvena.Platform;

/// <summary>What an MP4 recording is made of.</summary>
public sealed record Mp4Settings(int Width, int Height)
{
    /// <summary>The size of the pictures committed, when it is not the video's (0: the same); they are scaled to fit.</summary>
    public int InputWidth { get; init; }

    public int InputHeight { get; init; }

    public int FrameRate { get; init; } = 30;

    /// <summary>Samples a second and channels of the sound committed; no sound is committed, no sound is kept.</summary>
    public int AudioSampleRate { get; init; } = 44_100;

    public int AudioChannels { get; init; } = 1;

    /// <summary>Bits a second.</summary>
    public int VideoBitRate { get; init; } = 4_000_000;

    /// <summary>Seconds between key frames.</summary>
    public int KeyFrameInterval { get; init; } = 2;

    public int AudioBitRate { get; init; } = 64_000;
}

/// <summary>Records H.264 video, with sound when it is given, into an MP4 file.</summary>
public interface IMp4Recorder
{
    /// <summary>Begins a recording of this size; its clock starts now.</summary>
    IMp4Recording Start(Mp4Settings settings);
}

/// <summary>
/// A recording under way. Frames and sound may be committed from any thread; the file has as many frames as the
/// recording's real time holds, each showing the latest picture committed by then.
/// </summary>
public interface IMp4Recording : IDisposable
{
    Mp4Settings Settings { get; }

    /// <summary>Seconds since the recording started, on its own real-time clock.</summary>
    double Time { get; }

    /// <summary>
    /// A picture of the input size (<see cref="Mp4Settings.InputWidth"/> × <see cref="Mp4Settings.InputHeight"/>, or the
    /// video's) in RGBA pixels, rows from the top (as the screen is read), shown from <paramref name="time"/>
    /// (seconds; the recording's clock when null). The array is kept, not copied: give one that nothing changes
    /// afterwards, as a fresh screen read is.
    /// </summary>
    void CommitFrame(byte[] rgba, double? time = null);

    /// <summary>Interleaved sound samples, −1 to 1, beginning at <paramref name="time"/> (the recording's clock when null).</summary>
    void CommitSamples(ReadOnlySpan<float> samples, double? time = null);

    /// <summary>Why the recording failed, or null.</summary>
    string? Error { get; }

    /// <summary>
    /// Ends the recording at <paramref name="time"/> (the recording's clock when null) and writes the file; completes
    /// with its path, or with an empty text when nothing could be written (<see cref="Error"/> says why).
    /// </summary>
    Task<string> Finish(double? time = null);
}
