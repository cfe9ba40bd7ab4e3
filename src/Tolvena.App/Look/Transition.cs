using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Look;

/// <summary>A short eased fade and slide of a layer as it opens or closes, in real time.</summary>
public sealed class Transition : Behaviour
{
    CanvasGroup? group;
    RectTransform? moved;
    Vector2 restPosition;
    Vector2 offset;
    float from;
    float to;
    float elapsed;
    float duration = Metrics.TransitionTime;
    Action? done;

    /// <summary>Fades a layer in (and slides it up from <paramref name="rise"/> pixels below, when given).</summary>
    public static Transition In(SceneObject layer, float rise = 0) => Start(layer, 0, 1, new Vector2(0, -rise), null);

    /// <summary>Fades a layer out, then calls <paramref name="then"/> (which usually destroys it).</summary>
    public static Transition Out(SceneObject layer, Action? then = null) => Start(layer, 1, 0, Vector2.Zero, then);

    static Transition Start(SceneObject layer, float from, float to, Vector2 offset, Action? then)
    {
        // A layer that comes or goes changes what lies under the finger.
        EventSystem.Current.ScreenChanged();
        var t = layer.GetComponent<Transition>() ?? layer.AddComponent<Transition>();
        t.group = layer.GetComponent<CanvasGroup>() ?? layer.AddComponent<CanvasGroup>();
        t.moved = layer.Transform.ChildCount > 0 ? layer.Transform.GetChild(layer.Transform.ChildCount - 1) as RectTransform : null;
        if (t.moved is not null && t.elapsed == 0)
            t.restPosition = t.moved.AnchoredPosition;
        t.from = from;
        t.to = to;
        t.offset = offset;
        t.elapsed = 0;
        t.done = then;
        t.duration = Metrics.TransitionTime;
        t.Apply(0);
        return t;
    }

    protected override void OnFrame()
    {
        if (group is null)
            return;
        elapsed += Time.UnscaledDelta;
        var k = Math.Min(1, elapsed / duration);
        Apply(k);
        if (k < 1)
            return;
        group = null;
        var then = done;
        done = null;
        then?.Invoke();
    }

    void Apply(float k)
    {
        // Ease out: quick at first, settling gently.
        var eased = 1 - MathF.Pow(1 - k, 3);
        if (group is not null)
            group.Alpha = from + (to - from) * eased;
        if (moved is not null && offset != Vector2.Zero)
            moved.AnchoredPosition = restPosition + offset * (1 - eased);
    }
}
