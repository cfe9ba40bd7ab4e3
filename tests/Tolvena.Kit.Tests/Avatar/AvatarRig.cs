/*
 * Supplies the avatar tests with an avatar made of the kit's components and with doubles for
 * speech, the conversation service and the microphone permission. A test registers its doubles in
 * Services and then builds AvatarRig, whose constructor wakes the components. FramesUntil drives
 * the frames while requests and threads run in real time, and Events and Flags show the states
 * passed through. The test plays the user through FakeSpeech.Recognizer and HeldPermission.Answer.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Tolvena.Engine.Audio;
using Tolvena.Platform;

namespace Tolvena.Kit.Tests.Avatar;

/// <summary>A talking avatar on one object, built as content builds it: inactive, then woken as a whole.</summary>
sealed class AvatarRig
{
    public readonly SceneObject Avatar = new("Avatar");
    public readonly AvatarSettings Settings;
    public readonly OpenAiController Chat;
    public readonly STTV2 Ears;
    public readonly TTS Voice;
    public readonly ElevenLabs VoiceEndpoint;
    public readonly AudioSource Source;
    /// <summary>
    /// Names of the state events in the order raised. Nothing here clears the list, so an
    /// expectation covers the whole life of the avatar.
    /// </summary>
    public readonly List<string> Events = [];

    /// <summary>
    /// The configure step runs when the components exist but are not yet awake, so a choice such as
    /// isOpeningSpeech = false holds from the first moment.
    /// </summary>
    public AvatarRig(Action<AvatarSettings>? configure = null)
    {
        Avatar.SetActive(false);
        Source = Avatar.AddComponent<AudioSource>();
        Source.PlayOnAwake = false;
        Settings = Avatar.AddComponent<AvatarSettings>();
        Chat = Avatar.AddComponent<OpenAiController>();
        Ears = Avatar.AddComponent<STTV2>();
        Voice = Avatar.AddComponent<TTS>();
        VoiceEndpoint = Avatar.AddComponent<ElevenLabs>();
        // Listeners are attached before activation because waking can already raise "think". Each
        // pass has its own name variable, so each listener records its own event.
        foreach (var (name, e) in new[] { ("think", Settings.onThink), ("listen", Settings.onListen), ("idle", Settings.onIdle), ("talk", Settings.onTalk), ("voice", Settings.onVoiceActivity) })
            e.AddListener(() => Events.Add(name));
        configure?.Invoke(Settings);
        Avatar.SetActive(true);
    }

    public (bool Thinking, bool Speaking, bool Listening) Flags => (Settings.isThinking, Settings.isSpeaking, Settings.isListening);

    /// <summary>Runs frames until the condition holds; the transfers and programs run in real time meanwhile.</summary>
    public static void FramesUntil(TestEngine run, Func<bool> condition, double seconds = 20, double frame = 1.0 / 60)
    {
        // The limit is wall-clock time, not frame time, since the awaited work does not speed up
        // with the frames. The condition is tested first, so one that already holds runs no frame.
        var deadline = Environment.TickCount64 + (long)(seconds * 1000);
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < deadline, "The avatar never got there");
            run.Frame(frame);
            // Gives other threads a chance to progress between frames.
            Thread.Sleep(1);
        }
    }
}

/// <summary>A recogniser that hears what the test says, on a thread of its own as the real one does.</summary>
sealed class FakeRecognizer : ISpeechRecognizer
{
    public int Starts;
    public int Stops;

    public event Action? SpeechStartDetected;
    public event Action? SpeechEndDetected;
    public event Action<string>? Recognized;
    public event Action<string>? Canceled;

    public bool IsRunning { get; private set; }

    public void Start()
    {
        Interlocked.Increment(ref Starts);
        IsRunning = true;
    }

    public void Stop()
    {
        Interlocked.Increment(ref Stops);
        IsRunning = false;
    }

    /// <summary>
    /// Counts as a stop, so Stops also rises when the recogniser is disposed without a call to
    /// Stop.
    /// </summary>
    public void Dispose() => Stop();

    /// <summary>
    /// Raises the three events in the order of one utterance. When it returns the handlers have
    /// finished, but work they queue for the main thread still needs a frame. IsRunning is not
    /// consulted, so words can also be sent after a stop.
    /// </summary>
    public void Hear(string text) => OnThread(() =>
    {
        SpeechStartDetected?.Invoke();
        SpeechEndDetected?.Invoke();
        Recognized?.Invoke(text);
    });

    public void Cancel(string reason) => OnThread(() =>
    {
        // Cleared before the event, so that a handler already finds the recogniser stopped. Stops
        // is left alone.
        IsRunning = false;
        Canceled?.Invoke(reason);
    });

    static void OnThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        // Joining makes the call synchronous for the test. An exception in a handler would go
        // unhandled on this thread and end the test process.
        thread.Join();
    }
}

/// <summary>Synthesis that answers with a given number of samples, or cancels; it keeps what it was asked to say.</summary>
sealed class FakeSpeech : ISpeechService
{
    public readonly FakeRecognizer Recognizer = new();
    public readonly ConcurrentQueue<string> Said = new();
    /// <summary>
    /// 14,400 samples last 0.6 s at 24,000 a second.
    /// </summary>
    public int Samples = 14_400;
    public string? Cancellation;

    public Task<SpeechSynthesis> SpeakTextAsync(string text, CancellationToken cancel = default, string? voice = null) => Answer(text);

    public Task<SpeechSynthesis> SpeakSsmlAsync(string ssml, CancellationToken cancel = default) => Answer(ssml);

    Task<SpeechSynthesis> Answer(string what)
    {
        // Noted before the cancellation check, so refused requests are listed too. Plain text and
        // SSML land in the same queue.
        Said.Enqueue(what);
        if (Cancellation is not null)
            return Task.FromResult(SpeechSynthesis.Cancelled(Cancellation));
        // Two bytes a sample: sample i is a 16-bit value at byte 2 * i, from a sine that peaks at
        // 8000.
        var audio = new byte[Samples * 2];
        for (var i = 0; i < Samples; i++)
            BitConverter.TryWriteBytes(audio.AsSpan(i * 2), (short)(8000 * Math.Sin(i * 0.05)));
        return Task.Run(() => new SpeechSynthesis(audio, null));
    }

    /// <summary>
    /// Hands out the same instance each time, so Starts and Stops add up over restarts.
    /// </summary>
    public ISpeechRecognizer CreateRecognizer() => Recognizer;
}

/// <summary>A conversation service on loopback that gives every request the same answer.</summary>
sealed class CannedService : IDisposable
{
    readonly HttpListener listener = new();
    readonly int status;
    readonly string body;

    public CannedService(int status, string body)
    {
        this.status = status;
        this.body = body;
        var port = FreePort();
        Url = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Url);
        listener.Start();
        // Runs unobserved until Dispose closes the listener. The pending GetContextAsync then
        // throws, and Serve takes that as its end.
        _ = Task.Run(Serve);
    }

    public string Url { get; }

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // The status has to be set before the body is written, because the first write sends
            // the headers.
            context.Response.StatusCode = status;
            var bytes = Encoding.UTF8.GetBytes(body);
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose. The socket is closed on return, so nothing listens on the
        // port, which also serves tests that need a refused connection.
        using var socket = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public void Dispose() => listener.Close();
}

/// <summary>The microphone permission, refused until the test has the user grant it; the answer waits for it.</summary>
sealed class HeldPermission : IPermissions
{
    public PermissionState Microphone = PermissionState.NotAsked;
    public Action<bool>? Pending;

    public PermissionState State(AppPermission permission) => permission == AppPermission.Microphone ? Microphone : PermissionState.Granted;

    public void Request(AppPermission permission, Action<bool> answered) => Pending = answered;

    public void Answer(bool granted)
    {
        // The state changes before the callback runs, so a callback that asks State again sees the
        // new answer.
        Microphone = granted ? PermissionState.Granted : PermissionState.Denied;
        Pending?.Invoke(granted);
    }
}
