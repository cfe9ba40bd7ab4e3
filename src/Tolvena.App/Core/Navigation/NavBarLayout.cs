/*
 * Builds the bottom bar in code and ties it to its controller. Create makes the controller first,
 * because the Entry calls write their icon and label into its fields through out parameters and
 * their buttons call back into it. The finished strip then goes onto a canvas together with the
 * controller. From there the controller recolours those same fields on each scene load, and a
 * click reaches its OpenPage.
 */
using System.Numerics;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>The bar: five line icons with their labels on a white strip along the bottom, over a hairline.</summary>
public static class NavBarLayout
{
    /// <summary>Makes the bar unless one exists; it hides itself until a page that shows it loads.</summary>
    public static NavBarController Create()
    {
        // The controller survives scene loads, so a second one would also answer each load and
        // show a second bar.
        if (NavBarController.Instance is { } existing)
            return existing;
        var bar = new NavBarController { InactiveColor = Palette.InkFaint, ActiveColor = Palette.Accent };
        var strip = Ui.Surface(Palette.Surface, 0,
            Line(),
            Ui.Fill(Ui.Row(0,
                Entry(bar, 2, Icons.Home, "_home", "Home", out bar.HomeImage, out bar.HomeText),
                Entry(bar, 3, Icons.Store, "_store", "Store", out bar.StoreImage, out bar.StoreText),
                Entry(bar, 4, Icons.Scanner, "_scanner", "Scanner", out bar.ScannerImage, out bar.ScannerText),
                Entry(bar, 5, Icons.Map, "_map", "Map", out bar.MapImage, out bar.MapText),
                Entry(bar, 6, Icons.Profile, "_profile", "Profile", out bar.ProfileImage, out bar.ProfileText))));
        // Anchored to both bottom corners: a width delta of 0 spans the parent, and the height is
        // measured upwards from the edge.
        var rt = Ui.Rect(strip);
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, Metrics.BarHeight);
        bar.Background = strip;
        var root = Ui.Canvas("Navigation Bar", bar, sortingOrder: 5, background: null, strip);
        bar.CanvasGroup = root.GetComponent<CanvasGroup>();
        // Works only once the entries have filled the fields, since it skips null ones.
        bar.ResetIcons();
        return bar;
    }

    static Image Line()
    {
        var line = Ui.Surface(Palette.Line);
        var rt = Ui.Rect(line);
        // Pinned to the strip's top edge with the pivot there too, so its 3 units hang down inside
        // the strip.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, 3);
        return line;
    }

    /// <summary>
    /// The page number must be one OpenPage switches on: 4 loads the scanner, while 7 would only
    /// close the map.
    /// </summary>
    static Button Entry(NavBarController bar, int page, string icon, string id, string english, out Graphic image, out Text label)
    {
        var o = Ui.Node(english);
        var back = o.AddComponent<Image>();
        o.AddComponent<LayoutElement>(l =>
        {
            l.FlexibleWidth = 1;
            l.PreferredHeight = Metrics.BarHeight;
        });
        var glyph = Ui.Icon(icon, Palette.InkFaint);
        label = Ui.Label(id, english, Metrics.CaptionSize * 0.85f, Palette.InkFaint, FontStyle.Bold, TextAnchor.MiddleCenter);
        label.Height(Metrics.Padding);
        Ui.Add(o, Ui.Fill(Ui.Column(Metrics.Unit / 3,
            Ui.Flexible(),
            Ui.Centred(glyph).Height(Metrics.IconSize),
            label,
            Ui.Flexible())));
        image = glyph;
        var button = o.AddComponent<Button>(b =>
        {
            // The button tints the backing image, not the icon, leaving the icon's colour to the
            // controller.
            b.TargetGraphic = back;
            b.Colors = new ColorBlock
            {
                Normal = Color.Clear,
                Highlighted = Palette.HoverShade,
                Pressed = Palette.PressShade,
                Selected = Color.Clear,
                Disabled = Color.Clear,
            };
        });
        button.OnClick.AddListener(() => bar.OpenPage(page));
        return button;
    }
}
