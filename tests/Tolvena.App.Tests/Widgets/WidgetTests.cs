/*
 * Tests the notch resizer, the orientation handler, the page turner's choice of page and the
 * password eyes on a test engine. The layout tests set a made-up screen with Screen.Set and run
 * frames, after which the components have reacted and the anchors or heard events can be compared.
 * The page choice is a plain function and needs no frame.
 */
using Tolvena.App.Core;
using Tolvena.Engine.UI;

namespace Tolvena.App.Tests.Widgets;

public sealed class WidgetTests : IDisposable
{
    readonly TestEngine test = new();

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Puts the orientation handler and the resizer on one object and returns both with its
    /// rectangle. ActiveOnLandscape is set in the AddComponent callback, before any frame runs.
    /// </summary>
    static (NotcheResizer Resizer, RectTransform Rect, ScreenOrientationChangeHandler Orientation) Panel(bool onLandscape)
    {
        var o = SceneObject.Create<RectTransform>("Panel", null);
        var orientation = o.AddComponent<ScreenOrientationChangeHandler>();
        var resizer = o.AddComponent<NotcheResizer>(r => r.ActiveOnLandscape = onLandscape);
        return (resizer, (RectTransform)o.Transform, orientation);
    }

    [Fact]
    public void The_panel_keeps_clear_of_the_notch_but_its_bottom_stays_at_the_screen_s_bottom()
    {
        Screen.Set(1080, 2400, 420, new Rect(0, 60, 1080, 2240));
        var (_, rect, _) = Panel(onLandscape: false);
        test.Frame();
        // The safe area ends at 60 + 2240 = 2300 of 2400 pixels, so the top anchor is 2300 / 2400
        // = 0.958. The 60 pixels below it are ignored, which leaves the bottom anchor at 0.
        Assert.Equal(0.958f, rect.AnchorMax.Y, 3);
        Assert.Equal(1, rect.AnchorMax.X, 3);
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
    }

    [Fact]
    public void Turning_the_phone_recalculates_or_resets_as_each_orientation_is_set()
    {
        Screen.Set(1080, 2400, 420, new Rect(0, 0, 1080, 2300));
        var (_, rect, _) = Panel(onLandscape: false);
        test.Frame();
        Assert.Equal(0.958f, rect.AnchorMax.Y, 3);

        // The safe area is inset by 100 pixels on both sides here, yet the panel must fill the
        // screen because it was made with onLandscape false.
        Screen.Set(2400, 1080, 420, new Rect(100, 0, 2200, 1080));
        test.Frame();
        Assert.Equal((Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax));

        // Back upright, the anchors must be worked out afresh and not stay at the full screen set
        // by the reset.
        Screen.Set(1080, 2400, 420, new Rect(0, 0, 1080, 2300));
        test.Frame();
        Assert.Equal(0.958f, rect.AnchorMax.Y, 3);
    }

    [Fact]
    public void The_orientation_handler_raises_landscape_at_once_on_a_turned_screen_and_nothing_on_an_upright_one()
    {
        var heard = new List<string>();
        var o = new SceneObject("Handler");
        var handler = o.AddComponent<ScreenOrientationChangeHandler>();
        handler.OnPortrait.AddListener(() => heard.Add("portrait"));
        handler.OnLandscape.AddListener(() => heard.Add("landscape"));
        test.Frames(2);
        // No screen size is set before this, so the test counts on the engine starting upright.
        Assert.Empty(heard);

        Screen.Set(2400, 1080, 420);
        test.Frames(2);
        Screen.Set(1080, 2400, 420);
        test.Frames(2);
        // Each turn is followed by two frames, and the exact list shows that an event is raised
        // once per turn, not once per frame.
        Assert.Equal(["landscape", "portrait"], heard);
    }

    /// <summary>
    /// Positions are in pages. From page 1, 1.06 is 0.06 ahead and passes the 0.05 threshold,
    /// giving 2; 1.03 falls short and stays on 1; 0.94 goes back to 0. At 3.2 the drag is beyond
    /// the last page, so the answer is its index, 3.
    /// </summary>
    [Theory]
    [InlineData(1.06f, 2)]
    [InlineData(1.03f, 1)]
    [InlineData(0.97f, 1)]
    [InlineData(0.94f, 0)]
    [InlineData(3.2f, 3)]
    public void A_drag_of_a_twentieth_of_a_page_chooses_the_next_one(float pagesFrom, int chosen)
    {
        // Four pages, the drag starting on page 1.
        const float delta = 1f / 3;
        Assert.Equal(chosen, PageTurnerDynamic.PageAt(pagesFrom * delta, delta, delta, 4));
    }

    [Fact]
    public void The_eyes_show_and_hide_the_password()
    {
        var o = SceneObject.Create<RectTransform>("Password", null);
        var field = o.AddComponent<InputField>(f => f.ContentType = ContentType.Password);
        var opened = new SceneObject("Opened").AddComponent<Button>();
        var closed = new SceneObject("Closed").AddComponent<Button>();
        // Matches the starting state, in which the password is hidden and only the closed eye can
        // be pressed.
        opened.SceneObject.SetActive(false);
        o.AddComponent<PasswordShower>(p => (p.OpenedEye, p.ClosedEye) = (opened, closed));
        field.Text = "secret";
        test.Frame();
        // One dot per character of "secret"; field.Text itself is not what changes, only the text
        // displayed.
        Assert.Equal("••••••", field.DisplayText);

        // Pressing the closed eye reveals the text and swaps the eyes; pressing the opened one
        // undoes both.
        closed.OnClick.Invoke();
        Assert.Equal("secret", field.DisplayText);
        Assert.Equal((true, false), (opened.SceneObject.ActiveSelf, closed.SceneObject.ActiveSelf));
        opened.OnClick.Invoke();
        Assert.Equal("••••••", field.DisplayText);
        Assert.Equal((false, true), (opened.SceneObject.ActiveSelf, closed.SceneObject.ActiveSelf));
    }
}
