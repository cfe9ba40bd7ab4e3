/*
 * Checks Home's banner carousel, its tiles and the language list in the settings menu. The
 * carousel test waits for the pictures and the page turner, lets one turn pass, then opens the
 * banner on show and compares its command and campaign with what the app took over. The layout
 * test changes language and orientation and measures the drawn objects, so every change is
 * followed by some frames for the layout to settle.
 */
using Tolvena.App.Core;
using Tolvena.App.Screens;
using Tolvena.Journeys.Shell;

namespace Tolvena.Journeys.Menu;

public class HomeJourneys
{
    /// <summary>
    /// Single throws unless exactly one carousel exists, so call it only once Home is loaded.
    /// </summary>
    static FeaturedContentController Carousel() => SceneObject.FindObjects<FeaturedContentController>().Single();

    /// <summary>
    /// A banner counts as ready when its item controller is disabled. The count is checked first
    /// because All is true for an empty list.
    /// </summary>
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

        // The interval is in seconds and the phone runs 60 frames in each, with 30 more to spare:
        // an interval of 5 would give 330 frames. The spare must stay well below one interval, or
        // a second turn could slip in.
        phone.Frames((int)(turner.interval * 60) + 30);
        Assert.Equal(1, turner.Page);
        phone.Frames(60).Shot("home-second-banner");

        // Only visible banners get a page, so the hidden ones must be left out before the page
        // number is used as an index.
        var shown = carousel.Received.Where(b => b.IsVisible).ElementAt(turner.Page);
        phone.TapObject(shown.id);
        phone.Until(() => SceneLoader.CurrentLoadedScene is TolvenaScenes.ARScene or TolvenaScenes.FakeARScene or TolvenaScenes.Scanner, "the banner's experience");
        Assert.Equal(shown.command, "openmedia:" + ApplicationController.MediaIDToBeLoadedInAR);
        Assert.Equal(shown.CampaignID, ApplicationController.Instance!.CampaignId);
    }

    /// <summary>
    /// Sorted by sibling index, which is the order on the screen; LanguageButtons itself keeps the
    /// order in which the list was built.
    /// </summary>
    static string[] LanguageOrder() =>
        [.. SideMenuController.Instance!.MenuPages[1].GetComponent<Settings>()!.LanguageButtons.OrderBy(b => b.Transform.SiblingIndex).Select(b => b.Name)];

    /// <summary>
    /// The entry is found by its translated label, since the tests call this in several languages.
    /// </summary>
    static Phone OpenSettings(Phone phone) => phone.TapObject("Menu").Frames(30).Tap(LanguageController.GetTranslationForId("_settings", "Settings")).Frames(30);

    [Fact]
    public void Home_tiles_give_a_long_label_room_at_its_size_and_the_language_list_keeps_its_order_between_visits()
    {
        using var phone = Phone.LaunchApp();
        phone.OnScreen(TolvenaScenes.Home);
        LanguageController.SelectLanguage(AppLanguages.German);
        phone.Frames(30).Shot("home-german-tiles");
        // "Anleitungen" does not fit a third of the row: the tiles stand two to a row, every label at its size.
        var (store, scanner) = (Tolvena.Engine.UI.UiQuery.FindObject("Store Tile")!.Value, Tolvena.Engine.UI.UiQuery.FindObject("Scanner Tile")!.Value);
        Assert.Equal(store.Y, scanner.Y, 1);
        // Two tiles fill the width to within 15% of it, which leaves room for margins and the gap.
        // On a screen 432 wide a tile may measure 183.6 to 248.4, while a third of the row would
        // be only 144.
        Assert.Equal(phone.Size.X, store.Width * 2, phone.Size.X * 0.15f);
        var sizes = Tolvena.Engine.UI.UiQuery.VisibleTexts().Where(t => t.SceneObject.Name is "_store" or "_scanner" or "_map" or "_video" or "_tutorials" or "_support" or "_profile")
            .Select(t => t.DrawnFontSize).ToList();
        // Guards the next check, which would pass on an empty list.
        Assert.True(sizes.Count >= 4, $"{sizes.Count} labels shown");
        Assert.All(sizes, size => Assert.Equal(Tolvena.App.Look.Metrics.BodySize, size));

        // The current language comes first; the others keep the list's own order, visit after visit.
        OpenSettings(phone);
        string[] built = [.. SideMenuController.Instance!.MenuPages[1].GetComponent<Settings>()!.LanguageButtons.Select(b => b.Name)];
        // The expected order is the chosen language followed by the built list without it, so
        // earlier choices must leave no trace in the rest.
        Assert.Equal(["German", .. built.Where(l => l != "German")], LanguageOrder());
        phone.Tap("中文").Frames(10);
        // One step back leaves the settings, the next closes the menu.
        phone.Back().Frames(30).Back().Frames(30);
        phone.Tap(LanguageController.GetTranslationForId("_store", "Store")).OnScreen(TolvenaScenes.Store);
        OpenSettings(phone);
        Assert.Equal(["Chinese", .. built.Where(l => l != "Chinese")], LanguageOrder());
        LanguageController.SelectLanguage(AppLanguages.English);
        phone.Back().Frames(30).Back().Frames(30).Back().OnScreen(TolvenaScenes.Home);
        OpenSettings(phone);
        Assert.Equal(["English", .. built.Where(l => l != "English")], LanguageOrder());

        // On its side, the tiles keep the banner's column instead of stretching across the screen.
        phone.Back().Frames(30).Back().Frames(30);
        phone.Press(Tolvena.Engine.Key.R, Tolvena.Engine.KeyModifiers.Control).Frames(30).Shot("home-landscape");
        var banner = Tolvena.Engine.UI.UiQuery.FindObject("Banners")!.Value;
        var (first, last) = (Tolvena.Engine.UI.UiQuery.FindObject("Store Tile")!.Value, Tolvena.Engine.UI.UiQuery.FindObject("Map Tile")!.Value);
        Assert.True(phone.Size.X > phone.Size.Y, "turned");
        // The first tile's left edge and the last tile's right edge must meet the banner's, so the
        // row is exactly as wide as the banner.
        Assert.Equal(banner.X, first.X, 1);
        Assert.Equal(banner.XMax, last.XMax, 1);
    }
}
