using System.Collections;
using Tolvena.App.Core;
using Tolvena.Engine.Audio;
using Tolvena.Platform;

namespace Tolvena.Kit;

/// <summary>
/// The talking avatar's ears: continuous recognition of the microphone, whose events arrive on the recogniser's
/// threads and are carried to the main thread by <see cref="ThreadDispatcher"/>. Each utterance heard starts a chat
/// turn and stops listening until the reply has been spoken. When recognition stops by itself (no microphone, no
/// permission, no speech program), the avatar stops listening and tries again later, each time waiting longer.
/// </summary>
public class STTV2 : Behaviour
{
    /// <summary>Seconds before the first new try after recognition stopped by itself, doubled each time up to the longest.</summary>
    public const float FirstRetryDelay = 2, LongestRetryDelay = 60;

    public string message = "";
    [NotStored] public ISpeechService? speechConfig;
    [NotStored] public ISpeechRecognizer? speechRecognizer;
    public AvatarSettings? avatarSettings;
    public AudioSource? audioSource;
    public OpenAiController? openai;

    // Starting and stopping the recogniser starts and ends programs: done in order, off the main thread.
    Task recognizerWork = Task.CompletedTask;
    readonly object workGate = new();
    bool enabledBefore;
    bool toldCannotHear;
    int failures;
    Routine? retry;

    protected override void OnCreated()
    {
        avatarSettings = GetComponent<AvatarSettings>();
        audioSource = GetComponent<AudioSource>();
        openai = GetComponent<OpenAiController>();
        ThreadDispatcher._initialize();
    }

    protected override void OnEnabled()
    {
        if (enabledBefore)
            return;
        enabledBefore = true;
        if (Services.Find<IPermissions>() is { } permissions && !permissions.IsGranted(AppPermission.Microphone))
            permissions.Request(AppPermission.Microphone, granted =>
            {
                if (!granted && this.Exists())
                    TellCannotHear("_guide_microphone_denied", "The guide cannot hear you: microphone access was denied. You can allow it in the phone's app settings.");
                // Granted late, it lets the avatar listen at once, unless it is busy answering (it listens after that).
                if (granted && this.Exists() && avatarSettings is { isThinking: false, isSpeaking: false } && speechRecognizer is not { IsRunning: true })
                    StartSpeechRecognizer();
            });
        if (avatarSettings is not { isOpeningSpeech: true })
            StartSpeechRecognizer();
    }

    public void StartSpeechRecognizer()
    {
        var settings = avatarSettings;
        if (settings is not null)
        {
            settings.isListening = true;
            AvatarTriggers.Set(settings, settings.ListenTrigger);
            settings.onListen.Invoke();
        }
        if (Services.Find<IPermissions>() is { } permissions && !permissions.IsGranted(AppPermission.Microphone))
        {
            // The permission's answer starts listening; until then nothing is heard.
            Canceled("The microphone may not be used.", retryLater: false, tell: false);
            return;
        }
        if (speechRecognizer is null)
        {
            speechConfig ??= Services.Find<ISpeechService>();
            if (speechConfig is null)
            {
                Canceled("There is no speech service.", retryLater: false);
                return;
            }
            speechRecognizer = speechConfig.CreateRecognizer();
            speechRecognizer.SpeechStartDetected += OnSpeechStartDetected;
            speechRecognizer.Canceled += OnCanceled;
            speechRecognizer.SpeechEndDetected += OnSpeechEndDetected;
            speechRecognizer.Recognized += OnRecognized;
        }
        var recognizer = speechRecognizer;
        OffMainThread(recognizer.Start);
    }

    public void StopSpeechRecognizer()
    {
        if (speechRecognizer is { } recognizer)
            OffMainThread(recognizer.Stop);
        if (avatarSettings is { } settings)
            settings.isListening = false;
    }

    public void Dispose()
    {
        if (speechRecognizer is { } recognizer)
            OffMainThread(recognizer.Stop);
    }

