/*
 * Gives content one way to read and write text in a UI text, a world text or an input field. The
 * base class's setters unwrap a reference, an event argument or another value holder, and end in
 * the string, size or colour overload. Those write through the abstract members, which each
 * subclass maps to its component. The component is looked up at each access, so it can be swapped
 * at run time; with none, reads give empty text and writes do nothing. The input field holder also
 * passes its field's events on.
 */
namespace Tolvena.Kit;

/// <summary>
/// A text component as a value: content sets its text, size and colour, and reads its text as text, a number or a
/// vector. The three forms differ only in the component they wrap.
/// </summary>
public abstract class TextReferenceHolder : ModuleValueHolder
{
    /// <summary>The wrapped component's text; empty when there is none.</summary>
    protected abstract string Text { get; set; }

    protected abstract void ApplyFontSize(int size);

    protected abstract void ApplyColor(Color color);

    public override string? GetString => Text;

    /// <summary>
    /// Parsed from the present text at every read; no number is cached, so the result follows each
    /// edit.
    /// </summary>
    public override float GetFloat => ModuleStaticExtentions.ToFloat(Text);

    public override int GetInt => ModuleStaticExtentions.ToInt(Text);

    public override Vector3? GetVector => ModuleStaticExtentions.ToVector(Text);

    public virtual void SetFontSize(ModuleValueHolder holder)
    {
        if (holder.Exists())
            SetFontSize(holder.GetInt);
    }

    public virtual void SetFontSize(int size) => ApplyFontSize(size);

    public virtual void SetNewText(StringReference reference)
    {
        // A null reference keeps the old text, while a reference whose value is null clears it,
        // because the string overload turns null into "".
        if (reference is not null)
            SetNewText(reference.GetValue!);
    }

    /// <summary>
    /// A null argument becomes a null holder, which the holder overload ignores, so the text stays.
    /// </summary>
    public virtual void SetNewText(EventArgumentHolder argument) => SetNewText(argument?.ValueHolder!);

    public virtual void SetNewText(ModuleValueHolder holder)
    {
        if (holder.Exists())
            SetNewText(holder.GetString!);
    }

    /// <summary>
    /// The other text setters end here, so an override of this method sees their texts too. Null
    /// becomes "" before it reaches the component.
    /// </summary>
    public virtual void SetNewText(string text) => Text = text ?? "";

    public virtual void SetTextColor(ModuleValueHolder holder)
    {
        // A missing holder, or one whose GetColor is null, keeps the present colour.
        if (holder.OrNone()?.GetColor is { } color)
            SetTextColor(color);
    }

    public virtual void SetTextColor(EventArgumentHolder argument) => SetTextColor(argument?.ValueHolder!);

    public virtual void SetTextColor(Color color) => ApplyColor(color);
}

/// <summary>A UI text.</summary>
public class TextUIReferenceHolder : TextReferenceHolder
{
    public Text? uiText;

    /// <summary>
    /// Goes through OrNone at each use, so a component that no longer exists counts as none.
    /// </summary>
    Text? Component => uiText.OrNone();

    protected override string Text
    {
        get => Component?.Value ?? "";
        set
        {
            if (Component is { } text)
                text.Value = value;
        }
    }

    protected override void ApplyFontSize(int size)
    {
        if (Component is { } text)
            text.FontSize = size;
    }

    protected override void ApplyColor(Color color)
    {
        if (Component is { } text)
            text.Color = color;
    }

    public void ChangeTargetUITextItem(Text text) => uiText = text;

    /// <summary>
    /// Copies the component the other holder has now; a later swap over there does not carry over.
    /// A missing holder changes nothing.
    /// </summary>
    public void ChangeTargetUITextItem(TextUIReferenceHolder holder)
    {
        if (holder.Exists())
            uiText = holder.uiText;
    }
}

/// <summary>A text in the world.</summary>
public class TextMeshReferenceHolder : TextReferenceHolder
{
    public TextMesh? textMesh;

    TextMesh? Component => textMesh.OrNone();

    protected override string Text
    {
        get => Component?.Text ?? "";
        set
        {
            if (Component is { } mesh)
                mesh.Text = value;
        }
    }

