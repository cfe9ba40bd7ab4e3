using Tolvena.App.Core;
using Tolvena.App.Experiences;
using Tolvena.App.Screens;
using Tolvena.Engine;
using Tolvena.Engine.Audio;
using Tolvena.Engine.UI;
using Tolvena.Engine.Video;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The row of tools over the AR screens while an experience is current: share, info, help, delete, pin preview,
/// place in space, restart, lock, mute, favourite and add another. It acts on the application controller's current
/// AR object and keeps its toggle icons in step with it. Which tools exist depends on the screen and on whether the
/// user is signed in, and is settled when the bar first runs.
/// </summary>
public sealed class ARContentTools : Behaviour
{
    public const string ShareSubject = "Shared AR experience by TOLVENA";

    [NotStored] public Button? Share, Info, Help, Delete, Pin, PlaceInSpace, ResetAnimation, LockToggle, MuteToggle, FavoriteToggle, AddModel;
    [NotStored] public SceneObject? LockedIcon, UnlockedIcon, MutedIcon, UnmutedIcon, FavoriteActiveIcon;

    /// <summary>A favourite request is on its way; the button waits for it.</summary>
    public bool FavoriteInFlight { get; private set; }

    /// <summary>The current experience's root, or none; writing makes another experience current.</summary>
    public ARScene? CurrentARObject
    {
        get => ApplicationController.Instance?.CurrentARObject?.GetComponent<ARScene>();
        set
        {
            if (ApplicationController.Instance is { } app)
                app.CurrentARObject = value.OrNone()?.SceneObject;
        }
    }

    protected override void OnEnabled()
    {
        if (ApplicationController.Instance is not { } app)
            return;
        app.OnCurrentARModelChanged += OnCurrentARModelChanged;
        if (app.CurrentARObject is { } current)
            OnCurrentARModelChanged(current);
    }

    protected override void OnDisabled()
    {
        if (ApplicationController.Instance is { } app)
            app.OnCurrentARModelChanged -= OnCurrentARModelChanged;
    }

    protected override void OnStart()
    {
        HideButtons(SceneLoader.CurrentLoadedScene, SceneLoader.PreviousLoadedScene, ProfileController.IsAuthTokenExist());
        Bind(Share, OnShare);
        Bind(Info, () => ARInfoController.CreatePage());
        Bind(Delete, OnDelete);
        Bind(Pin, () => ModelPinPreviewController.CreatePreviewPage());
        Bind(PlaceInSpace, OnPlaceInSpace);
        Bind(ResetAnimation, OnResetAnimation);
        Bind(LockToggle, OnLockToggle);
        Bind(MuteToggle, OnMuteToggle);
        Bind(FavoriteToggle, OnFavoriteToggle);
        Bind(AddModel, OnAddModel);
        OnCurrentARModelChanged(ApplicationController.Instance?.CurrentARObject);
    }

    static void Bind(Button? button, Action action) => button?.OnClick.AddListener(action);

    /// <summary>The tools a screen does not offer, by the screen, the one before it and whether the user is signed in; applied in this order.</summary>
    public static IReadOnlyList<string> HiddenOn(TolvenaScenes current, TolvenaScenes previous, bool signedIn)
    {
        var hidden = new List<string>();
        if (!signedIn)
            hidden.Add(nameof(FavoriteToggle));
        if (current == TolvenaScenes.FaceTracking)
            hidden.AddRange([nameof(Help), nameof(Share), nameof(Delete), nameof(LockToggle), nameof(AddModel), nameof(Pin), nameof(PlaceInSpace), nameof(ResetAnimation)]);
        if (current is TolvenaScenes.Scanner or TolvenaScenes.ObjectsTracking)
            hidden.AddRange([nameof(Help), nameof(Share), nameof(Delete), nameof(LockToggle), nameof(AddModel), nameof(FavoriteToggle)]);
        if (current == TolvenaScenes.ObjectsTracking)
            hidden.AddRange([nameof(Pin), nameof(PlaceInSpace), nameof(Info)]);
        if (current is TolvenaScenes.ARScene or TolvenaScenes.FakeARScene)
            hidden.Add(nameof(PlaceInSpace));
        if (previous == TolvenaScenes.Map || current == TolvenaScenes.FakeARScene)
            hidden.Add(nameof(AddModel));
        // Only the world-tracking screen holds more than one experience, so nowhere else could the button delete.
        if (current != TolvenaScenes.ARScene && !hidden.Contains(nameof(Delete)))
            hidden.Add(nameof(Delete));
        return hidden;
    }

    void HideButtons(TolvenaScenes current, TolvenaScenes previous, bool signedIn)
    {
        foreach (var name in HiddenOn(current, previous, signedIn))
            ButtonNamed(name)?.SceneObject.SetActive(false);
    }

    Button? ButtonNamed(string name) => name switch
    {
        nameof(Share) => Share,
        nameof(Info) => Info,
        nameof(Help) => Help,
        nameof(Delete) => Delete,
        nameof(Pin) => Pin,
        nameof(PlaceInSpace) => PlaceInSpace,
        nameof(ResetAnimation) => ResetAnimation,
        nameof(LockToggle) => LockToggle,
        nameof(MuteToggle) => MuteToggle,
        nameof(FavoriteToggle) => FavoriteToggle,
        nameof(AddModel) => AddModel,
        _ => null,
    };

