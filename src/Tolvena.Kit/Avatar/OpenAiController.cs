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
    public const string Path = "api/conversation";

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
            url = BackendSettings.ConversationUrl + Path;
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

    public IEnumerator CallOpenAI(string text)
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
        ongoingMessages.Add(CreateMessage(text));

        var data = JsonConvert.SerializeObject(new RequestObject { messages = ongoingMessages });
        var body = JsonConvert.SerializeObject(new RequestHash { data = new RequestObject { messages = ongoingMessages }, hash = SecurityController.EncryptStringToMD5(data) });
        Log.Info("jsonHashed: " + body);

        using var request = WebRequest.Post(url, Encoding.UTF8.GetBytes(body), "application/json");
        yield return request.Send();
        if (request.Result != WebResult.Success)
        {
            Log.Error("Error: " + (request.Error ?? $"HTTP {request.ResponseCode}"));
            NoReply();
            yield break;
        }

        ResponseObject? answer;
        try
        {
            answer = JsonConvert.DeserializeObject<ResponseObject>(request.Text);
        }
        catch (JsonException e)
        {
            Log.Exception(e, "The conversation service's answer cannot be read");
            NoReply();
            yield break;
        }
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
