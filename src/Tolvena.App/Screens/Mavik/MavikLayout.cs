/*
 * Assembles the node tree of the Mavik screen in code and wires it to the controller. Build
 * creates the controller first, then hands it to a builder per page; the builders store their
 * fields, buttons and page roots in it and register its methods as listeners. From then on control
 * runs from a tap to a controller method, which switches the stored pages on and off. The shared
 * state is thus the controller's public fields, and they have to be filled before its OnEnabled
 * runs, as that draws the choices and the prompt counter and may resume a stored task.
 */
using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;
using Color = Tolvena.Engine.Color;

namespace Tolvena.App.Screens;

/// <summary>
/// The Mavik screen: a camera on the model under a transparent interface, and over it the prompt page, the
/// processing page, the result page and the two pop-ups of saving, of which the controller shows one at a time.
/// </summary>
public static class MavikLayout
{
    /// <summary>The prompt field's limit, in characters.</summary>
    public const int PromptLimit = 200;

    /// <summary>The styles and symmetries the backend makes, with the texts of their buttons.</summary>
    public static readonly (string Value, string Id, string English)[] Styles =
    [
        ("realistic", "_style_realistic", "Realistic"),
        ("cartoon", "_style_cartoon", "Cartoon"),
        ("low-poly", "_style_low_poly", "Low poly"),
        ("sculpture", "_style_sculpture", "Sculpture"),
    ];

    /// <summary>
    /// The values go to the backend as they stand, symmetry with the modelling request and the
    /// style with both requests. The controller's starting values, "realistic" and "auto", have to
    /// match an entry in these tables, or no button is drawn as chosen.
    /// </summary>
    public static readonly (string Value, string Id, string English)[] Symmetries =
    [
        ("auto", "_symmetry_auto", "Auto"),
        ("on", "_symmetry_on", "On"),
        ("off", "_symmetry_off", "Off"),
    ];


