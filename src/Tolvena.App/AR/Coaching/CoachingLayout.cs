using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Tolvena.Platform;

namespace Tolvena.App.AR;

/// <summary>
/// The coaching overlay: one dark card a step, low over the camera, with the gesture drawn and said, and, on a
/// device without a touch screen, the key and mouse that make it. Nothing on it takes a finger, so the gesture it
/// asks for can be made anywhere, the card included.
/// </summary>
public static class CoachingLayout
{
    static readonly (CoachedGesture Gesture, string Icon, string Id, string English)[] steps =
    [
        (CoachedGesture.Move, Icons.ArrowsAll, "_coach_move", "Drag with one finger to move it"),
        (CoachedGesture.Turn, Icons.Rotate, "_coach_rotate", "Slide two fingers sideways to turn it"),
        (CoachedGesture.Scale, Icons.Search, "_coach_pinch", "Pinch to make it bigger or smaller"),
        (CoachedGesture.Lift, Icons.ArrowsUpDown, "_coach_lift", "Slide two fingers up or down to lift it"),
    ];

    const float CardHeight = Metrics.Unit * 15;

    /// <summary>On its side the card is narrower, and taller by a line so that its words still fit.</summary>
    const float SideCardHeight = CardHeight + Metrics.Unit * 2;
    const float CardWidth = Metrics.ScreenWidth - 2 * Metrics.Padding;

    /// <summary>The cards stand above the capture row and the screen's hints.</summary>
    static readonly float CardBottom = ARSceneLayout.CaptureRowTop + Metrics.ControlHeight + Metrics.Unit * 2;

    /// <summary>The overlay for a screen's gestures; its cards keep clear of <paramref name="toolBar"/> while that is shown.</summary>
    public static CoachingUI Build(TouchGesturesDetector detector, RectTransform? toolBar = null)
    {
        var coaching = new CoachingUI { Detector = detector };
        var hints = Services.Find<IGestureHints>();
        var cards = new List<Component>();
        for (var i = 0; i < steps.Length; i++)
        {
            var (gesture, icon, id, english) = steps[i];
            var card = Step(i, icon, id, english, hints?.HintFor(gesture));
            coaching.Steps.Add(card.SceneObject);
            cards.Add(card);
        }
        var root = Ui.Canvas("Coaching", coaching, sortingOrder: 40, background: null, [.. cards]);
        root.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        root.AddComponent<CardPlace>(c =>
        {
            c.ToolBar = toolBar;
            c.Cards = [.. cards.Select(Ui.Rect)];
        });
        foreach (var card in coaching.Steps)
            card.SetActive(false);
        return coaching;
    }

    static Image Step(int index, string icon, string id, string english, GestureHint? hint)
    {
        var text = Ui.Label(id, english, Metrics.BodySize, Palette.OnPill, FontStyle.Bold);
        text.BestFit = false;
        text.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var picture = Ui.Icon(icon, Palette.OnPill, Metrics.IconSize * 1.5f);
        var top = Ui.Row(Metrics.Gap, picture, text);
        top.ChildForceExpandWidth = false;
        top.ChildAlignment = TextAnchor.MiddleLeft;

        var bottom = Ui.Row(Metrics.Unit);
        bottom.ChildForceExpandWidth = false;
        bottom.ChildControlWidth = false;
        bottom.ChildAlignment = TextAnchor.MiddleLeft;
        if (hint is { } h)
            Ui.Add(bottom, [.. Hint(h)]);
        Ui.Add(bottom, Ui.Flexible(), Dots(index));

        var card = Ui.Surface(Palette.Pill, Metrics.CornerRadius,
            Ui.Fill(Metrics.Padding, Ui.Column(Metrics.Gap, top.Height(Metrics.Unit * 6), bottom.Height(Metrics.Unit * 4))));
        // The words take what height the card has beyond the row of hints.
        top.GetComponent<LayoutElement>()!.FlexibleHeight = 1;
        bottom.GetComponent<LayoutElement>()!.FlexibleHeight = 0;
        card.SceneObject.Name = "Coaching Step " + (index + 1);
        card.RaycastTarget = false;
        var rt = Ui.Rect(card);
        // Placed each frame by the screen's shape (see CardPlace).
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(CardWidth, CardHeight);
        rt.AnchoredPosition = new Vector2(0, CardBottom);
        return card;
    }

