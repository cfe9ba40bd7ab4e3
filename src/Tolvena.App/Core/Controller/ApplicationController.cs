using System.Globalization;
using Tolvena.App.Look;
using Tolvena.App.Screens;
using Tolvena.Engine;
using Tolvena.Engine.Networking;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.Core;

/// <summary>
/// The one app-wide component, made with the splash screen and kept for the whole run: the state that several
/// screens share, the templates they instantiate, the screen's sleep and the blur overlay of scene loads, the
/// in-memory response cache, and the forwarding of logged errors to the crash reporter and the diagnostic webhook.
/// </summary>
public sealed class ApplicationController : SingletonBehaviour<ApplicationController>, IResponseCache, IDiagnosticPosts
{
    /// <summary>Preference key of the number of experiences opened.</summary>
    public const string MEDIA_COUNT = "MEDIA_VIEW_COUNT";

    /// <summary>Marks crash-reporter lines that come from the engine's log.</summary>
    public const string CrashLogPrefix = "[engine log] ";

    static readonly PerRun<MediaState> media = new(() => new MediaState());

    sealed class MediaState
    {
        public string? MediaIDToBeLoadedInAR;
        public Func<SceneObject, string> ExperienceIdOf = _ => "";
    }

    public string API_VERSION = "v1.2";
    public bool allowDebugLog = true;

    /// <summary>Screens on which the display never dims or sleeps.</summary>
    public List<TolvenaScenes> SceneWithoutSleep = [TolvenaScenes.FakeARScene, TolvenaScenes.ARScene, TolvenaScenes.FaceTracking, TolvenaScenes.ObjectsTracking, TolvenaScenes.GeoSpatial, TolvenaScenes.Brackmoor_VPS, TolvenaScenes.Scanner];

    public IReadOnlyList<LanguageAsset> languageAssets = LanguageAsset.BuiltIn;

    [NotStored] public Template<PopUp> PopUp = PopUpLayout.Template;
    [NotStored] public Template<RateUsPopUpManager> RatePopUp = RatePopUpLayout.Template;
    [NotStored] public Template<SideMenuController> SideMenuPages = SideMenuLayout.Template;
    [NotStored] public Template<Screens.QRPopUp> QRPopUp = Screens.QRPopUpLayout.Template;
    [NotStored] public Template<AR.ARInfoController> ARInfoPage = AR.ARInfoLayout.Template;
    [NotStored] public Template<AR.ModelPinPreviewController> ContentPreviewPage = AR.PreviewLayout.Page;
    [NotStored] public Template<AR.PreviewCameraController> ContentPreviewCamera = AR.PreviewLayout.Camera;
    [NotStored] public Template<AR.AvatarAnimationUIController> AvatarAnimationUI = AR.AvatarAnimationLayout.Template;
    [NotStored] public Template<Capture.CapturePreviewWindowController> CapturePreviewCanvas = Capture.CapturePreviewLayout.Template;
    [NotStored] public Template<Screens.WebViewController> WebView = Screens.WebViewLayout.Template;
    [NotStored] public Template<Screens.TutorialsController> Tutorials = Screens.TutorialsLayout.Template;
    [NotStored] public Template<Experiences.AudioVisualizer> ARSceneAudioVisualizer = Experiences.AudioVisualizerTemplate.Template;
    [NotStored] public Template<Experiences.PortalView> ARSceneMediaPortal = Experiences.PortalTemplate.Template;

    /// <summary>Shown during blurred scene loads; the next scene load hides it.</summary>
    [NotStored] public SceneObject? blurEffect;

    public Color RedColor = Palette.Danger;
    public Color GreenColor = Palette.Success;

    /// <summary>The state machines of avatars with a masculine and with any other outfit.</summary>
    [NotStored] public Tolvena.Engine.Animation.AnimatorController MaleAnimatorController = Experiences.AvatarStateMachines.Male();
    [NotStored] public Tolvena.Engine.Animation.AnimatorController FemaleAnimatorController = Experiences.AvatarStateMachines.Female();

