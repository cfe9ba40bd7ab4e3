using System.Globalization;
using Tolvena.Desktop.Capture;

namespace Tolvena.Desktop.CameraFeeds;

/// <summary>The picture size and frame rate of a video source, as ffprobe reads them.</summary>
internal readonly record struct SourceInfo(int Width, int Height, float FrameRate)
{
    /// <summary>Asks ffprobe about the first video stream of an input given by these arguments.</summary>
    public static async Task<SourceInfo> Probe(IEnumerable<string> input, CancellationToken cancel)
    {
        var text = await FfmpegProcesses.Run(FfmpegProcesses.Ffprobe,
            ["-v", "error", .. input, "-select_streams", "v:0", "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate", "-of", "csv=p=0"], cancel);
        return Parse(text);
    }

    /// <summary>"width,height,r_frame_rate,avg_frame_rate" with rates as fractions such as "30000/1001".</summary>
    public static SourceInfo Parse(string text)
    {
        var line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? "";
        var parts = line.Split(',');
        if (parts.Length < 3 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) || w <= 0 || h <= 0)
            throw new InvalidDataException("it holds no picture");
        var rate = parts.Skip(2).Select(Rate).FirstOrDefault(r => r is > 0 and <= 240);
        return new SourceInfo(w, h, rate > 0 ? rate : 25);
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