    /// <summary>
    /// The controller skips references that are null, so a page or text that a builder forgets to
    /// store raises no error there; it just fails to appear or update.
    /// </summary>
    public static void Build(Scene scene)
    {
        var controllerNode = Ui.Node("MavikAIController");
        var mavik = controllerNode.AddComponent<MavikAIController>();

        var eye = new SceneObject("Model Camera") { Tag = Camera.MainCameraTag };
        // From 2.4 units back, a downward tilt of 8 degrees lowers the line of sight by about 0.34
        // (2.4 × tan 8°), so from a height of 0.35 the view centres near 0.01 at the model's
        // depth. The root at 0.12 therefore sits slightly above the centre; move camera and root
        // together.
        eye.Transform.Position = new Vector3(0, 0.35f, -2.4f);
        eye.Transform.Rotation = QuaternionExtensions.FromEuler(8, 0, 0);
        eye.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Palette.ModelBackdrop;
            c.FieldOfView = 40;
        });
        var sun = new SceneObject("Directional Light");
        sun.Transform.Rotation = QuaternionExtensions.FromEuler(45, -30, 0);
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Intensity = 1.15f;
        });
        var root = new SceneObject("Model Root");
        // A little above the middle: the buttons take the lower part of the screen.
        root.Transform.Position = new Vector3(0, 0.12f, 0);
        // The root stays off until StageDone switches it on for a finished stage. The save pop-up
        // and the start of texturing switch it off again, because the model is a scene object and
        // not part of the page that is covered.
        root.SetActive(false);
        mavik.ModelRoot = root.Transform;

        // The builders run after ModelRoot is set, since ResultPage reads it while building to
        // give the drag view its target.
        var prompt = PromptPage(mavik);
        var processing = ProcessingPage(mavik);
        var result = ResultPage(mavik);
        var save = SavePopUp(mavik);
        var saved = SavedPopUp(mavik);
        var loader = Loader();
        mavik.PageLoader = loader.SceneObject;

        // The pages go under a layer of their own, so that those shown later are hidden before the screen wakes.
        var pages = Ui.Node("Pages");
        // The order matters: Process leaves the result page active, so during texturing the
        // processing page has to cover it. The pop-ups also open over an active result page, and
        // the loader comes last to lie over whichever page started a stage.
        Ui.Add(pages, Ui.Rect(result), Ui.Rect(prompt), Ui.Rect(processing), Ui.Rect(save), Ui.Rect(saved), loader);
        // The prompt page is left out as the starting page. With a task stored, OnEnabled calls
        // Process, which swaps it for the processing page.
        foreach (var hidden in new[] { result, processing, save, saved, loader.SceneObject })
            hidden.SetActive(false);
        // No background is given, so the camera's picture of the model can show through wherever a
        // page is transparent.
        Ui.Canvas("Mavik", null, sortingOrder: 0, background: null, Ui.Rect(pages), Ui.Rect(controllerNode));
        Ui.Rect(pages).Stretch();
    }

    static HorizontalLayoutGroup Header(MavikAIController mavik, Color ink, params Component[] trailing)
    {
        var back = Ui.IconButton(Icons.Back, ink);
        back.SceneObject.Name = "Back";
        // Exit leaves the stored task alone, so going back during a stage is no cancellation: the
        // next visit finds the task id and polls it again.
        back.OnClick.AddListener(mavik.Exit);
        var title = Ui.Text("Mavik", Metrics.TitleSize, ink, FontStyle.Bold);
        title.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var header = Ui.Row(Metrics.Unit, [back, title, .. trailing]);
        // With forced expansion off, the spare width goes to the title, whose flexible width is 1,
        // and the back button keeps its size.
        header.ChildForceExpandWidth = false;
        header.Padding = new RectOffset(Metrics.Unit, Metrics.Padding, 0, 0);
        return header;
    }

    static Text Section(string id, string english) => Ui.Label(id, english, Metrics.CaptionSize, Palette.InkSoft, FontStyle.Bold);

    static SceneObject PromptPage(MavikAIController mavik)
    {
        var intro = Ui.Label("_mavik_intro", "Describe an object and Mavik makes it in 3D.", Metrics.BodySize, Palette.InkSoft);
        intro.BestFit = false;

        var field = Ui.Field("_mavik_prompt", "A red robot with big round eyes");
        field.SceneObject.Name = "Prompt";
        // UpdateLimitText reads this limit back for the counter, so twelve typed characters show
        // as "12/200".
        field.CharacterLimit = PromptLimit;
        field.OnValueChanged.AddListener(_ => mavik.UpdateLimitText());
        // Generate does not check the prompt's length itself, so submitting from the keyboard has
        // to respect the button's state: "cup" (3 characters) is ignored, "robot" (5) starts the
        // stage. The button is looked up at the time of submitting, which is why it may be
        // assigned further down.
        field.OnSubmit.AddListener(_ =>
        {
            if (mavik.GenerateButton is { Interactable: true })
                mavik.Generate();
        });
        mavik.PromptField = field;
        var limit = Ui.Text("", Metrics.CaptionSize, Palette.InkFaint, FontStyle.Normal, TextAnchor.MiddleRight);
        limit.SceneObject.Name = "PromptLimit";
        mavik.LimitText = limit;

        // Four styles at two per row make two rows, and the page below reserves exactly two
        // control heights and one gap for them. A fifth style would need a third row and a larger
        // height there.
        var styles = Choices(Styles, 2, mavik.SetArtStyle, () => mavik.artStyle, out var showStyles);
        var symmetries = Choices(Symmetries, 3, mavik.SetSymmetry, () => mavik.symmetry, out var showSymmetries);
        // SetArtStyle and SetSymmetry call this after storing a value, and OnEnabled calls it once
        // for the starting choice, so nothing is highlighted during building.
        mavik.ShowChoices = () =>
        {
            showStyles();
            showSymmetries();
        };

        var generate = Ui.Button("_generate", "Generate");
        generate.SceneObject.Name = "Generate";
        generate.OnClick.AddListener(mavik.Generate);
        mavik.GenerateButton = generate;

        var page = Ui.Surface(Palette.Surface);
        page.SceneObject.Name = "Prompt Page";
        Ui.Add(page, Ui.Fill(Ui.Column(Metrics.Unit,
            Ui.Space(Metrics.Padding),
            Header(mavik, Palette.Ink).Height(Metrics.TouchTarget),
            Ui.Fill(Metrics.Padding, Ui.Column(Metrics.Unit,
                intro.Height(Metrics.BodySize * 2.8f),
                Ui.Space(Metrics.Unit),
                field,
                limit.Height(Metrics.CaptionSize * 1.4f),
                Section("_art_style", "Style").Height(Metrics.CaptionSize * 1.6f),
                styles.Height(Metrics.ControlHeight * 2 + Metrics.Unit),
                Ui.Space(Metrics.Unit),
                Section("_symmetry", "Symmetry").Height(Metrics.CaptionSize * 1.6f),
                symmetries.Height(Metrics.ControlHeight),
                Ui.Flexible(),
                generate.Height(Metrics.ControlHeight),
                Ui.Space(Metrics.Padding))).SceneObject.AddComponent<LayoutElement>(l => l.FlexibleHeight = 1))));
        Ui.Rect(page).Stretch();
        mavik.PromptPage = page.SceneObject;
        return page.SceneObject;
    }

    /// <summary>Rows of choice buttons, of which the chosen one is filled; <paramref name="show"/> redraws the choice.</summary>
    static VerticalLayoutGroup Choices((string Value, string Id, string English)[] options, int perRow, Action<string> choose, Func<string> chosen, out Action show)
    {
        var buttons = new List<(Button Button, Text Label, string Value)>();
        foreach (var (value, id, english) in options)
        {
            var button = Ui.QuietButton(out var label, id, english);
            button.SceneObject.Name = "Choice " + value;
            // Long words shrink rather than break inside a chip.
            label.FontSize = Metrics.CaptionSize + 3;
            label.BestFit = true;
            label.MinSize = Metrics.CaptionSize * 0.6f;
            label.MaxSize = Metrics.CaptionSize + 3;
            var rt = Ui.Rect(label);
            // The right offset is negative because it is measured from the right edge, so the
            // label is inset by one unit on both sides.
            rt.OffsetMin = new System.Numerics.Vector2(Metrics.Unit, 0);
            rt.OffsetMax = new System.Numerics.Vector2(-Metrics.Unit, 0);
            // The loop variable is new in each pass, so every button keeps its own value. The tap
            // stores it in the controller, which then redraws the choices through ShowChoices.
            button.OnClick.AddListener(() => choose(value));
            buttons.Add((button, label, value));
        }
        // The choice is read afresh at each call instead of being kept here, so the buttons follow
        // the controller's field. With "cartoon" stored, the second style is filled and the other
        // three are drawn as not chosen.
        show = () =>
        {
            var now = chosen();
            foreach (var (button, label, value) in buttons)
                Ui.Choose(button, label, value == now);
        };
        // Chunk cuts the list in order: four by two gives two rows, three by three gives one. The
        // query is lazy and builds the rows as it is enumerated, so it must be run just once, as
        // the spread below does.
        var rows = buttons.Chunk(perRow).Select(row => (Component)Ui.Row(Metrics.Unit, [.. row.Select(b => (Component)b.Button)]).Height(Metrics.ControlHeight));
        return Ui.Column(Metrics.Unit, [.. rows]);
    }

    static SceneObject ProcessingPage(MavikAIController mavik)
    {
        var message = Ui.Body();
        message.Alignment = TextAnchor.MiddleCenter;
        message.BestFit = false;
        message.SceneObject.Name = "ProcessingMessage";
        mavik.ProcessingMassage = message;
        var percentage = Ui.Text("0%", Metrics.DisplaySize, Palette.Accent, FontStyle.Bold, TextAnchor.MiddleCenter);
        percentage.SceneObject.Name = "Percentage";
        // GetProgress writes the polled progress here, and StageDone puts it back to "0%" so that
        // texturing does not open with the 100% of modelling.
        mavik.Percentage = percentage;
        var spinner = Ui.Row(Ui.Spinner(Palette.Accent, Metrics.Unit * 8));
        spinner.ChildAlignment = TextAnchor.MiddleCenter;
        // The row must not size the spinner, or it would be stretched to the row's width instead
        // of standing centred at its own size.
        spinner.ChildControlWidth = false;
        spinner.ChildForceExpandWidth = false;

        var page = Ui.Surface(Palette.Surface);
        page.SceneObject.Name = "Processing Page";
        Ui.Add(page, Ui.Fill(Ui.Column(Metrics.Padding,
            Ui.Space(Metrics.Padding),
            Header(mavik, Palette.Ink).Height(Metrics.TouchTarget),
            Ui.Flexible(),
            spinner.Height(Metrics.Unit * 8),
            percentage.Height(Metrics.DisplaySize * 1.4f),
            Ui.Fill(Metrics.Padding, message).Height(Metrics.BodySize * 4.5f),
            Ui.Flexible())));
        Ui.Rect(page).Stretch();
        mavik.ProcessingPage = page.SceneObject;
        return page.SceneObject;
    }

    /// <summary>
    /// The result's header: over the view of the model, whatever lies behind it, the back button and the title stand on
    /// one pill and the restart button on its own.
    /// </summary>
    static HorizontalLayoutGroup ResultHeader(MavikAIController mavik, Button restart)
    {
        var back = Ui.IconButton(Icons.Back, Palette.OnPill);
        back.SceneObject.Name = "Back";
        back.OnClick.AddListener(mavik.Exit);
        var title = Ui.Text("Mavik", Metrics.HeadingSize, Palette.OnPill, FontStyle.Bold);
        title.Width(Metrics.Unit * 7);
        var words = Ui.Row(0, back, title);
        words.ChildForceExpandWidth = false;
        words.ChildAlignment = TextAnchor.MiddleLeft;
        // The corner radius is half the height fixed below, which makes the ends full half
        // circles; the two have to change together.
        var pill = Ui.Surface(Palette.Pill, Metrics.TouchTarget / 2, words);
        Ui.Rect(words).Stretch();
        pill.SceneObject.AddComponent<LayoutElement>(l =>
        {
            // The width is the sum of what the pill holds: the back button at one touch target,
            // the title at seven units, and padding at the end. A wider title has to be widened in
            // both places.
            l.PreferredWidth = l.MinWidth = Metrics.TouchTarget + Metrics.Unit * 7 + Metrics.Padding;
            l.PreferredHeight = l.MinHeight = Metrics.TouchTarget;
        });
        var header = Ui.Row(Metrics.Unit, pill, Ui.FlexibleWidth(), restart);
        header.ChildForceExpandWidth = false;
        header.Padding = new RectOffset(Metrics.Unit, Metrics.Unit, 0, 0);
        return header;
    }

    static SceneObject ResultPage(MavikAIController mavik)
    {
        var restart = Ui.OnPill(Ui.IconButton(Icons.Rotate, Palette.OnPill));
        restart.SceneObject.Name = "Restart";
        // Unlike Exit, this deletes the stored task before reloading the scene, so a finished
        // result that was not saved cannot be resumed afterwards.
        restart.OnClick.AddListener(mavik.Restart);

        // Drags across the view turn the model.
        var view = Ui.Surface(Color.Clear);
        view.SceneObject.Name = "Model View";
        view.SceneObject.AddComponent<ModelView>(v => v.Target = mavik.ModelRoot);
        view.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleHeight = 1);
        var spinner = Ui.Spinner(Palette.Accent, Metrics.Unit * 6);
        spinner.SceneObject.Name = "Model Loader";
        Ui.Add(view, spinner);
        var sr = Ui.Rect(spinner);
        sr.AnchorMin = sr.AnchorMax = new Vector2(0.5f, 0.5f);
        // StageDone starts the download without waiting for it and hides the page loader at once,
        // so this spinner is what shows that the model is still loading.
        mavik.ModelLoader = spinner.SceneObject;

        var next = Ui.Button(out var nextText, "_apply_texture", "Apply textures");
        next.SceneObject.Name = "Next Step";
        // No listener is added here, because StageDone clears the button's listeners and sets its
        // text and action for the stage: ApplyTextures after modelling, the save pop-up after
        // texturing.
        mavik.NextStepButton = next;
        mavik.NextStepText = nextText;
        var again = Ui.QuietButton("_start_again", "Start again");
        again.OnClick.AddListener(mavik.Restart);

        // A bare node rather than a surface: the processing page is a filled surface, but this one
        // has to let the model behind it show.
        var page = Ui.Node("Result Page");
        Ui.Add(page, Ui.Fill(Ui.Column(Metrics.Unit,
            Ui.Space(Metrics.Padding),
            ResultHeader(mavik, restart).Height(Metrics.TouchTarget),
            view,
            Ui.Fill(Metrics.Padding, Ui.Column(Metrics.Unit, next.Height(Metrics.ControlHeight), again.Height(Metrics.ControlHeight)))
                .Height(Metrics.ControlHeight * 2 + Metrics.Unit + Metrics.Padding * 2))));
        Ui.Rect(page).Stretch();
        mavik.ResultPage = page;
        return page;
    }

    static SceneObject SavePopUp(MavikAIController mavik)
    {
        var name = Ui.Field("_object_name", "Object name");
        name.SceneObject.Name = "Object Name";
        name.CharacterLimit = 80;
        mavik.ObjectNameField = name;

        var publish = Check(out var publishToggle);
        mavik.Publish = publishToggle;
        var publishLabel = Ui.Label("_publish", "Publish for everyone", Metrics.BodySize, Palette.Ink);
        publishLabel.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var publishRow = Ui.Row(Metrics.Unit, publish, publishLabel);
        publishRow.ChildForceExpandWidth = false;
        publishRow.ChildAlignment = TextAnchor.MiddleLeft;

        var cancel = Ui.QuietButton("_cancel", "Cancel");
        // Cancel, the scrim and the back key share one handler because closing also has to switch
        // the model root on again; hiding the pop-up alone would leave the view empty.
        cancel.OnClick.AddListener(mavik.CloseSavePopUp);
        var save = Ui.Button("_save", "Save");
        save.SceneObject.Name = "Save Model";
        save.OnClick.AddListener(mavik.Save);

        var scrim = Ui.Scrim();
        scrim.OnClick.AddListener(mavik.CloseSavePopUp);
        // The back key closes it as a tap outside it does.
        NativeBackButton.On(scrim);
        var popUp = Ui.Node("Save Process");
        Ui.Add(popUp, scrim, Ui.Card(
            Ui.Heading("_save_model", "Save your model").Height(Metrics.HeadingSize * 1.5f),
            name,
            publishRow.Height(Metrics.TouchTarget),
            Ui.Row(cancel, save).Height(Metrics.ControlHeight)));
        Ui.Rect(popUp).Stretch();
        mavik.SavePopUp = popUp;
        return popUp;
    }

    /// <summary>A square check box: a check mark on the accent while on, an empty outline while off.</summary>
    static Component Check(out Toggle toggle)
    {
        var o = Ui.Node("Publish");
        var size = Metrics.Unit * 3.5f;
        var box = o.AddComponent<Image>(i => i.CornerRadius = Metrics.Unit / 2);
        o.AddComponent<LayoutElement>(l =>
        {
            l.PreferredWidth = l.MinWidth = size;
            l.PreferredHeight = l.MinHeight = size;
        });
        var mark = Ui.Icon(Icons.Check, Palette.OnAccent, size * 0.8f);
        var mr = Ui.Rect(mark);
        mr.AnchorMin = mr.AnchorMax = new Vector2(0.5f, 0.5f);
        Ui.Add(o, mark);
        toggle = o.AddComponent<Toggle>(t =>
        {
            t.TargetGraphic = box;
            t.Graphic = mark;
        });
        // C# does not let a local function capture an out parameter, so Paint works through this
        // local copy of the reference.
        var shown = toggle;
        void Paint(bool on) => shown.Colors = new ColorBlock
        {
            Normal = on ? Palette.Accent : Palette.Line,
            Highlighted = on ? Palette.AccentHover : Palette.InkFaint,
            Pressed = on ? Palette.AccentPressed : Palette.InkFaint,
            Selected = on ? Palette.Accent : Palette.Line,
            Disabled = Palette.Line,
        };
        // The listener runs on changes, so the colours of the off state have to be painted once by
        // hand.
        Paint(false);
        toggle.OnValueChanged.AddListener(Paint);
        return toggle;
    }

    static SceneObject SavedPopUp(MavikAIController mavik)
    {
        var glyph = Ui.Badge(Icons.Check, Metrics.Unit * 8, Palette.AccentTint, Palette.Accent);
        var message = Ui.Body("_model_saved", "Your model was saved.");
        message.Alignment = TextAnchor.MiddleCenter;
        var ok = Ui.Button("_ok", "OK");
        // As with the save pop-up, all ways of closing go through the controller, which also
        // brings the model back into view.
        ok.OnClick.AddListener(mavik.CloseSavedPopUp);

        var scrim = Ui.Scrim();
        scrim.OnClick.AddListener(mavik.CloseSavedPopUp);
        NativeBackButton.On(scrim);
        var popUp = Ui.Node("Model Saved");
        Ui.Add(popUp, scrim, Ui.Card(Ui.Centred(glyph).Height(Metrics.Unit * 8), message.Height(Metrics.BodySize * 1.6f), ok.Height(Metrics.ControlHeight)));
        Ui.Rect(popUp).Stretch();
        mavik.ModelSavedPopUp = popUp;
        return popUp;
    }

    /// <summary>The page's loader: a dim layer with a spinner that takes every tap while a stage starts.</summary>
    static Image Loader()
    {
        // Generate and ApplyTextures show this layer before sending their request; Process hides
        // it once a task is stored, and the failure paths hide it too, so that the page can be
        // used again.
        var dim = Ui.Surface(Palette.LoadingVeil);
        dim.SceneObject.Name = "Page Loader";
        var spinner = Ui.Spinner(Palette.Accent, Metrics.Unit * 8);
        var sr = Ui.Rect(spinner);
        sr.AnchorMin = sr.AnchorMax = new Vector2(0.5f, 0.5f);
        Ui.Add(dim, spinner);
        Ui.Rect(dim).Stretch();
        return dim;
    }
}
