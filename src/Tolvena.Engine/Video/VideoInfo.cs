using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Tolvena.Engine.Video;

/// <summary>
/// What a video file holds: its picture size as shown (a picture the file asks to be turned a quarter round is as
/// wide as it is stored tall), its rate, its length and its sound.
/// </summary>
public sealed record VideoInfo(int Width, int Height, double FrameRate, double Length, long FrameCount, int SampleRate, int Channels)
{
    /// <summary>The largest picture side decoded, so that a damaged header cannot ask for gigabytes of frames.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// The most pixels a frame is decoded at (a 3840 × 2160 picture, 33 MB): a larger picture is decoded smaller,
    /// its shape kept, so that its ring of frames stays within a few hundred megabytes.
    /// </summary>
    public const long MaxPixels = 3840L * 2160;

    /// <summary>The frames are decoded smaller than the file stores them, to <see cref="Width"/> × <see cref="Height"/>.</summary>
    public bool Scaled { get; init; }

    public bool HasSound => SampleRate > 0 && Channels > 0;

    /// <summary>Reads a file's streams with the probing tool, off the main thread.</summary>
    /// <exception cref="VideoException">The tool is missing, or the file is no video that can be played.</exception>
    internal static async Task<VideoInfo> ProbeAsync(VideoSource source, CancellationToken cancel)
    {
        string[] arguments =
        [
            "-v", "error", "-hide_banner",
            .. source.InputArguments(0),
            "-show_entries", "format=duration:stream=codec_type,width,height,avg_frame_rate,r_frame_rate,nb_frames,duration,sample_rate,channels"
                + ":stream_tags=rotate:stream_side_data=rotation",
            "-of", "json",
        ];
        var process = ChildProcesses.Start(MediaTools.Ffprobe, arguments);
        try
        {
            using var stop = cancel.Register(() => ChildProcesses.Kill(process));
            var output = process.StandardOutput.ReadToEndAsync(cancel);
            var errors = process.StandardError.ReadToEndAsync(cancel);
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
            var text = await output.ConfigureAwait(false);
            var error = (await errors.ConfigureAwait(false)).Trim();
            if (process.ExitCode != 0)
                throw new VideoException($"The video {source.Name} could not be read: {FirstLine(error, "it is damaged or of an unknown kind")}");
            return Parse(source, text);
        }
        finally
        {
            ChildProcesses.Kill(process);
        }
    }

    internal static VideoInfo Parse(VideoSource source, string json)
    {
        JObject root;
        try { root = JObject.Parse(json); }
        catch (Newtonsoft.Json.JsonException) { throw new VideoException($"The video {source.Name} could not be read"); }
        var streams = root["streams"] as JArray ?? [];
        var video = streams.OfType<JObject>().FirstOrDefault(s => (string?)s["codec_type"] == "video")
            ?? throw new VideoException($"The video {source.Name} has no picture");
        var sound = streams.OfType<JObject>().FirstOrDefault(s => (string?)s["codec_type"] == "audio");
        var width = (int?)video["width"] ?? 0;
        var height = (int?)video["height"] ?? 0;
        if (width <= 0 || height <= 0)
            throw new VideoException($"The video {source.Name} has no picture size");
        // The decoder turns such a picture upright (a phone held upright records its picture on its side), so its
        // frames come out with the sides swapped.
        if (QuarterTurned(video))
            (width, height) = (height, width);
        if (width > MaxSide || height > MaxSide)
            throw new VideoException($"The video {source.Name} is too large to play ({width}×{height} pixels; at most {MaxSide} on a side)");
        var rate = Rate((string?)video["avg_frame_rate"]);
        if (rate <= 0 || rate > 240)
            rate = Rate((string?)video["r_frame_rate"]);
        if (rate <= 0 || rate > 240)
            rate = 30;
        var length = Number(video["duration"]);
        if (length <= 0)
            length = Number(root["format"]?["duration"]);
        var frames = (long?)Number(video["nb_frames"]) ?? 0;
        if (frames <= 0)
            frames = (long)Math.Round(length * rate);
        if (length <= 0)
            length = frames / rate;
        var sampleRate = sound is null ? 0 : (int)Number(sound["sample_rate"]);
        var channels = sound is null ? 0 : (int?)sound["channels"] ?? 0;
        var scaled = (long)width * height > MaxPixels;
        if (scaled)
        {
            var factor = Math.Sqrt(MaxPixels / ((double)width * height));
            (width, height) = (Math.Max(1, (int)(width * factor)), Math.Max(1, (int)(height * factor)));
        }
        return new VideoInfo(width, height, rate, length, frames, sampleRate, channels) { Scaled = scaled };
    }

    /// <summary>The stream's display matrix (or, from older writers, its rotate tag) turns it by 90° or 270°.</summary>
    static bool QuarterTurned(JObject video)
    {
        var turn = (video["side_data_list"] as JArray)?.OfType<JObject>().Select(d => d["rotation"]).FirstOrDefault(r => r is not null)
            ?? video["tags"]?["rotate"];
        var degrees = Number(turn);
        return Math.Abs(Math.Round(degrees / 90)) % 2 == 1;
    }

    static double Number(JToken? token) =>
        token is null ? 0 : double.TryParse((string?)token, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : 0;

    static double Rate(string? fraction)
    {
        if (fraction is null)
            return 0;
        var parts = fraction.Split('/');
        if (parts.Length != 2 || !double.TryParse(parts[0], CultureInfo.InvariantCulture, out var n)
            || !double.TryParse(parts[1], CultureInfo.InvariantCulture, out var d) || d == 0)
            return 0;
        return n / d;
    }

    internal static string FirstLine(string text, string otherwise)
    {
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        return string.IsNullOrEmpty(line) ? otherwise : line;
    }
}
