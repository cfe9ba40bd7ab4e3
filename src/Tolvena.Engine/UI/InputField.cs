/*
 * Edits a single string from keyboard, pointer and input method, and mirrors it into a text
 * component. OnFrame turns keys into Insert, DeleteSelection and Move while the field has focus,
 * and text changes go through SetText, which filters, limits, refreshes the label and raises
 * OnValueChanged. The caret and anchor index the stored text, whereas the label also holds the
 * text being composed, so ToDisplay and FromDisplay convert between the two. UpdateLabel must
 * follow any change to the text, mask or composition. KeepCaretInView and the two Draw methods
 * work from the label's finished layout.
 */
using System.Numerics;
using System.Text;
using SkiaSharp;

namespace Tolvena.Engine.UI;

/// <summary>
/// Decides which characters Filter keeps; Password also changes the display and blocks copy and
/// cut.
/// </summary>
public enum ContentType
{
    Standard,
    Password,
    /// <summary>
    /// Refuses only white space and control characters; the shape of the address isn't checked.
    /// </summary>
    EmailAddress,
    /// <summary>
    /// Digits, with a minus sign only at the very start.
    /// </summary>
    IntegerNumber,
    /// <summary>
    /// As for integers, plus one separator, either a point or a comma.
    /// </summary>
    DecimalNumber,
}

/// <summary>
/// A one-line text field: typing, a blinking caret, selection by dragging or Shift with the arrows, copy, cut
/// and paste, text being composed by an input method (underlined), and a placeholder while it is empty.
/// Tab moves to the next field (done by the event system); Enter submits and leaves the field.
/// </summary>
public class InputField : Selectable, IBeginDragHandler, IDragHandler, IPointerClickHandler
{
    [Stored] string text = "";
    [Stored] ContentType contentType;
    [Stored] int characterLimit;

    /// <summary>The text that shows what is typed.</summary>
    public Text? TextComponent;

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder;

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate = 0.85f;

    /// <summary>
    /// KeepCaretInView also leaves this much room at the right edge, so a caret at the end of a
    /// long line isn't cut off.
    /// </summary>
    public float CaretWidth = 3;

    public Color CaretColor = new(0.1f, 0.1f, 0.1f);

    public Color SelectionColor = new(0.66f, 0.81f, 1f, 0.75f);

    /// <summary>Shows a password as typed instead of as dots.</summary>
    [NotStored] public bool RevealPassword;

    /// <summary>
    /// Raised by SetText only when the filtered and limited text differs from the old one.
    /// </summary>
    public PersistentEvent<string> OnValueChanged = new();

    /// <summary>
    /// Raised on every deselection, whether or not the text changed.
    /// </summary>
    public PersistentEvent<string> OnEndEdit = new();

    public PersistentEvent<string> OnSubmit = new();

    const char Dot = '\u2022';

    /// <summary>Seconds a key is held before it repeats, and between repeats.</summary>
    const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    /// <summary>
    /// Caret and anchor are UTF-16 positions from 0 to text.Length. The selection lies between them
    /// in either order, and equal values mean there is none: caret 2 with anchor 5 selects
    /// characters 2 to 4.
    /// </summary>
    int caret;
    int anchor;
    Key repeating;
    double nextRepeat;
    double blinkStart;
    /// <summary>
    /// The composed text now in the label. It isn't part of the stored text, and it sits at the
    /// caret.
    /// </summary>
    string shownComposition = "";
    /// <summary>
    /// The RevealPassword value the label was last built with; OnLateFrame compares the two because
    /// a plain field can't announce a change.
    /// </summary>
    bool revealed;

