using System.Globalization;
using Tolvena.App.Experiences;
using Tolvena.App.Screens;
using Tolvena.Engine;

namespace Tolvena.App.Core;

/// <summary>
/// Runs a command: a verb, ":" and an argument. Featured banners, marker redirects, notifications, app links and
/// web pages all speak this language.
/// </summary>
public static class CommandsController
{
    const string SceneNumberError = "Error on parsing scene number or scene with given number doesn't exist. Scene number value: ";

    /// <summary>Runs <paramref name="command"/>; one without ":" or with an unknown verb does nothing.</summary>
    public static void ProcessCommand(string? command)
    {
        if (string.IsNullOrEmpty(command))
            return;
        var colon = command.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
            return;
        var verb = command[..colon];
        var argument = command[(colon + 1)..];
        Dev.Log($"Command: {verb} {argument}");
        switch (verb)
        {
            case "openwebview":
                OpenURL.OpenUrlWebView(argument, fullscreen: false, onClose: null, keepAcrossSceneLoads: true);
                break;
            case "openurl":
                OpenURL.OpenUrl(argument);
                break;
            case "openmedia":
                OpenMedia(argument);
                break;
            case "openpage":
                OpenPage(argument);
                break;
            case "openscenefree":
                OpenSceneByNumber(argument);
                break;
            case "openscene":
                if (ProfileController.IsAuthTokenExist())
                    OpenSceneByNumber(argument);
                else
                    AskToSignIn();
                break;
            case "opencategory":
                if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Store && MediaStoreController.Instance is { } shown)
                    shown.OpenCategorybyID(argument);
                else
                {
                    MediaStoreController.categoriesIds.Push(argument);
                    SceneLoader.LoadScene(TolvenaScenes.Store);
                }
                break;
            case "media_search":
                MediaStoreController.search_start = argument;
                if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Store && MediaStoreController.Instance is { } store)
                    store.Search();
                else
                    SceneLoader.LoadScene(TolvenaScenes.Store);
                break;
        }
    }

    static void OpenPage(string page)
    {
        switch (page)
        {
            case "map":
                SceneLoader.LoadScene(TolvenaScenes.Map, enableBlur: true);
                break;
            case "scanner":
                SceneLoader.LoadScene(TolvenaScenes.Scanner, enableBlur: true);
                break;
            case "login":
                SceneLoader.LoadScene(TolvenaScenes.Profile, enableBlur: true);
                break;
            case "studio":
                OpenURL.OpenUrl(TolvenaBackend.STUDIO_URL);
                break;
        }
    }

    static void OpenSceneByNumber(string argument)
    {
        if (!int.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)
            || !Enum.IsDefined((TolvenaScenes)index)
            || !Runtime.Current.Scenes.IsRegistered(index))
        {
            Dev.LogError(SceneNumberError + argument);
            return;
        }
        SceneLoader.LoadScene((TolvenaScenes)index, enableBlur: true);
    }

    /// <summary>Says that the content needs an account; the pop-up's button leads to the Profile screen.</summary>
    public static void AskToSignIn(bool keepAcrossLoads = true)
    {
        var popUp = PopUp.GeneratePopUp(
            LanguageController.GetTranslationForId("_unauthorised_content", "Please Sign In to access this content."),
            "",
            () => SceneLoader.LoadScene(TolvenaScenes.Profile),
            dontDestroyOnLoad: keepAcrossLoads,
            enableCloseButton: true);
        if (ApplicationController.Instance is { } controller)
            popUp?.ChangeButtonColors(controller.GreenColor);
    }

    /// <summary>
    /// The address of one experience: the id is one escaped path segment, so that no id can reach another route
    /// or add to the query.
    /// </summary>

    /// <summary>Stores the id, fetches the description and opens the screen its trackers ask for.</summary>
    public static void OpenMedia(string commandValue)
    {
        ApplicationController.MediaIDToBeLoadedInAR = commandValue;
        // Escaped, "." and ".." would still be read as a step up the path: no experience has such an id.
        if (commandValue is "" or "." or "..")
        {
            OnMediaFetched(new ResponseT<ARSceneClass> { error = true });
            return;
        }
        var request = new RequestMaker<ARSceneClass>(TolvenaBackend.MediaUrl(commandValue), RequestType.Get);
        request.SendRequest(OnMediaFetched, LeaveSplash);
    }

    /// <summary>
    /// A launch link's experience could not be fetched: the wrapper has told why, and the start-up, which handed over
    /// to the link, ends on Home instead of staying on the splash.
    /// </summary>
    static void LeaveSplash()
    {
        if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Splash)
            SceneLoader.LoadScene(TolvenaScenes.Home);
    }

    static void OnMediaFetched(ResponseT<ARSceneClass> response)
    {
        if (response.error || response.data is not { } scene)
        {
            PopUp.GeneratePopUp(
                LanguageController.GetTranslationForId("_wrong_media_id", "Wrong media ID or it is not available."),
                "",
                () => SceneLoader.LoadScene(TolvenaScenes.Store, enableBlur: true));
            return;
        }
        var experience = scene.Experience;
        if (!experience.IsActive)
        {
            PopUp.GeneratePopUp(
                LanguageController.GetTranslationForId("_media_inactive", "The experience is no longer available. Please contact the owner."),
                "",
                () =>
                {
                    if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Splash)
                        SceneLoader.LoadScene(TolvenaScenes.Home);
                },
                dontDestroyOnLoad: true);
            return;
        }
        if (experience.ObjectTracker.Enabled)
        {
            AR.ObjectTrackingController.ARSceneData = scene;
            SceneLoader.LoadScene(TolvenaScenes.ObjectsTracking, enableBlur: true);
        }
        else if (experience.FaceTracker.Enabled)
            SceneLoader.LoadScene(TolvenaScenes.FaceTracking, enableBlur: true);
        else if (experience.ImageTracker is null || SceneLoader.CurrentLoadedScene == TolvenaScenes.Scanner)
            SceneLoader.LoadARScene();
        else
            SceneLoader.LoadScene(TolvenaScenes.Scanner, enableBlur: true);
    }
}
