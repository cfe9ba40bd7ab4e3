/*
 * Builds the tutorials page in code and hands its parts to TutorialsController, which runs it.
 * Build makes one card and one dot per lesson, puts all the cards in the same column, and leaves
 * it to the controller's Show to activate one card and colour its dot. The next and close buttons
 * get their listeners in the controller's OnStart; only the scrim is wired here. Adding a lesson
 * therefore takes just a new entry in the table.
 */
using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The tutorials page: a dimmed screen with a card per lesson, its page dots, and the next and close buttons.</summary>
public static class TutorialsLayout
{
    /// <summary>
    /// Static fields are set in the order they are written, so Lessons is still null while this
    /// line runs; Build can read it only when called later.
    /// </summary>
    public static readonly Template<TutorialsController> Template = new("Tutorials", Build);

    /// <summary>The lessons: what to do in the app and, on a computer, which mouse and keys do it.</summary>
    static readonly (string Icon, string TitleId, string Title, string TextId, string Text)[] Lessons =
    [
        (Icons.Store, "_tutorial_find_title", "Find an experience",
            "_tutorial_find_text", "Browse the Store or the Home screen and tap a picture to open it in AR. Click with the left mouse button to tap."),
        (Icons.Camera, "_tutorial_place_title", "Place it in your room",
            "_tutorial_place_text", "Look around by dragging with the right mouse button; walk with W, A, S and D, rise and sink with Q and E. Tap the floor to place the experience."),
        (Icons.Layers, "_tutorial_move_title", "Move, turn and resize",
            "_tutorial_move_text", "Drag the object to move it. Turn the mouse wheel or Shift + drag to pinch and resize it; Ctrl + drag turns it."),
        (Icons.Rotate, "_tutorial_keys_title", "The phone's buttons",
            "_tutorial_keys_text", "Esc is the back button and Ctrl + R turns the phone on its side. F1 shows every control at any time."),
    ];

    static TutorialsController Build()
    {
        var page = new TutorialsController();
        var cards = new List<Component>();
        foreach (var lesson in Lessons)
        {
            var glyph = Ui.Badge(lesson.Icon, Metrics.Unit * 8, Palette.AccentTint, Palette.Accent);
            var title = Ui.Heading(lesson.TitleId, lesson.Title);
            title.Alignment = TextAnchor.MiddleCenter;
            var text = Ui.Body(lesson.TextId, lesson.Text);
            text.Alignment = TextAnchor.UpperCenter;
            var card = Ui.Column(Metrics.Padding, Ui.Centred(glyph).Height(Metrics.Unit * 8), title.Height(Metrics.HeadingSize * 1.6f), text.Height(Metrics.BodySize * 7));
            card.SceneObject.Name = lesson.Title;
            cards.Add(card);
            // Show switches scene objects on and off by index, while the local list keeps the
            // components for the layout below.
            page.Cards.Add(card.SceneObject);
        }
        var dots = new List<Component>();
        foreach (var _ in Lessons)
        {
            // The radius is half the side, which makes the square a round dot. It starts in the
            // unselected colour.
            var dot = Ui.Surface(Palette.Line, Metrics.Unit / 2);
            dot.Sized(Metrics.Unit, Metrics.Unit);
            dots.Add(dot);
            // Show uses one index for both lists, so dots must keep the number and order of the
            // cards.
            page.Dots.Add(dot.SceneObject);
        }
        var dotRow = Ui.Row(Metrics.Unit, [.. dots]);
        // Without these two settings the row would set the dots' widths itself instead of leaving
        // them at one unit.
        dotRow.ChildControlWidth = false;
        dotRow.ChildForceExpandWidth = false;
        dotRow.ChildAlignment = TextAnchor.MiddleCenter;

        page.NextButton = Ui.Button(out page.NextButtonText, "_next", "Next");
        page.CloseButton = Ui.IconButton(Icons.Close, Palette.InkSoft, Metrics.TouchTarget * 0.8f);
        page.CloseButton.SceneObject.Name = "Close";
        // Takes the button out of the card's column, so that the anchors below can place it.
        page.CloseButton.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var closeRect = Ui.Rect(page.CloseButton);
        // Anchors and pivot at (1, 1) pin the button's top right corner to the card's; the
        // negative offset then moves it one unit left and down.
        closeRect.AnchorMin = closeRect.AnchorMax = closeRect.Pivot = new Vector2(1, 1);
        closeRect.AnchoredPosition = new Vector2(-Metrics.Unit, -Metrics.Unit);

        var heading = Ui.Title("_tutorials", "Tutorials");
        heading.Alignment = TextAnchor.MiddleCenter;
        var body = new List<Component> { Ui.Space(Metrics.Unit), heading.Height(Metrics.TitleSize * 1.5f) };
        body.AddRange(cards);
        body.Add(dotRow.Height(Metrics.Unit * 2));
        body.Add(page.NextButton);
        body.Add(page.CloseButton);
        var scrim = Ui.Scrim();
        scrim.OnClick.AddListener(page.Close);
        var root = Ui.Overlay("Tutorials", page, scrim, Ui.Card([.. body]));
        // Above the user content pages, whose canvases use 50.
        root.GetComponent<Canvas>()!.SortingOrder = 130;
        Transition.In(root, rise: Metrics.Padding);
        return page;
    }
}
