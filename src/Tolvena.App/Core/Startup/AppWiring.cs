using Tolvena.App.Screens;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>
/// Connects the app's layers once, before the first screen loads: the backend's pop-ups, response cache,
/// diagnostic posts and profile page; picture decoding; translatable texts; app links and notifications; and every screen's build.
/// </summary>
public static class AppWiring
{
    public static void Connect(Runtime engine)
    {
        AppHooks.Messages = new PopUpMessages();
        AppHooks.ResponseCache = new ControllerHooks();
        AppHooks.Diagnostics = new ControllerHooks();
        AppHooks.ProfilePage = new ProfilePageHook();
        CacheManager.DiagnosticPoster = (message, parameters, color) => ApplicationController.Instance?.LogToDiscord(message, parameters, color);
        ApplicationController.ExperienceIdOf = o => o.GetComponent<Experiences.ARScene>()?.SceneData.Experience.Id ?? "";
        MediaDecoders.Image = bytes => Texture2D.FromPicture(bytes);
        TextElements.Register<Text>(t => t.Value, (t, s) => t.Value = s);
        LanguageController.LanguageChanged += _ => ApplicationController.Instance?.ClearAllSavedResponses();
        AppInitializer.DeepLinkInit = DeepLinkController.Init;
        AppInitializer.NotificationInit = NotificationController.Init;
        SceneLoader.CheckDeviceNativeARCompatibility = NativeARCompatibilityChecker.CheckDeviceNativeARCompatibility;
        AppScreens.Register(engine.Scenes);
    }

    /// <summary>Loads the splash screen, which starts the app.</summary>
    public static void Launch() => Runtime.Current.Scenes.Load((int)TolvenaScenes.Splash);

    /// <summary>The controller's cache and posts, reached through whichever controller runs now.</summary>
    sealed class ControllerHooks : IResponseCache, IDiagnosticPosts
    {
        public string? GetSavedResponse(string url) => ApplicationController.Instance?.GetSavedResponse(url);

        public void SaveResponse(string url, string response) => ApplicationController.Instance?.SaveResponse(url, response);

        public void ClearAllSavedResponses() => ApplicationController.Instance?.ClearAllSavedResponses();

        public void LogToDiscord(string message, string parameters, string color) => ApplicationController.Instance?.LogToDiscord(message, parameters, color);
    }

    /// <summary>A sign-out while the profile screen is shown goes through its page switcher, which then shows the sign-up page.</summary>
    sealed class ProfilePageHook : IProfilePage
    {
        public void SignOutIfShown()
        {
            if (SceneLoader.CurrentLoadedScene == TolvenaScenes.Profile)
                ProfileUIController.Instance.OrNone()?.SignOut();
        }
    }
}
