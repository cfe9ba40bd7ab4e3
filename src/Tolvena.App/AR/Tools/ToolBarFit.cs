using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.AR;

/// <summary>
/// Keeps the tool bar inside the screen: one column while the tools fit under each other, and more columns,
/// growing towards the middle, once the screen is too short for them, as on a phone turned on its side.
/// </summary>
public sealed class ToolBarFit : Behaviour
{
    [NotStored] public GridLayoutGroup? Grid;

    /// <summary>Canvas units kept free above the bar and below it.</summary>
    public float Top;
    public float Bottom;

    protected override void OnLateFrame()
    {
        if (Grid is null || Transform.Parent is not RectTransform canvas)
            return;
        var cell = Grid.CellSize;
        var gap = Grid.Spacing;
        var room = canvas.Rect.Height - Top - Bottom;
        var rows = Math.Max(1, (int)MathF.Floor((room + gap.Y) / (cell.Y + gap.Y)));
        var count = 0;
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveSelf)
                count++;
        rows = Math.Min(rows, Math.Max(1, count));
        var columns = Math.Max(1, (count + rows - 1) / rows);
        Grid.ConstraintCount = rows;
        var size = new Vector2(columns * cell.X + (columns - 1) * gap.X, rows * cell.Y + (rows - 1) * gap.Y);
        var rt = (RectTransform)Transform;
        if (rt.SizeDelta != size)
            rt.SizeDelta = size;
    }
}
