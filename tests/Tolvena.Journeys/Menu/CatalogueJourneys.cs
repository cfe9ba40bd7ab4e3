using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Journeys.Shell;

namespace Tolvena.Journeys.Menu;

public class CatalogueJourneys
{
    static bool Drawn(string label) => UiFinder.Instance.Find(label) is not null;

    static Phone PageShown(Phone phone) =>
        phone.Until(() => MediaStoreController.Instance is { Building: false } store && store.MediaPooledItems.Concat<Tolvena.Engine.Behaviour>(store.CategoryPooledItems).Any(t => t.SceneObject.ActiveSelf), "the catalogue page")
            .Until(() => !SceneObject.FindObjects<Tolvena.App.Look.Spinner>().Any(s => s.SceneObject.ActiveInHierarchy), "the tile pictures").Frames(20);

    [Fact]
    public void Categories_nest_a_tile_opens_the_AR_screen_and_back_walks_up()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home).Shot("home-first");
        phone.Tap("Store");
        phone.OnScreen(TolvenaScenes.Store);
        PageShown(phone).Shot("store-root");
        Assert.True(Drawn("Animals") && Drawn("Art"), "the root shows its categories");

        phone.Tap("Animals");
        PageShown(phone).Shot("store-animals");
        Assert.Equal(["animals"], MediaStoreController.categoriesIds);
        Assert.True(Drawn("Paper Fox"), "the category's experiences");
        Assert.Contains("18.4K", MediaStoreController.Instance!.MediaPooledItems.Select(t => t.ViewCount!.Value));

        phone.Tap("Birds");
        PageShown(phone).Shot("store-birds");
        Assert.Equal(["birds", "animals"], MediaStoreController.categoriesIds);

        phone.TapObject("Back");
        PageShown(phone);
        Assert.Equal(["animals"], MediaStoreController.categoriesIds);
        Assert.True(Drawn("Birds"), "back shows the level above");

        phone.Tap("Birds");
        PageShown(phone).Tap("Little Robin");
        phone.Until(() => SceneLoader.CurrentLoadedScene is TolvenaScenes.ARScene or TolvenaScenes.FakeARScene, "the AR screen");
        Assert.Equal("little-robin", ApplicationController.MediaIDToBeLoadedInAR);
    }
}
