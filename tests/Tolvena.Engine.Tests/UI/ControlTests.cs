/*
 * Drives buttons, toggles and scroll views with simulated taps, drags and fingers, and checks who
 * reacts. UiFixture builds canvases and rects, posts the input and runs frames, while EventSystem
 * decides which graphic lies under a pointer and passes the event to its control. Rect sizes are
 * in canvas units but pointer positions are in screen pixels, with 0.4 pixels to a unit, so a tap
 * offset has to be converted before it is compared with a rect. Results are read from lists filled
 * by listeners, or from the controls' own state.
 */
using Tolvena.Engine.UI;

namespace Tolvena.Engine.Tests.UI;

public class ControlTests
{
    static readonly Vector2 Centre = new(UiFixture.Width / 2f, UiFixture.Height / 2f);

    static Button MakeButton(SceneObject canvas, string name, List<string> clicks)
    {
        // 400 × 200 units are 160 × 80 pixels, so the button reaches 80 pixels to each side of its
        // centre and 40 up and down. The tap and drag offsets in the tests depend on these
        // numbers.
        var o = UiFixture.Rect(name, canvas, Vector2.Zero, new Vector2(400, 200));
        // The image gives the pointer something to hit; the button on the same object receives the
        // click.
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void A_tap_on_a_button_clicks_it_and_a_covered_or_disabled_one_stays_quiet()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = ui.Canvas();
        var button = MakeButton(canvas, "Play", clicks);
        // A hover event places a pointer without pressing, and takes effect when the next frame
        // processes it.
        Input.Post(new HoverEvent(Centre));
        ui.Frame();

        Assert.True(EventSystem.Current.IsPointerOverUI());
        ui.Tap(Centre);
        Assert.Equal(["Play"], clicks);
        // 100 pixels to the right is past the button's 80-pixel half width, so this tap misses and
        // the count stays at 1.
        ui.Tap(Centre + new Vector2(100, 0));
        Assert.Single(clicks);

        button.Interactable = false;
        ui.Tap(Centre);
        Assert.Single(clicks);
        button.Interactable = true;

        // A panel drawn later, on a higher canvas, takes the tap.
        var cover = ui.Canvas("Cover", sortingOrder: 5);
        UiFixture.Rect("Scrim", cover, Vector2.Zero, new Vector2(1080, 2280)).AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.5f));
        ui.Frame();
        // Hits are listed from the top down, so index 0 is the graphic that would take the tap.
        Assert.Equal("Scrim", EventSystem.Current.RaycastAll(Centre)[0].SceneObject.Name);
        ui.Tap(Centre);
        Assert.Single(clicks);

        // A group that does not block lets taps through to the button again, as does a switched-off raycaster.
        var group = cover.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        ui.Tap(Centre);
        Assert.Equal(2, clicks.Count);
        // Blocking is restored first, so that the next tap can get through only because of the
        // raycaster being off.
        group.BlocksRaycasts = true;
        cover.AddComponent<GraphicRaycaster>().Enabled = false;
        ui.Tap(Centre);
        Assert.Equal(3, clicks.Count);
        // A component's exception is logged and does not reach the test by itself, so the error
        // list has to be checked as well.
        Assert.Empty(ui.Test.Errors);
    }

    [Fact]
    public void The_second_tap_of_a_double_tap_does_not_reach_the_screen_the_first_tap_brought_nor_one_on_its_way_out()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = ui.Canvas();
        var next = MakeButton(canvas, "Next", clicks);
        // Both buttons have the same place and size, so a swap puts a different button under an
        // unmoved finger.
        var open = MakeButton(canvas, "Open", clicks);
        next.SceneObject.SetActive(false);
        // Shows one button in place of the other. ScreenChanged is what marks the swap as a new
        // page; without that call it is just a control changing its look, and a quick second tap
        // counts.
        void Swap(Button from, Button to, bool newScreen)
        {
            from.SceneObject.SetActive(false);
            to.SceneObject.SetActive(true);
            if (newScreen)
                EventSystem.Current.ScreenChanged();
        }
        open.OnClick.AddListener(() => Swap(open, next, newScreen: true));
        ui.Frame();

        // The first tap opens a new page; the second, a moment later at the same place, is the end of a double tap.
        ui.Tap(Centre);
        ui.Frame(4);
        // Four frames later and 10 pixels off still counts as the same double tap, so "Next" must
        // not be clicked although it is now under the finger.
        ui.Tap(Centre + new Vector2(10, 0));
        Assert.Equal(["Open"], clicks);
        // Once the double tap is over, the new page takes taps; one button tapped twice clicks twice.
        ui.Frame(20);
        ui.Tap(Centre);
        ui.Tap(Centre);
        Assert.Equal(["Open", "Next", "Next"], clicks);

        // A control that only shows its other face (a switch) is no new screen: both taps count.
        next.OnClick.AddListener(() => Swap(next, open, newScreen: false));
        // This also removes the listener from MakeButton that logs the name, so logging is added
        // again before the swap.
        open.OnClick.RemoveAllListeners();
        open.OnClick.AddListener(() => clicks.Add("Open"));
        open.OnClick.AddListener(() => Swap(open, next, newScreen: false));
        ui.Frame(20);
        ui.Tap(Centre);
        ui.Frame(4);
        ui.Tap(Centre);
        Assert.Equal(["Open", "Next", "Next", "Next", "Open"], clicks);

        // A scene that loads is a new screen, and while it loads the one on its way out takes no taps.
        ui.Test.Engine.Scenes.Register(5, "Next scene", _ => { });
        ui.Test.Engine.Scenes.Register(6, "Slow", _ => { });
        // This listener runs after the logging and swapping ones. The first tap below logs "Next"
        // as the sixth click and brings "Open" under the finger; the second would be a seventh,
        // but the load counts as a new screen.
        next.OnClick.AddListener(() => ui.Test.Engine.Scenes.Load(5, LoadMode.Additive));
        ui.Frame(20);
        ui.Tap(Centre);
        ui.Frame(4);
        ui.Tap(Centre);
        Assert.Equal(6, clicks.Count);
        ui.Frame(20);
        // Holding back activation keeps the load pending. The 20 frames before it have outlasted
        // the double tap, so only the pending load can be what silences this tap.
        ui.Test.Engine.Scenes.LoadAsync(6).AllowActivation = false;
        ui.Tap(Centre);
        Assert.Equal(6, clicks.Count);
        Assert.Empty(ui.Test.Errors);
    }

    [Fact]
    public void Dragging_off_a_button_before_letting_go_does_not_click_it()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        var canvas = ui.Canvas();
        var button = MakeButton(canvas, "Play", clicks);
        ui.Frame();
        ui.Press(Centre);
        Assert.Equal(SelectionState.Pressed, button.State);
        // 300 pixels is well beyond the button's 40-pixel half height, so the release happens
        // outside it.
        ui.MoveTo(Centre + new Vector2(0, 300));
        ui.Release(Centre + new Vector2(0, 300));
        Assert.Empty(clicks);
        Assert.NotEqual(SelectionState.Pressed, button.State);
    }

    /// <summary>
    /// The same 20-pixel move is an eighth of an inch at 160 dpi and a drag, but a twenty-fourth of
    /// an inch at 480 dpi and still a tap.
    /// </summary>
    [Theory]
    [InlineData(160, false)]
    [InlineData(480, true)]
    public void The_drag_threshold_grows_with_the_screen_density(float dpi, bool clicks)
    {
        using var ui = new UiFixture();
        Screen.Set(UiFixture.Width, UiFixture.Height, dpi);
        var clicked = new List<string>();
        var canvas = ui.Canvas();
        MakeButton(canvas, "Play", clicked);
        // The scroll view sits on the button's parent, so a press on the button can turn into a
        // drag of the view, which then costs the button its click.
        var view = canvas.AddComponent<ScrollRect>(s => s.Content = (RectTransform)canvas.Transform.GetChild(0));
        ui.Frame();
        ui.Press(Centre);
        // 20 pixels stays inside the button's 40-pixel half height. Leaving the button therefore
        // cannot explain a lost click; only the drag threshold can.
        ui.MoveTo(Centre + new Vector2(0, 20));
        Assert.Equal(!clicks, view.IsDragging);
        ui.Release(Centre + new Vector2(0, 20));
        Assert.Equal(clicks ? 1 : 0, clicked.Count);
    }

    [Fact]
    public void Each_finger_knows_whether_it_is_over_the_interface_and_a_press_tints_the_button()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var button = MakeButton(canvas, "Play", []);
        ui.Frame();
        Input.Post(new PointerEvent(1, TouchPhase.Began, Centre));
        Input.Post(new PointerEvent(2, TouchPhase.Began, new Vector2(10, 10)));
        ui.Frame(10);
        Assert.True(EventSystem.Current.IsPointerOverUI(1));
        Assert.False(EventSystem.Current.IsPointerOverUI(2));
        // Pointer 3 was never posted, and an unknown pointer is over nothing.
        Assert.False(EventSystem.Current.IsPointerOverUI(3));
        Assert.Equal(button.Colors.Pressed, button.TargetGraphic!.Tint);
        Input.Post(new PointerEvent(1, TouchPhase.Ended, Centre));
        Input.Post(new PointerEvent(2, TouchPhase.Ended, new Vector2(10, 10)));
        ui.Frame(10);
        // The second finger, pressed outside, took the focus away.
        Assert.Equal(button.Colors.Normal, button.TargetGraphic.Tint);
    }

    [Fact]
    public void Toggles_flip_and_a_group_keeps_one_on()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var group = canvas.AddComponent<ToggleGroup>();
        var changes = new List<(string, bool)>();
        // Builds a toggle with a check mark as its child. The group and first state are set while
        // the component is being added, before the listener is attached, so the list holds only
        // changes made afterwards.
        Toggle Make(string name, float y, bool on)
        {
            var o = UiFixture.Rect(name, canvas, new Vector2(0, y), new Vector2(300, 100));
            o.AddComponent<Image>();
            var check = UiFixture.Rect("Check", o, Vector2.Zero, new Vector2(50, 50)).AddComponent<Image>();
            var toggle = o.AddComponent<Toggle>(t =>
            {
                t.Graphic = check;
                t.Group = group;
                t.IsOn = on;
            });
            toggle.OnValueChanged.AddListener(v => changes.Add((name, v)));
            return toggle;
        }
        var first = Make("First", 200, true);
        var second = Make("Second", -200, false);
        ui.Frame();
        Assert.False(second.Graphic!.Enabled);
        Assert.Equal("Second", EventSystem.Current.RaycastAll(Centre + new Vector2(0, -80))[^1].SceneObject.Name);

        // The toggles stand at 200 and -200 units, which is 80 pixels above and below the centre.
        // Switching Second on makes the group switch First off, and both listeners hear of it.
        ui.Tap(Centre + new Vector2(0, -80));
        Assert.True(second.IsOn);
        Assert.False(first.IsOn);
        Assert.True(second.Graphic.Enabled);
        Assert.False(first.Graphic!.Enabled);
        Assert.Contains(("First", false), changes);
        Assert.Contains(("Second", true), changes);

        // The only one on cannot be switched off in a group that forbids it.
        ui.Tap(Centre + new Vector2(0, -80));
        Assert.True(second.IsOn);
    }

    /// <summary>
    /// A target whose method can be stored by name in a button's click event, with a count that
    /// tells the original from its clone.
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public int Count;

        public void Add() => Count++;
    }

    [Fact]
    public void A_cloned_tile_shows_its_own_text_and_wires_its_own_button()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var tile = UiFixture.Rect("Tile", canvas, new Vector2(0, 300), new Vector2(600, 200));
        tile.AddComponent<Image>();
        var counter = tile.AddComponent<Counter>();
        // The listener is stored as a target and a method name. Cloning can therefore point it at
        // the copy's own Counter, which the counts 0 and 1 at the end confirm.
        tile.AddComponent<Button>().OnClick.AddStored(counter, nameof(Counter.Add));
        UiFixture.Rect("Name", tile, Vector2.Zero, Vector2.Zero, rt => rt.Stretch()).AddComponent<Text>(t => t.Value = "Paper Fox");

        var copy = SceneObject.Instantiate(tile, canvas.Transform);
        ((RectTransform)copy.Transform).AnchoredPosition = new Vector2(0, -300);
        copy.GetComponentInChildren<Text>()!.Value = "Tin Owl";
        ui.Frame();

        var fox = UiQuery.FindText("Paper Fox");
        var owl = UiQuery.FindText("Tin Owl");
        Assert.NotNull(fox);
        Assert.NotNull(owl);
        // Y grows upwards: the original at +300 has the larger value, the clone at -300 the
        // smaller.
        Assert.True(fox.Value.Y > owl!.Value.Y);
        // The tap lands on the text, which is a child of the tile, and the click still reaches the
        // button on the tile itself.
        ui.Tap(owl.Value.Center);
        Assert.Equal(0, counter.Count);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Count);
    }
}
