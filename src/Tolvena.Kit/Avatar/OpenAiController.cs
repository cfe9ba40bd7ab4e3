using System.Collections;
using System.Text;
using Newtonsoft.Json;
using Tolvena.App.Core;
using Tolvena.Engine.Networking;

namespace Tolvena.Kit;

/// <summary>
/// The talking avatar's conversation: each turn adds what the user said to the history, sends the whole history,
/// signed, to the conversation service and hands the reply to the chosen speech output. A turn that gets no reply
/// (a failed request, an answer without choices, one that cannot be read) leaves the thinking state and listens again.
/// </summary>
public class OpenAiController : Behaviour
{
    public const string Path = "/api/conversation";

    // The address is a setting of the app, never of the content: the request it receives is signed.
    [NotStored] public string url = "";
    public List<Message> ongoingMessages = [];
    public AvatarSettings? avatarSettings;
    public TTS? textToSpeech;
    public STTV2? speech_to_tetx;
    public ElevenLabs? elevenLabs;

    bool enabledBefore;

    protected override void OnCreated()
    {
        avatarSettings = GetComponent<AvatarSettings>();
        textToSpeech = GetComponent<TTS>();
        speech_to_tetx = GetComponent<STTV2>();
        elevenLabs = GetComponent<ElevenLabs>();
        if (url.Length == 0)
            url = BackendSettings.ConversationUrl.TrimEnd('/') + Path;
    }

    protected override void OnEnabled()
    {
        if (enabledBefore)
            return;
        enabledBefore = true;
        if (avatarSettings is { isOpeningSpeech: true } settings)
            StartRoutine(CallOpenAI(settings.AvataOpeningSpeech));
    }

    /// <summary>Starts one turn with the text as what the user said.</summary>
    public void MakeRequset(string text) => StartRoutine(CallOpenAI(text));

    public Message CreateConversation() => new() { role = "system", content = avatarSettings?.AvatarKnowledgeInformation ?? "" };

    public Message CreateMessage(string text) => new() { role = "user", content = text ?? "" };

    public IEnumerator CallOpenAI(string said)
    {
        var settings = avatarSettings;
        if (settings is not null)
        {
            settings.isThinking = true;
            AvatarTriggers.Set(settings, settings.ThinkTrigger);
            settings.onThink.Invoke();
        }
        Log.Info("Call open ai corotine");
        if (ongoingMessages.Count == 0)
            ongoingMessages.Add(CreateConversation());
        ongoingMessages.Add(CreateMessage(said));

        // Writing and signing the history, and later reading the answer, are done on a worker so that no frame waits
        // for them; the worker sees the history as it stands now.
        var history = new List<Message>(ongoingMessages);
        var signing = Task.Run(() =>
        {
            var data = JsonConvert.SerializeObject(new RequestObject { messages = history });
            return JsonConvert.SerializeObject(new RequestHash { data = new RequestObject { messages = history }, hash = SecurityController.EncryptStringToMD5(data) });
        });
        while (!signing.IsCompleted)
            yield return null;
        var body = signing.GetAwaiter().GetResult();
        Log.Info("jsonHashed: " + body);

        using var request = WebRequest.Post(url, Encoding.UTF8.GetBytes(body), "application/json");
        // A service that never answers ends as one that failed: the guide goes back to listening instead of thinking for ever.
        request.Timeout = AvatarServices.ReplyTimeout;
        yield return request.Send();
        if (request.Result != WebResult.Success)
        {
            Log.Error("Error: " + (request.Error ?? $"HTTP {request.ResponseCode}"));
            NoReply();
            yield break;
        }

        var text = request.Text;
        var reading = Task.Run(() => JsonConvert.DeserializeObject<ResponseObject>(text));
        while (!reading.IsCompleted)
            yield return null;
        if (reading.Exception?.InnerException is { } unreadable)
        {
            Log.Exception(unreadable, "The conversation service's answer cannot be read");
            NoReply();
            yield break;
        }
        var answer = reading.GetAwaiter().GetResult();
        if (answer?.choices is not { Count: > 0 } choices || choices[0].message is not { } reply)
        {
            NoReply();
            yield break;
        }

        ongoingMessages.Add(reply);
        var spoken = true;
        switch (settings?.ttsProvider)
        {
            case AvatarSettings.TTSProvider.ElevenLabs when elevenLabs.Exists():
                elevenLabs!.StartRoutine(elevenLabs.SpeakRoutine(reply.content));
                break;
            case AvatarSettings.TTSProvider.Azure when textToSpeech.Exists():
                textToSpeech!.Speek(reply.content, "none");
                break;
            default:
                spoken = false;
                break;
        }
        if (settings is not null)
            settings.isThinking = false;
        if (!spoken)
            NoReply();
    }

    // Nothing will be spoken: the avatar leaves thinking and listens for the next thing the user says.
    void NoReply()
    {
        if (speech_to_tetx.Exists())
            speech_to_tetx!.ListenAgain();
        else if (avatarSettings is { } settings)
            settings.isThinking = false;
    }
}
