using System.Numerics;
using Tolvena.App.Core;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Look;

/// <summary>
/// The words that screens and templates are built from, so that every screen has one look. A layout builds its
/// tree inactive, hands the controller its references and binds its buttons; the root word then wakes the tree.
/// Sizes are reference pixels of the 1080 × 2280 layout.
/// </summary>
public static class Ui
{
    // ---- roots ----

    /// <summary>A full screen: an overlay canvas with the app's scaler and a white background; wakes the tree.</summary>
    public static SceneObject Screen(string name, Behaviour? controller, params Component[] children) =>
        Canvas(name, controller, sortingOrder: 0, background: Palette.Surface, children);

    /// <summary>A layer over the screen (pop-ups, menus, pages) drawn above it by its sorting order; wakes the tree.</summary>
    public static SceneObject Overlay(string name, Behaviour? controller, params Component[] children) =>
        Canvas(name, controller, sortingOrder: 100, background: null, children);

    /// <summary>An overlay canvas of a given order with no background of its own; wakes the tree.</summary>
    public static SceneObject Canvas(string name, Behaviour? controller, int sortingOrder, Color? background, params Component[] children)
    {
        var root = Node(name);
        root.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        root.AddComponent<CanvasScaler>(s =>
        {
            s.MatchWidthOrHeight = 0;
            s.TurnsWithScreen = true;
        });
        root.AddComponent<CanvasGroup>();
        if (background is { } colour)
            root.AddComponent<Image>(i => i.Color = colour);
        if (controller is not null)
            root.Add(controller);
        Add(root, children);
        root.SetActive(true);
        return root;
    }

    // ---- structure ----