    /// <summary>The application's version name, set by the start-up.</summary>
    public string AppVersion = "";

    /// <summary>Whether the app is in the background.</summary>
    public bool appIsPaused;

    /// <summary>Called with the new current AR object whenever it changes.</summary>
    [NotStored] public Action<SceneObject?>? OnCurrentARModelChanged;

    SceneObject? currentARObject;
    string campaignId = "";
    Dictionary<string, string>? SavedResponsesByRequest;
    readonly Queue<LogEntry> offThreadErrors = new();
    int mainThread;

    /// <summary>The experience the next AR screen opens; set by commands and tiles, read and cleared by the AR screens.</summary>
    public static string? MediaIDToBeLoadedInAR
    {
        get => media.Value.MediaIDToBeLoadedInAR;
        set => media.Value.MediaIDToBeLoadedInAR = value;
    }

    /// <summary>Reads the experience id of an AR object's description; the experience runtime connects it.</summary>
    public static Func<SceneObject, string> ExperienceIdOf
    {
        get => media.Value.ExperienceIdOf;
        set => media.Value.ExperienceIdOf = value;
    }

    /// <summary>Makes the controller's kept object unless one exists, and returns the controller.</summary>
    public static ApplicationController Create()
    {
        if (Instance is { } existing)
            return existing;
        var o = new SceneObject("Application Controller");
        o.SetActive(false);
        var controller = o.AddComponent<ApplicationController>();
        o.AddComponent<BackKey>();
        o.SetActive(true);
        return controller;
    }

    /// <summary>The root of the experience the AR tools act on, or none.</summary>
    public SceneObject? CurrentARObject
    {
        get => currentARObject.OrNone();
        set
        {
            var old = currentARObject.OrNone();
            if (value.Exists() && old is not null && SceneLoader.CurrentLoadedScene == TolvenaScenes.ARScene)
            {
                SetScreenCanvases(old, false);
                SetScreenCanvases(value, true);
            }
            currentARObject = value.OrNone();
            OnCurrentARModelChanged?.Invoke(currentARObject);
        }
    }

