using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Models;
using Tolvena.Engine.Networking;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>
/// The Mavik screen: a sentence becomes an untextured model, then a textured one, then the user's own experience.
/// The backend works on each stage while the screen polls it; the running task is stored, so that leaving the
/// screen or the app loses nothing and the next visit polls it again.
/// </summary>
public sealed partial class MavikAIController : SingletonBehaviour<MavikAIController>
{
    public const string MAVIK_TASK_ID = "MAVIK_TASK_ID";
    public const string MAVIK_TASK_STAGE = "MAVIK_TASK_STAGE";
    public const string Modeling = "modeling";
    public const string Texturing = "texturing";

    /// <summary>Seconds between two polls of a stage.</summary>
    public const float PollInterval = 3;

    /// <summary>Unreadable poll answers in a row after which the task counts as failed.</summary>
    public const int UnreadableLimit = 5;

    /// <summary>The prompt's length must exceed this before Generate is offered.</summary>
    public const int ShortestPrompt = 3;

    public string artStyle = "realistic";
    public string symmetry = "auto";

    [NotStored] public SceneObject? PromptPage;
    [NotStored] public SceneObject? PageLoader;
    [NotStored] public InputField? PromptField;
    [NotStored] public Text? LimitText;
    [NotStored] public Button? GenerateButton;
    [NotStored] public SceneObject? ProcessingPage;
    [NotStored] public Text? ProcessingMassage;
    [NotStored] public Text? Percentage;
    [NotStored] public SceneObject? ResultPage;
    [NotStored] public Button? NextStepButton;
    [NotStored] public Text? NextStepText;
    [NotStored] public Transform? ModelRoot;
    [NotStored] public SceneObject? ModelLoader;
    [NotStored] public SceneObject? SavePopUp;
    [NotStored] public InputField? ObjectNameField;
    [NotStored] public Toggle? Publish;
    [NotStored] public SceneObject? ModelSavedPopUp;

    /// <summary>Shows which style and symmetry are chosen; the layout fills it.</summary>
    [NotStored] public Action? ShowChoices;

    RoutineRunner? routineRunner;
    GltfModel? shownModel;
    int modelLoads;

    /// <summary>The texturing result, then the saved one.</summary>
    public Mavik? finalResult;

    /// <summary>The model shown on the result page, once it has loaded.</summary>
    public SceneObject? ShownModel { get; private set; }

    /// <summary>The way in: signed in, the Mavik screen; signed out, a pop-up that leads to the Profile screen.</summary>
    public static void OpenScreen()
    {
        var authorised = ProfileController.IsAuthTokenExist();
        AppAnalytics.LogMessage("Mavik Click", [new KeyValuePair<string, object?>("Authorised", authorised)]);
        if (authorised)
            SceneLoader.LoadScene(TolvenaScenes.Mavik);
        else
            CommandsController.AskToSignIn(keepAcrossLoads: false);
    }

    static string Tr(string id, string english) => LanguageController.GetTranslationForId(id, english);

    protected override void OnEnabled()
    {
        Screen.RequestedOrientation = ScreenOrientation.Portrait;
        UpdateLimitText();
        ShowChoices?.Invoke();
        if (Preferences.HasKey(MAVIK_TASK_ID))
            Process(Preferences.GetString(MAVIK_TASK_STAGE, Modeling));
    }

    protected override void OnDestroyed()
    {
        if (routineRunner.Exists())
            routineRunner!.Finished = true;
        shownModel?.Dispose();
        shownModel = null;
        Screen.RequestedOrientation = null;
    }

