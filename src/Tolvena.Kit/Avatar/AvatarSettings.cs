namespace Tolvena.Kit;

/// <summary>
/// The talking avatar's authored settings and the state its other components share: which speech output speaks, the
/// voices, the opening words, the animator and its four triggers, the events raised with them, and the three flags.
/// It has no behaviour of its own.
/// </summary>
public class AvatarSettings : Behaviour
{
    public enum TTSProvider
    {
        Azure = 0,
        ElevenLabs = 1,
    }

    public TTSProvider ttsProvider = TTSProvider.Azure;

    public string AvatarVoiceName = "en-US-TonyNeural";
    public bool isSSMLStyleAvailable = true;
    public string SSMLStyle = "friendly";

    public string voice_id = "PvBfiiHuji6TaaQksF5P";
    public float stability = 0.44f;
    public float similarityBoost = 0.99f;
    public bool useSpeakerBoost = true;

    public string AvatarKnowledgeInformation = "Helpful friendly assistant";
    public bool isOpeningSpeech = true;
    public string AvataOpeningSpeech = "Hi Who are you, tell me very short?";

    public Tolvena.Engine.Animation.Animator? animator;
    [Stored] string IdleTrigger = "";
    [Stored] string SpeakTrigger = "";
    public string ListenTrigger = "";
    public string ThinkTrigger = "";

    public PersistentEvent onThink = new();
    public PersistentEvent onListen = new();
    public PersistentEvent onIdle = new();
    public PersistentEvent onTalk = new();
    public PersistentEvent onVoiceActivity = new();

    public bool isThinking;
    public bool isSpeaking;
    public bool isListening;

    public string SelectedIdleTrigger { get => IdleTrigger; set => IdleTrigger = value ?? ""; }

    public string SelectedSpeakTrigger { get => SpeakTrigger; set => SpeakTrigger = value ?? ""; }

    public string SelectedListenTrigger { get => ListenTrigger; set => ListenTrigger = value ?? ""; }

    public string SelectedThinkTrigger { get => ThinkTrigger; set => ThinkTrigger = value ?? ""; }
}