    /// <summary>The campaign of the last featured tile, sent with every later product event.</summary>
    public string CampaignId
    {
        get => campaignId;
        set
        {
            campaignId = value ?? "";
            var product = Services.Find<IProductAnalytics>();
            if (campaignId.Length > 0)
                product?.RegisterSuperProperty("Campaign ID", campaignId);
            else
                product?.UnregisterSuperProperty("Campaign ID");
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        mainThread = Environment.CurrentManagedThreadId;
        // The painted-sketch brushes write to a linear target.
        Shader.EnableKeyword("STROKELINE_LINEAR_TARGET");
        TolvenaBackend.API_VERSION = API_VERSION;
        Dev.AllowDebugger = allowDebugLog;
        Log.MessageReceived += OnLogMessageReceived;
        Runtime.Current.Scenes.SceneLoaded += OnSceneLoaded;
        blurEffect = BlurOverlay.Build();
        SceneObject.KeepAcrossLoads();
    }

    protected override void OnDestroyed()
    {
        Log.MessageReceived -= OnLogMessageReceived;
        Runtime.Current.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    protected override void OnFrame()
    {
        // A closed experience reads as none already; letting go of it lets what it loaded go too.
        if (currentARObject is not null && !currentARObject.Exists())
            currentARObject = null;
        while (true)
        {
            LogEntry entry;
            lock (offThreadErrors)
            {
                if (!offThreadErrors.TryDequeue(out entry))
                    break;
            }
            Forward(entry);
        }
    }

    void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        blurEffect.OrNone()?.SetActive(false);
        Services.Find<IScreenSleep>()?.SetNeverSleep(SceneWithoutSleep.Contains((TolvenaScenes)scene.BuildIndex));
    }

    /// <summary>Shows the blur overlay of a scene load.</summary>
    public void EnableBlur() => blurEffect.OrNone()?.SetActive(true);

    protected override void OnPauseChanged(bool paused)
    {
        appIsPaused = paused;
        AppAnalytics.Flush();
    }

    public string? GetSavedResponse(string url) =>
        SavedResponsesByRequest is { } saved && saved.TryGetValue(url, out var body) ? body : null;

    public void SaveResponse(string url, string response)
    {
        SavedResponsesByRequest ??= new Dictionary<string, string>(StringComparer.Ordinal);
        SavedResponsesByRequest.TryAdd(url, response);
    }

    public void ClearAllSavedResponses() => SavedResponsesByRequest = null;

    /// <summary>Reads the counter under <paramref name="key"/> (0 when absent), adding one first when asked.</summary>
    public static int TotalMediaViews(bool increase, string key = MEDIA_COUNT)
    {
        var count = Preferences.GetInt(key, 0);
        if (increase)
        {
            count++;
            Preferences.SetInt(key, count);
        }
        return count;
    }

    void OnLogMessageReceived(LogEntry entry)
    {
        if (entry.Level is not (LogLevel.Error or LogLevel.Exception))
            return;
        if (Environment.CurrentManagedThreadId == mainThread)
        {
            Forward(entry);
            return;
        }
        // The crash reporter and the webhook are reached from the main thread only.
        lock (offThreadErrors)
            offThreadErrors.Enqueue(entry);
    }

    void Forward(LogEntry entry)
    {
        var crash = Services.Find<ICrashReporter>();
        crash?.Log(CrashLogPrefix + entry.Message + " : " + entry.StackTrace);
        crash?.Log("Segmentation: " + (Settings.UseSegmentation ? "Enabled" : "Disabled"));
        LogToDiscord(entry.Message, entry.StackTrace, "red");
    }

    /// <summary>Posts a diagnostic report to the webhook of the remote configuration; nothing when none is set.</summary>
    public void LogToDiscord(string message, string parameters, string color)
    {
        var webhook = RemoteConfigurations.GlobalCfg.DISCORD_WEBHOOK;
        if (string.IsNullOrEmpty(webhook))
            return;
        var device = Services.Find<IDeviceInfo>();
        var user = ProfileController.IsAuthTokenExist() && ProfileController.UserProfile is { } profile ? profile.id.ToString(CultureInfo.InvariantCulture) : "--";
        var current = CurrentARObject;
        var details = new List<KeyValuePair<string, string>>
        {
            new("App Version", Application.Version),
            new("Device", "Android"),
            new("OS version", device?.OperatingSystem ?? ""),
            new("Device model", device?.Model ?? ""),
            new("WiFi", (Services.Find<INetworkReachability>()?.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork) ? "True" : "False"),
            new("User", user),
            new("dID", Services.Find<IProductAnalytics>()?.DistinctId ?? ""),
            new("Media", current is null ? "" : ExperienceIdOf(current)),
        };
        var content = ":" + color + "_circle: " + message + "\n------\n" + parameters + "-----\n" + Extensions.Stringify(details);
        var username = "APP Logs: " + Runtime.Current.Clock.UtcNow.ToLocalTime().ToString("dd MMMM yyyy HH:mm:ss.fffff", CultureInfo.InvariantCulture);
        // The answer is not read, and a failed post is not reported.
        var request = WebRequest.PostForm(webhook, [new("content", content), new("username", username)]);
        DetachedRequest.Send(request, "Diagnostic post");
    }

    static void SetScreenCanvases(SceneObject root, bool active)
    {
        foreach (var canvas in root.GetComponentsInChildren<Canvas>(includeInactive: true))
        {
            if (canvas.RenderMode != RenderMode.WorldSpace)
                canvas.SceneObject.SetActive(active);
        }
    }
}