    /// <summary>Offers Generate for a prompt of more than three characters and shows how much of the limit is used.</summary>
    public void UpdateLimitText()
    {
        var length = PromptField?.Text.Length ?? 0;
        if (GenerateButton is not null)
            GenerateButton.Interactable = length > ShortestPrompt;
        if (LimitText is not null)
            LimitText.Value = length.ToString(CultureInfo.InvariantCulture) + "/" + (PromptField?.CharacterLimit ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void SetArtStyle(string style)
    {
        artStyle = style;
        ShowChoices?.Invoke();
    }

    public void SetSymmetry(string value)
    {
        symmetry = value;
        ShowChoices?.Invoke();
    }

    /// <summary>Starts the modelling stage with the prompt, the style and the symmetry.</summary>
    public void Generate()
    {
        PingDiscord("Start", "");
        if (ProcessingMassage is not null)
            ProcessingMassage.Value = Tr("_mavik_process", "Mavik is in the process of creating the 3D model. Please wait...");
        PageLoader.OrNone()?.SetActive(true);
        var body = BackendJson.Write(new Dictionary<string, string>
        {
            ["prompt"] = PromptField?.Text ?? "",
            ["art_style"] = artStyle,
            ["symmetry"] = symmetry,
        });
        StartStage(TolvenaBackend.MAVIK_GENERATE, body, Modeling, answer => answer.ModelingTaskId);
    }

    /// <summary>Starts the texturing stage for the stored modelling task.</summary>
    public void ApplyTextures()
    {
        PageLoader.OrNone()?.SetActive(true);
        ModelRoot.OrNone()?.SceneObject.SetActive(false);
        var body = BackendJson.Write(new Dictionary<string, string>
        {
            ["preview_task_id"] = Preferences.GetString(MAVIK_TASK_ID),
            ["art_style"] = artStyle,
        });
        StartStage(TolvenaBackend.MAVIK_TEXTURE, body, Texturing, answer => answer.TexturingTaskId);
    }

    void StartStage(string url, string body, string stage, Func<Mavik, string?> taskId)
    {
        var request = new RequestMaker<Mavik>(url, RequestType.Post, body, outBoundRequest: true);
        request.SendRequest(answer =>
        {
            if (!this.Exists())
                return;
            // An answer that names no task has nothing to poll: the stage did not start.
            if (answer.data is not { } record || taskId(record) is not { Length: > 0 } id)
            {
                SomethingWrong();
                PageLoader.OrNone()?.SetActive(false);
                ModelRoot.OrNone()?.SceneObject.SetActive(ShownModel.Exists());
                return;
            }
            Preferences.SetString(MAVIK_TASK_ID, id);
            Preferences.SetString(MAVIK_TASK_STAGE, stage);
            Process(stage);
        }, StageNotStarted, validation: _ => StageNotStarted());
    }

    void StageNotStarted()
    {
        if (!this.Exists())
            return;
        PageLoader.OrNone()?.SetActive(false);
        ModelRoot.OrNone()?.SceneObject.SetActive(ShownModel.Exists());
    }

    /// <summary>Shows the processing page and polls the stage on a runner of its own.</summary>
    public void Process(string stage)
    {
        PageLoader.OrNone()?.SetActive(false);
        PromptPage.OrNone()?.SetActive(false);
        ProcessingPage.OrNone()?.SetActive(true);
        if (routineRunner.Exists())
            routineRunner!.Finished = true;
        routineRunner = RoutineRunner.Create(stage + " Progress", false);
        routineRunner.StartRoutine(GetProgress(stage, record => StageDone(stage, record)));
    }

    /// <summary>
    /// Polls the stored task every three seconds until it is done or failed. An answer that is no task record is
    /// asked again; five of them in a row count as a failure, and the stored task stays for the next visit.
    /// </summary>
    public IEnumerator GetProgress(string stage, Action<Mavik> done)
    {
        var address = (stage == Modeling ? TolvenaBackend.MAVIK_GENERATE : TolvenaBackend.MAVIK_TEXTURE) + Preferences.GetString(MAVIK_TASK_ID);
        var unreadable = 0;
        while (true)
        {
            Mavik? record;
            using (var web = MavikRequests.Get(address))
            {
                yield return web.Send();
                record = MavikRequests.Read<Mavik>(web, bare: true);
            }
            if (record is not { IsTaskRecord: true })
            {
                if (++unreadable >= UnreadableLimit)
                {
                    TaskFailed();
                    yield break;
                }
                yield return Wait.Seconds(PollInterval);
                continue;
            }
            unreadable = 0;
            if (Percentage is not null)
                Percentage.Value = record.progress.ToString(CultureInfo.InvariantCulture) + "%";
            if (record.progress == 100)
            {
                if (stage == Texturing)
                    finalResult = record;
                done(record);
                yield break;
            }
            if (record.status == Mavik.Failed)
            {
                TaskFailed();
                yield break;
            }
            yield return Wait.Seconds(PollInterval);
        }
    }

    void TaskFailed()
    {
        SomethingWrong();
        ProcessingPage.OrNone()?.SetActive(false);
        if (routineRunner.Exists())
            routineRunner!.Finished = true;
    }

    void StageDone(string stage, Mavik record)
    {
        ProcessingPage.OrNone()?.SetActive(false);
        if (Percentage is not null)
            Percentage.Value = "0%";
        ResultPage.OrNone()?.SetActive(true);
        PageLoader.OrNone()?.SetActive(true);
        ClearModel();
        ModelRoot.OrNone()?.SceneObject.SetActive(true);
        _ = LoadGLB(record.modelUrls?.glb, stage == Modeling);
        PageLoader.OrNone()?.SetActive(false);
        NextStepButton?.OnClick.RemoveAllListeners();
        if (stage == Modeling)
        {
            PingDiscord("Model Created", record.imageURL ?? "");
            if (NextStepText is not null)
                NextStepText.Value = Tr("_apply_texture", "Apply textures");
            NextStepButton?.OnClick.AddListener(ApplyTextures);
        }
        else
        {
            PingDiscord("Model Texture Applied", record.imageURL ?? "");
            if (NextStepText is not null)
                NextStepText.Value = Tr("_save", "Save");
            if (ObjectNameField is not null)
                ObjectNameField.Text = "";
            NextStepButton?.OnClick.AddListener(OpenSavePopUp);
        }
        if (routineRunner.Exists())
            routineRunner!.Finished = true;
    }

    void OpenSavePopUp()
    {
        ModelRoot.OrNone()?.SceneObject.SetActive(false);
        SavePopUp.OrNone()?.SetActive(true);
    }

    /// <summary>Closes the save pop-up without saving; the model shows again.</summary>
    public void CloseSavePopUp()
    {
        SavePopUp.OrNone()?.SetActive(false);
        ModelRoot.OrNone()?.SceneObject.SetActive(true);
    }

    /// <summary>Closes the pop-up that says the model was saved.</summary>
    public void CloseSavedPopUp()
    {
        ModelSavedPopUp.OrNone()?.SetActive(false);
        ModelRoot.OrNone()?.SceneObject.SetActive(true);
    }

    void ClearModel()
    {
        if (ModelRoot.Exists())
            foreach (var child in ModelRoot!.Children.ToList())
                Destroy(child.SceneObject);
        ShownModel = null;
        shownModel?.Dispose();
        shownModel = null;
    }

    /// <summary>
    /// Loads the model at the address and shows it under <see cref="ModelRoot"/>, sized to the view; with
    /// <paramref name="resetMaterial"/> its first mesh gets the plain lit material, as clay. A model that cannot be
    /// had says so and leaves the page as it is.
    /// </summary>
    public async Task LoadGLB(string? address, bool resetMaterial)
    {
        var load = ++modelLoads;
        ModelLoader.OrNone()?.SetActive(true);
        GltfModel? model = null;
        try
        {
            if (string.IsNullOrEmpty(address))
                throw new InvalidDataException("the task has no model");
            var bytes = await Download(address);
            model = await GltfModel.Load(bytes);
        }
        catch (Exception e)
        {
            Log.Warning($"The Mavik model could not be shown: {e.Message}");
            if (this.Exists() && load == modelLoads)
            {
                ModelLoader.OrNone()?.SetActive(false);
                SomethingWrong();
            }
            return;
        }
        // Left, or a newer model asked for, while this one loaded.
        if (!this.Exists() || load != modelLoads || !ModelRoot.Exists())
        {
            model.Dispose();
            return;
        }
        shownModel = model;
        var shown = model.Instantiate(ModelRoot);
        if (resetMaterial && ModelRoot!.SceneObject.GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } first)
            first.SharedMaterial = new Material("Standard") { Name = "Mavik clay" };
        ModelView.Fit(shown);
        ShownModel = shown;
        ModelLoader.OrNone()?.SetActive(false);
    }

    static async Task<byte[]> Download(string address)
    {
        var download = FileDownloader.LoadFromCacheOrDownload(address, FileDownloader.FileType.Glb, false);
        using (download)
        {
            while (!download.isDone && !download.errored)
                await Runtime.Current.NextFrame();
            return download.errored || download.GetBytes() is not { Length: > 0 } bytes
                ? throw new InvalidDataException("the model could not be downloaded")
                : bytes;
        }
    }

    /// <summary>Forgets the task and starts the screen afresh.</summary>
    public void Restart()
    {
        ForgetTask();
        SceneLoader.ReloadScene();
    }

    public void Exit() => SceneLoader.LoadPreviousScene();

    static void ForgetTask()
    {
        Preferences.DeleteKey(MAVIK_TASK_ID);
        Preferences.DeleteKey(MAVIK_TASK_STAGE);
    }

    static void SomethingWrong() =>
        NativeBridge.ShowToast(Tr("_something_wrong", "Something went wrong. Please try again."), false);

    /// <summary>Tells the maker's chat channel how far the user got; without a report address nothing is sent.</summary>
    void PingDiscord(string stage, string link)
    {
        var webhook = BackendSettings.MavikReportUrl;
        if (webhook.Length == 0)
            return;
        var user = ProfileController.UserProfile?.id.ToString(CultureInfo.InvariantCulture) ?? "";
        var fields = new List<KeyValuePair<string, string>>
        {
            new("User", user),
            new("Prompt", PromptField?.Text ?? ""),
            new("Stage", stage),
            new("Extra:", "[Link](" + link + ")"),
        };
        if (stage == "Model Saved")
            fields.Add(new("Published", Publish is { IsOn: true } ? "True" : "False"));
        DetachedRequest.Send(WebRequest.PostForm(webhook, [new("content", Extensions.Stringify(fields)), new("username", "Mavik AI")]), "Mavik report");
    }
}
