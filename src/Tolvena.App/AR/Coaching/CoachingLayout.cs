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

    public static CoachingUI Build(TouchGesturesDetector detector)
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
        card.SceneObject.Name = "Coaching Step " + (index + 1);
        card.RaycastTarget = false;
        var rt = Ui.Rect(card);
        // As wide as the upright screen allows, and no wider on its side, where it would cover what was placed.
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(0.5f, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(Metrics.ScreenWidth - 2 * Metrics.Padding, CardHeight);
        rt.AnchoredPosition = new Vector2(0, ARSceneLayout.CaptureRowTop + Metrics.ControlHeight + Metrics.Unit * 2);
        return card;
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
            var dot = Ui.Surface(i == current ? Palette.OnPill : new Color(1, 1, 1, 0.35f), Metrics.Unit / 2);
            dot.RaycastTarget = false;
            Ui.Add(row, dot.Sized(Metrics.Unit, Metrics.Unit));
        }
        return row.Width(steps.Length * Metrics.Unit * 1.5f);
    }
}
