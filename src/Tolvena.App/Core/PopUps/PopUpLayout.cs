using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>The pop-up: a dimmed background, and a card with the message, its buttons and a corner close button.</summary>
public static class PopUpLayout
{
    public static readonly Template<PopUp> Template = new("PopUp", Build);

    static PopUp Build()
    {
        var popUp = new PopUp();
        var root = Ui.Overlay("PopUp", popUp,
            popUp.BackgroundButton = Ui.Scrim(),
            Ui.Card(
                Ui.Space(Metrics.Unit),
                popUp.Message = Centred(Ui.Body()),
                Ui.Space(Metrics.Unit),
                Ui.Row(
                    popUp.NegativeButton = Ui.QuietButton(out popUp.NegativeButtonText),
                    popUp.PositiveButton = Ui.Button(out popUp.PositiveButtonText)),
                popUp.Close = CornerButton()));
        Transition.In(root, rise: Metrics.Padding);
        return popUp;
    }

    static Text Centred(Text text)
    {
        text.Alignment = TextAnchor.MiddleCenter;
        text.BestFit = false;
        return text;
    }

    static Button CornerButton()
    {
        var close = Ui.IconButton(Icons.Close, Palette.InkSoft, Metrics.TouchTarget * 0.8f);
        close.SceneObject.Name = "Close";
        close.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        var rt = Ui.Rect(close);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 1);
        rt.AnchoredPosition = new Vector2(-Metrics.Unit, -Metrics.Unit);
        return close;
    }
}
