using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>An experience tile: preview, name in the app's language and view count; a tap opens the experience.</summary>
public sealed class StoreItemMedia : Behaviour
{
    [NotStored] public Experience? mediaItem;
    [NotStored] public SceneObject? Loader;
    [NotStored] public RawImage? Icon;
    [NotStored] public new Text? Name;
    [NotStored] public Button? ItemButton;
    [NotStored] public Text? ViewCount;

    /// <summary>The glyph shown while the experience has no picture.</summary>
    [NotStored] public SceneObject? DefaultIcon;

    protected override void OnCreated() => LanguageController.LanguageChanged += ShowInLanguage;

    protected override void OnDestroyed() => LanguageController.LanguageChanged -= ShowInLanguage;

    /// <summary>The record holds the name in every language: a language change renames the tile where it stands.</summary>
    void ShowInLanguage(AppLanguages language)
    {
        if (mediaItem is { } experience && Name is not null)
            Name.Value = experience.GetName();
    }

    public void Init(Experience experience)
    {
        mediaItem = experience;
        ShowInLanguage(LanguageController.CurrentSelectedLanguage);
        if (ViewCount is not null)
            ViewCount.Value = ViewCounts.NormalizeViewCount(experience.ViewCount);
        StoreTilePicture.Clear(Icon, DefaultIcon);
        if (ItemButton is not null)
        {
            ItemButton.OnClick.RemoveAllListeners();
            ItemButton.OnClick.AddListener(Open);
        }
        StopAllRoutines();
        StartRoutine(StoreTilePicture.Load(experience.PreviewImageUrl, Icon, Loader, DefaultIcon));
    }

    void Open()
    {
        if (mediaItem is not { } experience)
            return;
        AppAnalytics.LogMessage("Open Media", [new("Id", experience.Id), new("Name", experience.Name.GetValueOrDefault("en") ?? "")]);
        if (!experience.IsActive)
        {
            PopUp.GeneratePopUp(LanguageController.GetTranslationForId("_media_inactive", "The experience is no longer available. Please contact the owner."));
            return;
        }
        GoToModel();
    }

    /// <summary>Opens the experience on the screen its trackers ask for.</summary>
    public void GoToModel()
    {
        if (mediaItem is not { } experience)
            return;
        // Over the AR screen the catalogue hands the experience to the running screen instead.
        if (!MediaStoreController.IsOwnScreen && StoreOverAr.AddToRunningScreen is { } add)
        {
            SceneLoader.UnloadSceneAsync(TolvenaScenes.Store);
            add(experience.Id);
            return;
        }
        // The object screen needs the whole description (its target database): fetched and handed over as a link does.
        if (experience.ObjectTracker.Enabled)
        {
            CommandsController.OpenMedia(experience.Id);
            return;
        }
        ApplicationController.MediaIDToBeLoadedInAR = experience.Id;
        if (experience.FaceTracker.Enabled)
            SceneLoader.LoadScene(TolvenaScenes.FaceTracking, enableBlur: true);
        else
            SceneLoader.LoadARScene();
    }
}

/// <summary>What the AR screen offers the catalogue loaded over it: turning its session back on and adding an experience.</summary>
public static class StoreOverAr
{
    sealed class State
    {
        public Action<string>? Add;
        public Action? Resume;
    }

    static readonly PerRun<State> state = new(() => new State());

    /// <summary>Turns the AR session on and queues the experience for placement; set by the AR screen.</summary>
    public static Action<string>? AddToRunningScreen
    {
        get => state.Value.Add;
        set => state.Value.Add = value;
    }

    /// <summary>Turns the AR session back on; set by the AR screen.</summary>
    public static Action? ResumeSession
    {
        get => state.Value.Resume;
        set => state.Value.Resume = value;
    }
}
