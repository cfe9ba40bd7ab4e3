/*
 * Builds the info page's widgets and stores them in the controller's public fields, then joins a
 * sheet and a scrim under one root. When the application has no page of its own,
 * ARInfoController.CreatePage instantiates this template and then calls Init, which writes the
 * texts and wires the author link. Nothing here reads an experience.
 */
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.AR;

/// <summary>The info page: a sheet at the bottom over the camera, with the name, the description and the author.</summary>
public static class ARInfoLayout
{
    public static readonly Template<ARInfoController> Template = new("ARInfoPage", Build);

    static ARInfoController Build()
    {
        var page = new ARInfoController();
        page.Name = Ui.Heading();
        page.Name.SceneObject.Name = "InfoName";
        // Takes the row's spare width; with forced expansion turned off below, the close button
        // keeps its own width at the row's end.
        page.Name.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var close = Ui.IconButton(Icons.Close, Palette.InkSoft);
        close.SceneObject.Name = "CloseInfo";
        var top = Ui.Row(Metrics.Gap, page.Name, close);
        top.ChildForceExpandWidth = false;

        page.Description = Ui.Body();
        page.Description.SceneObject.Name = "InfoDescription";
        page.Description.BestFit = false;
        page.Description.Alignment = TextAnchor.UpperLeft;
        page.Description.Color = Palette.InkSoft;

        page.Author = Ui.Label("", "", Metrics.BodySize, Palette.Ink, FontStyle.Bold);
        page.Author.SceneObject.Name = "InfoAuthor";
        var underline = Ui.Surface(Palette.Danger);
        underline.SceneObject.Name = "AuthorUnderline";
        underline.RaycastTarget = false;
        // Left out of the layout so that the anchors set below hold: as wide as its parent, 3
        // units tall, half a Metrics.Unit above the bottom edge.
        underline.SceneObject.AddComponent<LayoutElement>(l => l.IgnoreLayout = true);
        var line = Ui.Rect(underline);
        line.AnchorMin = Vector2.Zero;
        line.AnchorMax = new Vector2(1, 0);
        line.Pivot = new Vector2(0.5f, 0);
        line.SizeDelta = new Vector2(0, 3);
        line.AnchoredPosition = new Vector2(0, Metrics.Unit / 2);
        page.AuthorUnderline = underline.SceneObject;

        // The whole author line takes the tap; its graphic is white, tinted by the press.
        var author = Ui.Surface(Color.Clear, 0, page.Author, underline);
        author.SceneObject.Name = "AuthorLink";
        Ui.Rect(page.Author).Stretch();
        // Gets no listener here: Init adds one only when the author has an address, so otherwise a
        // tap opens nothing.
        page.AuthorURLButton = author.SceneObject.AddComponent<Button>(b =>
        {
            b.TargetGraphic = author;
            b.ColorTransition = false;
        });

        var sheet = Ui.Card(
            top.Height(Metrics.TouchTarget),
            page.Description,
            author.Height(Metrics.ControlHeight));
        sheet.SceneObject.Name = "InfoSheet";
        var rt = Ui.Rect(sheet);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = Vector2.Zero;
        // Anchor and pivot are both on the bottom edge, so this negative offset pushes the lowest
        // strip of the sheet, one corner radius high, below the root.
        rt.AnchoredPosition = new Vector2(0, -Metrics.CornerRadius);
        var scrim = Ui.Scrim();
        var root = Ui.Overlay("ARInfoPage", page, scrim, sheet);
        scrim.OnClick.AddListener(page.Close);
        close.OnClick.AddListener(page.Close);
        NativeBackButton.On(close);
        // Stays off until Init finds an author's address.
        page.AuthorUnderline.SetActive(false);
        Transition.In(root, rise: Metrics.Padding);
        return page;
    }
}
