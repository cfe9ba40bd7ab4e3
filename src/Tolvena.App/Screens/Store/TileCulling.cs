using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Screens;

/// <summary>
/// Keeps the tiles far outside the list's view from being drawn: each keeps its place in the grid, but it is
/// skipped by drawing until it comes within a screen of the view, so drawing a long page costs about what a screenful does.
/// </summary>
public sealed class TileCulling : Behaviour
{
    [NotStored] public RectTransform? Viewport;
    [NotStored] public Transform? Container;

    readonly Vector3[] corners = new Vector3[4];

    protected override void OnLateFrame()
    {
        if (Viewport is null || Container is null)
            return;
        var (viewBottom, viewTop) = Span(Viewport);
        var margin = viewTop - viewBottom;
        foreach (var tile in Container.Children)
        {
            if (!tile.SceneObject.ActiveSelf || tile is not RectTransform rect)
                continue;
            var (bottom, top) = Span(rect);
            var near = top >= viewBottom - margin && bottom <= viewTop + margin;
            // A group's alpha hides the tile without touching the grid's layout, as deactivating would.
            var group = tile.SceneObject.GetComponent<CanvasGroup>() ?? tile.SceneObject.AddComponent<CanvasGroup>();
            var alpha = near ? 1f : 0f;
            if (group.Alpha != alpha)
                group.Alpha = alpha;
        }
    }

    (float Bottom, float Top) Span(RectTransform rect)
    {
        rect.GetWorldCorners(corners);
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var c in corners)
        {
            bottom = MathF.Min(bottom, c.Y);
            top = MathF.Max(top, c.Y);
        }
        return (bottom, top);
    }
}
