using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Tolvena.App.Core;
using Tolvena.Engine.Audio;
using Tolvena.Engine.Networking;

namespace Tolvena.Kit;

/// <summary>
/// The talking avatar's voice through the voice endpoint: the reply's text, signed with the salt, comes back as MP3
/// that plays on the avatar's audio source; when it has played the avatar listens again. A failed request or an
/// answer that is no sound does the same at once.
/// </summary>
public class ElevenLabs : Behaviour
{
    public const string Path = "/api/v1.2/ai/elevenlabs";

    /// <summary>The voice request's body.</summary>
    public class ElevenLabsRequest
    {
        public string voice_id = "";
        public string text = "";
        public float stability;
        public float similarityBoost;
        public bool useSpeakerBoost;
        public string hash = "";
    }

    public AvatarSettings? avatarSettings;
    public AudioSource? audioSource;
    public STTV2? speechTotext;

    // The address and the salt are settings of the app, never of the content.
    [NotStored] public string apiUrl = "";
    [NotStored] string salt = "";

    protected override void OnCreated()
    {
        avatarSettings = GetComponent<AvatarSettings>();
        audioSource = GetComponent<AudioSource>();
        speechTotext = GetComponent<STTV2>();
        if (apiUrl.Length == 0)
            apiUrl = BackendSettings.VoiceUrl.TrimEnd('/') + Path;
        salt = BackendSettings.AvatarSalt;
    }

    public void Speek(string text) => StartRoutine(SpeakRoutine(text));

    public static string ComputeMD5Hash(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text ?? "")));

    public IEnumerator SpeakRoutine(string text)
    {
        var settings = avatarSettings;
        if (!settings.Exists())
        {
            Log.Error("AvatarSettings component not found.");
            yield break;
        }
        settings!.isSpeaking = true;
        text ??= "";
        var hash = ComputeMD5Hash(string.Concat(text.Where(char.IsAsciiLetterOrDigit)) + salt);
        var json = JsonConvert.SerializeObject(new ElevenLabsRequest
        {
            voice_id = settings.voice_id,
            text = text,
            stability = settings.stability,
            similarityBoost = settings.similarityBoost,
            useSpeakerBoost = settings.useSpeakerBoost,
            hash = hash,
        }, new Tolvena.App.Core.PlainNumbers.Converter());
        Log.Info("Request JSON: " + json);

        using var request = WebRequest.Post(apiUrl, Encoding.UTF8.GetBytes(json), "application/json");
        // A service that never answers ends as one that failed: the guide goes back to listening instead of thinking for ever.
        request.Timeout = AvatarServices.ReplyTimeout;
        yield return request.Send();
        if (request.Result != WebResult.Success)
        {
            Log.Error("Error in API call: " + (request.Error ?? $"HTTP {request.ResponseCode}"));
            NothingToPlay();
            yield break;
        }
        var clip = AudioClip.Load(request.Data, "Speech");
        while (clip.LoadState == AudioDataLoadState.Loading && clip.Samples == 0)
            yield return null;
        if (clip.LoadState == AudioDataLoadState.Failed || clip.Samples == 0 || !audioSource.Exists())
        {
            Log.Error("Failed to convert MP3 to AudioClip.");
            NothingToPlay();
            yield break;
        }

        audioSource!.Clip = clip;
        AvatarTriggers.Set(settings, settings.SelectedSpeakTrigger);
        settings.onTalk.Invoke();
        audioSource.Play();
        StartRoutine(WaitForTheEnd());
    }

    IEnumerator WaitForTheEnd()
    {
        while (audioSource.Exists() && audioSource!.IsPlaying)
            yield return null;
        OnSpeechFinished();
    }

    public void OnSpeechFinished()
    {
        Log.Info("Speech finished playing.");
        if (avatarSettings.Exists())
            avatarSettings!.isSpeaking = false;
        speechTotext?.StartSpeechRecognizer();
    }

    void NothingToPlay()
    {
        if (speechTotext.Exists())
            speechTotext!.ListenAgain();
        else if (avatarSettings.Exists())
            avatarSettings!.isSpeaking = false;
    }
}
