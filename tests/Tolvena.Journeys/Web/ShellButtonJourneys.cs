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
        Assert.Null(UiQuery.FindText("My models"));
        Assert.Null(SceneObject.Find("UISetter"));

        phone.Tap("Tutorials").Frames(30).Shot("tutorials-first");
        var tutorials = TutorialsController.Instance!;
        for (var card = 1; card < tutorials.Cards.Count; card++)
            phone.Tap("Next").Frames(5);
        phone.Shot("tutorials-last");
        Assert.Equal(tutorials.Cards.Count - 1, tutorials.Current);
        phone.Tap("Done").Frames(5);
        Assert.False(tutorials.Exists());

        phone.Tap("Support");
        phone.Until(() => WebViewController.AnyOpen, "the support page").Frames(10);
        phone.Back().Frames(5);
        Assert.False(WebViewController.AnyOpen);
        Assert.Equal(TolvenaScenes.Home, SceneLoader.CurrentLoadedScene);

        phone.Tap("Mavik").Frames(20).Shot("mavik-signed-out");
        Assert.NotNull(UiQuery.FindText("Please Sign In to access this content."));
        phone.Tap("OK");
        phone.OnScreen(TolvenaScenes.Profile);
    }
}
