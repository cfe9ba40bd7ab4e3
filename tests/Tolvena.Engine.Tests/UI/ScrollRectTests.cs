/*
 * Drives a ScrollRect with a finger, the wheel, a scrollbar and direct moves of its content, and
 * checks where the content ends up. List builds the common scene, and each test then sends input
 * through UiFixture, whose helpers run a frame per event. Input is in screen pixels and positions
 * are in canvas units; at the fixture's scale of 0.4 one pixel is 2.5 units. The content's y is 0
 * at the top of the list and 3000 - 1000 = 2000 at its end.
 */
using SkiaSharp;
using Tolvena.Engine.UI;

namespace Tolvena.Engine.Tests.UI;

public class ScrollRectTests
{
    // A 1000 × 1000 view centred on the screen, holding a column 3000 units tall, its top at the view's top.
    static (ScrollRect Scroll, RectTransform Content) List(UiFixture ui)
    {
        var canvas = ui.Canvas();
        var view = UiFixture.Rect("View", canvas, Vector2.Zero, new Vector2(1000, 1000));
        view.AddComponent<Image>(i => i.Color = Color.White);
        view.AddComponent<Mask>();
        var content = UiFixture.Rect("Content", view, Vector2.Zero, new Vector2(0, 3000), rt =>
        {
            // Stretched across the view's width and hung from its top edge, the content has an
            // AnchoredPosition.Y equal to the distance scrolled.
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
        });
        // The centres lie 100 units apart starting 50 below the top, so thirty rows fill the 3000
        // units exactly, with gaps of 10.
        for (var i = 0; i < 30; i++)
            UiFixture.Rect($"Row{i}", content, new Vector2(0, -50 - i * 100), new Vector2(900, 90), rt =>
            {
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
            }).AddComponent<Image>(img => img.Color = Color.Blue);
        var scroll = view.AddComponent<ScrollRect>(s =>
        {
            s.Content = (RectTransform)content.Transform;
            s.Horizontal = false;
        });
        // Runs the first layout, so callers get a list that is already in place.
        ui.Frame();
        return (scroll, (RectTransform)content.Transform);
    }

    [Theory]
    [InlineData(0, 150, true)] // up: the page scrolls, the row stays
    [InlineData(-150, 0, false)] // sideways: the row scrolls, the page stays
    public void A_row_that_scrolls_sideways_inside_a_page_hands_an_upward_drag_to_the_page(float dx, float dy, bool pageMoves)
    {
        using var ui = new UiFixture();
        var (_, content) = List(ui);
        var row = UiFixture.Rect("Banners", content.SceneObject, new Vector2(0, -300), new Vector2(900, 400), rt =>
        {
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        });
        row.AddComponent<Image>(i => i.Color = Color.White);
        // The strip is pivoted at its left end and is wider than the 900 of its row, so scrolling
        // it sideways makes its x negative.
        var strip = UiFixture.Rect("Strip", row, Vector2.Zero, new Vector2(3000, 400), rt => rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 0.5f));
        row.AddComponent<ScrollRect>(s =>
        {
            s.Content = (RectTransform)strip.Transform;
            s.Vertical = false;
        });
        ui.Frame();
        var onRow = UiQuery.Find(row)!.Value.Center;

        ui.Press(onRow);
        // The drag is spread over five frames of 30 pixels each, so the direction shows before the
        // finger has gone the whole way.
        for (var i = 1; i <= 5; i++)
            ui.MoveTo(onRow + new Vector2(dx, dy) * i / 5);
        ui.Release(onRow + new Vector2(dx, dy));

