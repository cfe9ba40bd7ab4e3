using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.Journeys.Shell;

/// <summary>A tap that changes the screen is the only one that change takes: the second of a double tap goes nowhere.</summary>
public class DoubleTapJourneys
{
    /// <summary>
    /// Taps twice at one point, the second time a double tap's interval after the first, once the first tap's change has
    /// been shown. The phone's clock stands still while the service answers, so the change comes as fast as it can.
    /// </summary>
    static Phone DoubleTap(Phone phone, Vector2 at, Func<bool> changed, string what)
    {
        phone.Tap(at);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!changed())
        {
            if (watch.Elapsed.TotalSeconds > 30)
                throw new Xunit.Sdk.XunitException($"Still waiting for {what}");
            Thread.Sleep(2);
            phone.Host.Step();
        }
        return phone.Frames(4).Tap(at).Frames(30);
    }

    static Vector2 Where(string label) => (UiFinder.Instance.Find(label) ?? throw new Xunit.Sdk.XunitException($"No \"{label}\" is drawn")).Center;

    [Fact]
    public void Double_tapping_sign_in_signs_in_and_opens_nothing_more()
    {
        using var phone = Phone.LaunchApp();
        Mavik.MavikJourneys.SignUp(phone, "Tomas Berg", "tomas.berg@example.org");
        phone.Tap("Sign out").Frames(10);
        phone.Tap("Already have an account?").Frames(2).Tap("Sign In").Frames(10);
        var page = ProfileUIController.Instance!;
        phone.Tap("E-mail").Type("tomas.berg@example.org").Press(Key.Tab).Type("a long secret 7").Frames(2);

        DoubleTap(phone, Where("Sign In"), () => page.ProfilePage!.ActiveSelf, "the profile page");
        Assert.True(ProfileController.IsAuthTokenExist());
        Assert.True(page.ProfilePage!.ActiveSelf);
        Assert.Null(SceneObject.FindObject<QRPopUp>());
    }

    [Fact]
    public void Double_tapping_a_category_opens_that_category_and_a_home_tile_opens_its_screen()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        DoubleTap(phone, Where("Store"), () => Runtime.Current.Scenes.Active.BuildIndex == (int)TolvenaScenes.Store, "the catalogue");
        phone.OnScreen(TolvenaScenes.Store);
        Assert.Empty(SceneObject.FindObjects<PopUp>());
        Assert.Equal(TolvenaScenes.Home, SceneLoader.PreviousLoadedScene);

        var store = MediaStoreController.Instance!;
        phone.Until(() => !store.Building && UiFinder.Instance.Find("Animals") is not null, "the root");
        DoubleTap(phone, Where("Animals"), () => !store.Building && store.CategoryPooledItems.Any(t => t.SceneObject.ActiveSelf), "the animals");
        Assert.Equal(["animals"], MediaStoreController.categoriesIds);
        Assert.Equal(TolvenaScenes.Store, SceneLoader.CurrentLoadedScene);
    }
}