    /// <summary>The current object changed, possibly to none: the icons and the delete button follow.</summary>
    public void OnCurrentARModelChanged(SceneObject? newARModel)
    {
        var scene = newARModel.OrNone()?.GetComponent<ARScene>();
        ShowIcons(scene);
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.ARScene && Delete is { } delete)
            delete.SceneObject.SetActive(ARController.Instance is { } screen && screen.SceneARObjects.Count(o => o.Exists()) > 1);
    }

    void RefreshIcons() => ShowIcons(CurrentARObject);

    // Without an experience the toggles show their resting state.
    void ShowIcons(ARScene? scene, bool? favorite = null)
    {
        var muted = scene?.Muted ?? false;
        var locked = scene?.Locked ?? false;
        UnmutedIcon.OrNone()?.SetActive(!muted);
        MutedIcon.OrNone()?.SetActive(muted);
        LockedIcon.OrNone()?.SetActive(locked);
        UnlockedIcon.OrNone()?.SetActive(!locked);
        FavoriteActiveIcon.OrNone()?.SetActive(favorite ?? scene?.SceneData.Experience.IsFavorite ?? false);
    }

    void OnShare()
    {
        if (CurrentARObject is not { } scene)
            return;
        var id = scene.SceneData.Experience.Id;
        var title = SceneObject.Name;
        QRPopUp.GenerateSharePopUp(id, () => Services.Find<IShareSheet>()?.Share(ShareSubject, QRPopUp.ShareText(id), title));
    }

    void OnDelete()
    {
        if (ARController.Instance is not { } screen || CurrentARObject is not { } scene)
            return;
        screen.SceneARObjects.RemoveAll(o => !o.Exists());
        if (screen.SceneARObjects.Count <= 1)
            return;
        screen.SceneARObjects.Remove(scene.SceneObject);
        Destroy(scene.SceneObject);
        ApplicationController.Instance!.CurrentARObject = screen.SceneARObjects[0];
    }

    void OnPlaceInSpace()
    {
        if (CurrentARObject is not { } scene)
            return;
        var o = scene.SceneObject;
        o.Transform.SetParent(null, true);
        o.Transform.ResetAsScene();
        scene.Hide();
        o.KeepAcrossLoads();
        SceneLoader.LoadARScene();
    }

    void OnResetAnimation()
    {
        if (CurrentARObject is not { } scene)
            return;
        scene.Hide();
        scene.Display();
    }

    void OnLockToggle()
    {
        if (CurrentARObject is not { } scene)
            return;
        scene.Locked = !scene.Locked;
        RefreshIcons();
    }

    void OnMuteToggle()
    {
        if (CurrentARObject is not { } scene)
            return;
        var muted = !scene.Muted;
        // The face screen shows copies of a hidden experience: they are what is heard, so they are muted with it.
        foreach (var each in scene.WithCopies().ToList())
            Mute(each, muted);
        RefreshIcons();
    }

    static void Mute(ARScene scene, bool muted)
    {
        scene.Muted = muted;
        foreach (var source in scene.GetComponentsInChildren<AudioSource>(includeInactive: true))
            source.Mute = !source.Mute;
        foreach (var player in scene.GetComponentsInChildren<VideoPlayer>(includeInactive: true))
        {
            var mute = !player.GetDirectAudioMute(0);
            // A player that has not read its file yet knows no tracks; its first track is muted all the same.
            for (var track = 0; track < Math.Max(1, player.AudioTrackCount); track++)
                player.SetDirectAudioMute(track, mute);
        }
    }

    /// <summary>
    /// The icon shows the new state at once; the experience's mark changes only when the backend took it, and the
    /// icon goes back when it did not.
    /// </summary>
    void OnFavoriteToggle()
    {
        if (FavoriteInFlight || CurrentARObject is not { } scene)
            return;
        var experience = scene.SceneData.Experience;
        var wanted = !experience.IsFavorite;
        ShowIcons(scene, wanted);
        FavoriteInFlight = true;
        FavoriteToggle?.Interactable = false;
        new RequestMaker<Empty>(TolvenaBackend.SET_FAVORITE + Uri.EscapeDataString(experience.Id), wanted ? RequestType.Post : RequestType.Delete).SendRequest(
            response =>
            {
                if (!response.error)
                    experience.IsFavorite = wanted;
                FavoriteDone();
            },
            FavoriteDone,
            validation: _ => FavoriteDone());
    }

    void FavoriteDone()
    {
        FavoriteInFlight = false;
        if (!this.Exists())
            return;
        FavoriteToggle?.Interactable = true;
        RefreshIcons();
    }

    void OnAddModel()
    {
        if (Services.Find<IArSession>() is { } session)
            session.Enabled = false;
        // The catalogue covers the screen; the screen shows the bar again when it closes.
        SceneObject.SetActive(false);
        SceneLoader.LoadScene(TolvenaScenes.Store, LoadMode.Additive, enableBlur: false, loadAsync: true);
    }
}