    public string Text
    {
        get => text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    public ContentType ContentType
    {
        get => contentType;
        set
        {
            // Only the label is refreshed here; text already held meets the new filter at the next
            // SetText.
            contentType = value;
            UpdateLabel();
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            // Setting the same text again applies the new limit to it, and raises OnValueChanged
            // if that cuts something off.
            SetText(text, notify: true);
        }
    }

    /// <summary>
    /// Focus is not stored here: it is the event system's selection, and a disabled field has none
    /// even if still selected.
    /// </summary>
    public bool IsFocused => IsActiveAndEnabled && EventSystem.Current.Selected == SceneObject;

    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = anchor = Math.Clamp(value, 0, text.Length);
            RestartBlink();
        }
    }

    public int SelectionStart => Math.Min(caret, anchor);

    public int SelectionEnd => Math.Max(caret, anchor);

    public string SelectedText => text[SelectionStart..SelectionEnd];

    /// <summary>What the text component shows: dots for a password, composed text at the caret.</summary>
    public string DisplayText { get; private set; } = "";

    protected override void OnCreated()
    {
        base.OnCreated();
        if (TextComponent.Exists())
        {
            TextComponent.Editor = this;
            // Typed text is shown literally and on an unwrapped line, as KeepCaretInView scrolls
            // by the first line alone.
            TextComponent.RichText = false;
            TextComponent.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
        UpdateLabel();
    }

    /// <summary>
    /// The value is filtered as a whole, even after Insert has filtered the new part. Typing 5
    /// before "-3" gives "5-3", whose minus no longer leads, so "53" is stored.
    /// </summary>
    void SetText(string value, bool notify)
    {
        value = Filter(value, 0, "");
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value[..characterLimit];
        if (value == text)
        {
            // The label may still be out of date when the text is not, for instance at a changed
            // limit, but no event is raised.
            UpdateLabel();
            return;
        }
        text = value;
        // Both ends must stay within the shorter text, or slicing out SelectedText would throw.
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        UpdateLabel();
        if (notify)
            OnValueChanged.Invoke(text);
    }

    /// <summary>Keeps the characters that this field's content type accepts, for insertion at <paramref name="at"/> into <paramref name="around"/>.</summary>
    string Filter(string input, int at, string around)
    {
        var kept = new StringBuilder(input.Length);
        foreach (var c in input)
        {
            if (char.IsControl(c))
                continue;
            // The position the character would take in the result, so a minus passes only as the
            // first one, and only if the surrounding text has none.
            var index = at + kept.Length;
            var ok = contentType switch
            {
                ContentType.IntegerNumber => char.IsAsciiDigit(c) || c == '-' && index == 0 && !around.Contains('-'),
                ContentType.DecimalNumber => char.IsAsciiDigit(c) || c == '-' && index == 0 && !around.Contains('-')
                    || c is '.' or ',' && !around.Contains('.') && !around.Contains(',') && !kept.ToString().Contains('.') && !kept.ToString().Contains(','),
                ContentType.EmailAddress => !char.IsWhiteSpace(c),
                _ => true,
            };
            if (ok)
                kept.Append(c);
        }
        return kept.ToString();
    }

    /// <summary>Puts <paramref name="typed"/> in place of the selection, within the character limit.</summary>
    public void Insert(string typed)
    {
        var start = SelectionStart;
        var rest = text.Remove(start, SelectionEnd - start);
        var accepted = Filter(typed, start, rest);
        // The new text is cut here to the room left, because SetText would cut the tail instead.
        // With a limit of 5, pasting "xyz" after the "a" of "abcd" gives "axbcd", not "axyzb".
        if (characterLimit > 0)
            accepted = accepted[..Math.Min(accepted.Length, Math.Max(0, characterLimit - rest.Length))];
        // With a selection the method goes on even if no character was accepted, and the selection
        // is removed.
        if (accepted.Length == 0 && SelectionEnd == start)
            return;
        // Set before SetText so that listeners to OnValueChanged already see the new caret.
        caret = anchor = start + accepted.Length;
        SetText(rest.Insert(start, accepted), notify: true);
        RestartBlink();
    }

    /// <summary>
    /// Removes what lies between anchor and caret. Backspace and Delete first move the anchor over
    /// one character, so they share this path.
    /// </summary>
    void DeleteSelection()
    {
        var start = SelectionStart;
        var next = text.Remove(start, SelectionEnd - start);
        caret = anchor = start;
        SetText(next, notify: true);
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        RestartBlink();
    }

    /// <summary>
    /// Starts a new blink period, whose first half shows the caret, so it stays visible while it is
    /// being moved.
    /// </summary>
    void RestartBlink() => blinkStart = Time.Realtime;

    public override void OnSelect()
    {
        base.OnSelect();
        caret = anchor = text.Length;
        RestartBlink();
        UpdateLabel();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        // Unfinished composition is dropped rather than stored, and the label is rebuilt before
        // listeners run.
        shownComposition = "";
        anchor = caret;
        UpdateLabel();
        OnEndEdit.Invoke(text);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        // Read before the base handler, so that focus gained during the press doesn't count as
        // held before. The caret is placed afterwards, overriding the end position that OnSelect
        // sets.
        var wasFocused = IsFocused;
        base.OnPointerDown(e);
        if (!IsInteractable())
            return;
        var index = IndexAt(e.Position);
        if (index is { } i)
        {
            caret = i;
            // Shift extends the existing selection only in a field that already had focus;
            // otherwise the press starts a new one.
            if (!wasFocused || !Shift)
                anchor = i;
        }
        RestartBlink();
    }

    public void OnPointerClick(PointerEventData e) { }

    /// <summary>
    /// Nothing to prepare: OnPointerDown has settled the anchor, and OnDrag moves only the caret
    /// away from it.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (IsFocused && IndexAt(e.Position) is { } i)
        {
            caret = i;
            RestartBlink();
        }
    }

    /// <summary>The character index under a screen point.</summary>
    int? IndexAt(Vector2 screen)
    {
        if (!TextComponent.Exists() || !TextComponent.RectTransform.ScreenPointToLocal(screen, out var local))
            return null;
        var rect = TextComponent.RectTransform.Rect;
        var layout = TextComponent.Layout;
        // The rectangle's Y runs up while layout lines run down, so the distance is measured from
        // the top edge.
        var y = rect.YMax - local.Y - TextComponent.OffsetY;
        var line = 0;
        for (var l = 0; l < layout.Lines.Count; l++)
        {
            if (y >= layout.Lines[l].Top)
                line = l;
        }
        if (layout.Lines.Count == 0)
            return 0;
        // Adding the scroll turns a position in the visible window into one along the whole line.
        var x = local.X - rect.X + TextComponent.EditorScroll - TextComponent.LineX(layout.Lines[line]);
        return Math.Clamp(FromDisplay(layout.IndexAt(line, x)), 0, text.Length);
    }

    static bool Shift => (Input.Modifiers & KeyModifiers.Shift) != 0 || Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    static bool Control => (Input.Modifiers & KeyModifiers.Control) != 0 || Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!IsFocused || !IsInteractable())
            return;
        var changed = false;
        if (Control)
        {
            if (Input.GetKeyDown(Key.A))
                SelectAll();
            // Passwords are never put on the clipboard, not even while revealed; the same holds
            // for cut below.
            if (Input.GetKeyDown(Key.C) && contentType != ContentType.Password && SelectionEnd > SelectionStart)
                Clipboard.Text = SelectedText;
            if (Input.GetKeyDown(Key.X) && contentType != ContentType.Password && SelectionEnd > SelectionStart)
            {
                Clipboard.Text = SelectedText;
                DeleteSelection();
            }
            // Filter drops control characters, which would join the words of separate lines, so
            // line feeds become spaces first: "a\r\nb" is inserted as "a b".
            if (Input.GetKeyDown(Key.V))
                Insert(Clipboard.Text.Replace("\r", "").Replace("\n", " "));
        }
        else if (Input.TypedText.Length > 0)
            Insert(Input.TypedText);

        if (Pressed(Key.Backspace))
        {
            if (SelectionEnd > SelectionStart)
                DeleteSelection();
            else if (caret > 0)
            {
                // A character outside the basic plane takes two UTF-16 units, and removing just
                // one would leave a broken half.
                var width = caret > 1 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
                anchor = caret - width;
                DeleteSelection();
            }
        }
        if (Pressed(Key.Delete))
        {
            if (SelectionEnd > SelectionStart)
                DeleteSelection();
            else if (caret < text.Length)
            {
                var width = caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;
                anchor = caret + width;
                DeleteSelection();
            }
        }
        // Without Shift, an arrow closes a selection at its near end instead of stepping one
        // further.
        if (Pressed(Key.Left))
            Move(SelectionEnd > SelectionStart && !Shift ? SelectionStart : caret - 1);
        if (Pressed(Key.Right))
            Move(SelectionEnd > SelectionStart && !Shift ? SelectionEnd : caret + 1);
        if (Input.GetKeyDown(Key.Home))
            Move(0);
        if (Input.GetKeyDown(Key.End))
            Move(text.Length);

        // The composition is compared each frame so the label is rebuilt only when it changes.
        if (Input.CompositionText != shownComposition)
        {
            shownComposition = Input.CompositionText;
            changed = true;
        }
        if (changed)
            UpdateLabel();

        if (Input.GetKeyDown(Key.Enter))
        {
            // Listeners run while the field is still selected; OnEndEdit belongs to the
            // deselection that follows.
            OnSubmit.Invoke(text);
            EventSystem.Current.SetSelected(null);
        }
    }

    /// <summary>Down in this frame, or held long enough to repeat.</summary>
    bool Pressed(Key key)
    {
        var now = Time.Realtime;
        if (Input.GetKeyDown(key))
        {
            // One key repeats at a time, so pressing another takes the repeat over.
            repeating = key;
            nextRepeat = now + RepeatDelay;
            return true;
        }
        if (repeating != key || !Input.GetKey(key) || now < nextRepeat)
            return false;
        // Adding to the due time keeps the rate steady across frames, and the second term limits
        // catching up after a long one. Due at 10.0 but reached at 10.3, the next repeat is due at
        // 10.25 instead of 10.05.
        nextRepeat = Math.Max(nextRepeat + RepeatInterval, now - RepeatInterval);
        return true;
    }

    void Move(int to)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!Shift)
            anchor = caret;
        RestartBlink();
    }

    /// <summary>Shows the text, masked or not, and the placeholder while nothing is typed.</summary>
    public void UpdateLabel()
    {
        revealed = RevealPassword;
        // One dot per UTF-16 unit keeps the positions in the mask equal to those in the text.
        var shown = contentType == ContentType.Password && !RevealPassword ? new string(Dot, text.Length) : text;
        if (shownComposition.Length > 0)
            shown = shown.Insert(Math.Min(caret, shown.Length), shownComposition);
        DisplayText = shown;
        if (TextComponent.Exists())
            TextComponent.Value = shown;
        // Judged by the shown text, so the placeholder also gives way to text still being
        // composed.
        if (Placeholder.Exists())
            Placeholder.Enabled = shown.Length == 0;
    }

    /// <summary>
    /// With the caret at 3 and two composed characters, text position 4 is shown at 6.
    /// </summary>
    int ToDisplay(int index) => index <= caret ? index : index + shownComposition.Length;

    /// <summary>
    /// The reverse of ToDisplay; positions inside the composition fall back to the caret. In the
    /// same example 6 returns to 4, and 4 gives 3.
    /// </summary>
    int FromDisplay(int index) => index <= caret ? index : Math.Max(caret, index - shownComposition.Length);

    protected override void OnLateFrame()
    {
        if (revealed != RevealPassword)
            UpdateLabel();
    }

    /// <summary>Scrolls a line longer than the field so that the caret stays in view.</summary>
    internal void KeepCaretInView(Text label)
    {
        var layout = label.Layout;
        if (layout.Lines.Count == 0)
            return;
        var width = label.RectTransform.Rect.Width;
        var line = layout.Lines[0];
        if (line.Width <= width)
        {
            label.EditorScroll = 0;
            return;
        }
        var (_, x) = layout.Caret(ToDisplay(caret) + (shownComposition.Length > 0 ? Input.CompositionCursor : 0));
        var at = label.LineX(line) + x;
        // Scrolls just far enough to bring the caret to the nearer edge. In a field 100 wide with
        // a caret of 3, a line starting at 0 and a caret at 150 give a scroll of 53.
        if (at - label.EditorScroll > width - CaretWidth)
            label.EditorScroll = at - width + CaretWidth;
        else if (at - label.EditorScroll < 0)
            label.EditorScroll = at;
        // Also pulls the scroll back when deletion shortens the line, so no needless gap is left
        // at the right.
        label.EditorScroll = Math.Clamp(label.EditorScroll, 0, MathF.Max(0, label.LineX(line) + line.Width - width + CaretWidth));
    }

    internal void DrawBehindText(SKCanvas canvas, Text label, float alpha)
    {
        if (!IsFocused || SelectionEnd == SelectionStart)
            return;
        var layout = label.Layout;
        var (startLine, startX) = layout.Caret(ToDisplay(SelectionStart));
        var (endLine, endX) = layout.Caret(ToDisplay(SelectionEnd));
        var paint = UiPaint.Fill(SelectionColor.ToSkia(alpha));
        // The first line is marked from the selection's start, the last up to its end, and lines
        // between over their full width.
        for (var l = startLine; l <= endLine && l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            var lx = label.LineX(line);
            var from = l == startLine ? startX : 0;
            var to = l == endLine ? endX : line.Width;
            canvas.DrawRect(new SKRect(lx + from, label.OffsetY + line.Top, lx + to, label.OffsetY + line.Top + line.Height), paint);
        }
    }

    internal void DrawOverText(SKCanvas canvas, Text label, float alpha)
    {
        if (!IsFocused)
            return;
        var layout = label.Layout;
        if (layout.Lines.Count == 0)
            return;
        if (shownComposition.Length > 0)
        {
            var (l0, x0) = layout.Caret(caret);
            var (l1, x1) = layout.Caret(caret + shownComposition.Length);
            // The underline is one straight stroke, so it is drawn only when the composition
            // starts and ends on the same line.
            if (l0 == l1)
            {
                var line = layout.Lines[l0];
                var lx = label.LineX(line);
                var y = label.OffsetY + line.Baseline + label.DrawnFontSize * 0.12f;
                canvas.DrawLine(lx + x0, y, lx + x1, y, UiPaint.Stroke(label.Color.ToSkia(alpha), MathF.Max(1, label.DrawnFontSize / 16)));
            }
        }
        var period = CaretBlinkRate > 0 ? 1 / CaretBlinkRate : 0;
        // The caret shows for the first half of each period: at 0.85 blinks a second, about 0.59
        // of every 1.18 seconds. A rate of 0 or less keeps it on.
        var visible = period <= 0 || (Time.Realtime - blinkStart) % period < period / 2;
        if (!visible || SelectionEnd != SelectionStart)
            return;
        // During composition the caret follows the input method's cursor within the composed text.
        var (caretLine, caretX) = layout.Caret(caret + Input.CompositionCursor * (shownComposition.Length > 0 ? 1 : 0));
        var at = layout.Lines[caretLine];
        var x = label.LineX(at) + caretX;
        canvas.DrawRect(new SKRect(x - CaretWidth / 2, label.OffsetY + at.Top, x + CaretWidth / 2, label.OffsetY + at.Top + at.Height), UiPaint.Fill(CaretColor.ToSkia(alpha)));
    }
}
