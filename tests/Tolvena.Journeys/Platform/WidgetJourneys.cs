/*
 * Checks the page-turning carousel by dragging, tapping and waiting as a user would. Carousel
 * builds four pages in a masked ScrollRect with a PageTurnerDynamic on the same node, shows them
 * as a screen and returns both components. The journeys then compare the turner's page with the
 * scroll position after enough frames for the movement to settle.
 */
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine.UI;

namespace Tolvena.Journeys.Platform;

/// <summary>The reusable widgets, handled as a user would.</summary>
public class WidgetJourneys
{
    static (PageTurnerDynamic Turner, ScrollRect Scroll) Carousel(Phone phone, bool autoTurn = false)
    {
        var carousel = Ui.Node("Carousel");
        carousel.AddComponent<Image>(i => i.Color = Color.Clear);
        carousel.AddComponent<Mask>(m => m.ShowMaskGraphic = false);
        var pages = Enumerable.Range(1, 4).Select(i => (Component)Ui.Surface(i % 2 == 0 ? Palette.AccentTint : Palette.SurfaceSunken, 0, Ui.Title("", $"Page {i}")).Width(1080)).ToArray();
        var row = Ui.Row(0, pages);
        var rowRect = Ui.Rect(row.SceneObject);
        rowRect.AnchorMin = Vector2.Zero;
        rowRect.AnchorMax = new Vector2(0, 1);
        rowRect.Pivot = new Vector2(0, 0.5f);
        // The fitter makes the row as wide as its pages, 4 × 1080 = 4320, which gives the scroll
        // view something to scroll across.
        row.SceneObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);
        Ui.Add(carousel, row);
        var scroll = carousel.AddComponent<ScrollRect>(s => (s.Content, s.Viewport, s.Vertical) = (rowRect, Ui.Rect(carousel), false));
        var turner = carousel.AddComponent<PageTurnerDynamic>(t => (t.autoTurn, t.interval) = (autoTurn, 1));
        var rect = Ui.Rect(carousel);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        Ui.Screen("Screen", null, rect);
        phone.Frames(5);
        return (turner, scroll);
    }

    [Fact]
    public void A_short_drag_turns_the_carousel_one_page_and_a_shorter_one_back_leaves_it_there()
    {
        using var phone = Phone.Launch();
        var (turner, scroll) = Carousel(phone);
        Assert.True(turner.IsPrepared);
        var middle = phone.Size / 2;
        var page = phone.Size.X;

        phone.Drag(middle, middle - new Vector2(page * 0.15f, 0)).Frames(60);
        Assert.Equal(1, turner.Page);
        // Four pages lie three steps apart, so page 1 rests at 1/3 of the scroll range.
        Assert.Equal(1f / 3, scroll.HorizontalNormalizedPosition, 2);

        // A drag of 3% of the width is too short to turn the page, while the 20% one after it
        // turns back to page 0.
        phone.Drag(middle, middle + new Vector2(page * 0.03f, 0)).Frames(60);
        Assert.Equal(1, turner.Page);
        phone.Drag(middle, middle + new Vector2(page * 0.2f, 0)).Frames(60);
        Assert.Equal(0, turner.Page);
        Assert.Equal(0, scroll.HorizontalNormalizedPosition, 2);
    }

    [Fact]
    public void The_carousel_turns_by_itself_until_it_is_touched()
    {
        using var phone = Phone.Launch();
        var (turner, _) = Carousel(phone, autoTurn: true);
        // The interval is one second, so 65 frames at 60 a second hold just one turn.
        phone.Frames(65);
        Assert.Equal(1, turner.Page);
        // Another 200 frames would have room for three more turns; the page staying at 1 shows
        // that the touch ended the turning.
        phone.Tap(phone.Size / 2).Frames(200);
        Assert.Equal(1, turner.Page);
    }
}
