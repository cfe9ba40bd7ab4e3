/*
 * Builds the map screen's node tree and hands its parts to the two components that run it. Build
 * creates the controller's node, the map area with its full and reduced rectangles, the title card
 * and, through Panel, the info card; it then positions them and assigns the rectangles and the
 * MapItemInfo to MapController. The bottom offsets of the reduced rectangle and of the card are
 * tied together, so PanelHeight, BarHeight and CornerRadius have to be changed with both in mind.
 */
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The map screen: the map above the navigation bar, its title on a floating card, and the info panel that rises from the bottom.</summary>
public static class MapLayout
{
    /// <summary>The info panel's height; the map gives up this much at the bottom while it shows.</summary>
    public const float PanelHeight = Metrics.Unit * 22;

    public static void Build(Scene scene)
    {
        var controllerNode = Ui.Node("MapController");
        var controller = controllerNode.AddComponent<MapController>();

        var area = Ui.Node("MapArea");
        var full = Ui.Node("MapRectFull");
        var min = Ui.Node("MapRectMin");
        // Both rectangles are children of the area, so their bottom offsets count from the top of
        // the navigation bar, not from the screen's edge.
        Ui.Add(area, Ui.Rect(full), Ui.Rect(min));

        var title = Ui.Label("_map", "Map", Metrics.HeadingSize, Palette.Ink, FontStyle.Bold);
        title.SceneObject.AddComponent<LayoutElement>(l => l.MinWidth = Metrics.Unit * 8);
        // A corner radius of half the control height makes the ends fully round.
        var titleCard = Ui.Surface(Palette.Surface, Metrics.ControlHeight / 2, title);
        titleCard.SceneObject.Name = "MapTitle";
        // The pill is as wide as its title needs, and tall enough for it at its size.
        titleCard.SceneObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, Metrics.Unit, Metrics.Unit);
            h.ChildAlignment = TextAnchor.MiddleCenter;
        });
        // Only the width follows the content; the height stays at the ControlHeight set below.
        titleCard.SceneObject.AddComponent<ContentSizeFitter>(f => f.HorizontalFit = FitMode.PreferredSize);

        var panel = Panel(out var info);

        Ui.Screen("Map", null, Ui.Rect(controllerNode), Ui.Rect(area), titleCard, panel);
        Place(Ui.Rect(area), bottom: Metrics.BarHeight);
        Ui.Rect(full).Stretch();
        // Together with the area's offset, the reduced map ends at BarHeight + PanelHeight -
        // CornerRadius. The info card starts at BarHeight - CornerRadius and is PanelHeight tall,
        // so its top edge lies at the same height and the two meet without a gap.
        Place(Ui.Rect(min), bottom: PanelHeight - Metrics.CornerRadius);
        var t = Ui.Rect(titleCard);
        // Anchors and pivot sit in the top left corner and y points up, so the negative offset
        // moves the card down by two paddings.
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(0, 1);
        t.Pivot = new Vector2(0, 1);
        t.SizeDelta = new Vector2(Metrics.Unit * 12, Metrics.ControlHeight);
        t.AnchoredPosition = new Vector2(Metrics.Padding, -Metrics.Padding * 2);

        controller.mapRectFull = Ui.Rect(full);
        controller.mapRectMin = Ui.Rect(min);
        controller.InfoPanel = info;
        // Hidden until a marker is tapped; MapController switches the card's node on and off.
        panel.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Stretches a rectangle over its parent, flush on three sides and raised by bottom on the
    /// fourth.
    /// </summary>
    static void Place(RectTransform rt, float bottom)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(0, bottom);
        rt.OffsetMax = Vector2.Zero;
    }

    /// <summary>The panel: a picture, the name and place, a message or the View button, and a close button.</summary>
    static Image Panel(out MapItemInfo info)
    {
        var card = Ui.Surface(Palette.Surface, Metrics.CornerRadius);
        card.SceneObject.Name = "MapItemInfo";
        info = card.SceneObject.AddComponent<MapItemInfo>();
        // Serves as frame and picture in one: MapItemInfo puts the image into it and returns to
        // this same tint when there is none.
        var picture = Ui.Surface(Palette.AccentTint, Metrics.CornerRadius);
        picture.SceneObject.Name = "Preview";
        info.Icon = picture;
        var placeholder = Ui.Icon(Icons.Layers, Palette.Accent);
        info.DefaultIcon = placeholder;
        Ui.Add(picture, placeholder);
        picture.Sized(Metrics.Unit * 7, Metrics.Unit * 7);

        info.Name = Ui.Heading();
        info.Name.SceneObject.Name = "MapItemName";
        info.Coordinates = Ui.Caption();
        info.Coordinates.SceneObject.Name = "MapItemCoordinates";
        var texts = Ui.Column(Metrics.Unit / 2, info.Name.Height(Metrics.HeadingSize * 1.4f), info.Coordinates.Height(Metrics.CaptionSize * 1.4f));
        // The texts take the width left between the picture and the close button; the row doesn't
        // force its children wider, so those two keep their size.
        texts.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);

        info.CloseButton = Ui.IconButton(Icons.Close, Palette.InkSoft);
        info.CloseButton.SceneObject.Name = "CloseInfo";
        var top = Ui.Row(Metrics.Gap, picture, texts, info.CloseButton);
        top.ChildForceExpandWidth = false;

        info.Message = Ui.Body();
        info.Message.SceneObject.Name = "MapItemMessage";
        info.Message.Color = Palette.InkSoft;
        info.ViewButton = Ui.Button(out _, "_view_in_ar", "View in AR");

        // The rows need 13 units, one ControlHeight and two gaps, which have to fit into
        // PanelHeight less the padding at top and bottom; a taller row calls for a larger
        // PanelHeight.
        var body = Ui.Column(Metrics.Gap, top.Height(Metrics.Unit * 7), info.Message.Height(Metrics.Unit * 6), info.ViewButton.Height(Metrics.ControlHeight));
        body.SceneObject.Name = "InfoBody";
        var loader = Ui.Label("_loading", "Loading…", Metrics.BodySize, Palette.InkSoft, FontStyle.Normal, TextAnchor.MiddleCenter);
        info.InfoPanel = body.SceneObject;
        info.PanelLoader = loader.SceneObject;

        // Body and loader fill the same space, so just one of them may be active;
        // MapItemInfo.PanelVisibility switches them in opposite directions.
        Ui.Add(card, Ui.Fill(Metrics.Padding, body), Ui.Fill(Metrics.Padding, loader));
        var rt = Ui.Rect(card);
        // Anchored along the parent's bottom edge: a SizeDelta width of 0 means the full width,
        // while the height is fixed.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(0, PanelHeight);
        // The card begins one corner radius below the bar's top edge, which puts its rounded lower
        // corners within the bar's height.
        rt.AnchoredPosition = new Vector2(0, Metrics.BarHeight - Metrics.CornerRadius);
        return card;
    }
}
