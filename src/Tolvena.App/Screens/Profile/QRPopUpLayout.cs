using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The QR pop-up: a dimmed background and a card with the message, the code, a loader and the confirm button.</summary>
public static class QRPopUpLayout
{
    /// <summary>The side of the drawn code, in reference pixels.</summary>
    const float CodeSide = Metrics.Unit * 25;

    public static readonly Template<QRPopUp> Template = new("QRPopUp", Build);

    static QRPopUp Build()
    {
        var popUp = new QRPopUp();
        popUp.QR_Image = Ui.Node("QR_Image").AddComponent<RawImage>();
        popUp.QR_Image.Sized(CodeSide, CodeSide);
        var loader = Ui.Label("_loading", "Loading...", Metrics.BodySize, Palette.InkSoft, alignment: TextAnchor.MiddleCenter);
        popUp.Loader = loader.SceneObject;
        var code = Ui.Row(popUp.QR_Image, loader.Sized(CodeSide, Metrics.ControlHeight));
        code.ChildControlWidth = false;
        code.ChildForceExpandWidth = false;
        popUp.Message = Ui.Heading();
        popUp.Message.Alignment = TextAnchor.MiddleCenter;
        var root = Ui.Overlay("QRPopUp", popUp,
            popUp.BackgroundButton = Ui.Scrim(),
            Ui.Card(
                // Room for the corner close button above the code.
                Ui.Space(Metrics.Unit * 2),
                // As tall as its words need, on a second line where they are long.
                popUp.Message,
                code.Height(CodeSide),
                popUp.ConfirmButton = Ui.Button(out popUp.ConfirmButtonText, "_ok", "OK"),
                popUp.CloseButton = CornerButton()));
        root.GetComponent<Canvas>()!.SortingOrder = 150;
        // The log-in code shows its message and loader while its token is on the way; the share code needs neither.
        popUp.Loader.SetActive(false);
        popUp.Message.SceneObject.SetActive(false);
        Transition.In(root, rise: Metrics.Padding);
        return popUp;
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
