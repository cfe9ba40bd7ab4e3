/*
 * Presses the buttons of Home and the side menu that lead to tutorials, web pages, outside links
 * and sign-in, and checks where each one ends. The first class stays with the app's own pages and
 * pop-ups. The second goes through sign-in with a provider and the making of an avatar, both of
 * which happen inside Chromium views. The label finder serves the app's own elements, while points
 * inside a web page are given as pixel positions and turned into screen points.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Engine.UI;
using Tolvena.Journeys.Shell;

namespace Tolvena.Journeys.Web;

public class ShellButtonJourneys
{
    [Fact]
    public void Home_buttons_open_the_tutorials_support_and_the_sign_in_question()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home).Shot("home-tiles");
        // Neither the "My models" entry nor an object called UISetter may be present on Home.
        Assert.Null(UiQuery.FindText("My models"));
        Assert.Null(SceneObject.Find("UISetter"));

        phone.Tap("Tutorials").Frames(30).Shot("tutorials-first");
        var tutorials = TutorialsController.Instance!;
        // Starts at 1 because the first card is already showing: with four cards it taps Next
        // three times and ends on index 3, where Done takes over.
        for (var card = 1; card < tutorials.Cards.Count; card++)
            phone.Tap("Next").Frames(5);
        phone.Shot("tutorials-last");
        Assert.Equal(tutorials.Cards.Count - 1, tutorials.Current);
        phone.Tap("Done").Frames(5);
        Assert.False(tutorials.Exists());
        // The back key closes the page, not the screen under it.
        phone.Tap("Tutorials").Frames(30).Back().Frames(10);
        Assert.Null(TutorialsController.Instance);
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);

        phone.Tap("Support");
        phone.Until(() => WebViewController.AnyOpen, "the support page").Frames(10);
        phone.Back().Frames(5);
        Assert.False(WebViewController.AnyOpen);
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);

        phone.Tap("Mavik").Frames(20).Shot("mavik-signed-out");
        Assert.NotNull(UiQuery.FindText("Please Sign In to access this content."));
        Assert.Equal(ApplicationController.Instance!.GreenColor, SceneObject.FindObject<PopUp>()!.PositiveButton!.TargetGraphic!.Color);
        // Accepting the question leads to the profile screen, which is where signing in happens.
        phone.Tap("OK");
        phone.OnScreen(TolvenaScenes.Profile);
    }

    [Fact]
    public void The_studio_and_the_contact_address_say_so_when_no_program_of_the_desktop_opens_them()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        // An opener that runs and fails, as xdg-open does when nothing on the desktop takes the address.
        Tolvena.Platform.Services.Set<Tolvena.Platform.ILinkOpener>(new Tolvena.Desktop.Platform.DesktopLinkOpener(program: "false"));
        // Both links must fail with this same text, so one constant serves both halves of the
        // test.
        const string told = "No app on this device can open this link.";
        phone.TapObject("Menu").Frames(30).Tap("Tolvena Studio");
        // Read before it is closed: a tap on the same spot just after the pop-up came would be a double tap's second half.
        phone.Until(() => UiQuery.FindText(told) is not null, "the studio's failure told").Frames(30).Shot("link-not-opened");
        phone.Tap("OK").Frames(10);
        // The message has to be gone before the second link is tried, or the next wait would find
        // the old one and pass at once.
        Assert.Null(UiQuery.FindText(told));

        // The menu is still open under the closed pop-up, so it is not opened again.
        phone.Tap("Contact us").Frames(30).Tap("Write to us");
        phone.Until(() => UiQuery.FindText(told) is not null, "the contact address's failure told").Frames(30);
        phone.Tap("OK").Frames(10);
        Assert.Null(UiQuery.FindText(told));
    }
}

/// <summary>
/// Signs in through the provider's consent page, then creates an avatar as that user. The second
/// half depends on the session the first half leaves.
/// </summary>
public class ProviderSignInJourneys
{
    /// <summary>
    /// Looked up afresh on each use, and null while no web view is open or its view is of another
    /// kind, so waits can poll it from before the page exists until after it closes.
    /// </summary>
    static Tolvena.Desktop.Web.ChromiumWebView? View => SceneObject.Find("WebView")?.GetComponent<WebViewController>()?.pageWebView as Tolvena.Desktop.Web.ChromiumWebView;

    [Fact]
    public void Google_sign_in_runs_the_code_flow_in_the_web_view_and_lands_on_the_profile()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        phone.Tap("Profile");
        phone.OnScreen(TolvenaScenes.Profile);
        Assert.Null(UiQuery.FindText("Continue with Apple"));
        phone.Tap("Continue with Google");
        phone.Until(() => View is { PagesLoaded: > 0 }, "the consent page", 20);
        // A loaded page may not have been drawn yet. Noting the count now and waiting for a higher
        // one makes sure a frame came after the load, before anything is tapped.
        var shown = View!.FramesShown;
        phone.Until(() => View!.FramesShown > shown, "the consent page drawn").Frames(10).Shot("provider-consent");

        // The page's fields are no elements of the app, so they are tapped by position: name,
        // e-mail, then the button that submits them. The name typed here is the one expected on
        // the profile below.
        phone.Tap(OnPage(206, 246)).Type("Noor Haddad").Frames(10);
        phone.Tap(OnPage(206, 337)).Type("noor@example.org").Frames(10);
        phone.Tap(OnPage(293, 437));
        phone.Until(() => ProfileUIController.Instance is { ProfilePage.ActiveSelf: true }, "the profile page", 30).Frames(20).Shot("provider-signed-in");
        Assert.False(WebViewController.AnyOpen);
        Assert.Equal("Noor Haddad", ProfileUIController.Instance!.ProfileName!.Value);
        Assert.True(ProfileController.UserProfile!.Activated);
        // Neither the sign-in code nor the access token may appear in the log.
        Assert.DoesNotContain(phone.Logged, e => e.Message.Contains("code=", StringComparison.Ordinal) || e.Message.Contains(ProfileController.GetAccessToken, StringComparison.Ordinal));

        // The avatar creator reports its model, which is saved among the user's avatars.
        var avatars = UserAvatarsController.CreatePage();
        // The list is judged only after its loader has gone; before that, an empty list would just
        // mean it had not arrived.
        phone.Until(() => !avatars.PageLoader!.ActiveSelf, "the avatars").Frames(20);
        Assert.Empty(avatars.CreatedItems);
        phone.Tap("New");
        phone.Until(() => Creator is { PagesLoaded: > 0 }, "the avatar creator", 20);
        var drawn = Creator!.FramesShown;
        phone.Until(() => Creator!.FramesShown > drawn, "the creator drawn").Frames(10).Shot("avatar-creator");
        // The first look, then the page's button, where the picture shows them (pixels from the top left).
        phone.Tap(new Vector2(86, Screen.Height - 300)).Frames(10);
        phone.Tap(new Vector2(216, Screen.Height - 472));
        phone.Until(() => avatars.CreatedItems.Count == 1, "the saved avatar", 30).Frames(30).Shot("avatar-saved");
        // Saving also closes the creator: its view is no longer under CreatorArea.
        Assert.Null(Creator);
    }

    /// <summary>
    /// The creator's view is the first child of CreatorArea; null when the area, the child or its
    /// view is missing.
    /// </summary>
    static Tolvena.Desktop.Web.ChromiumWebView? Creator => SceneObject.Find("CreatorArea")?.Transform.Children.FirstOrDefault()?.SceneObject.GetComponent<Tolvena.Desktop.Web.ChromiumWebView>();

    /// <summary>Where a point of the page, in CSS pixels from its top left, is on the screen.</summary>
    static Vector2 OnPage(float x, float y, Tolvena.Desktop.Web.ChromiumWebView? view = null)
    {
        // The page's scale is given for a screen 2280 high, so a screen of 1140 halves it. Page y
        // runs down while screen y runs up, so it is taken off the area's top edge: y = 0 lands on
        // YMax.
        var area = UiQuery.Find((view ?? View)!.SceneObject)!.Value;
        var pixels = Tolvena.Desktop.Web.ChromiumWebView.UnitsPerCssPixel * Screen.Height / 2280f;
        return new Vector2(area.X + x * pixels, area.YMax - y * pixels);
    }
}
