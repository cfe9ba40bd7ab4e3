using Tolvena.Engine;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>
/// The push messages: stores the device's token, and runs the commands of the message that launched the app once
/// Home has loaded. Also holds back commands that arrive before start-up has handed over.
/// </summary>
public static class NotificationController
{
    public const string PushTokenKey = "push_token";

    sealed class State
    {
        public IReadOnlyList<KeyValuePair<string, string>>? MessageData;
        public bool ListeningForLoads;
        public bool ListeningForPushes;
        public readonly Queue<string> AfterStartUp = new();
        public bool WaitingForStartUp;
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>The data of the push message received while the splash screen was shown, or null.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>>? messageData
    {
        get => state.Value.MessageData;
        set => state.Value.MessageData = value;
    }

    /// <summary>Listens for push tokens, push messages and scene loads, and sets the reminders up.</summary>
    public static Task Init()
    {
        var s = state.Value;
        if (!s.ListeningForLoads)
        {
            s.ListeningForLoads = true;
            Runtime.Current.Scenes.SceneLoaded += OnSceneLoaded;
        }
        if (Services.Find<IPushMessaging>() is { } push && !s.ListeningForPushes)
        {
            s.ListeningForPushes = true;
            push.TokenReceived += OnTokenReceived;
            push.MessageReceived += OnMessageReceived;
        }
        LocalNotifications.Create();
        return Task.CompletedTask;
    }

    public static void OnTokenReceived(string token)
    {
        if (string.IsNullOrEmpty(token))
            return;
        Services.Find<ISecureStore>()?.Set(PushTokenKey, token);
        AppAnalytics.ProductService?.Set("pushT", token);
    }

    /// <summary>Keeps the message's data when it arrives during the splash screen; later messages are ignored.</summary>
    public static void OnMessageReceived(IReadOnlyList<KeyValuePair<string, string>> data)
    {
        if (SceneLoader.CurrentLoadedScene != TolvenaScenes.Splash)
            return;
        messageData = data;
    }

    static void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        var s = state.Value;
        if (s.WaitingForStartUp && !IsStartUpScreen(scene.BuildIndex))
        {
            s.WaitingForStartUp = false;
            while (s.AfterStartUp.TryDequeue(out var command))
                CommandsController.ProcessCommand(command);
        }
        if (s.MessageData is null)
            return;
        if (scene.BuildIndex == (int)TolvenaScenes.Home)
        {
            ProcessMessage();
            s.MessageData = null;
            return;
        }
        if (!IsStartUpScreen(scene.BuildIndex))
            s.MessageData = null;
    }

    /// <summary>Runs every "command" of the launching message, in its order.</summary>
    public static void ProcessMessage()
    {
        if (messageData is not { } data)
            return;
        foreach (var (key, value) in data)
            if (key == "command")
                CommandsController.ProcessCommand(value);
    }

    /// <summary>
    /// Runs a command once start-up has handed over to its first screen, so that it finds the remote configuration
    /// and the session in force and the start screen does not replace the screen it opens; at once when it already has.
    /// </summary>
    public static void RunAfterStartUp(string command)
    {
        var s = state.Value;
        if (!IsStartUpScreen((int)SceneLoader.CurrentLoadedScene) && !s.WaitingForStartUp)
        {
            CommandsController.ProcessCommand(command);
            return;
        }
        s.AfterStartUp.Enqueue(command);
        s.WaitingForStartUp = true;
    }

    static bool IsStartUpScreen(int buildIndex) =>
        buildIndex is (int)TolvenaScenes.Splash or (int)TolvenaScenes.Empty;
}
