using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>
/// The browser page: a bar with the back button over the page; full screen, the page fills everything and the button
/// floats over it on a pill. Either way the button stands where every screen's back button does.
/// </summary>
public static class WebViewLayout
{
    public static readonly Template<WebViewController> Template = new("WebView", Build);

    static WebViewController Build()
    {
        var page = new WebViewController();
        var area = Ui.Rect(Ui.Node("WebViewArea"));
        page.WebViewArea = area;
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.OffsetMin = Vector2.Zero;
        area.OffsetMax = new Vector2(0, -(Metrics.TouchTarget + Metrics.Unit * 4));

        var back = Ui.IconButton(Icons.Back, Palette.Ink);
        back.SceneObject.Name = "Back";
        page.Back = back;
        var pill = Ui.Surface(Color.Clear, Metrics.TouchTarget / 2, back);
        Ui.Rect(back).Stretch();
        var pillRect = Ui.Rect(pill);
        pillRect.AnchorMin = pillRect.AnchorMax = pillRect.Pivot = new Vector2(0, 1);
        pillRect.AnchoredPosition = new Vector2(Metrics.Unit, -Metrics.Padding);
        pillRect.SizeDelta = new Vector2(Metrics.TouchTarget, Metrics.TouchTarget);
        page.BackPill = pillRect;
        // Over a page that fills the screen, the button keeps its place and stands on a dark pill to be seen.
        page.FloatBack = () =>
        {
            pill.Color = Palette.Pill;
            foreach (var glyph in back.SceneObject.GetComponentsInChildren<PathGraphic>())
                glyph.Color = Palette.OnPill;
        };

        // Above the screens and their menus, below pop-ups.
        Ui.Canvas("WebView", page, sortingOrder: 120, background: Palette.Surface, area, pill);
        return page;
    }
}
