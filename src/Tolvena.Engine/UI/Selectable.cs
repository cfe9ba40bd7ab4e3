/*
 * Base for controls that react to pointer and focus. The pointer handlers only set flags or move
 * the focus, State reduces these to a single state, and OnFrame compares that state's tint with
 * the one being faded to. Checking in every frame also catches changes that call nothing here,
 * such as a canvas group above being switched or the focus moving elsewhere.
 */
namespace Tolvena.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>The tints a control's graphic takes in each state, and how long a change takes.</summary>
[Serializable]
public sealed class ColorBlock
{
    public Color Normal = Color.White;
    public Color Highlighted = new(0.95f, 0.95f, 0.95f);
    public Color Pressed = new(0.8f, 0.8f, 0.8f);
    public Color Selected = new(0.95f, 0.95f, 0.95f);
    public Color Disabled = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds from one tint to the next.</summary>
    public float FadeDuration = 0.1f;

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// A control: it can be hovered, pressed, focused and disabled, and tints its target graphic to show which.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [Stored] bool interactable = true;

    /// <summary>The graphic that shows the state; the graphic on the same object when not set.</summary>
    public Graphic? TargetGraphic;

    /// <summary>Whether the state tints the target graphic.</summary>
    public bool ColorTransition = true;

    public ColorBlock Colors = new();

    bool hovered;
    bool pressed;
    Color fadeFrom = Color.White;
    Color fadeTo = Color.White;
    /// <summary>
    /// Progress from fadeFrom to fadeTo; at 1 the fade is over and OnFrame leaves the tint alone.
    /// </summary>
    float fade = 1;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            // A control that can no longer be used gives up the focus. The event system is asked
            // only when the control is attached and a runtime exists, so the property can also be
            // set before then.
            if (!value && IsAttached && Runtime.HasCurrent && EventSystem.Current.Selected == SceneObject)
                EventSystem.Current.SetSelected(null);
            UpdateTint(instant: false);
        }
    }

    public bool IsHovered => hovered;

    public bool IsPressed => pressed;

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>
    /// The first match wins: a focused control under the pointer shows Selected, not Highlighted,
    /// and a disabled one shows Disabled even while held.
    /// </summary>
    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : EventSystem.Current.Selected == SceneObject ? SelectionState.Selected
        : hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected override void OnCreated() => TargetGraphic ??= SceneObject.GetComponent<Graphic>();

    /// <summary>
    /// Takes the tint at once, so a control does not appear in white and fade in.
    /// </summary>
    protected override void OnEnabled() => UpdateTint(instant: true);

    protected override void OnDisabled()
    {
        // Cleared so that the control does not come back hovered or pressed when it is enabled
        // again.
        hovered = pressed = false;
        if (TargetGraphic.Exists())
            TargetGraphic.Tint = Color.White;
    }

    protected override void OnFrame()
    {
        var target = ColorTransition ? Colors.For(State) : Color.White;
        // Compared with the fade's goal, not the tint on screen, or a running fade would restart
        // in every frame.
        if (target != fadeTo)
            UpdateTint(instant: false);
        if (fade >= 1 || !TargetGraphic.Exists())
            return;
        // With a duration of 0.1 and frames of 0.02 seconds, fade grows by 0.2 and ends after five
        // frames. A duration of zero finishes at once and avoids the division.
        fade = Colors.FadeDuration <= 0 ? 1 : MathF.Min(1, fade + Time.UnscaledDelta / Colors.FadeDuration);
        TargetGraphic.Tint = Color.Lerp(fadeFrom, fadeTo, fade);
    }

    void UpdateTint(bool instant)
    {
        if (!TargetGraphic.Exists())
            return;
        var target = ColorTransition ? Colors.For(State) : Color.White;
        // Starts from the tint now showing, so a state change in the middle of a fade causes no
        // jump.
        fadeFrom = TargetGraphic.Tint;
        fadeTo = target;
        fade = instant ? 1 : 0;
        if (instant)
            TargetGraphic.Tint = target;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        // A control that is not interactable neither shows a press nor takes the focus.
        if (!IsInteractable())
            return;
        pressed = true;
        EventSystem.Current.SetSelected(SceneObject);
    }

    /// <summary>
    /// Not tied to IsInteractable, so a control disabled while held still lets go.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData e) => pressed = false;

    public virtual void OnPointerEnter(PointerEventData e) => hovered = true;

    public virtual void OnPointerExit(PointerEventData e) => hovered = false;

    public virtual void OnSelect() { }

    public virtual void OnDeselect() { }

    /// <summary>Gives this control the keyboard focus.</summary>
    public void Select() => EventSystem.Current.SetSelected(SceneObject);
}