    /// <summary>An empty rectangle, inactive until it is put under a root.</summary>
    public static SceneObject Node(string name, Transform? parent = null)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        o.SetActive(false);
        return o;
    }

    /// <summary>Puts children under a parent, in order, and lets them show once the parent does.</summary>
    public static T Add<T>(T parent, params Component[] children) where T : class
    {
        var parentObject = parent switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("Not a scene object or component", nameof(parent)),
        };
        foreach (var child in children)
        {
            child.Transform.SetParent(parentObject.Transform, keepWorld: false);
            child.SceneObject.SetActive(true);
        }
        return parent;
    }

    /// <summary>A rectangle that fills its parent, with its children filling it in turn.</summary>
    public static RectTransform Fill(params Component[] children) => Fill(0, children);

    /// <summary>A rectangle that fills its parent, with its children filling it in turn, inset by <paramref name="inset"/>.</summary>
    public static RectTransform Fill(float inset, params Component[] children)
    {
        var o = Node("Fill");
        var rt = Rect(o);
        rt.Stretch();
        Add(o, children);
        foreach (var child in children)
            Rect(child).Stretch(inset);
        return rt;
    }

    /// <summary>A vertical stack with the grid's spacing.</summary>
    public static VerticalLayoutGroup Column(params Component[] children) => Column(Metrics.Gap, children);

    public static VerticalLayoutGroup Column(float spacing, params Component[] children)
    {
        var o = Node("Column");
        var column = o.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = spacing;
            v.ChildForceExpandHeight = false;
        });
        Add(o, children);
        return column;
    }

    /// <summary>A horizontal row whose children share its width.</summary>
    public static HorizontalLayoutGroup Row(params Component[] children) => Row(Metrics.Gap, children);

    public static HorizontalLayoutGroup Row(float spacing, params Component[] children)
    {
        var o = Node("Row");
        var row = o.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = spacing;
            h.ChildAlignment = TextAnchor.MiddleCenter;
            // A row is as tall as its tallest child and asks its column for no more.
            h.ChildForceExpandHeight = false;
        });
        Add(o, children);
        return row;
    }

    /// <summary>A row whose items keep their own size, side by side in its middle.</summary>
    public static HorizontalLayoutGroup Centred(params Component[] items)
    {
        var row = Row(items);
        row.ChildControlWidth = false;
        row.ChildForceExpandWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandHeight = false;
        return row;
    }

    /// <summary>A row that keeps its child the page's padding in from either side, as tall as the child asks.</summary>
    public static HorizontalLayoutGroup Padded(Component child)
    {
        var row = Row(child);
        row.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, 0, 0);
        if (child.GetComponent<LayoutElement>() is { PreferredHeight: > 0 } element)
            row.Height(element.PreferredHeight);
        return row;
    }

    /// <summary>Empty room of a given height in a column (or width in a row).</summary>
    public static LayoutElement Space(float size)
    {
        var o = Node("Space");
        return o.AddComponent<LayoutElement>(l =>
        {
            l.PreferredHeight = size;
            l.PreferredWidth = size;
        });
    }

    /// <summary>Space that takes what is left in a row or column.</summary>
    public static LayoutElement Flexible()
    {
        var o = Node("Flexible");
        return o.AddComponent<LayoutElement>(l =>
        {
            l.FlexibleHeight = 1;
            l.FlexibleWidth = 1;
        });
    }

    /// <summary>A gap in a row that takes the free width; unlike <see cref="Flexible"/> it leaves the row's height alone.</summary>
    public static LayoutElement FlexibleWidth()
    {
        var o = Node("Flexible");
        return o.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
    }

    /// <summary>A rounded white card that fits its content, centred in its parent.</summary>
    public static Image Card(params Component[] children)
    {
        var o = Node("Card");
        var rt = Rect(o);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(Metrics.CardWidth, 0);
        var card = o.AddComponent<Image>(i =>
        {
            i.Color = Palette.Surface;
            i.CornerRadius = Metrics.CornerRadius;
        });
        o.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Padding = new RectOffset(Metrics.Padding + Metrics.Unit);
            v.Spacing = Metrics.Padding;
            v.ChildForceExpandHeight = false;
        });
        o.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        o.AddComponent<FitOnScreen>();
        Add(o, children);
        return card;
    }

    /// <summary>A translucent dark pill for controls over the camera.</summary>
    public static Image Pill(params Component[] children)
    {
        var o = Node("Pill");
        var pill = o.AddComponent<Image>(i =>
        {
            i.Color = Palette.Pill;
            i.CornerRadius = Metrics.ControlHeight / 2;
        });
        o.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, Metrics.Unit, Metrics.Unit);
            h.Spacing = Metrics.Gap;
            h.ChildAlignment = TextAnchor.MiddleCenter;
            h.ChildControlWidth = false;
            h.ChildForceExpandWidth = false;
        });
        Add(o, children);
        return pill;
    }

    /// <summary>A full-screen dimmed button behind a dialog.</summary>
    public static Button Scrim()
    {
        var o = Node("Scrim");
        Rect(o).Stretch();
        o.AddComponent<LayoutElement>(l => l.IgnoreLayout = true);
        var image = o.AddComponent<Image>(i => i.Color = Palette.Scrim);
        return o.AddComponent<Button>(b =>
        {
            b.TargetGraphic = image;
            b.ColorTransition = false;
        });
    }

    /// <summary>A plain coloured rectangle.</summary>
    public static Image Surface(Color colour, float cornerRadius = 0, params Component[] children)
    {
        var o = Node("Surface");
        var image = o.AddComponent<Image>(i =>
        {
            i.Color = colour;
            i.CornerRadius = cornerRadius;
        });
        Add(o, children);
        return image;
    }

    // ---- text ----

    /// <summary>A text translated by id (its object is named after the id, so a language change re-translates it).</summary>
    public static Text Label(string id, string english, float size, Color colour, FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = Text(id.Length > 0 ? LanguageController.GetTranslationForId(id, english) : english, size, colour, style, alignment);
        if (id.Length > 0)
            text.SceneObject.Name = id;
        return text;
    }

    /// <summary>A text shown as it stands, not translated.</summary>
    public static Text Text(string value, float size, Color colour, FontStyle style = FontStyle.Normal, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var o = Node("Text");
        return o.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = colour;
            t.FontStyle = style;
            t.Alignment = alignment;
            t.BestFit = true;
            t.MinSize = size * 0.6f;
            t.MaxSize = size;
            t.RaycastTarget = false;
        });
    }

    public static Text Title(string id = "", string english = "") => Label(id, english, Metrics.TitleSize, Palette.Ink, FontStyle.Bold);

    public static Text Heading(string id = "", string english = "") => Label(id, english, Metrics.HeadingSize, Palette.Ink, FontStyle.Bold);

    public static Text Body(string id = "", string english = "") => Label(id, english, Metrics.BodySize, Palette.Ink);

    public static Text Caption(string id = "", string english = "") => Label(id, english, Metrics.CaptionSize, Palette.InkSoft);

    // ---- controls ----

    /// <summary>The main action: a filled accent button with a label.</summary>
    public static Button Button(out Text label, string id = "", string english = "") =>
        MakeButton("Button", Palette.Accent, Palette.AccentHover, Palette.AccentPressed, Palette.OnAccent, out label, id, english);

    /// <summary>A secondary action: the accent label on a faint tint.</summary>
    public static Button QuietButton(out Text label, string id = "", string english = "") =>
        MakeButton("QuietButton", Palette.AccentTint, Palette.AccentTint * new Color(0.96f, 0.97f, 1f), Color.FromBytes(210, 226, 252), Palette.Accent, out label, id, english);

    public static Button Button(string id, string english) => Button(out _, id, english);

    public static Button QuietButton(string id, string english) => QuietButton(out _, id, english);

    /// <summary>Marks one of a set of choice buttons: the chosen one filled with the accent, the others tinted.</summary>
    public static void Choose(Button button, Text label, bool chosen)
    {
        var fill = chosen ? Palette.Accent : Palette.AccentTint;
        button.Colors = new ColorBlock
        {
            Normal = fill,
            Highlighted = fill * new Color(0.95f, 0.96f, 0.98f),
            Pressed = fill * new Color(0.88f, 0.9f, 0.95f),
            Selected = fill,
            Disabled = fill.WithAlpha(0.4f),
        };
        label.Color = chosen ? Palette.OnAccent : Palette.Accent;
    }

    /// <summary>A round button with a line icon.</summary>
    public static Button IconButton(string icon, Color? colour = null, float size = Metrics.TouchTarget)
    {
        var o = Node("IconButton");
        // A selectable tints its graphic by multiplying, so the graphic itself stays white.
        var back = o.AddComponent<Image>(i => i.CornerRadius = size / 2);
        o.AddComponent<LayoutElement>(l =>
        {
            l.PreferredWidth = size;
            l.PreferredHeight = size;
            l.MinWidth = size;
        });
        Rect(o).SizeDelta = new Vector2(size, size);
        var glyph = Icon(icon, colour ?? Palette.Ink);
        Rect(glyph.SceneObject).Stretch(size * 0.22f);
        Add(o, glyph);
        return o.AddComponent<Button>(b =>
        {
            b.TargetGraphic = back;
            b.Colors = new ColorBlock
            {
                Normal = Color.Clear,
                Highlighted = new Color(0, 0, 0, 0.06f),
                Pressed = new Color(0, 0, 0, 0.12f),
                Selected = new Color(0, 0, 0, 0.06f),
                Disabled = Color.Clear,
            };
        });
    }

    /// <summary>A switch drawn in one position: an accent track with the knob right when on, a grey one with it left when off.</summary>
    public static Button Switch(bool on)
    {
        const float width = Metrics.Unit * 5, height = Metrics.Unit * 3;
        var o = Node(on ? "SwitchOn" : "SwitchOff");
        var track = o.AddComponent<Image>(i => i.CornerRadius = height / 2);
        o.AddComponent<LayoutElement>(l =>
        {
            l.PreferredWidth = width;
            l.MinWidth = width;
            l.PreferredHeight = height;
            l.MinHeight = height;
        });
        Rect(o).SizeDelta = new Vector2(width, height);
        var knob = Surface(Palette.Surface, height / 2 - 4);
        var rt = Rect(knob);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(on ? 1 : 0, 0.5f);
        rt.SizeDelta = new Vector2(height - 8, height - 8);
        rt.AnchoredPosition = new Vector2(on ? -4 : 4, 0);
        knob.RaycastTarget = false;
        Add(o, knob);
        var colour = on ? Palette.Accent : Palette.Line;
        return o.AddComponent<Button>(b =>
        {
            b.TargetGraphic = track;
            b.Colors = new ColorBlock
            {
                Normal = colour,
                Highlighted = colour * new Color(0.94f, 0.94f, 0.94f),
                Pressed = colour * new Color(0.86f, 0.86f, 0.86f),
                Selected = colour,
                Disabled = colour.WithAlpha(0.4f),
            };
        });
    }

    /// <summary>A line icon from <see cref="Icons"/>.</summary>
    public static PathGraphic Icon(string pathData, Color colour, float size = Metrics.IconSize)
    {
        var o = Node("Icon");
        Rect(o).SizeDelta = new Vector2(size, size);
        // An icon keeps its size beside a long label, which wraps instead.
        o.AddComponent<LayoutElement>(l =>
        {
            l.PreferredWidth = l.MinWidth = size;
            l.PreferredHeight = l.MinHeight = size;
        });
        return o.AddComponent<PathGraphic>(p =>
        {
            p.PathData = pathData;
            p.Color = colour;
            p.RaycastTarget = false;
        });
    }

    /// <summary>A round tile of <paramref name="size"/> with an icon in its middle, <paramref name="inset"/> in from each edge (a quarter of the size unless given).</summary>
    public static Image Badge(string icon, float size, Color background, Color colour, float? inset = null)
    {
        var glyph = Icon(icon, colour);
        var badge = Surface(background, size / 2, glyph);
        Rect(glyph).Stretch(inset ?? size / 4);
        return badge.Sized(size, size);
    }

    /// <summary>A turning arc: the loader of anything on its way.</summary>
    public static PathGraphic Spinner(Color colour, float size = Metrics.IconSize)
    {
        var arc = Icon("M12 3a9 9 0 1 1-9 9", colour, size);
        arc.StrokeWidth = 2.5f;
        arc.SceneObject.Name = "Spinner";
        arc.SceneObject.AddComponent<Spinner>();
        arc.Sized(size, size);
        return arc;
    }

    /// <summary>A text field on a sunken rounded box, with a translated placeholder.</summary>
    public static InputField Field(string placeholderId, string placeholderEnglish, ContentType type = ContentType.Standard)
    {
        var o = Node("Field");
        var box = o.AddComponent<Image>(i => i.CornerRadius = Metrics.CornerRadius / 2);
        o.AddComponent<LayoutElement>(l =>
        {
            l.PreferredHeight = Metrics.ControlHeight;
            l.MinHeight = Metrics.ControlHeight;
        });
        var text = Text("", Metrics.BodySize, Palette.Ink);
        text.BestFit = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var placeholder = Label(placeholderId, placeholderEnglish, Metrics.BodySize, Palette.InkFaint);
        foreach (var part in new Component[] { text, placeholder })
        {
            var rt = Rect(part.SceneObject);
            rt.Stretch();
            rt.OffsetMin = new Vector2(Metrics.Padding, 0);
            rt.OffsetMax = new Vector2(-Metrics.Padding, 0);
        }
        Add(o, placeholder, text);
        o.AddComponent<Mask>(m => m.ShowMaskGraphic = true);
        return o.AddComponent<InputField>(f =>
        {
            f.TargetGraphic = box;
            f.TextComponent = text;
            f.Placeholder = placeholder;
            f.ContentType = type;
            f.CaretColor = Palette.Accent;
            f.Colors = new ColorBlock
            {
                Normal = Palette.SurfaceSunken,
                Highlighted = Color.FromBytes(237, 239, 243),
                Pressed = Color.FromBytes(232, 234, 239),
                Selected = Palette.AccentTint,
                Disabled = Palette.SurfaceSunken.WithAlpha(0.5f),
            };
        });
    }

    /// <summary>A vertical list that scrolls with inertia; children go into <paramref name="content"/>.</summary>
    public static ScrollRect List(out VerticalLayoutGroup content, params Component[] children)
    {
        var o = Node("List");
        o.AddComponent<Image>(i => i.Color = Color.Clear);
        o.AddComponent<Mask>(m => m.ShowMaskGraphic = false);
        o.AddComponent<LayoutElement>(l => l.FlexibleHeight = 1);
        var column = Column(children);
        column.Padding = new RectOffset(Metrics.Padding);
        var contentRect = Rect(column.SceneObject);
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = new Vector2(1, 1);
        contentRect.Pivot = new Vector2(0.5f, 1);
        // As wide as the list itself; the fitter sets the height.
        contentRect.SizeDelta = Vector2.Zero;
        column.SceneObject.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        Add(o, column);
        content = column;
        return o.AddComponent<ScrollRect>(s =>
        {
            s.Content = contentRect;
            s.Viewport = Rect(o);
            s.Horizontal = false;
        });
    }

    /// <summary>The rectangle of an object made by these words.</summary>
    public static RectTransform Rect(SceneObject o) => (RectTransform)o.Transform;

    public static RectTransform Rect(Component c) => (RectTransform)c.Transform;

    /// <summary>Sets the height a child asks of its row or column.</summary>
    public static T Height<T>(this T component, float height) where T : Component
    {
        var element = component.GetComponent<LayoutElement>() ?? component.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.MinHeight = height;
        return component;
    }

    /// <summary>Gives a child a fixed size, whether or not its row or column controls the size of its children.</summary>
    public static T Sized<T>(this T component, float width, float height) where T : Component
    {
        component.Width(width).Height(height);
        Rect(component).SizeDelta = new Vector2(width, height);
        return component;
    }

    /// <summary>Sets the width a child asks of its row.</summary>
    public static T Width<T>(this T component, float width) where T : Component
    {
        var element = component.GetComponent<LayoutElement>() ?? component.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = width;
        element.MinWidth = width;
        return component;
    }

    static Button MakeButton(string name, Color normal, Color hover, Color pressed, Color ink, out Text label, string id, string english)
    {
        var o = Node(name);
        var back = o.AddComponent<Image>(i => i.CornerRadius = Metrics.ControlHeight / 2);
        o.AddComponent<LayoutElement>(l =>
        {
            l.PreferredHeight = Metrics.ControlHeight;
            l.MinHeight = Metrics.ControlHeight;
            l.FlexibleWidth = 1;
        });
        label = Label(id, english, Metrics.BodySize, ink, FontStyle.Bold, TextAnchor.MiddleCenter);
        var rt = Rect(label.SceneObject);
        rt.Stretch();
        rt.OffsetMin = new Vector2(Metrics.Padding, 0);
        rt.OffsetMax = new Vector2(-Metrics.Padding, 0);
        Add(o, label);
        return o.AddComponent<Button>(b =>
        {
            b.TargetGraphic = back;
            b.Colors = new ColorBlock
            {
                Normal = normal,
                Highlighted = hover,
                Pressed = pressed,
                Selected = hover,
                Disabled = normal.WithAlpha(0.4f),
            };
        });
    }

    /// <summary>A round button on a translucent dark pill, as controls over a camera view stand.</summary>
    public static Button OnPill(Button button)
    {
        button.Colors = new ColorBlock
        {
            Normal = Palette.Pill,
            Highlighted = Palette.Pill,
            Pressed = Palette.PillPressed,
            Selected = Palette.Pill,
            Disabled = Palette.Pill,
        };
        return button;
    }

    /// <summary>The header over a camera view: a round back button on a dark pill at its left.</summary>
    public static HorizontalLayoutGroup CameraHeader(Action back)
    {
        var button = OnPill(IconButton(Icons.Back, Palette.OnPill));
        button.SceneObject.Name = "Back";
        button.OnClick.AddListener(back);
        NativeBackButton.On(button);
        var header = Row(button, FlexibleWidth());
        header.ChildForceExpandWidth = false;
        header.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, 0, 0);
        return header;
    }
}
