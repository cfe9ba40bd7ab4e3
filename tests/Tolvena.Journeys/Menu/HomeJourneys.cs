using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Journeys.Shell;

namespace Tolvena.Journeys.Menu;

public class HomeJourneys
{
    static FeaturedContentController Carousel() => SceneObject.FindObjects<FeaturedContentController>().Single();

    static Phone BannersShown(Phone phone) =>
        phone.Until(() => Carousel().items.Count > 0 && Carousel().items.All(i => i.GetComponent<FeaturedContentItemController>() is { Enabled: false }), "the banner pictures")
            .Until(() => Carousel().PageTurner is { IsPrepared: true }, "the page turner").Frames(20);

    [Fact]
    public void The_featured_banners_turn_by_themselves_and_a_tap_opens_the_banners_experience()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        BannersShown(phone).Shot("home");
        var carousel = Carousel();
        Assert.Equal(carousel.Received.Count(b => b.IsVisible), carousel.items.Count);
        Assert.Equal(carousel.items.Count, carousel.PageTurner!.Dotes!.Children.Count);
        var turner = carousel.PageTurner;
        Assert.Equal(0, turner.Page);

        phone.Frames((int)(turner.interval * 60) + 30);
        Assert.Equal(1, turner.Page);
        phone.Frames(60).Shot("home-second-banner");

        var shown = carousel.Received.Where(b => b.IsVisible).ElementAt(turner.Page);
        phone.TapObject(shown.id);
        phone.Until(() => SceneLoader.CurrentLoadedScene is TolvenaScenes.ARScene or TolvenaScenes.FakeARScene or TolvenaScenes.Scanner, "the banner's experience");
        Assert.Equal(shown.command, "openmedia:" + ApplicationController.MediaIDToBeLoadedInAR);
        Assert.Equal(shown.CampaignID, ApplicationController.Instance!.CampaignId);
    }
}
