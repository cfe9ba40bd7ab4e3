using System.Numerics;
using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The pieces the account pages are made of: a labelled field with its error line, the password eye, the wait overlay.</summary>
static class AccountForm
{
    /// <summary>A field with its error text under it and the outline that marks it; a password field gets the eye.</summary>
    public static VerticalLayoutGroup Field(out InputField field, string id, string english, ContentType type = ContentType.Standard)
    {
        field = Ui.Field(id, english, type);
        var o = field.SceneObject;
        var outline = o.AddComponent<Outline>(l =>
        {
            l.EffectColor = Palette.Accent;
            l.EffectDistance = new Vector2(4, 4);
        });
        outline.Enabled = false;
        var error = Ui.Text("", Metrics.CaptionSize, Palette.Danger);
        error.BestFit = false;
        error.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var props = o.AddComponent<InputFieldProperties>();
        props.Error = error;
        props.Outline = outline;
        if (type == ContentType.Password)
            AddEye(field);
        field.CharacterLimit = 128;
        var column = Ui.Column(Metrics.Unit / 2, field, error);
        error.SceneObject.SetActive(false);
        return column;
    }

    static void AddEye(InputField field)
    {
        var closed = Ui.IconButton(Icons.Eye, Palette.InkSoft, Metrics.ControlHeight);
        var opened = Ui.IconButton(Icons.EyeOff, Palette.InkSoft, Metrics.ControlHeight);
        closed.SceneObject.Name = "ShowPassword";
        opened.SceneObject.Name = "HidePassword";
        foreach (var eye in new[] { closed, opened })
        {
            var rt = Ui.Rect(eye);
            rt.AnchorMin = new Vector2(1, 0);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(1, 0.5f);
            rt.SizeDelta = new Vector2(Metrics.ControlHeight, 0);
            eye.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        }
        // The typed text stops short of the eye.
        if (field.TextComponent is { } text)
            Ui.Rect(text).OffsetMax = new Vector2(-Metrics.ControlHeight, 0);
        Ui.Add(field.SceneObject, closed, opened);
        opened.SceneObject.SetActive(false);
        field.SceneObject.AddComponent<PasswordShower>(s =>
        {
            s.ClosedEye = closed;
            s.OpenedEye = opened;
        });
    }

    /// <summary>Enter in each field moves to the next; in the last one it runs <paramref name="submit"/>.</summary>
    public static void Chain(Action submit, params InputField[] fields)
    {
        for (var i = 0; i < fields.Length; i++)
        {
            if (i == fields.Length - 1)
            {
                fields[i].OnSubmit.AddListener(_ => submit());
                continue;
            }
            var next = fields[i + 1];
            fields[i].OnSubmit.AddListener(_ => EventSystem.Current.SetSelected(next.SceneObject));
        }
    }

    /// <summary>A page: a header with an optional back button and a title, then its content in a scrolling column.</summary>
    public static SceneObject Page(string name, string titleId, string titleEnglish, Action? back, params Component[] content)
    {
        var title = Ui.Label(titleId, titleEnglish, Metrics.TitleSize, Palette.Ink, FontStyle.Bold);
        title.SceneObject.AddComponent<LayoutElement>(l => l.FlexibleWidth = 1);
        var header = back is null ? Ui.Row(title) : Ui.Row(Metrics.Unit, BackButton(back), title);
        header.ChildForceExpandWidth = false;
        header.Padding = new RectOffset(back is null ? Metrics.Padding : Metrics.Unit, Metrics.Padding, 0, 0);
        var list = Ui.List(out var column, content);
        column.Padding = new RectOffset(Metrics.Padding, Metrics.Padding, Metrics.Padding, Metrics.BarHeight + Metrics.Padding);
        column.Spacing = Metrics.Padding;
        var contentRect = Ui.Rect(column);
        contentRect.SizeDelta = new Vector2(0, contentRect.SizeDelta.Y);
        contentRect.AnchoredPosition = Vector2.Zero;
        var page = Ui.Fill(Ui.Column(0,
            Ui.Space(Metrics.Padding),
            header.Height(Metrics.TouchTarget),
            list));
        page.SceneObject.Name = name;
        return page.SceneObject;
    }

    /// <summary>The page's back button, which the back key presses while the page is shown.</summary>
    static Button BackButton(Action back)
    {
        var button = Ui.IconButton(Icons.Back, Palette.Ink);
        button.SceneObject.Name = "Back";
        button.OnClick.AddListener(back);
        return NativeBackButton.On(button);
    }

    /// <summary>A quiet line of text that acts as a link.</summary>
    public static Button Link(string id, string english, Action action)
    {
        var button = Ui.QuietButton(id, english);
        button.OnClick.AddListener(action);
        return button;
    }

    /// <summary>The overlay that covers a page while its request is under way.</summary>
    public static Image Wait()
    {
        var label = Ui.Label("_please_wait", "Please wait...", Metrics.BodySize, Palette.OnPill, alignment: TextAnchor.MiddleCenter);
        var pill = Ui.Pill(label.Width(Metrics.Unit * 14));
        Ui.Rect(pill).AnchorMin = Ui.Rect(pill).AnchorMax = new Vector2(0.5f, 0.5f);
        Ui.Rect(pill).SizeDelta = new Vector2(Metrics.Unit * 18, Metrics.ControlHeight);
        var cover = Ui.Surface(Palette.Scrim, 0, pill);
        cover.SceneObject.Name = "PleaseWait";
        Ui.Rect(cover).Stretch();
        cover.SceneObject.AddComponent<LayoutElement>(l => l.IgnoreLayout = true);
        return cover;
    }
}
