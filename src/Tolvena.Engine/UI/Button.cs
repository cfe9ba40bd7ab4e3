namespace Tolvena.Engine.UI;

/// <summary>A control that does something when tapped, or when Enter is pressed while it has the focus.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public PersistentEvent OnClick = new();

    public void OnPointerClick(PointerEventData e) => Press();

    public void OnSubmit() => Press();

    void Press()
    {
        if (IsActiveAndEnabled && IsInteractable())
            OnClick.Invoke();
    }
}