    /// <summary>The work that starts and stops the recogniser, all of it done once this completes.</summary>
    public Task RecognizerWork
    {
        get
        {
            lock (workGate)
                return recognizerWork;
        }
    }

    /// <summary>After a turn that ends without a reply: the avatar leaves thinking and speaking and listens again.</summary>
    internal void ListenAgain()
    {
        if (avatarSettings is { } settings)
        {
            settings.isThinking = false;
            settings.isSpeaking = false;
        }
        if (IsActiveAndEnabled)
            StartSpeechRecognizer();
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            StopSpeechRecognizer();
            return;
        }
        if (avatarSettings is { isListening: false, isThinking: false, isSpeaking: false } && audioSource is not { IsPlaying: true })
            StartSpeechRecognizer();
    }

    protected override void OnDestroyed()
    {
        if (speechRecognizer is not { } recognizer)
            return;
        recognizer.SpeechStartDetected -= OnSpeechStartDetected;
        recognizer.Canceled -= OnCanceled;
        recognizer.SpeechEndDetected -= OnSpeechEndDetected;
        recognizer.Recognized -= OnRecognized;
        OffMainThread(recognizer.Dispose);
    }

    void OffMainThread(Action action)
    {
        lock (workGate)
            recognizerWork = recognizerWork.ContinueWith(_ =>
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "The speech recogniser could not be started or stopped");
                }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    // ---- the recogniser's threads ----

    void OnSpeechStartDetected()
    {
        Log.Info("Azure SpeechStartDetected event triggered");
        ThreadDispatcher.RunOnMainThread(() =>
        {
            Log.Info("Voice Activity");
            avatarSettings?.onVoiceActivity.Invoke();
        });
    }

    void OnSpeechEndDetected() => Log.Info("Azure SpeechEndDetected event triggered");

    // A guide that cannot hear is no crash: its line is a warning, not an error for the crash report.
    void OnCanceled(string reason)
    {
        Log.Warning("Speech recognition canceled: " + reason);
        message = "CANCELED: Reason=Error ErrorDetails=" + reason;
        ThreadDispatcher.RunOnMainThread(() => Canceled(reason, retryLater: true));
    }

    void OnRecognized(string text)
    {
        if (text.Length == 0)
        {
            message = "NOMATCH: Speech could not be recognized.";
            return;
        }
        message = text;
        ThreadDispatcher.RunOnMainThread(() =>
        {
            if (!this.Exists())
                return;
            failures = 0;
            Log.Info("Calling open Ai");
            if (openai.Exists())
                openai!.StartRoutine(openai.CallOpenAI(text));
            StopSpeechRecognizer();
        });
    }

    // ---- the main thread ----

    // Recognition stopped by itself: the avatar is no longer listening. A later try, when asked for, waits the longer
    // the more often recognition has failed in a row, so that a missing microphone or program is never tried in a loop.
    // The missing permission is told by its own answer (tell false).
    void Canceled(string reason, bool retryLater, bool tell = true)
    {
        if (!this.Exists())
            return;
        if (!retryLater)
            message = "CANCELED: Reason=Error ErrorDetails=" + reason;
        if (tell)
            TellCannotHear("_guide_cannot_hear", "The guide cannot hear you: no microphone is working.");
        Log.Warning($"The avatar cannot listen: {reason}");
        if (avatarSettings is { } settings)
            settings.isListening = false;
        if (!retryLater || retry is { IsDone: false } || !IsActiveAndEnabled)
            return;
        var delay = MathF.Min(LongestRetryDelay, FirstRetryDelay * MathF.Pow(2, failures));
        failures++;
        retry = StartRoutine(RetryAfter(delay));
    }

    /// <summary>Says once, in the app's words, why the guide does not hear; later failures only go to the log.</summary>
    void TellCannotHear(string id, string english)
    {
        if (toldCannotHear)
            return;
        toldCannotHear = true;
        NativeBridge.ShowToast(LanguageController.GetTranslationForId(id, english));
    }

    IEnumerator RetryAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        if (avatarSettings is { isListening: false, isThinking: false, isSpeaking: false })
            StartSpeechRecognizer();
    }
}
