using Tolvena.Engine.Video;

namespace Tolvena.Desktop.Capture;

/// <summary>Picks the H.264 encoder of the installed ffmpeg: libx264 when it is there, else the best one listed.</summary>
public static class H264Encoders
{
    /// <summary>Software encoders first: they need no device.</summary>
    static readonly string[] Preferred = ["libx264", "libopenh264", "h264_nvenc", "h264_qsv", "h264_amf", "h264_vaapi", "h264_v4l2m2m", "h264_omx"];

    static string? chosen;

    /// <summary>The encoder's name; ffmpeg is asked once a run, by the first recording.</summary>
    public static string Choose()
    {
        if (chosen is not null)
            return chosen;
        try
        {
            return chosen = Pick(ChildProcesses.RunNow("ffmpeg", ["-hide_banner", "-v", "error", "-encoders"]));
        }
        catch (InvalidDataException e)
        {
            throw new InvalidOperationException(e.Message, e);
        }
    }

    /// <summary>From ffmpeg's encoder list (" V..... name  description (codec h264)" lines).</summary>
    public static string Pick(string listed)
    {
        var names = new List<string>();
        foreach (var line in listed.Split('\n'))
        {
            var parts = line.Trim().Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2 && parts[0].StartsWith('V') && (line.Contains("(codec h264)", StringComparison.Ordinal) || parts[1] == "libx264"))
                names.Add(parts[1]);
        }
        foreach (var name in Preferred)
            if (names.Contains(name))
                return name;
        return names.FirstOrDefault(n => n != "libx264rgb")
            ?? throw new InvalidOperationException("The installed ffmpeg has no H.264 encoder");
    }
}
