/*
 * Drives the app as a user does, with taps, drags and the back key, and checks how it moves
 * between the side menu, the navigation bar, pop-ups and the start-up screens. Each test launches
 * its own phone and works as one long walk: a step begins on the screen the step before it left,
 * so steps cannot be reordered freely. The frames run between steps give the app time to react
 * before the next input. Results are read from what is drawn and from the app's static state, such
 * as the current scene, the scene history and the stored preferences.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Engine.UI;

namespace Tolvena.Journeys.Shell;

public class NavigationJourneys
{
    /// <summary>
    /// Searches by the visible text, so a label found in German also shows that the translation
    /// reached the screen.
    /// </summary>
    static bool Drawn(string label) => UiFinder.Instance.Find(label) is not null;

    [Fact]
    public void The_side_menu_opens_its_pages_switches_language_and_closes_with_back()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);

        phone.TapObject("Menu").Frames(30).Shot("side-menu");
        Assert.True(SideMenuController.Instance!.IsOpen);
        phone.Tap("About").Frames(30).Shot("side-menu-about");
        phone.Back().Frames(30).Tap("Contact us").Frames(30).Shot("side-menu-contact");
        phone.Back().Frames(30).Tap("Settings").Frames(30);
        // The cache size is filled in some time after the page opens, so the test waits for a text
        // ending in "MB" before it takes the picture. Entry 1 of the menu's pages is the settings
        // page.
        phone.Until(() => SideMenuController.Instance!.MenuPages[1].GetComponent<Settings>()!.CacheSize!.Value.EndsWith("MB"), "the cache size");
        phone.Shot("side-menu-settings");
        // Screen y grows upwards, so going from 20% to 90% of the height pushes the page up and
        // brings its lower part into view. The 90 frames let the scrolling come to rest; a tap on
        // a moving page could miss the switch.
        phone.Drag(new Vector2(phone.Size.X * 0.4f, phone.Size.Y * 0.2f), new Vector2(phone.Size.X * 0.4f, phone.Size.Y * 0.9f), 20).Frames(90);
        phone.Shot("side-menu-settings-lower");
        // The switch is reached by the object for its present state: SwitchOff while the setting
        // is false, SwitchOn once it is true. Tapping one after the other leaves the setting as it
        // began.
        Assert.False(Settings.UseSegmentation);
        phone.TapObject("SwitchOff").Frames(5);
        Assert.True(Settings.UseSegmentation);
        phone.TapObject("SwitchOn").Frames(5);
        Assert.False(Settings.UseSegmentation);
        // The opposite drag brings back the top of the page, where the languages are tapped.
        phone.Drag(new Vector2(phone.Size.X * 0.4f, phone.Size.Y * 0.8f), new Vector2(phone.Size.X * 0.4f, phone.Size.Y * 0.1f), 20).Frames(90);

        phone.Tap("Deutsch").Frames(10).Shot("side-menu-settings-german");
        Assert.Equal(AppLanguages.German, LanguageController.CurrentSelectedLanguage);
        // The choice must also be stored, not just held in memory; -1 is what a missing entry
        // would give.
        Assert.Equal((int)AppLanguages.German, Preferences.GetInt(LanguageController.LANGUAGE, -1));
        Assert.Equal("Einstellungen", SideMenuController.Instance!.PageTitleText!.Value);
        // The page is still open from before the switch, so finding the German label shows that
        // texts already on screen change too.
        Assert.True(Drawn("Sprache"), "the settings page is re-translated");
        var settings = SideMenuController.Instance.MenuPages[1].GetComponent<Settings>()!;
        // The dot marks the chosen language by hanging under that language's entry, so its
        // parent's object name tells the choice. Object names stay English whatever the language
        // shown.
        Assert.Equal("German", settings.SelectedLanguageDot!.Transform.Parent!.SceneObject.Name);

        // Back works one level at a time: the first press goes from the settings page to the menu,
        // the second closes the menu and leaves Home loaded.
        phone.Back().Frames(30);
        Assert.Equal(SideMenuController.Pages._menu, SideMenuController.Instance.currentPage);
        Assert.True(Drawn("Einstellungen"), "the menu's entries are in German");
        phone.Back().Frames(30);
        Assert.False(SideMenuController.Instance.IsOpen);
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);
        Assert.True(Drawn("Entdecken") || Drawn(LanguageController.GetTranslationForId("_explore", "Explore")), "Home is in German");
        phone.Shot("home-german");

        phone.TapObject("Menu").Frames(30);
        Assert.True(SideMenuController.Instance.IsOpen);
        // Inactive objects are counted as well, so a hidden second menu left by the language
        // switch or the reopening would fail this.
        Assert.Single(SceneObject.FindObjects<SideMenuController>(includeInactive: true));
    }

    [Fact]
    public void The_bar_shows_on_its_pages_with_the_page_lit_and_back_returns_Home()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        // Taken once on Home, where the bar exists but is hidden, and used after each screen
        // change below: the same bar has to live through the scene loads.
        var bar = NavBarController.Instance!;
        Assert.False(bar.IsShown);

        phone.Tap("Store").OnScreen(TolvenaScenes.Store).Shot("store");
        Assert.True(bar.IsShown);
        Assert.Equal(bar.ActiveColor, bar.StoreText!.Color);
        Assert.Equal(bar.InactiveColor, bar.MapText!.Color);

        // The map screen asks for permission first; the map object stays null until it has been
        // built, hence the wait.
        phone.Tap("Map").OnScreen(TolvenaScenes.Map).Tap("Allow");
        phone.Until(() => Tolvena.App.Screens.MapController.Instance?.Map is not null, "the map").Shot("map");
        Assert.Equal(bar.ActiveColor, bar.MapImage!.Color);
        Assert.Equal(bar.InactiveColor, bar.StoreText.Color);
        // The marker screen asks for the camera first; its bar answers once the scanner runs.
        phone.Tap("Scanner").OnScreen(TolvenaScenes.Scanner).Tap("Allow");
        phone.Until(() => bar.CanvasGroup!.Interactable, "the scanner to start").Shot("scanner");
        phone.Tap("Profile").OnScreen(TolvenaScenes.Profile).Shot("profile");

        // The screens were visited as Store, Map, Scanner, Profile, so two backs from Profile give
        // Scanner and then Map.
        phone.Back().OnScreen(TolvenaScenes.Scanner);
        phone.Back().OnScreen(TolvenaScenes.Map);
        // The map's back key opens Home through the bar, so back on Home returns to the map.
        phone.Back().OnScreen(TolvenaScenes.Home);
        Assert.False(bar.IsShown);
        phone.Back().OnScreen(TolvenaScenes.Map);
        // Home can be the last screen before the app quits; here a screen was still in the
        // history, so back had to go there and not ask to quit.
        Assert.False(Application.QuitRequested);
        Assert.True(bar.IsShown);
    }

    [Fact]
    public void The_back_key_closes_a_pop_up_before_it_leaves_the_screen_and_a_question_holds_it_until_answered()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);

        // Signed out, Mavik asks to sign in first: back closes the question as its corner button does.
        phone.Tap("Mavik").Frames(30);
        Assert.True(Drawn("Please Sign In to access this content."));
        phone.Back().Frames(30);
        Assert.False(Drawn("Please Sign In to access this content."));
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);
        Assert.False(Application.QuitRequested);

        // A share code closes on the back key; the AR screen stays, with its experience.
        ApplicationController.MediaIDToBeLoadedInAR = "welcome-sign";
        // The id is set before the load, because the AR screen opens for whichever experience is
        // named there.
        SceneLoader.LoadARScene();
        phone.OnScreen(TolvenaScenes.ARScene);
        // A tap places the experience only where a plane was found, which the indicator shows. The
        // tool bar appearing afterwards tells that the placement worked.
        phone.Until(() => Tolvena.App.AR.ARController.Instance!.PlaneController.Indicator.ActiveSelf, "the placement indicator").Tap(phone.Size / 2);
        phone.Until(() => Tolvena.App.AR.ARController.Instance!.ARSceneTool!.ActiveSelf, "the tool bar").Frames(20);
        var share = QRPopUp.GenerateSharePopUp("welcome-sign", null);
        phone.Frames(20);
        phone.Back().Frames(30);
        Assert.False(share.Exists());
        Assert.Equal(TolvenaScenes.ARScene, SceneLoader.CurrentLoadedScene);

        // A question with a "no" of its own cannot be closed by a tap outside, nor by the back key: it waits for its answer.
        var (yes, no) = (0, 0);
        // The answers are counted, not just flagged, so the checks can tell no answer (0, 0) from
        // a single "no" (0, 1), and would notice a callback that ran twice.
        var question = PopUp.GenerateQuestionPopUp("Keep the fox?", () => yes++, () => no++);
        phone.Frames(20);
        phone.Back().Frames(30);
        Assert.True(question.Exists());
        Assert.Equal((TolvenaScenes.ARScene, 0, 0), (SceneLoader.CurrentLoadedScene, yes, no));
        phone.Tap("No").Frames(30);
        Assert.Equal((0, 1), (yes, no));

        // The rate prompt takes the back key as "later".
        Preferences.SetInt(RateUsPopUpManager.APP_USAGE_TIME, 40_000);
        Preferences.SetInt(ApplicationController.MEDIA_COUNT, 7);
        RateUsPopUpManager.startTime = Runtime.Current.Clock.UtcNow;
        // Usage time, media count and start time are all in place before this call; the check for
        // an instance below fails if the prompt did not come up.
        RateUsPopUpManager.OpenRatePopUp();
        phone.Frames(20);
        Assert.NotNull(RateUsPopUpManager.Instance);
        phone.Back().Frames(30);
        Assert.Null(RateUsPopUpManager.Instance);
        Assert.Equal((TolvenaScenes.ARScene, 1), (SceneLoader.CurrentLoadedScene, Preferences.GetInt(RateUsPopUpManager.POPUP_COUNT)));

        // With nothing over it, back leaves the screen.
        phone.Back().OnScreen(TolvenaScenes.Home);
        Assert.Empty(phone.UnexpectedErrors());
    }

    [Fact]
    public void Offline_at_launch_asks_to_retry_and_Retry_runs_the_start_again_once_online()
    {
        using var phone = Phone.LaunchApp();
        // Forced before the test runs further frames, so the start meets a missing network
        // whatever the real connection is.
        phone.App!.Network.Forced = Tolvena.Platform.NetworkReachability.NotReachable;
        phone.Until(() => Drawn("Retry"), "the offline pop-up").Frames(20).Shot("offline");
        Assert.True(Drawn("Make sure you have internet connection and try again"));
        // A cache that does not exist yet counts as not ready, so this holds however early the
        // start stopped.
        Assert.False(CacheManager.Cache?.IsReady ?? false);

        // The network is still forced off, so this retry has to end in the same question, not in a
        // start that goes on without a connection.
        phone.Tap("Retry").Frames(10);
        // The pop-up is tapped once it has come in: a tap at once would end a double tap and go nowhere.
        phone.Until(() => Drawn("Retry"), "the pop-up again while still offline").Frames(20);

        // Null lifts the forced state and gives the phone its real network again.
        phone.App.Network.Forced = null;
        phone.Tap("Retry");
        phone.OnScreen(TolvenaScenes.Home);
        // One splash entry, although the start ran three times: retrying must not add screens that
        // back would then step through.
        Assert.Equal([TolvenaScenes.Splash], SceneLoader.sceneHistory);
    }

    [Fact]
    public void A_version_the_remote_list_does_not_name_opens_the_forced_update_screen()
    {
        // The running version is in neither entry of this list, which is what sends the start to
        // the update screen.
        using var phone = Phone.LaunchApp(new Tolvena.Desktop.Startup.AppStartOptions { AllowedVersions = "0.9.0,0.9.5" });
        phone.OnScreen(TolvenaScenes.NewVersionScene).Shot("new-version");
        Assert.True(Drawn("A new version is available, please update the app."));
        // The start turned off before the profile check, so nothing of the normal launch past that
        // point has run.
        Assert.False(ProfileController.ProfileChecked);

        phone.Tap("Update").Frames(20).Shot("new-version-after");
        // Neither the button nor the back key may lead past this screen into the app.
        phone.Back().Frames(20);
        Assert.Equal(TolvenaScenes.NewVersionScene, SceneLoader.CurrentLoadedScene);
    }
}
