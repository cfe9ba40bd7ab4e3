using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Look;

/// <summary>
/// Texts that shrink to fit, drawn at one size: the smallest that any of them needs. A row of tiles or buttons whose
/// longest label shrinks then reads as one row, not as labels of three sizes. Hidden texts do not count.
/// </summary>
public sealed class SharedTextSize : Behaviour
{
    readonly Dictionary<Text, float> largest = [];
    int shaped;

    /// <summary>Keeps <paramref name="texts"/> at one size; the component lives on <paramref name="holder"/>.</summary>
    public static SharedTextSize For(SceneObject holder, params Text[] texts)
    {
        var shared = holder.GetComponent<SharedTextSize>() ?? holder.AddComponent<SharedTextSize>();
        foreach (var text in texts)
            shared.largest[text] = text.MaxSize;
        return shared;
    }

    // Before the layout of the frame: a text that changed or moved is measured again.
    protected override void OnLateFrame()
    {
        var now = new HashCode();
        foreach (var text in largest.Keys)
        {
            if (text.Exists() && text.SceneObject.ActiveInHierarchy)
                now.Add((text.Value, text.RectTransform.Rect.Size));
        }
        var state = now.ToHashCode();
        if (state == shaped)
            return;
        var size = float.PositiveInfinity;
        foreach (var (text, max) in largest)
        {
            if (!text.Exists() || !text.SceneObject.ActiveInHierarchy)
                continue;
            text.MaxSize = max;
            size = MathF.Min(size, text.DrawnFontSize);
        }
        if (float.IsFinite(size))
        {
            foreach (var text in largest.Keys)
            {
                if (text.Exists())
                    text.MaxSize = size;
            }
        }
        shaped = state;
    }
}