    protected override void ApplyFontSize(int size)
    {
        if (Component is { } mesh)
            mesh.FontSize = size;
    }

    protected override void ApplyColor(Color color)
    {
        if (Component is { } mesh)
            mesh.Color = color;
    }

    public void ChangeTargetTextMesh(TextMesh mesh) => textMesh = mesh;

    /// <summary>
    /// An existing holder with no mesh empties this one too, after which the text reads as "".
    /// </summary>
    public void ChangeTargetTextMesh(TextMeshReferenceHolder holder)
    {
        if (holder.Exists())
            textMesh = holder.textMesh;
    }
}

/// <summary>
/// A UI input field, which also reports its text when it changes and when editing ends. Both events carry the one
/// reference this holder made, filled anew each time: a listener that keeps it sees the later texts.
/// </summary>
public class TextInputFieldReferenceHolder : TextReferenceHolder
{
    public InputField? inputField;
    public EventWithStringReferenceArgument onEndEditWithStringResult = new();
    public EventWithStringReferenceArgument onValueChangedWithStringResult = new();

    [NotStored] readonly StringReference m_StringReference = new();

    InputField? Component => inputField.OrNone();

    protected override string Text
    {
        get => Component?.Text ?? "";
        set
        {
            if (Component is { } input)
                input.Text = value;
        }
    }

    protected override void OnCreated()
    {
        // The field has to be assigned before creation: the listeners are attached here and
        // nowhere else, so without a field neither event is raised.
        if (Component is not { } field)
            return;
        // The text the field sends is ignored, since Report reads it from the component.
        field.OnEndEdit.AddListener(_ => Report(onEndEditWithStringResult));
        field.OnValueChanged.AddListener(_ => Report(onValueChangedWithStringResult));
    }

    void Report(EventWithStringReferenceArgument e)
    {
        // Must come before the raise, or listeners would read the previous text. With no component
        // the reference holds null, not "".
        m_StringReference.Constant(Component?.Text);
        Raise.Event(e, m_StringReference);
    }

    protected override void ApplyFontSize(int size)
    {
        // Size and colour go to the field's inner text component; a field without one is left as
        // it is.
        if (Component?.TextComponent.OrNone() is { } text)
            text.FontSize = size;
    }

    protected override void ApplyColor(Color color)
    {
        if (Component?.TextComponent.OrNone() is { } text)
            text.Color = color;
    }

    /// <summary>
    /// The cast gives null when the placeholder is something other than a Text, and the placeholder
    /// setters then do nothing.
    /// </summary>
    Text? Placeholder => Component?.Placeholder.OrNone() as Text;

    public void SetPlaceHolderText(EventArgumentHolder argument) => SetPlaceHolderText(argument?.ValueHolder!);

    /// <summary>
    /// Unwraps like the main text setters: a missing holder keeps the placeholder, while an
    /// existing one with a null string clears it.
    /// </summary>
    public void SetPlaceHolderText(ModuleValueHolder holder)
    {
        if (holder.Exists())
            SetPlaceHolderText(holder.GetString!);
    }

    public void SetPlaceHolderText(string text)
    {
        if (Placeholder is { } placeholder)
            placeholder.Value = text ?? "";
    }

    public void SetPlaceHolderTextColor(ModuleValueHolder holder)
    {
        // As with the main text, no holder or no colour value leaves the placeholder's colour
        // alone.
        if (holder.OrNone()?.GetColor is { } color)
            SetPlaceHolderTextColor(color);
    }

    public void SetPlaceHolderTextColor(EventArgumentHolder argument) => SetPlaceHolderTextColor(argument?.ValueHolder!);

    public void SetPlaceHolderTextColor(Color color)
    {
        if (Placeholder is { } placeholder)
            placeholder.Color = color;
    }

    public void ChangeTargetInputFieldItem(InputField field) => inputField = field;

    /// <summary>
    /// Takes the other holder's field as it is, null included; its events and their listeners are
    /// not copied.
    /// </summary>
    public void ChangeTargetInputFieldItem(TextInputFieldReferenceHolder holder)
    {
        if (holder.Exists())
            inputField = holder.inputField;
    }
}
