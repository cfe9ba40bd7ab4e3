using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>The frosted layer over the screen while a blurred scene load runs; it also stops taps from reaching the old screen.</summary>
public static class BlurOverlay
{
    public static SceneObject Build()
    {
        var root = Ui.Canvas("Blur Overlay", null, sortingOrder: 900, background: Palette.Surface.WithAlpha(0.82f),
            Ui.Fill(Ui.Column(
                Ui.Flexible(),
                Ui.Label("_loading", "Loading...", Metrics.BodySize, Palette.InkSoft, alignment: TextAnchor.MiddleCenter).Height(Metrics.ControlHeight),
                Ui.Flexible())));
        root.KeepAcrossLoads();
        root.SetActive(false);
        return root;
    }
}
