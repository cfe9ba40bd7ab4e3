using System.Diagnostics;

namespace Tolvena.LocalService;

/// <summary>
/// A text spoken by flite and encoded as MP3 by ffmpeg. The text goes to flite in a file of its own, never on a
/// command line, and neither program is started through a shell.
/// </summary>
internal static class SpokenMp3
{
    public const string Voice = "slt";

    /// <summary>The voices a voice id picks among, each a different speaker.</summary>
    static readonly string[] Voices = ["slt", "rms", "awb", "kal"];

    /// <summary>The voice of a voice id: always the same for one id, mostly different for different ids; the default without one.</summary>
    public static string VoiceOf(string? voiceId)
    {
        if (string.IsNullOrWhiteSpace(voiceId))
            return Voice;
        var hash = 2166136261u;
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(voiceId.Trim().ToLowerInvariant()))
            hash = (hash ^ b) * 16777619u;
        return Voices[hash % (uint)Voices.Length];
    }

    /// <summary>The MP3 bytes, or null (with the reason logged) when a program is missing or fails.</summary>
    public static async Task<byte[]?> MakeAsync(string text, string? voiceId, Action<string> log, CancellationToken cancel)
    {
        var folder = Directory.CreateTempSubdirectory("tolvena-voice-").FullName;
        try
        {
            var textFile = Path.Combine(folder, "text.txt");
            var wave = Path.Combine(folder, "speech.wav");
            await File.WriteAllTextAsync(textFile, text, cancel);
            // The answer starts with its first word, not flite's moment of silence.
            if (await RunAsync("flite", ["-voice", VoiceOf(voiceId), "-f", textFile, "-o", wave], log, cancel) is null)
                return null;
            return await RunAsync("ffmpeg", ["-hide_banner", "-loglevel", "error", "-i", wave, "-af", "silenceremove=start_periods=1:start_threshold=-50dB", "-ac", "1", "-ar", "24000", "-b:a", "64k", "-f", "mp3", "pipe:1"], log, cancel);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static async Task<byte[]?> RunAsync(string program, string[] arguments, Action<string> log, CancellationToken cancel)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            log($"{program} is not installed: the voice endpoint cannot speak.");
            return null;
        }
        using (process)
        {
            try
            {
                var errors = process.StandardError.ReadToEndAsync(cancel);
                using var output = new MemoryStream();
                await process.StandardOutput.BaseStream.CopyToAsync(output, cancel);
                await process.WaitForExitAsync(cancel);
                if (process.ExitCode == 0)
                    return output.ToArray();
                log($"{program} could not speak: {(await errors).Trim()}");
                return null;
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                throw;
            }
        }
    }
}
