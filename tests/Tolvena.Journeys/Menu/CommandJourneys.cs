/*
 * Sends the app the orders that come from outside its screens, namely links, text commands, push
 * messages and reminders, and checks the scene each ends in. An order may arrive before start-up
 * is over or on a running app, so the tests give it at launch, during the splash, or after waiting
 * for a scene. Results are read from SceneLoader's current and previous scenes, the id meant for
 * AR, and the catalogue's last requests. The reminder journey also moves the phone's clock by
 * relaunching at a later time.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Desktop.Platform;
using Tolvena.Journeys.Shell;
using Tolvena.Platform;

namespace Tolvena.Journeys.Menu;

public class CommandJourneys
{
    static bool OnAr() => SceneLoader.CurrentLoadedScene is TolvenaScenes.ARScene or TolvenaScenes.FakeARScene;

    /// <summary>
    /// The id is the path part after "experiences/", and it ends at "&amp;" even where no "?" came
    /// before, as in the second link. Home must not appear in the scene history, so the splash
    /// leads straight to the experience.
    /// </summary>
    [Theory]
    [InlineData("https://tolvena.app/experiences/paper-fox", "paper-fox")]
    [InlineData("https://com.tolvena.tolvena/experiences/little-robin&utm_source=mail", "little-robin")]
    public void A_launch_link_to_an_experience_opens_it_after_the_splash(string link, string id)
    {
        using var phone = Phone.LaunchApp(link: link);
        phone.Until(OnAr, "the AR screen");
        Assert.Equal(id, ApplicationController.MediaIDToBeLoadedInAR);
        Assert.DoesNotContain(TolvenaScenes.Home, SceneLoader.sceneHistory);
    }

    [Fact]
    public void A_link_reaching_the_running_app_opens_its_experience_and_any_other_link_opens_Home()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home).Tap("Store").OnScreen(TolvenaScenes.Store);
        phone.Links.Receive("https://tolvena.app/welcome");
        phone.OnScreen(TolvenaScenes.Home);
        // The query is cut off, so "dancing-cactus?ref=share" yields "dancing-cactus".
        phone.Links.Receive("https://tolvena.app/experiences/dancing-cactus?ref=share");
        phone.Until(OnAr, "the AR screen");
        Assert.Equal("dancing-cactus", ApplicationController.MediaIDToBeLoadedInAR);

        // Over the camera a link would tear the experience away: it is ignored.
        phone.Links.Receive("https://tolvena.app/experiences/paper-fox");
        // Gives the second link time to act if it were going to; the scene and the id must both be
        // those of the first experience.
        phone.Frames(30);
        Assert.True(OnAr());
        Assert.Equal("dancing-cactus", ApplicationController.MediaIDToBeLoadedInAR);
    }

    [Fact]
    public void Category_and_search_commands_queue_for_the_catalogue_or_run_on_it()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        // Given on Home, where there is no catalogue yet: the command has to bring up the Store
        // scene and then open the category there.
        CommandsController.ProcessCommand("opencategory:birds");
        phone.OnScreen(TolvenaScenes.Store).Until(() => MediaStoreController.Instance is { Building: false, mediaGetDone: true }, "the category");
        Assert.Equal(["birds"], MediaStoreController.categoriesIds);
        Assert.EndsWith("parent_category=birds", MediaStoreController.Instance!.LastCategoryUrl);

        CommandsController.ProcessCommand("media_search:cactus");
        // The request is checked along with Building, because right after the command Building may
        // still be false from the page before.
        phone.Until(() => MediaStoreController.Instance!.LastMediaUrl.Contains("search=cactus") && !MediaStoreController.Instance.Building, "the search");
        Assert.Equal("cactus", MediaStoreController.Instance.searchInputField!.Text);
        Assert.Equal(TolvenaScenes.Store, SceneLoader.CurrentLoadedScene);

        // A single step back from the search ends at the root, with no category open.
        MediaStoreController.Instance.Back();
        phone.Until(() => !MediaStoreController.Instance.Building, "the root");
        Assert.Empty(MediaStoreController.categoriesIds);

        // An unknown page and a command without its argument both do nothing, and the current
        // scene stays.
        CommandsController.ProcessCommand("openpage:nowhere");
        CommandsController.ProcessCommand("openpage");
        phone.Frames(10);
        Assert.Equal(TolvenaScenes.Store, SceneLoader.CurrentLoadedScene);

        // This command asks a signed-out user to sign in first: the scene stays until the pop-up's
        // OK leads to Profile. The reminder's "openscenefree:3" below opens its scene without that
        // question.
        CommandsController.ProcessCommand("openscene:5");
        phone.Frames(30).Shot("command-sign-in-first");
        Assert.Equal(TolvenaScenes.Store, SceneLoader.CurrentLoadedScene);
        phone.Tap(LanguageController.GetTranslationForId("_ok", "OK"));
        phone.OnScreen(TolvenaScenes.Profile);
    }

    [Fact]
    public void A_push_message_runs_its_command_once_Home_has_loaded()
    {
        using var phone = Phone.LaunchApp(push: "openpage:map");
        phone.OnScreen(TolvenaScenes.Map);
        // Proves the order: Home was loaded before the command ran. The message must also be gone
        // afterwards, so that it does not run again.
        Assert.Equal(TolvenaScenes.Home, SceneLoader.PreviousLoadedScene);
        Assert.Null(NotificationController.messageData);

        // The install's push token is kept in protected storage and given to the people profile.
        var token = ((DesktopPushMessaging)Services.Get<IPushMessaging>()).Token;
        Assert.Equal(token, Services.Get<ISecureStore>().Get(NotificationController.PushTokenKey));
        Assert.Equal(token, (string?)((DesktopProductAnalytics)Services.Get<IProductAnalytics>()).People["pushT"]);
    }

    [Fact]
    public void The_reminders_outlive_a_restart_show_when_due_and_one_tapped_during_start_up_ends_on_its_screen()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        var installed = phone.Clock.UtcNow;
        var scheduled = ((DesktopNotifications)Services.Get<ILocalNotifications>()).Pending;
        Assert.Equal([0, 1, 2], scheduled.Select(n => n.Id));
        Assert.All(scheduled, n => Assert.Equal("1616", n.ChannelId));
        // Rounding to two decimals of a day forgives about 7 minutes, enough for the time between
        // scheduling and reading the clock on Home.
        Assert.Equal([1.0, 2.0, 3.0], scheduled.Select(n => Math.Round((n.FireTimeUtc - installed).TotalDays, 2)));
        Assert.Equal("openscenefree:3", scheduled[0].IntentData);
        // The graduate is one emoji: a person, a zero-width joiner and a graduation cap.
        Assert.Equal("Time to learn with AR! \U0001F9D1\u200D\U0001F393", scheduled[1].Title);
        Assert.Null(phone.SystemLayer.Banner);

        // A day and a half after installation only the first reminder is due; those for days 2 and
        // 3 still wait.
        phone.Relaunch(at: installed.AddDays(1.5));
        phone.Until(() => phone.SystemLayer.Banner is not null, "the reminder's banner");
        Assert.Equal("We miss you! 💔", phone.SystemLayer.Banner);
        Assert.Equal(TolvenaScenes.Splash, SceneLoader.CurrentLoadedScene);
        ((DesktopNotifications)Services.Get<ILocalNotifications>()).Open(scheduled[0]);
        // The reminder was tapped on the splash, yet start-up still passes through Home before the
        // Store. The 60 further frames check that nothing moves the user off the Store afterwards.
        phone.OnScreen(TolvenaScenes.Store).Frames(60);
        Assert.Equal(TolvenaScenes.Store, SceneLoader.CurrentLoadedScene);
        Assert.Equal(TolvenaScenes.Home, SceneLoader.PreviousLoadedScene);
        Assert.True(RemoteConfigurations.GlobalCfg.API_DOMAIN.Length > 0);
        Assert.Equal([1, 2], ((DesktopNotifications)Services.Get<ILocalNotifications>()).Pending.Select(n => n.Id));

        // Scheduled once per installation.
        phone.Relaunch(at: installed.AddDays(1.6)).OnScreen(TolvenaScenes.Home);
        // Day 1.6 is still before the second reminder, so ids 1 and 2 remain. Scheduling again at
        // this start would have brought back id 0.
        Assert.Equal([1, 2], ((DesktopNotifications)Services.Get<ILocalNotifications>()).Pending.Select(n => n.Id));
    }
}
