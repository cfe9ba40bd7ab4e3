using Tolvena.Engine;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>
/// The splash screen's start-up: refuses to go on while offline, runs the app-wide services in a fixed order
/// while the loader text counts the steps, applies the version gate, restores the session, waits for the splash
/// animation and hands over to the first real screen.
/// </summary>
public sealed class AppInitializer : Behaviour
{
    static readonly PerRun<Seams> seams = new(() => new Seams());

    sealed class Seams
    {
        public Action<TolvenaScenes> DeepLinkInit = start => SceneLoader.LoadScene(start);
        public Func<Task> NotificationInit = () => Task.CompletedTask;
    }

    /// <summary>The texts of the steps, in order; "\n" is a line break.</summary>
    public static readonly string[] StepTexts =
    [
        "1/7\n Cleaning up shelves...",
        "2/7\n Collecting fire...",
        "3/7\n Knock Knock...",
        "4/7\n .-.. .- -. --.",
        "6/7\n Flying up...",
        "7/7\n Getting up...",
    ];

    [NotStored] public SceneObject? LoadingScreen;
    [NotStored] public Text? LoaderScreenText;
    public bool animationFinished;

    bool started;

    /// <summary>Subscribes to app links and opens the start screen, or the screen a link asks for; the app-link handler connects it.</summary>
    public static Action<TolvenaScenes> DeepLinkInit
    {
        get => seams.Value.DeepLinkInit;
        set => seams.Value.DeepLinkInit = value;
    }

    /// <summary>Subscribes to push tokens, push messages and scene loads; the notifications connect it.</summary>
    public static Func<Task> NotificationInit
    {
        get => seams.Value.NotificationInit;
        set => seams.Value.NotificationInit = value;
    }

    /// <summary>The sequence has reached its end: handed over, gated or stopped offline.</summary>
    public string Outcome { get; private set; } = "";

    /// <summary>Called by the splash animation's end event.</summary>
    public void AnimationFinished()
    {
        animationFinished = true;
        LoadingScreen.OrNone()?.SetActive(true);
    }

    protected override void OnEnabled()
    {
        if (started)
            return;
        started = true;
        Run();
    }

    async void Run()
    {
        try
        {
            await Sequence();
        }
        catch (Exception e)
        {
            // A failed step ends the start-up here; the error-log forwarding reports it.
            Outcome = "failed";
            Log.Exception(e, "The start-up failed");
        }
    }

    async Task Sequence()
    {
        Services.Find<IWebViews>()?.PrepareForStart();
        var controller = ApplicationController.Create();
        controller.AppVersion = Application.Version;
        if (!InternetConnectionChecker.IsOnline())
        {
            PopUp.GeneratePopUp(
                LanguageController.GetTranslationForId("_check_internet", "Make sure you have internet connection and try again"),
                LanguageController.GetTranslationForId("_retry", "Retry"),
                SceneLoader.ReloadScene);
            Outcome = "offline";
            return;
        }

        Func<Task>[] steps =
        [
            CacheManager.Init,
            CloudServicesController.Init,
            AppVendorDetector.Detect,
            LanguageController.Init,
            AttributionController.Init,
            NotificationInit,
        ];
        for (var i = 0; i < steps.Length; i++)
        {
            Show(StepTexts[i]);
            // Every step is drawn at least once, even those that finish at once.
            var frame = Time.Frame;
            while (Time.Frame == frame)
                await Runtime.Current.NextFrame();
            if (!this.Exists())
                return;
            await steps[i]();
            if (!this.Exists())
                return;
        }

        if (!RemoteConfigurations.GlobalCfg.AppVersions.Contains(controller.AppVersion, StringComparer.Ordinal))
        {
            Outcome = "update";
            SceneLoader.LoadScene(TolvenaScenes.NewVersionScene);
            return;
        }

        ProfileController.ProfileCheck();
        while (!ProfileController.ProfileChecked)
            await Runtime.Current.Delay(0.05);
        while (!animationFinished)
            await Runtime.Current.Delay(0.05);
        if (!this.Exists())
            return;

        // A token whose check brought no user record hands over as a signed-out user does.
        if (!ProfileController.IsAuthTokenExist() || ProfileController.UserProfile is not { } user || user.Activated)
        {
            Outcome = "start";
            DeepLinkInit(StartScreen(RemoteConfigurations.GlobalCfg.StartSceneIndex));
        }
        else
        {
            Outcome = "profile";
            SceneLoader.LoadScene(TolvenaScenes.Profile);
        }
    }

    /// <summary>
    /// The screen of the remote start index. An index that names no screen, or the splash itself, would leave the
    /// app on the splash for good: Home opens instead.
    /// </summary>
    internal static TolvenaScenes StartScreen(int index)
    {
        if (index != (int)TolvenaScenes.Splash && Runtime.Current.Scenes.IsRegistered(index))
            return (TolvenaScenes)index;
        Log.Warning($"The remote start screen {index} is not a screen to start on, so Home opens");
        return TolvenaScenes.Home;
    }

    void Show(string text)
    {
        if (LoaderScreenText is not null)
            LoaderScreenText.Value = text;
    }
}