    /// <summary>
    /// Places the cards: across the upright screen above the capture row, and on a screen turned on its side low in
    /// the corner beside that row, where they cover least of what was placed. A card that would reach under the
    /// tool bar, shown beside it by the help button, moves left of it and narrows if it must to keep the margin.
    /// </summary>
    sealed class CardPlace : Behaviour
    {
        [NotStored] public RectTransform? ToolBar;
        [NotStored] public List<RectTransform> Cards = [];

        protected override void OnLateFrame()
        {
            if (Transform is not RectTransform canvas)
                return;
            var (width, height) = (canvas.Rect.Width, canvas.Rect.Height);
            float left, right, bottom, cardHeight = CardHeight;
            if (width > height)
            {
                cardHeight = SideCardHeight;
                left = Metrics.Padding;
                right = MathF.Max(left + Metrics.ControlHeight * 2, (width - Capture.CaptureBarLayout.RowWidth) / 2 - Metrics.Gap);
                bottom = ARSceneLayout.CaptureRowBottom;
            }
            else
            {
                left = (width - CardWidth) / 2;
                right = left + CardWidth;
                bottom = CardBottom;
            }
            if (ToolBar is { } bar && bar.SceneObject.ActiveInHierarchy && BarInCanvas(canvas, bar) is var (barLeft, barBottom)
                && barBottom < bottom + cardHeight + Metrics.Gap && barLeft - Metrics.Gap < right)
            {
                right = barLeft - Metrics.Gap;
                left = Math.Max(Metrics.Padding, Math.Min(left, right - CardWidth));
            }
            foreach (var card in Cards)
            {
                var size = new Vector2(right - left, cardHeight);
                var at = new Vector2((left + right - width) / 2, bottom);
                if (card.SizeDelta != size)
                    card.SizeDelta = size;
                if (card.AnchoredPosition != at)
                    card.AnchoredPosition = at;
            }
        }

        /// <summary>The bar's left and bottom edges in this canvas's units, from its left and bottom.</summary>
        static (float Left, float Bottom)? BarInCanvas(RectTransform canvas, RectTransform bar)
        {
            Span<Vector3> own = stackalloc Vector3[4];
            Span<Vector3> other = stackalloc Vector3[4];
            canvas.GetWorldCorners(own);
            bar.GetWorldCorners(other);
            var (w, h) = (own[2].X - own[0].X, own[2].Y - own[0].Y);
            if (w <= 0 || h <= 0)
                return null;
            var size = canvas.Rect.Size;
            return ((other[0].X - own[0].X) / w * size.X, (other[0].Y - own[0].Y) / h * size.Y);
        }
    }

    /// <summary>The key cap (when a key is held), the mouse and the way it moves.</summary>
    static IEnumerable<Component> Hint(GestureHint hint)
    {
        if (hint.Key is { } key)
        {
            var label = Ui.Text(key, Metrics.CaptionSize, Palette.Ink, FontStyle.Bold, TextAnchor.MiddleCenter);
            var cap = Ui.Surface(Palette.Surface, Metrics.Unit, label);
            Ui.Rect(label).Stretch();
            cap.SceneObject.Name = "Key " + key;
            cap.RaycastTarget = false;
            yield return cap.Sized(Metrics.Unit * 6, Metrics.Unit * 3.5f);
            yield return Ui.Text("+", Metrics.BodySize, Palette.OnPill, FontStyle.Bold, TextAnchor.MiddleCenter).Sized(Metrics.Unit * 1.5f, Metrics.Unit * 3.5f);
        }
        yield return Ui.Icon(hint.Motion == PointerMotion.Wheel ? Icons.Wheel : Icons.Mouse, Palette.OnPill, Metrics.Unit * 3.5f);
        yield return Ui.Icon(hint.Motion switch
        {
            PointerMotion.DragSideways => Icons.ArrowsSideways,
            PointerMotion.Drag => Icons.ArrowsAll,
            _ => Icons.ArrowsUpDown,
        }, Palette.OnPill, Metrics.Unit * 3.5f);
    }

    /// <summary>Four dots, the current step's filled.</summary>
    static HorizontalLayoutGroup Dots(int current)
    {
        var row = Ui.Row(Metrics.Unit / 2);
        row.ChildForceExpandWidth = false;
        row.ChildControlWidth = false;
        row.ChildAlignment = TextAnchor.MiddleRight;
        for (var i = 0; i < steps.Length; i++)
        {
            var dot = Ui.Surface(i == current ? Palette.OnPill : Palette.DotOnPill, Metrics.Unit / 2);
            dot.RaycastTarget = false;
            Ui.Add(row, dot.Sized(Metrics.Unit, Metrics.Unit));
        }
        return row.Width(steps.Length * Metrics.Unit * 1.5f);
    }
}
