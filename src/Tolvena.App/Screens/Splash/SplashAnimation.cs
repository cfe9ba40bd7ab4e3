using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>The splash's motion: the mark grows in, then the name rises into place; its end event fires after a short hold.</summary>
public sealed class SplashAnimation : Behaviour
{
    /// <summary>Seconds from the start to the end event.</summary>
    public const float Length = 1.1f;

    [NotStored] public CanvasGroup? Mark;
    [NotStored] public CanvasGroup? Title;
    [NotStored] public Action? Finished;

    float elapsed;
    bool ended;

    protected override void OnStart() => Apply();

    protected override void OnFrame()
    {
        if (ended)
            return;
        elapsed += Time.UnscaledDelta;
        Apply();
        if (elapsed < Length)
            return;
        ended = true;
        Finished?.Invoke();
    }

    void Apply()
    {
        var mark = Ease(elapsed / 0.6f);
        if (Mark is not null)
        {
            Mark.Alpha = mark;
            var scale = 0.7f + 0.3f * mark;
            Mark.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
        var name = Ease((elapsed - 0.3f) / 0.6f);
        if (Title is not null)
        {
            Title.Alpha = name;
            if (Title.Transform is RectTransform rt)
                rt.AnchoredPosition = new Vector2(0, -48 * (1 - name));
        }
    }

    static float Ease(float k)
    {
        k = Math.Clamp(k, 0, 1);
        return 1 - MathF.Pow(1 - k, 3);
    }
}
