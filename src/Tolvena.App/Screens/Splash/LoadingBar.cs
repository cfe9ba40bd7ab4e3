using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>An indeterminate loader: a short accent segment gliding to and fro along its track.</summary>
public sealed class LoadingBar : Behaviour
{
    [NotStored] public RectTransform? Segment;

    float phase;

    protected override void OnFrame()
    {
        if (Segment is null)
            return;
        phase += Time.UnscaledDelta / 1.2f;
        var t = 0.5f - 0.5f * MathF.Cos(phase * MathF.Tau);
        Segment.AnchorMin = new Vector2(t * 0.7f, 0);
        Segment.AnchorMax = new Vector2(t * 0.7f + 0.3f, 1);
    }
}