        // Exactly one of the two may move. The full drag is 150 / 0.4 = 375 units, well beyond the
        // limit of 50.
        Assert.Equal(pageMoves, content.AnchoredPosition.Y > 50);
        Assert.Equal(!pageMoves, ((RectTransform)strip.Transform).AnchoredPosition.X < -50);
    }

    [Fact]
    public void A_flick_scrolls_glides_on_slows_down_and_stops()
    {
        using var ui = new UiFixture();
        var (scroll, content) = List(ui);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        var centre = new Vector2(UiFixture.Width / 2f, UiFixture.Height / 2f);

        // Taken before the drag, to show at the end that scrolling moves the content without
        // running layout.
        var passes = UiSystem.LayoutPasses;
        ui.Press(centre - new Vector2(0, 100));
        for (var i = 1; i <= 5; i++)
            ui.MoveTo(centre - new Vector2(0, 100 - i * 30));
        var dragged = content.AnchoredPosition.Y;
        Assert.True(dragged > 100, $"content at {dragged}");
        // The finger lifts where its last move ended, centre + 50, so the release itself adds no
        // distance.
        ui.Release(centre + new Vector2(0, 50));

        var glide = content.AnchoredPosition.Y;
        ui.Frame(10);
        Assert.True(content.AnchoredPosition.Y > glide, "keeps moving after the finger lifts");
        var speed = scroll.Velocity.Y;
        ui.Frame(10);
        Assert.True(scroll.Velocity.Y < speed, "slows down");
        // Long enough for the glide to die out; the velocity must then be exactly zero, not just
        // small.
        ui.Frame(600);
        Assert.Equal(0, scroll.Velocity.Y);
        var rest = content.AnchoredPosition.Y;
        ui.Frame(5);
        Assert.Equal(rest, content.AnchoredPosition.Y);
        Assert.InRange(rest, 0, 2000);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0, 1);
        Assert.Equal(passes, UiSystem.LayoutPasses);
    }

    [Fact]
    public void Pulled_past_its_end_it_springs_back_and_the_wheel_scrolls_it()
    {
        using var ui = new UiFixture();
        var (scroll, content) = List(ui);
        var centre = new Vector2(UiFixture.Width / 2f, UiFixture.Height / 2f);
        ui.Press(centre);
        ui.MoveTo(centre - new Vector2(0, 60));
        ui.MoveTo(centre - new Vector2(0, 150));
        Assert.True(content.AnchoredPosition.Y < 0, "pulled down past the top");
        // The finger went down 150 pixels, or 375 units. Past the end the content must follow by
        // less than that.
        Assert.True(content.AnchoredPosition.Y > -150 / 0.4f, "reluctantly");
        ui.Release(centre - new Vector2(0, 150));
        ui.Frame(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);

        Assert.True(EventSystem.Current.IsScrollableAt(centre));
        // The view covers 400 pixels around the centre, from x = 16 and y = 256, so (5, 5) lies
        // outside it.
        Assert.False(EventSystem.Current.IsScrollableAt(new Vector2(5, 5)));
        var values = new List<Vector2>();
        // Listening starts after the spring back, so the values collected come from the wheel.
        scroll.OnValueChanged.AddListener(values.Add);
        Input.Post(new ScrollEvent(new Vector2(0, -2), centre));
        ui.Frame(2);
        // A wheel delta of -2 moves the content by 120 units, 60 for each step.
        Assert.Equal(120, content.AnchoredPosition.Y, 1);
        Assert.NotEmpty(values);

        // The wheel stops at the end instead of pulling past it.
        Input.Post(new ScrollEvent(new Vector2(0, -1000), centre));
        ui.Frame();
        Assert.Equal(2000, content.AnchoredPosition.Y, 1);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_mask_are_neither_drawn_nor_tapped()
    {
        using var ui = new UiFixture();
        var (_, content) = List(ui);
        using (ui.Draw()) { }
        var row0 = SceneObject.Find("Row0")!;
        var row20 = SceneObject.Find("Row20")!;
        Assert.NotNull(UiQuery.Find(row0));
        // Row 20 has its centre 2050 units below the content's top, while the view shows only the
        // first 1000.
        Assert.Null(UiQuery.Find(row20));

        content.AnchoredPosition = new Vector2(0, 2000);
        using var picture = ui.Draw();
        Assert.Null(UiQuery.Find(row0));
        Assert.NotNull(UiQuery.Find(row20));
        // Above the view, where row 0 now lies behind the mask, nothing of the list is drawn.
        Assert.Equal(SKColors.Black, UiFixture.Pixel(picture, UiFixture.Width / 2f, UiFixture.Height / 2f + 250));
        Assert.Empty(EventSystem.Current.RaycastAll(new Vector2(UiFixture.Width / 2f, UiFixture.Height / 2f + 250)));
    }

    [Fact]
    public void A_scrollbar_follows_the_content_and_moves_it()
    {
        using var ui = new UiFixture();
        var (scroll, content) = List(ui);
        var canvas = SceneObject.Find("Canvas")!;
        // The bar hangs on the canvas beside the view, outside its mask: centred at 520 and 40
        // wide, it starts at the view's right edge of 500.
        var bar = UiFixture.Rect("Bar", canvas, new Vector2(520, 0), new Vector2(40, 1000));
        bar.AddComponent<Image>();
        var handle = UiFixture.Rect("Handle", bar, Vector2.Zero, Vector2.Zero);
        handle.AddComponent<Image>();
        var scrollbar = bar.AddComponent<Scrollbar>(b => b.Handle = (RectTransform)handle.Transform);
        scroll.VerticalScrollbar = scrollbar;
        // The scrollbar was assigned to a component that was already enabled, so switching it off
        // and on runs its enabling again with the bar set.
        scroll.Enabled = false;
        scroll.Enabled = true;
        ui.Frame();
        // The size is the part of the content in view, a third, and the handle takes the same part
        // of the bar's 1000 units.
        Assert.Equal(1000f / 3000, scrollbar.Size, 3);
        Assert.Equal(1, scrollbar.Value, 3);
        Assert.Equal(1000f / 3, ((RectTransform)handle.Transform).Size.Y, 1);

        // The value runs from 1 at the top to 0 at the end, so zero must bring the content to
        // 2000.
        scrollbar.Value = 0;
        ui.Frame();
        Assert.Equal(2000, content.AnchoredPosition.Y, 1);

        content.AnchoredPosition = new Vector2(0, 1000);
        ui.Frame();
        // Half of the 2000 units that can be scrolled: 1 - 1000 / 2000.
        Assert.Equal(0.5f, scrollbar.Value, 3);
    }
}
