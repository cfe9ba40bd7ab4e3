/*
 * Exercises InputField as a user would: tap to focus, type, press keys, then compare the stored
 * Text, the shown TextComponent.Value and the events raised. Field builds a complete input with
 * its label and placeholder, and ScreenOf gives the pixel to tap for it. A field has to be focused
 * by a tap, or by Tab from another one, before typed text reaches it. Stored and shown text can
 * differ, as with passwords and unfinished compositions.
 */
using Tolvena.Engine.UI;

namespace Tolvena.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Label and placeholder are made first because the field is given both while it is being
    /// added. The caller's own settings run last, so they can override these.
    /// </summary>
    static InputField Field(SceneObject canvas, string name, float y, Action<InputField>? set = null)
    {
        var o = UiFixture.Rect(name, canvas, new Vector2(0, y), new Vector2(800, 120));
        o.AddComponent<Image>();
        var label = UiFixture.Rect("Text", o, Vector2.Zero, Vector2.Zero, rt => rt.Stretch(10)).AddComponent<Text>();
        var placeholder = UiFixture.Rect("Placeholder", o, Vector2.Zero, Vector2.Zero, rt => rt.Stretch(10)).AddComponent<Text>(t => t.Value = "E-mail");
        return o.AddComponent<InputField>(f =>
        {
            f.TextComponent = label;
            f.Placeholder = placeholder;
            set?.Invoke(f);
        });
    }

    /// <summary>
    /// Converts a field's height in canvas units to screen pixels: y = 300 gives a point 120 pixels
    /// above the centre.
    /// </summary>
    static Vector2 ScreenOf(float y) => new(UiFixture.Width / 2f, UiFixture.Height / 2f + y * 0.4f);

    [Fact]
    public void Typing_into_a_field_respects_its_limit_and_its_content_type()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var field = Field(canvas, "Code", 0, f =>
        {
            f.CharacterLimit = 5;
            f.ContentType = ContentType.IntegerNumber;
        });
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        ui.Frame();
        Assert.True(field.Placeholder!.Enabled);

        ui.Tap(ScreenOf(0));
        Assert.True(field.IsFocused);
        // The letter is dropped and the digits around it are kept, giving "123".
        ui.Type("12a3");
        Assert.Equal("123", field.Text);
        Assert.False(field.Placeholder.Enabled);
        // The limit of 5 leaves room for two more characters, so "4567" adds "45" and the rest is
        // dropped.
        ui.Type("4567");
        Assert.Equal("12345", field.Text);
        ui.Key(Key.Backspace);
        ui.Key(Key.Home);
        ui.Key(Key.Delete);
        Assert.Equal("234", field.Text);
        // One entry per change of text, not per character typed; Home moves the caret and adds
        // none.
        Assert.Equal(["123", "12345", "1234", "234"], changes);

        // A held key repeats after a pause.
        field.Text = "12345";
        ui.Key(Key.End);
        // The key goes down and is not released. After 20 frames one character is gone, and the
        // next 30 bring enough repeats to remove the other four.
        Input.Post(new KeyEvent(Key.Backspace, true));
        ui.Frame(20);
        Assert.Equal("1234", field.Text);
        ui.Frame(30);
        Input.Post(new KeyEvent(Key.Backspace, false));
        ui.Frame();
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void A_password_shows_dots_until_revealed_and_cannot_be_copied()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var field = Field(canvas, "Password", 0, f => f.ContentType = ContentType.Password);
        ui.Frame();
        ui.Tap(ScreenOf(0));
        ui.Type("secret");
        Assert.Equal("secret", field.Text);
        Assert.Equal("••••••", field.TextComponent!.Value);

        // Revealed before copying, so the refusal below comes from the content type and not from
        // dots being on show.
        field.RevealPassword = true;
        ui.Frame();
        Assert.Equal("secret", field.TextComponent.Value);

        Clipboard.Text = "before";
        ui.Key(Key.A, KeyModifiers.Control);
        ui.Key(Key.C, KeyModifiers.Control);
        Assert.Equal("before", Clipboard.Text);
    }

    [Fact]
    public void Selection_copy_and_paste_go_through_the_host_clipboard()
    {
        using var ui = new UiFixture();
        var host = "";
        // Routes the clipboard through a local variable, so the test can see what a cut writes and
        // choose what a paste reads.
        Clipboard.Read = () => host;
        Clipboard.Write = t => host = t;
        var canvas = ui.Canvas();
        var field = Field(canvas, "Name", 0);
        ui.Frame();
        ui.Tap(ScreenOf(0));
        ui.Type("hello world");
        ui.Key(Key.Left, KeyModifiers.Shift);
        // The first step left sent Shift only as a modifier; here the Shift key itself also goes
        // down and up, which must not drop the selection. Two steps select "ld".
        Input.Post(new KeyEvent(Key.LeftShift, true, KeyModifiers.Shift));
        ui.Key(Key.Left, KeyModifiers.Shift);
        Input.Post(new KeyEvent(Key.LeftShift, false));
        Assert.Equal("ld", field.SelectedText);
        ui.Key(Key.X, KeyModifiers.Control);
        Assert.Equal("ld", host);
        Assert.Equal("hello wor", field.Text);

        // The field has a single line, so the pasted line break turns into a space: "hello wor"
        // plus "ld !".
        host = "ld\n!";
        ui.Key(Key.V, KeyModifiers.Control);
        Assert.Equal("hello world !", field.Text);
    }

    [Fact]
    public void Tab_moves_to_the_next_field_and_Enter_submits()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var email = Field(canvas, "Email", 300, f => f.ContentType = ContentType.EmailAddress);
        var password = Field(canvas, "Password", 0, f => f.ContentType = ContentType.Password);
        var ended = new List<string>();
        var submitted = new List<string>();
        email.OnEndEdit.AddListener(ended.Add);
        password.OnSubmit.AddListener(submitted.Add);
        ui.Frame();

        ui.Tap(ScreenOf(300));
        ui.Type("a b@c.de");
        Assert.Equal("ab@c.de", email.Text);
        // Tab leaves the first field, which raises its end-of-edit event, and focuses the one
        // below.
        ui.Key(Key.Tab);
        Assert.True(password.IsFocused);
        Assert.Equal(["ab@c.de"], ended);
        ui.Type("hunter22");
        ui.Key(Key.Enter);
        Assert.Equal(["hunter22"], submitted);
        Assert.False(password.IsFocused);
        // Submitting also clears the selection, so no control keeps receiving keys.
        Assert.Null(EventSystem.Current.Selected);
    }

    [Fact]
    public void A_long_line_scrolls_to_keep_the_caret_in_view_and_a_tap_places_the_caret()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var field = Field(canvas, "Search", 0);
        ui.Frame();
        ui.Tap(ScreenOf(0));
        ui.Type(new string('m', 60));
        // The picture itself is not needed; drawing is done so that line count and scroll are up
        // to date when they are read.
        using (ui.Draw()) { }
        Assert.Equal(1, field.TextComponent!.LineCount);
        Assert.True(field.TextComponent.EditorScroll > 0);

        // A tap near the left edge of a short text puts the caret before its first letters.
        field.Text = "hello";
        ui.Key(Key.End);
        using (ui.Draw()) { }
        Assert.Equal(0, field.TextComponent.EditorScroll);
        // The field's half width is 160 pixels, so this is 6 pixels inside its left edge. The
        // label is inset by 10 units, or 4 pixels, which puts the tap 2 pixels into the text.
        ui.Tap(ScreenOf(0) - new Vector2(800 * 0.4f / 2 - 6, 0));
        Assert.Equal(0, field.CaretPosition);
        ui.Type(">");
        Assert.Equal(">hello", field.Text);
    }

    [Fact]
    public void Composed_text_shows_at_the_caret_until_it_is_committed()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var field = Field(canvas, "Search", 0);
        ui.Frame();
        ui.Tap(ScreenOf(0));
        ui.Type("ab");
        // Puts the caret between the two letters, so text inserted at the caret can be told from
        // text added at the end.
        ui.Key(Key.Left);
        Input.Post(new CompositionEvent("にほ", 2));
        ui.Frame();
        Assert.Equal("aにほb", field.TextComponent!.Value);
        // The composition is only shown, not stored: Text stays "ab" until a text event arrives.
        Assert.Equal("ab", field.Text);
        using (ui.Draw()) { }
        // An empty composition ends the preview, and the text event then inserts the final
        // characters at the caret. Both are handled in the same frame.
        Input.Post(new CompositionEvent("", 0));
        Input.Post(new TextEvent("日本"));
        ui.Frame();
        Assert.Equal("a日本b", field.Text);
        Assert.Equal("a日本b", field.TextComponent.Value);
    }
}
