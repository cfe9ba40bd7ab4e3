using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Core;

/// <summary>
/// Sits beside an on-screen back button: the back key clicks the most recently enabled one, so a page over a
/// screen goes back before the screen does.
/// </summary>
public sealed class NativeBackButton : Behaviour
{
    sealed class Stack
    {
        public readonly List<NativeBackButton> Buttons = [];
        public long LastFrame = -1;
    }

    static readonly PerRun<Stack> stack = new(() => new Stack());

    /// <summary>The enabled back buttons, the most recently enabled last.</summary>
    public static IReadOnlyList<NativeBackButton> ActiveButtons => stack.Value.Buttons;

    protected override void OnEnabled() => stack.Value.Buttons.Add(this);

    protected override void OnDisabled() => stack.Value.Buttons.Remove(this);

    protected override void OnFrame()
    {
        var s = stack.Value;
        // Every button looks each frame; only the first to look in a frame acts, and it clicks the top one.
        if (s.LastFrame == Time.Frame || !Input.GetKeyDown(Key.Escape))
            return;
        s.LastFrame = Time.Frame;
        if (s.Buttons.Count > 0)
            s.Buttons[^1].GoBack();
    }

    /// <summary>Clicks the button on this object.</summary>
    public void GoBack()
    {
        if (GetComponent<Button>() is { } button)
            button.OnClick.Invoke();
    }
}
