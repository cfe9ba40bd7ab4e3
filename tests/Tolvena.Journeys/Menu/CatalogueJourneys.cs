/*
 * Walks the catalogue as a user does: down through nested categories, back up, into an experience,
 * and through searches that find something, find nothing or are too short. PageShown is the common
 * waiting step after each move that ends on a page with tiles; the assertions that follow read the
 * store controller's pooled tiles, its title, its last request and the static list of open
 * categories. Pooled tiles may be hidden, so checks on what is shown filter by ActiveSelf. The
 * controller belongs to one visit of the Store scene and is looked up again after leaving it.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Journeys.Shell;

namespace Tolvena.Journeys.Menu;

public class CatalogueJourneys
{
    static bool Drawn(string label) => UiFinder.Instance.Find(label) is not null;

    /// <summary>
    /// Waits first for a finished build with at least one active tile of either kind, then for the
    /// last spinner to go, so that pictures are in place before a shot. A page without tiles never
    /// meets the first condition; wait for EmptyCategory there instead.
    /// </summary>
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
        // The list holds the open categories with the innermost first: "animals" alone here, then
        // "birds" before "animals" one level down. Going back takes the first one off, and an
        // empty list means the root.
        Assert.Equal(["animals"], MediaStoreController.categoriesIds);
        Assert.True(Drawn("Paper Fox"), "the category's experiences");
        Assert.Contains("18.4K", MediaStoreController.Instance!.MediaPooledItems.Select(t => t.ViewCount!.Value));

        // A new language renames the tiles on the page at once, as Home's banners follow it.
        LanguageController.SelectLanguage(AppLanguages.German);
        // No page is reloaded here: a few frames must be enough for the tiles already shown to
        // change their names.
        phone.Frames(10);
        Assert.True(Drawn("Papierfuchs") && !Drawn("Paper Fox"), "the tile follows the language");
        LanguageController.SelectLanguage(AppLanguages.English);
        phone.Frames(10);
        Assert.True(Drawn("Paper Fox"), "and back");

        phone.Tap("Birds");
        PageShown(phone).Shot("store-birds");
        Assert.Equal(["birds", "animals"], MediaStoreController.categoriesIds);

        phone.TapObject("Back");
        PageShown(phone);
        Assert.Equal(["animals"], MediaStoreController.categoriesIds);
        Assert.True(Drawn("Birds"), "back shows the level above");

        // The back key goes the way the shown back button goes: up to the root, not off the catalogue.
        phone.Back();
        PageShown(phone);
        Assert.Empty(MediaStoreController.categoriesIds);
        Assert.Equal(TolvenaScenes.Store, SceneLoader.CurrentLoadedScene);
        phone.Tap("Animals");
        PageShown(phone);

        phone.Tap("Birds");
        PageShown(phone).Tap("Little Robin");
        // Either AR scene will do, as which one opens is not this test's concern; the id handed
        // over is.
        phone.Until(() => SceneLoader.CurrentLoadedScene is TolvenaScenes.ARScene or TolvenaScenes.FakeARScene, "the AR screen");
        Assert.Equal("little-robin", ApplicationController.MediaIDToBeLoadedInAR);
    }

    /// <summary>
    /// Only for words that find something, because it ends in PageShown, which needs a tile to
    /// appear.
    /// </summary>
    static Phone SearchFor(Phone phone, string text)
    {
        phone.TapObject("Search").Type(text).Press(Tolvena.Engine.Key.Enter);
        return PageShown(phone);
    }

    [Fact]
    public void Search_finds_by_name_in_the_app_language_and_clearing_it_returns_to_the_level()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home).Tap("Store").OnScreen(TolvenaScenes.Store);
        PageShown(phone);
        var store = MediaStoreController.Instance!;

        SearchFor(phone, "Fox").Shot("store-search-fox");
        // Hidden tiles from the root are still in the pool, so both checks look at active ones:
        // exactly one experience and no category.
        Assert.Equal(["Paper Fox"], store.MediaPooledItems.Where(t => t.SceneObject.ActiveSelf).Select(t => t.Name!.Value));
        Assert.DoesNotContain(store.CategoryPooledItems, t => t.SceneObject.ActiveSelf);
        Assert.Contains("search=Fox", store.LastMediaUrl);

        phone.TapObject("Clear Search");
        PageShown(phone);
        Assert.True(Drawn("Animals"), "the root again");

        // Typed by hand rather than through SearchFor, since no tile will come.
        phone.TapObject("Search").Type("zebra crossing").Press(Tolvena.Engine.Key.Enter);
        phone.Until(() => store.EmptyCategory!.ActiveSelf, "the empty block").Frames(20).Shot("store-search-empty");
        Assert.True(store.MavikAI!.ActiveSelf, "an empty page offers Mavik");
        phone.TapObject("Clear Search");
        PageShown(phone);
        Assert.True(Drawn("Animals"), "the root again");

        // Two letters are refused, while the three of "Fox" were accepted: a message shows and the
        // field is emptied.
        phone.TapObject("Search").Type("Fo").Press(Tolvena.Engine.Key.Enter).Frames(5);
        Assert.True(store.ShortSearchMessage!.ActiveSelf);
        Assert.Equal("", store.searchInputField!.Text);

        // The language is changed before the store is entered again, so the new visit has to find
        // the German name by a German word. The controller from the first visit is no longer used
        // after this.
        LanguageController.SelectLanguage(AppLanguages.German);
        phone.Back().OnScreen(TolvenaScenes.Home).Tap("Store").OnScreen(TolvenaScenes.Store);
        SearchFor(phone, "Fuchs").Shot("store-search-fuchs");
        Assert.Equal(["Papierfuchs"], MediaStoreController.Instance!.MediaPooledItems.Where(t => t.SceneObject.ActiveSelf).Select(t => t.Name!.Value));
    }

    [Fact]
    public void A_category_opens_at_the_top_under_its_own_name_and_a_search_is_sent_as_typed()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home).Tap("Store").OnScreen(TolvenaScenes.Store);
        PageShown(phone);
        var store = MediaStoreController.Instance!;
        Assert.Equal("Store", store.Title!.Value);

        // Scrolled down to the last row of the root, a category opens at the top of its own page.
        var (x, size) = (phone.Size.X / 2, phone.Size.Y);
        // Heights grow upwards, so this drag goes from 20% to 80% of the screen and pulls the page
        // up, which scrolls it down. The 90 frames let the movement run out. The scroll position
        // is 1 at the top and 0 at the bottom, hence below 0.5 here and above 0.99 on the page
        // opened next.
        phone.Drag(new(x, size * 0.2f), new(x, size * 0.8f), 10).Frames(90);
        Assert.True(store.PageScroll!.VerticalNormalizedPosition < 0.5f, $"scrolled to {store.PageScroll.VerticalNormalizedPosition}");
        phone.Tap("Places");
        PageShown(phone).Shot("store-places");
        Assert.Equal("Places", store.Title.Value);
        Assert.True(store.PageScroll.VerticalNormalizedPosition > 0.99f, $"opened at {store.PageScroll.VerticalNormalizedPosition}");
        phone.TapObject("Back");
        PageShown(phone);
        Assert.Equal("Store", store.Title.Value);

        // The words are sent as typed, blanks and all (here a word's start); nothing found says so.
        SearchFor(phone, " Fox");
        // The leading blank must survive as %20; trimming the words would give "search=Fox".
        Assert.Contains("search=%20Fox", store.LastMediaUrl);
        // Emptied directly, so that the next words do not join the ones already in the field.
        store.searchInputField!.Text = "";
        phone.TapObject("Search").Type("zebra crossing").Press(Tolvena.Engine.Key.Enter);
        phone.Until(() => store.EmptyCategory!.ActiveSelf, "the empty block").Frames(20).Shot("store-search-nothing");
        Assert.Equal("Nothing found. Try another word.", store.EmptyText!.Value);
        phone.TapObject("Clear Search");
        PageShown(phone);
        phone.Tap("Animals");
        PageShown(phone);
        phone.Tap("Birds");
        PageShown(phone);
        Assert.Equal("Birds", store.Title.Value);
    }
}
