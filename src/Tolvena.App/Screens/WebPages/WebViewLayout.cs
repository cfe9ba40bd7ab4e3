using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The browser page: a bar with the back button over the page; full screen, the page fills everything and the button floats over it.</summary>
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

        var back = Ui.IconButton(Icons.Back, Palette.OnPill);
        back.SceneObject.Name = "Back";
        page.Back = back;
        var pill = Ui.Surface(Palette.Pill, Metrics.TouchTarget / 2, back);
        Ui.Rect(back).Stretch();
        var pillRect = Ui.Rect(pill);
        pillRect.AnchorMin = pillRect.AnchorMax = pillRect.Pivot = new Vector2(0, 1);
        pillRect.AnchoredPosition = new Vector2(Metrics.Padding, -Metrics.Unit * 2);
        pillRect.SizeDelta = new Vector2(Metrics.TouchTarget, Metrics.TouchTarget);
        page.BackPill = pillRect;

        // Above the screens and their menus, below pop-ups.
        Ui.Canvas("WebView", page, sortingOrder: 120, background: Palette.Surface, area, pill);
        return page;
    }
}
