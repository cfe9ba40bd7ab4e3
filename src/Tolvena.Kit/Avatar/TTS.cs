/*
 * Takes a reply from text to sound and back to listening. Speek marks the avatar as speaking and
 * starts SpeekSSML or SpeekText; both end in Speak, which awaits the synthesizer, builds the clip
 * and plays it. The StopSpeekingAnimation routine then waits for the end, clears isSpeaking and
 * starts the recogniser. Failures reach Cancelled, either from Speak or through Finish, which
 * catches what the tasks throw. OnCreated and OnEnabled fill in the components and the synthesizer
 * that this path reads.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml;
using Tolvena.App.Core;
using Tolvena.Engine.Audio;
using Tolvena.Platform;

namespace Tolvena.Kit;

/// <summary>
/// The talking avatar's voice by speech synthesis: a reply becomes 24 kHz 16-bit mono samples, streamed to the
/// avatar's audio source as the clip "Speech". When the reply has played the avatar listens again; a synthesis that
/// is cancelled or gives no sound does the same at once.
/// </summary>
public class TTS : Behaviour
{
    public const string Region = "centralus";
    public const int SampleRate = ISpeechService.SampleRate;

    const string SynthesisNamespace = "http://www.w3.org/2001/10/synthesis";
    const string ExtensionNamespace = "https://www.w3.org/2001/mstts";

    public AvatarSettings? avatarSettings;
    public AudioSource? audioSource;
    public STTV2? speechTotext;
    public string message = "";
    /// <summary>
    /// While this is null, Speak ends in Cancelled without trying to speak.
    /// </summary>
    [NotStored] public ISpeechService? synthesizer;

    /// <summary>The voice asked for; the service's configuration.</summary>
    [NotStored] public string speechConfig = "";

    /// <summary>
    /// One source serves the component's whole life and is cancelled on destruction; a new call to
    /// Speek does not stop an earlier synthesis.
    /// </summary>
    readonly CancellationTokenSource stopSpeaking = new();
    bool enabledBefore;

    protected override void OnCreated()
    {
        avatarSettings = GetComponent<AvatarSettings>();
        audioSource = GetComponent<AudioSource>();
        speechTotext = GetComponent<STTV2>();
    }

    protected override void OnEnabled()
    {
        // Only the first enabling looks up the service, so enabling again keeps the current
        // synthesizer and voice.
        if (enabledBefore)
            return;
        enabledBefore = true;
        speechConfig = avatarSettings?.AvatarVoiceName ?? "";
        synthesizer = Services.Find<ISpeechService>();
    }

    protected override void OnDestroyed()
    {
        stopSpeaking.Cancel();
        stopSpeaking.Dispose();
    }

    public void Speek(string text, string action)
    {
        // Set before any waiting: the conversation clears isThinking as soon as this call returns,
        // and STTV2 starts listening on a retry or after a pause only while both flags are false.
        if (avatarSettings is { } settings)
            settings.isSpeaking = true;
        if (avatarSettings is { isSSMLStyleAvailable: true })
        {
            Log.Info("SSML TTS");
            // The task is not awaited here, so Finish has to observe it; otherwise an exception
            // would pass unnoticed and isSpeaking would stay set.
            _ = Finish(SpeekSSML(text, action));
        }
        else
        {
            Log.Info("Normal TTS");
            _ = Finish(SpeekText(text, action));
        }
    }

    public async Task SpeekSSML(string text, string action)
    {
        // Voice and style are read before the worker starts, so the worker handles plain strings
        // and does not touch the component.
        var voice = speechConfig = avatarSettings?.AvatarVoiceName ?? "";
        var style = avatarSettings?.SSMLStyle ?? "";
        // The document is written on a worker, so that no frame waits for it.
        var document = await Task.Run(() => Ssml(text ?? "", voice, style));
        await Speak(document, ssml: true, action);
    }

    public Task SpeekText(string text, string action) => Speak(text ?? "", ssml: false, action);

    /// <summary>The document that speaks the text in the voice and style; all three are escaped.</summary>
    public static string Ssml(string text, string voice, string style)
    {
        var written = new StringBuilder();
        // The writer buffers, so this block must close before the text is read from the builder.
        // CheckCharacters makes the writer throw on characters XML forbids, which is why voice,
        // style and text pass through XmlCharacters first.
        using (var xml = XmlWriter.Create(written, new XmlWriterSettings { OmitXmlDeclaration = true, CheckCharacters = true }))
        {
            xml.WriteStartElement("speak", SynthesisNamespace);
            xml.WriteAttributeString("version", "1.0");
            xml.WriteAttributeString("xmlns", "mstts", null, ExtensionNamespace);
            xml.WriteAttributeString("xml", "lang", null, "en-US");
            xml.WriteStartElement("voice", SynthesisNamespace);
            xml.WriteAttributeString("name", XmlCharacters(voice));
            xml.WriteStartElement("mstts", "express-as", ExtensionNamespace);
            xml.WriteAttributeString("style", XmlCharacters(style));
            xml.WriteAttributeString("styledegree", "1");
            xml.WriteString(XmlCharacters(text));
            xml.WriteEndElement();
            xml.WriteEndElement();
            xml.WriteEndElement();
        }
        return written.ToString();
    }

    // Characters that XML cannot hold at all (most control characters) are left out rather than failing the reply.
    static string XmlCharacters(string text) => string.Concat(text.Where(XmlConvert.IsXmlChar));

    async Task Speak(string said, bool ssml, string action)
    {
        if (synthesizer is null)
        {
            Cancelled("NoSpeechService", "There is no speech service.");
            return;
        }
        // SSML already names its voice inside the document; plain text needs it passed alongside.
        var result = ssml
            ? await synthesizer.SpeakSsmlAsync(said, stopSpeaking.Token)
            : await synthesizer.SpeakTextAsync(said, stopSpeaking.Token, avatarSettings?.AvatarVoiceName);
        // The avatar may have been destroyed during the wait, and then nothing of it may be
        // touched.
        if (!this.Exists())
            return;
        if (!result.Completed || result.SampleCount == 0)
        {
            Cancelled("Error", result.CancellationReason ?? "The reply gave no sound.");
            return;
        }

        // The cast keeps the fraction: at 24,000 samples a second, 36,000 samples last 1.5
        // seconds, where integer division would give 1.
        var seconds = result.SampleCount / (double)SampleRate;
        Log.Info("Duration: " + TimeSpan.FromSeconds(seconds).ToString("c", CultureInfo.InvariantCulture) + ", in seconds:" + seconds.ToString(CultureInfo.InvariantCulture));
        if (!audioSource.Exists())
        {
            Cancelled("Error", "The avatar has no audio source.");
            return;
        }
        // Not disposed here, because the clip goes on reading from it through Read after this
        // method has returned.
        var stream = new MemoryStream(result.Audio, writable: false);
        var clip = AudioClip.Create("Speech", (int)Math.Floor(seconds * SampleRate), 1, SampleRate, stream: true, data => Read(stream, data));
        audioSource!.Clip = clip;
        if (avatarSettings is { } settings)
        {
            AvatarTriggers.Set(settings, settings.SelectedSpeakTrigger);
            settings.onTalk.Invoke();
        }
        audioSource.Play();
        StartRoutine(StopSpeekingAnimation((float)seconds, action));
    }

    /// <summary>Fills a request of samples from the data stream; what the stream no longer has is silence.</summary>
    static void Read(Stream stream, float[] data)
    {
        // Each sample takes two bytes.
        var bytes = new byte[data.Length * 2];
        // Returns fewer bytes than asked for only at the end of the stream.
        var read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        // An odd last byte is dropped: 5 bytes give 2 samples.
        var samples = read / 2;
        // The low byte comes first, and the cast to short restores the sign. Bytes 0x00 and 0xC0
        // form 0xC000, which is -16384 and becomes -0.5; results run from -1 to just below 1.
        for (var i = 0; i < samples; i++)
            data[i] = (short)(bytes[i * 2] | (bytes[i * 2 + 1] << 8)) / 32768f;
        data.AsSpan(samples).Clear();
    }

    public IEnumerator StopSpeekingAnimation(float duration, string action)
    {
        yield return Wait.Seconds(duration);
        // Any other action skips the idle trigger and onIdle; the rest of the routine runs either
        // way.
        if (string.IsNullOrEmpty(action) || action == "none")
        {
            if (avatarSettings is { } settings)
            {
                AvatarTriggers.Set(settings, settings.SelectedIdleTrigger);
                settings.onIdle.Invoke();
            }
        }
        // The sound may outlast the computed duration, so listening waits until the source has
        // really stopped; otherwise the recogniser could hear the avatar's own voice.
        while (audioSource.Exists() && audioSource!.IsPlaying)
            yield return null;
        if (avatarSettings is { } done)
            done.isSpeaking = false;
        speechTotext?.StartSpeechRecognizer();
    }

    // A cancelled synthesis has nothing to play: the avatar stops speaking and listens again.
    void Cancelled(string reason, string details)
    {
        message = $"CANCELED:\nReason=[{reason}]\nErrorDetails=[{details}]\nDid you update the subscription info?";
        Log.Warning(message);
        // ListenAgain clears isThinking and isSpeaking itself; without that component only
        // isSpeaking is cleared here.
        if (speechTotext.Exists())
            speechTotext!.ListenAgain();
        else if (avatarSettings is { } settings)
            settings.isSpeaking = false;
    }

    /// <summary>
    /// Turns an exception from either speaking path into the same ending as a cancelled synthesis.
    /// If the avatar is already gone, the exception is only logged.
    /// </summary>
    async Task Finish(Task speaking)
    {
        try
        {
            await speaking;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            if (this.Exists())
                Cancelled("Error", e.Message);
        }
    }
}
