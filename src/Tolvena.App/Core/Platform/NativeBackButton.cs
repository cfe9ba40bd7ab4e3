using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>
/// Sits beside an on-screen back button: the back key clicks the most recently enabled one, so a page over a
/// screen goes back before the screen does.
/// </summary>
public sealed class NativeBackButton : Behaviour
{
    static readonly PerRun<List<NativeBackButton>> buttons = new(() => []);

    /// <summary>The enabled back buttons, the most recently enabled last.</summary>
    public static IReadOnlyList<NativeBackButton> ActiveButtons => buttons.Value;

    /// <summary>Puts a back button in reach of the back key, and returns it.</summary>
    public static Button On(Button button)
    {
        button.SceneObject.AddComponent<NativeBackButton>();
        return button;
    }

    protected override void OnEnabled() => buttons.Value.Add(this);

    protected override void OnDisabled() => buttons.Value.Remove(this);

    protected override void OnFrame()
    {
        // Every button looks each frame; the first to claim the press clicks the top one.
        if (!Input.GetKeyDown(Key.Escape) || BackKey.TakenByOverlay || buttons.Value.Count == 0 || !BackKey.Take())
            return;
        buttons.Value[^1].GoBack();
    }

    /// <summary>Clicks the button on this object, unless it is switched off: then the press is held and does nothing.</summary>
    public void GoBack()
    {
        if (GetComponent<Button>() is { Interactable: true } button)
            button.OnClick.Invoke();
    }
}
