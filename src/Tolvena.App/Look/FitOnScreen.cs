using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Look;

/// <summary>
/// Shrinks a card that is taller than its parent, as on a phone turned on its side, so that it shows whole with
/// a margin around it; a card that fits keeps its size.
/// </summary>
public sealed class FitOnScreen : Behaviour
{
    /// <summary>Canvas units kept free above and below the card.</summary>
    public float Margin = Metrics.Padding;

    protected override void OnLateFrame()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent)
            return;
        var height = rt.Rect.Height;
        var room = parent.Rect.Height - Margin * 2;
        var scale = height > room && height > 0 && room > 0 ? room / height : 1;
        if (MathF.Abs(rt.LocalScale.X - scale) > 0.001f)
            rt.LocalScale = new Vector3(scale, scale, 1);
    }
}
