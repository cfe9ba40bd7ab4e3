/*
 * Builds the partner menu in code and connects it to a BrackmoorController. Build creates the
 * controller on an inactive object, lays out the picture, labels and buttons, then adds two hidden
 * overlays and activates the object last. The buttons call the controller directly, while the
 * overlays and progress widgets are handed to it through its fields, which it uses to show, hide
 * and update them. Choice, DownloadPopUp and NotSupported each build one self-contained piece for
 * Build.
 */
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Color = Tolvena.Engine.Color;

namespace Tolvena.App.AR;

/// <summary>
/// The partner menu's tree: the place's picture, its name, the two experiences as large choices, the way back to
/// the app, and the download and no-AR overlays.
/// </summary>
public static class BrackmoorLayout
{
    /// <summary>
    /// Height that keeps the picture's proportions at card width: a 600 by 400 picture on a card
    /// 300 wide would get 200.
    /// </summary>
    public const float PictureHeight = Metrics.CardWidth * PlacePicture.Height / PlacePicture.Width;

    public static void Build(Scene scene)
    {
        var o = new SceneObject("Brackmoor Controller");
        // Stays inactive until the end of Build, when the controller's overlay and progress fields
        // have been filled.
        o.SetActive(false);
        var controller = o.AddComponent<BrackmoorController>();

        var picture = Ui.Surface(Color.White, Metrics.CornerRadius);
        picture.SceneObject.Name = "Place Picture";
        picture.SceneObject.AddComponent<PlacePicture>();
        picture.Height(PictureHeight);

        var explore = Choice(Icons.Location, "_brackmoor_vps", "Explore the hall", "_brackmoor_vps_hint", "Stand in the hall and point your camera at its window", accent: true);
        // PrepareLoading looks up the overlays only when it runs, so connecting it before they
        // exist is fine.
        explore.OnClick.AddListener(controller.PrepareLoading);
        var garden = Choice(Icons.Layers, "_brackmoor_ar", "The garden at home", "_brackmoor_ar_hint", "Place the hall's garden on any floor around you", accent: false);
        garden.OnClick.AddListener(controller.OpenInAR);
        var back = Ui.QuietButton("_back_to_tolvena", "Back to Tolvena");
        back.OnClick.AddListener(controller.BackToTolvena);
        // The back key leaves the campaign too, rather than stepping back into the positioning screen.
        NativeBackButton.On(back);

        // The font is 0.85 of the display size while its row is 1.2 of it, about 1.4 times the
        // font, the same ratio as the subtitle's row.
        var title = Ui.Label("_brackmoor_title", "Brackmoor Hall", Metrics.DisplaySize * 0.85f, Palette.Ink, FontStyle.Bold);
        var subtitle = Ui.Label("_brackmoor_subtitle", "Our partner place, in augmented reality", Metrics.BodySize, Palette.InkSoft);

        var root = Ui.Screen("Brackmoor", null,
            Ui.Fill(Ui.Column(Metrics.Gap,
                Ui.Space(Metrics.Padding),
                picture,
                title.Height(Metrics.DisplaySize * 1.2f),
                subtitle.Height(Metrics.BodySize * 1.4f),
                Ui.Space(Metrics.Unit),
                explore.Height(ChoiceHeight),
                garden.Height(ChoiceHeight),
                Ui.Flexible(),
                back.Height(Metrics.ControlHeight),
                Ui.Space(Metrics.Padding))));
        // Finds the column through the screen's last child, so the filled column must stay last
        // there; another child added after it would be searched instead.
        var column = root.Transform.Children[^1].SceneObject.GetComponentInChildren<VerticalLayoutGroup>()!;
        // Insets only the sides; the space rows that open and close the column make the gaps above
        // and below.
        column.Padding = new RectOffset(Metrics.Padding * 2, Metrics.Padding * 2, 0, 0);
        root.GetComponent<Image>()!.Color = Palette.SurfaceSunken;

        // Also fills the controller's progress text and bar, besides returning the overlay.
        controller.downloadPopUp = DownloadPopUp(controller);
        controller.ARNotSupported = NotSupported(controller);
        o.SetActive(true);
    }

    /// <summary>
    /// Shared by both choices. The badge takes 8 units and the row's padding 2 above and 2 below,
    /// so 12 of the 15 are used; a taller badge or longer hint has to fit within this.
    /// </summary>
    const float ChoiceHeight = Metrics.Unit * 15;

