using Tolvena.App.Core;
using Tolvena.App.Look;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The error state of one form field: a text under it and a coloured outline around it.</summary>
public sealed class InputFieldProperties : Behaviour
{
    static readonly PerRun<List<InputFieldProperties>> live = new(() => []);

    /// <summary>The live instances, so that the profile page can empty every form at once.</summary>
    public static List<InputFieldProperties> InputFileds => live.Value;

    [NotStored] public InputField? inputField;
    [NotStored] public Text? Error;
    [NotStored] public Outline? Outline;
    public Color fieldActiveColor = Palette.Accent;

    bool listed;

    protected override void OnStart()
    {
        inputField = GetComponent<InputField>();
        if (!listed)
        {
            listed = true;
            InputFileds.Add(this);
        }
        // Typing again clears the mark of a wrong field.
        inputField?.OnValueChanged.AddListener(_ => ClearMark());
    }

    protected override void OnDestroyed() => InputFileds.Remove(this);

    /// <summary>Marks the field: an empty message leaves the outline alone to mark it.</summary>
    public void ShowError(string message)
    {
        if (Error is not null)
        {
            Error.Value = message;
            Error.SceneObject.SetActive(message.Length > 0);
        }
        if (Outline is not null)
        {
            Outline.EffectColor = ApplicationController.Instance?.RedColor ?? Palette.Danger;
            Outline.Enabled = true;
        }
    }

    /// <summary>Empties the field and its error and takes the mark away.</summary>
    public void Reset()
    {
        (inputField ?? GetComponent<InputField>())?.SetTextWithoutNotify("");
        ClearMark();
    }

    void ClearMark()
    {
        if (Error is not null)
        {
            Error.Value = "";
            Error.SceneObject.SetActive(false);
        }
        if (Outline is not null)
        {
            Outline.EffectColor = fieldActiveColor;
            Outline.Enabled = false;
        }
    }
}
