using System.Globalization;
using System.Text.Json;
using Tolvena.Engine.Video;

namespace Tolvena.Desktop.CameraFeeds;

/// <summary>The picture size and frame rate of a video source, as ffprobe reads them.</summary>
internal readonly record struct SourceInfo(int Width, int Height, float FrameRate)
{
    /// <summary>Asks ffprobe about the first video stream of an input given by these arguments.</summary>
    public static async Task<SourceInfo> Probe(IEnumerable<string> input, CancellationToken cancel)
    {
        var text = await ChildProcesses.RunAsync("ffprobe",
            ["-v", "error", .. input, "-select_streams", "v:0",
             "-show_entries", "stream=width,height,r_frame_rate,avg_frame_rate:stream_side_data=rotation", "-of", "json"], cancel);
        return Parse(text);
    }

    /// <summary>
    /// ffprobe's JSON for one stream. Rates are fractions such as "30000/1001"; a picture turned a quarter
    /// (a phone's portrait video) is decoded upright, so its sides swap.
    /// </summary>
    public static SourceInfo Parse(string json)
    {
        JsonElement stream;
        try
        {
            var streams = JsonDocument.Parse(json).RootElement.GetProperty("streams");
            stream = streams.GetArrayLength() > 0 ? streams[0] : throw new InvalidDataException("it holds no picture");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException("it holds no picture", e);
        }
        var w = stream.TryGetProperty("width", out var width) && width.TryGetInt32(out var a) ? a : 0;
        var h = stream.TryGetProperty("height", out var height) && height.TryGetInt32(out var b) ? b : 0;
        if (w <= 0 || h <= 0)
            throw new InvalidDataException("it holds no picture");
        var rate = new[] { "avg_frame_rate", "r_frame_rate" }
            .Select(name => stream.TryGetProperty(name, out var r) ? Rate(r.GetString() ?? "") : 0)
            .FirstOrDefault(r => r is > 0 and <= 240);
        var turn = 0.0;
        if (stream.TryGetProperty("side_data_list", out var sides))
            foreach (var side in sides.EnumerateArray())
                if (side.TryGetProperty("rotation", out var r) && r.TryGetDouble(out var degrees))
                    turn = degrees;
        var quarter = Math.Abs(Math.Round(turn / 90)) % 2 == 1;
        return quarter ? new SourceInfo(h, w, rate > 0 ? rate : 25) : new SourceInfo(w, h, rate > 0 ? rate : 25);
    }

    static float Rate(string fraction)
    {
        var p = fraction.Split('/');
        if (!double.TryParse(p[0], CultureInfo.InvariantCulture, out var n))
            return 0;
        var d = p.Length > 1 && double.TryParse(p[1], CultureInfo.InvariantCulture, out var q) ? q : 1;
        return d > 0 ? (float)(n / d) : 0;
    }

    /// <summary>The size frames are decoded at: within <paramref name="longest"/> pixels on the long side, even, same shape.</summary>
    public (int Width, int Height) Fitted(int longest)
    {
        var scale = Math.Min(1.0, (double)longest / Math.Max(Width, Height));
        var w = Math.Max(2, (int)Math.Round(Width * scale / 2) * 2);
        var h = Math.Max(2, (int)Math.Round(Height * scale / 2) * 2);
        return (w, h);
    }
}