    /// <summary>A large choice: a white card with an icon, a title and a line of explanation.</summary>
    static Button Choice(string icon, string id, string english, string hintId, string hintEnglish, bool accent)
    {
        var badge = Ui.Badge(icon, Metrics.Unit * 8, accent ? Palette.Accent : Palette.AccentTint, accent ? Palette.OnAccent : Palette.Accent);
        var name = Ui.Label(id, english, Metrics.HeadingSize, Palette.Ink, FontStyle.Bold);
        var hint = Ui.Label(hintId, hintEnglish, Metrics.CaptionSize, Palette.InkSoft);
        // The explanation takes the lines it needs below the title, never reaching up into it.
        hint.BestFit = false;
        // Wrapping needs a bounded width, which the words column gets from the row below.
        hint.HorizontalOverflow = HorizontalWrapMode.Wrap;
        hint.Alignment = TextAnchor.UpperLeft;
        var words = Ui.Column(Metrics.Unit / 2, name.Height(Metrics.HeadingSize * 1.3f), hint);
        words.ChildAlignment = TextAnchor.MiddleLeft;
        // Takes the width left over by the badge and arrow; with forced expansion turned off on
        // the row, those two keep their own widths.
        words.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var arrow = Ui.Icon(Icons.Forward, Palette.InkFaint);
        // Minimum and preferred width are equal, so long text beside the arrow cannot squeeze it.
        arrow.SceneObject.AddComponent<LayoutElement>(l => l.PreferredWidth = l.MinWidth = Metrics.IconSize);
        var row = Ui.Row(Metrics.Padding, badge, words, arrow);
        row.ChildForceExpandWidth = false;
        row.ChildControlHeight = true;
        row.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, Metrics.Unit * 2, Metrics.Unit * 2);

        var card = Ui.Surface(Color.White, Metrics.CornerRadius, row);
        card.SceneObject.Name = english;
        // The row fills the whole card, so its padding is measured from the card's edges.
        Ui.Rect(row).Stretch();
        return card.SceneObject.AddComponent<Button>(b =>
        {
            // The button tints the whole card. Selected equals Normal, so a choice does not stay
            // highlighted after it has been tapped.
            b.TargetGraphic = card;
            b.Colors = new ColorBlock
            {
                Normal = Color.White,
                Highlighted = Palette.ChoiceHoverTint,
                Pressed = Palette.ChoicePressTint,
                Selected = Color.White,
                Disabled = Palette.ChoiceDisabledTint,
            };
        });
    }

    /// <summary>The download overlay: what is being prepared, its percentage and a bar.</summary>
    static SceneObject DownloadPopUp(BrackmoorController controller)
    {
        // Starts at the same text OnProgress writes for 0; later values are cut to whole percents,
        // so 0.376 reads 37%.
        var progress = Ui.Text("0%", Metrics.HeadingSize, Palette.Accent, FontStyle.Bold, TextAnchor.MiddleCenter);
        progress.SceneObject.Name = "Download Progress";
        controller.downloadProgress = progress;
        var fill = Ui.Surface(Palette.Accent, Metrics.Unit / 2);
        fill.SceneObject.Name = "Download Progress Bar";
        // With a horizontal fill, FillAmount alone sets the visible length: 0.5 shows half the
        // bar. The controller therefore never resizes it.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        controller.downloadProgressBar = fill;
        var track = Ui.Surface(Palette.Line, Metrics.Unit / 2, fill);
        // Stretched over the track, so a FillAmount of 1 covers it from end to end.
        Ui.Rect(fill).Stretch();
        var overlay = Ui.Overlay("Download PopUp", null,
            Ui.Scrim(),
            Ui.Card(
                Ui.Spinner(Palette.Accent).Sized(Metrics.IconSize, Metrics.IconSize),
                Ui.Label("_brackmoor_preparing", "Preparing the hall's experience", Metrics.HeadingSize, Palette.Ink, FontStyle.Bold, TextAnchor.MiddleCenter).Height(Metrics.HeadingSize * 1.4f),
                progress.Height(Metrics.HeadingSize * 1.4f),
                track.Height(Metrics.Unit)));
        // Hidden until PrepareLoading finds AR support. The controller hides it again if the
        // description cannot be had; on success the change of scene ends it.
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>The overlay shown instead of the download when the device has no AR.</summary>
    static SceneObject NotSupported(BrackmoorController controller)
    {
        var ok = Ui.Button("_ok", "OK");
        ok.OnClick.AddListener(controller.CloseNotSupported);
        var scrim = Ui.Scrim();
        // A tap outside the card closes the overlay just as OK does.
        scrim.OnClick.AddListener(controller.CloseNotSupported);
        var message = Ui.Label("_ar_not_supported", "This device does not support AR, so the hall cannot be shown here.", Metrics.BodySize, Palette.Ink, alignment: TextAnchor.MiddleCenter);
        // Keeps the text at body size instead of shrinking it to fit; the card gives it a height
        // of four times that size.
        message.BestFit = false;
        var overlay = Ui.Overlay("AR Not Supported", null,
            scrim,
            Ui.Card(
                Ui.Icon(Icons.Info, Palette.Accent).Sized(Metrics.IconSize, Metrics.IconSize),
                message.Height(Metrics.BodySize * 4),
                ok.Height(Metrics.ControlHeight)));
        overlay.SetActive(false);
        return overlay;
    }
}
