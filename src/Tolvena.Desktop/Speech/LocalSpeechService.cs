using Tolvena.Engine.Video;
using Tolvena.Platform;

namespace Tolvena.Desktop.Speech;

/// <summary>
/// The desktop's speech service: flite speaks, ffmpeg turns its sound into 24 kHz mono samples, and pocketsphinx
/// listens to the microphone, or to a sound file that stands in for it. The text reaches flite in a file of its own,
/// never among a program's options.
/// </summary>
public sealed class LocalSpeechService : ISpeechService, IDisposable
{
    /// <summary>The voice without a name asked for.</summary>
    public const string Voice = "slt";

    /// <summary>
    /// The voices a name can pick, each a different speaker. ("kal16" is "kal" at a higher rate, and "awb_time"
    /// speaks only the time, so neither is picked for a name of another synthesiser.)
    /// </summary>
    public static readonly string[] Voices = ["slt", "rms", "awb", "kal"];

    /// <summary>
    /// The voice a name picks: one of flite's own voices by its name; another name (a cloud voice's, say) always picks
    /// the same one of <see cref="Voices"/>, and different names mostly different ones.
    /// </summary>
    public static string VoiceFor(string? name)
    {
        var wanted = name?.Trim() ?? "";
        if (wanted.Length == 0)
            return Voice;
        if (Voices.Concat(["kal16"]).FirstOrDefault(v => string.Equals(v, wanted, StringComparison.OrdinalIgnoreCase)) is { } own)
            return own;
        // FNV-1a over the name's letters: the same on every run, unlike string hashes.
        var hash = 2166136261u;
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(wanted.ToLowerInvariant()))
            hash = (hash ^ b) * 16777619u;
        return Voices[hash % (uint)Voices.Length];
    }

    /// <summary>flite begins with a moment of silence; the reply starts with its first word instead.</summary>
    public const string SpeechStart = "silenceremove=start_periods=1:start_threshold=-50dB";

    /// <summary>The programs the speech service runs.</summary>
    public static readonly string[] Programs = ["flite", "ffmpeg", PocketsphinxRecognizer.Recogniser];

    readonly IMicrophone? microphone;
    readonly string? inputFile;

    /// <param name="inputFile">A sound file heard in place of the microphone, or null for the microphone itself.</param>
    public LocalSpeechService(IMicrophone? microphone, string? inputFile)
    {
        this.microphone = microphone;
        this.inputFile = inputFile;
    }

    public Task<SpeechSynthesis> SpeakTextAsync(string text, CancellationToken cancel = default, string? voice = null) =>
        Task.Run(() => SynthesizeAsync(text, VoiceFor(voice), cancel), CancellationToken.None);

    public Task<SpeechSynthesis> SpeakSsmlAsync(string ssml, CancellationToken cancel = default) =>
        SsmlText.Read(ssml, out var voice) is { } text
            ? SpeakTextAsync(text, cancel, voice)
            : Task.FromResult(SpeechSynthesis.Cancelled("The speech document is not well-formed SSML."));

    public ISpeechRecognizer CreateRecognizer() => new PocketsphinxRecognizer(microphone, inputFile);

    /// <summary>Ends every speech program still running.</summary>
    public void Dispose() => ChildProcesses.KillAll(Programs);

    static async Task<SpeechSynthesis> SynthesizeAsync(string text, string voice, CancellationToken cancel)
    {
        if (text.Trim().Length == 0)
            return new SpeechSynthesis([], null);
        var folder = Directory.CreateTempSubdirectory("tolvena-speech-").FullName;
        try
        {
            var textFile = Path.Combine(folder, "text.txt");
            var wave = Path.Combine(folder, "speech.wav");
            await File.WriteAllTextAsync(textFile, text, CancellationToken.None);
            var (spoken, fliteError) = await RunAsync("flite", ["-voice", voice, "-f", textFile, "-o", wave], cancel);
            if (spoken is null)
                return SpeechSynthesis.Cancelled(fliteError);
            var (samples, ffmpegError) = await RunAsync("ffmpeg",
                ["-hide_banner", "-loglevel", "error", "-i", wave, "-af", SpeechStart, "-ac", "1", "-ar", ISpeechService.SampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture), "-f", "s16le", "pipe:1"], cancel);
            return samples is null ? SpeechSynthesis.Cancelled(ffmpegError) : new SpeechSynthesis(samples, null);
        }
        catch (OperationCanceledException)
        {
            return SpeechSynthesis.Cancelled("The synthesis was cancelled.");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static async Task<(byte[]? Output, string Error)> RunAsync(string program, string[] arguments, CancellationToken cancel)
    {
        if (ChildProcesses.TryStart(program, arguments, out _) is not { } process)
            return (null, $"{program} is not installed.");
        try
        {
            var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
            using var output = new MemoryStream();
            await process.StandardOutput.BaseStream.CopyToAsync(output, cancel);
            await process.WaitForExitAsync(cancel);
            if (process.ExitCode != 0)
                return (null, $"{program} failed: {(await errors).Trim()}");
            return (output.ToArray(), "");
        }
        finally
        {
            ChildProcesses.Kill(process);
        }
    }
}
