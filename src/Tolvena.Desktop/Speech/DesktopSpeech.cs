using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.Desktop.Speech;

/// <summary>The desktop's speech service, offered to the app.</summary>
public static class DesktopSpeech
{
    /// <summary>The setting naming a sound file that the speech recogniser hears in place of the microphone.</summary>
    public const string SpeechInputKey = "speech_input";

    /// <summary>
    /// Registers <see cref="ISpeechService"/>, which hears the registered <see cref="IMicrophone"/> or the sound
    /// file the <see cref="SpeechInputKey"/> setting names. Call after <c>DesktopCapture.Register</c>: when the
    /// engine goes, the recordings are saved first, for the speech service ends every program of its kinds, the
    /// encoder's among them.
    /// </summary>
    public static ISpeechService Register(Runtime engine, IAppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        var speech = new LocalSpeechService(Services.Find<IMicrophone>(), settings.Get(SpeechInputKey));
        Services.Set<ISpeechService>(speech);
        engine.Disposing += speech.Dispose;
        return speech;
    }
}
