namespace Tolvena.Engine.Video;

/// <summary>The media tools that decode video and sound: Debian's ffmpeg and ffprobe, found on the search path unless set.</summary>
public static class MediaTools
{
    sealed class Paths
    {
        public string Ffmpeg = "ffmpeg";
        public string Ffprobe = "ffprobe";
    }

    static readonly PerRun<Paths> paths = new(() => new Paths());

    /// <summary>The decoder program: a name on the search path or a full path.</summary>
    public static string Ffmpeg
    {
        get => paths.Value.Ffmpeg;
        set => paths.Value.Ffmpeg = value;
    }

    /// <summary>The program that reads a file's streams and duration.</summary>
    public static string Ffprobe
    {
        get => paths.Value.Ffprobe;
        set => paths.Value.Ffprobe = value;
    }

    /// <summary>
    /// The demuxers a video may be read with. Playlists, concatenation lists and image sequences are left out on
    /// purpose: each of those names other files or addresses, and a video file must only ever be decoded as media.
    /// </summary>
    public const string Formats = "mov,matroska,webm,avi,mpegts,mpeg,flv,ogg,asf,gif,mp3,wav,aac,flac,h264,hevc,m4v,ivf,mjpeg";
}
