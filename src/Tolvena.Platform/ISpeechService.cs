namespace Tolvena.Platform;

/// <summary>
/// The phone's speech service: synthesis of plain text or SSML as 24 kHz 16-bit mono PCM, and continuous
/// recognition of what the microphone hears.
/// </summary>
public interface ISpeechService
{
    /// <summary>The sample rate of synthesised audio, in samples a second.</summary>
    const int SampleRate = 24000;

    /// <summary>Speaks plain text. Never throws: a failure comes back as a cancelled result with its reason.</summary>
    /// <param name="voice">The voice asked for by name; the service speaks with the one of its own that the name picks, or its default without one.</param>
    Task<SpeechSynthesis> SpeakTextAsync(string text, CancellationToken cancel = default, string? voice = null);

    /// <summary>
    /// Speaks an SSML document: its text, with its breaks as pauses, in the voice its voice element names. A document
    /// that is not XML is cancelled.
    /// </summary>
    Task<SpeechSynthesis> SpeakSsmlAsync(string ssml, CancellationToken cancel = default);

    /// <summary>A recogniser on the microphone (or the sound file that stands in for it), not yet started.</summary>
    ISpeechRecognizer CreateRecognizer();
}

/// <summary>Synthesised speech: little-endian 16-bit mono samples at <see cref="ISpeechService.SampleRate"/>, or why there are none.</summary>
public sealed record SpeechSynthesis(byte[] Audio, string? CancellationReason)
{
    public bool Completed => CancellationReason is null;

    public int SampleCount => Audio.Length / 2;

    public static SpeechSynthesis Cancelled(string reason) => new([], reason);
}

/// <summary>
/// Continuous recognition. Its events are raised on the recogniser's own threads, never on the main thread.
/// </summary>
public interface ISpeechRecognizer : IDisposable
{
    /// <summary>Speech began after silence.</summary>
    event Action? SpeechStartDetected;

    /// <summary>Speech ended: an utterance is complete and its text follows.</summary>
    event Action? SpeechEndDetected;

    /// <summary>An utterance ended; its text, empty when nothing was understood.</summary>
    event Action<string>? Recognized;

    /// <summary>Recognition stopped by itself (no microphone, no program, the program ended); the reason.</summary>
    event Action<string>? Canceled;

    bool IsRunning { get; }

    void Start();

    void Stop();
}
