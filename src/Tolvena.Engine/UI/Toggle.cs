/*
 * Holds an on/off state that clicks and submits flip, and keeps grouped toggles exclusive. Each
 * change goes through Toggle.Set, which may refuse it, then has the group turn the others off,
 * updates the graphic and raises the event last. A toggle is listed in its group only while
 * enabled, so disabled ones are not switched off by the others.
 */
namespace Tolvena.Engine.UI;

/// <summary>An on/off control; its <see cref="Graphic"/> (a check mark) shows only while it is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Stored] bool isOn;
    [Stored] ToggleGroup? group;

    public Graphic? Graphic;

    public PersistentEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>The group in which only one toggle is on at a time.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Remove(this);
            group = value;
            // A disabled toggle joins later, in OnEnabled.
            if (IsActiveAndEnabled)
                group?.Add(this);
        }
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value)
            return;
        // The only toggle that is on refuses to go off unless the group allows none.
        if (!value && group.Exists() && !group.AllowSwitchOff && group.IsOnlyOn(this))
            return;
        // Set before the others are turned off, so the group already counts this toggle as on.
        isOn = value;
        if (value && group.Exists())
            group.TurnOthersOff(this);
        ShowGraphic();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (Graphic.Exists())
            Graphic.Enabled = isOn;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        group?.Add(this);
        ShowGraphic();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        group?.Remove(this);
    }

    public void OnPointerClick(PointerEventData e) => Flip();

    public void OnSubmit() => Flip();

    void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable())
            IsOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>Whether the toggle that is on may be turned off, leaving none on.</summary>
    public bool AllowSwitchOff;

    readonly List<Toggle> toggles = [];

    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in toggles)
        {
            if (t.IsOn)
                yield return t;
        }
    }

    internal void Add(Toggle toggle)
    {
        if (toggles.Contains(toggle))
            return;
        toggles.Add(toggle);
        // A toggle that joins while on wins over the one that was on before.
        if (toggle.IsOn)
            TurnOthersOff(toggle);
    }

    internal void Remove(Toggle toggle) => toggles.Remove(toggle);

    internal bool IsOnlyOn(Toggle toggle)
    {
        foreach (var t in toggles)
        {
            if (t != toggle && t.IsOn)
                return false;
        }
        return true;
    }

    internal void TurnOthersOff(Toggle on)
    {
        // Loops over a copy, because turning a toggle off raises its event, and a handler may
        // change the list.
        foreach (var t in toggles.ToArray())
        {
            if (t != on && t.IsOn)
            {
                var allow = AllowSwitchOff;
                // Lifts the refusal in Toggle.Set, which would otherwise stop the change when the
                // toggle being turned on is not in the list.
                AllowSwitchOff = true;
                t.IsOn = false;
                AllowSwitchOff = allow;
            }
        }
    }
}
