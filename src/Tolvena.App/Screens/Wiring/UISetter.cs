/*
 * Wires button lists to app actions in one pass at start. The layout must fill the lists before
 * OnStart runs, because nothing reads them later. The handlers capture only loop values or call
 * static methods, so they don't depend on this behaviour once its scene object is destroyed.
 * Sign-in state is used at two moments: visibility is settled during the pass, while the studio
 * address is built on a click.
 */
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>
/// Gives a screen's buttons their actions when the screen starts, from the arrays its layout fills, then removes
/// itself. A missing array is skipped.
/// </summary>
public sealed class UISetter : Behaviour
{
    [NotStored] public List<Button>? SideMenuButtons;
    [NotStored] public List<Button>? TutorialButtons;
    [NotStored] public List<Button>? SupportButtons;
    [NotStored] public List<ButtonWithParameter<int>>? NaviagationButtons;
    [NotStored] public List<ButtonWithParameter<string, bool>>? OpenURLButtons;
    [NotStored] public List<ButtonWithParameter<string>>? OpenStudio;
    [NotStored] public List<Button>? UserContentButtons;
    [NotStored] public List<Button>? Profile;
    [NotStored] public List<Button>? Mavik;

    protected override void OnStart()
    {
        foreach (var button in SideMenuButtons ?? [])
            button.OnClick.AddListener(SideMenuController.CreatePages);
        foreach (var button in TutorialButtons ?? [])
            button.OnClick.AddListener(() => TutorialsController.CreatePage());
        foreach (var button in SupportButtons ?? [])
            button.OnClick.AddListener(OpenSupport);
        // The navigation bar is looked up on the click, so it may appear after this wiring; with
        // no bar, the click does nothing.
        foreach (var (button, page) in NaviagationButtons ?? [])
            button?.OnClick.AddListener(() => NavBarController.Instance?.OpenPage(page));
        foreach (var (button, address, inApp) in OpenURLButtons ?? [])
        {
            // An entry with no address leaves its button visible but without an action from here.
            if (button is null || string.IsNullOrEmpty(address))
                continue;
            // Read once here, so renaming the object later does not change the analytics event
            // name.
            var name = button.SceneObject.Name;
            button.OnClick.AddListener(() => OpenAddress(name, address, inApp));
        }
        // Building the address inside the handler picks up the token held at the click. A referral
        // of "menu" ends the address with "&ref=app_menu".
        foreach (var (button, referral) in OpenStudio ?? [])
            button?.OnClick.AddListener(() => OpenURL.OpenUrl(StudioAddress(referral)));
        foreach (var button in UserContentButtons ?? [])
        {
            // Set once: a profile that arrives after this start does not reveal the button from
            // here.
            button.SceneObject.SetActive(ProfileController.UserProfile is not null);
            button.OnClick.AddListener(() => UserModelsController.CreatePage());
        }
        foreach (var button in Profile ?? [])
        {
            button.SceneObject.SetActive(!ProfileController.IsAuthTokenExist());
            button.OnClick.AddListener(() => SceneLoader.LoadScene(TolvenaScenes.Profile, LoadMode.Single, enableBlur: true));
        }
        foreach (var button in Mavik ?? [])
            button.OnClick.AddListener(MavikAIController.OpenScreen);
        // Must stay last, after the lists have been walked.
        Destroy(SceneObject);
    }

    static void OpenSupport()
    {
        AppAnalytics.LogMessage("Support", timed: true);
        OpenURL.OpenUrlWebView(RemoteConfigurations.GlobalCfg.SUPPORT_URL, fullscreen: true, () => AppAnalytics.LogMessage("Support"), keepAcrossSceneLoads: false);
    }

    /// <summary>
    /// For a button named "Shop", the in-app path logs "Shop Webview" before opening and again from
    /// the callback; keep both names equal. The outside path logs nothing here.
    /// </summary>
    static void OpenAddress(string name, string address, bool inApp)
    {
        if (!inApp)
        {
            OpenURL.OpenUrl(address);
            return;
        }
        AppAnalytics.LogMessage(name + " Webview", timed: true);
        OpenURL.OpenUrlWebView(address, fullscreen: false, () => AppAnalytics.LogMessage(name + " Webview"), keepAcrossSceneLoads: false);
    }

    /// <summary>The web studio with the signed-in user's token (which the studio signs in with) and the referral.</summary>
    public static string StudioAddress(string referral) =>
        TolvenaBackend.STUDIO_URL.TrimEnd('/') + "?im=" + Uri.EscapeDataString(ProfileController.GetAccessToken) + "&ref=app_" + Uri.EscapeDataString(referral);
}
