using System.Numerics;
using Tolvena.Engine;
using Tolvena.Engine.UI;

namespace Tolvena.App.Look;

/// <summary>
/// Labelled items (tiles, buttons) in rows that share their width, every label drawn at one size, so that the rows
/// read as one set. A label may give up a little of its size to stay whole in its place; where one would have to
/// give up more, as a long word of a long language does, the rows take one item fewer each, down to one a row, and
/// the labels keep their size. While every label fits them the rows stand as they were built. Hidden items take no
/// place, and a row with none shown goes.
/// </summary>
public sealed class FittingRows : Behaviour
{
    /// <summary>The share of its size that a label keeps at the least before the rows give it more room.</summary>
    public const float SmallestShare = 0.8f;

    readonly List<List<(RectTransform Item, Text Label)>> built = [];
    readonly List<HorizontalLayoutGroup> rows = [];
    float spacing;
    float rowHeight;
    int laidOut;

    /// <summary>
    /// A column of the rows given, each <paramref name="rowHeight"/> tall, its items <paramref name="spacing"/> apart
    /// across and the rows <paramref name="rowSpacing"/> apart. An item shares its row's width with the others, so it
    /// should ask for no width of its own; its label stands inside it, a fixed distance in from its sides.
    /// </summary>
    public static VerticalLayoutGroup Column(float spacing, float rowSpacing, float rowHeight, params (Component Item, Text Label)[][] rows)
    {
        var column = Ui.Column(rowSpacing);
        column.SceneObject.Name = "Rows";
        var fit = column.SceneObject.AddComponent<FittingRows>();
        fit.spacing = spacing;
        fit.rowHeight = rowHeight;
        foreach (var row in rows)
        {
            fit.built.Add([.. row.Select(r => ((RectTransform)r.Item.Transform, r.Label))]);
            Ui.Add(column, fit.NewRow());
            foreach (var (item, _) in row)
                Ui.Add(fit.rows[^1], item);
        }
        return column;
    }

    HorizontalLayoutGroup NewRow()
    {
        var row = Ui.Row(spacing);
        row.SceneObject.Name = "Row";
        // Its items fill its height, and it asks for no more than its own.
        row.ChildForceExpandHeight = true;
        row.Height(rowHeight).GetComponent<LayoutElement>()!.FlexibleHeight = 0;
        rows.Add(row);
        return row;
    }

    IEnumerable<(RectTransform Item, Text Label)> Items => built.SelectMany(r => r);

    // Before the layout of the frame: a label that changed, an item shown or hidden, or a new width lays the rows
    // out again. Sizes come from the last layout, so the first frame only learns them.
    protected override void OnLateFrame()
    {
        var width = ((RectTransform)Transform).Rect.Width;
        var state = new HashCode();
        state.Add(width);
        foreach (var (item, label) in Items)
            state.Add((item.SceneObject.ActiveSelf, label.Value, label.FontSize));
        var now = state.ToHashCode();
        if (now == laidOut || width <= 0)
            return;
        var insets = new Dictionary<Text, Vector2>();
        foreach (var (item, label) in Items)
        {
            if (!item.SceneObject.ActiveSelf)
                continue;
            var (outer, inner) = (item.Rect.Size, label.RectTransform.Rect.Size);
            if (outer.X <= 0 || inner.X <= 0 || inner.Y <= 0)
                return;
            insets[label] = new Vector2(outer.X - inner.X, inner.Y);
        }

        var most = built.Count == 0 ? 0 : built.Max(r => r.Count);
        List<List<(RectTransform Item, Text Label)>>? chosen = null;
        var size = 0f;
        for (var perRow = most; perRow >= 1 && chosen is null; perRow--)
        {
            var arrangement = perRow == most ? built : Flow(perRow);
            var fits = SharedSize(arrangement, width, insets);
            if (perRow == 1 || fits.Share >= SmallestShare)
                (chosen, size) = (arrangement, fits.Size);
        }
        if (chosen is null)
            return;
        Arrange(chosen);
        foreach (var (_, label) in Items)
            label.MaxSize = MathF.Min(label.FontSize, size);
        laidOut = now;
    }

    /// <summary>The items shown, in their order, <paramref name="perRow"/> to a row; the hidden ones wait in the last.</summary>
    List<List<(RectTransform Item, Text Label)>> Flow(int perRow)
    {
        var shown = Items.Where(i => i.Item.SceneObject.ActiveSelf).ToList();
        var flowed = shown.Chunk(perRow).Select(c => c.ToList()).ToList();
        if (flowed.Count == 0)
            flowed.Add([]);
        flowed[^1].AddRange(Items.Where(i => !i.Item.SceneObject.ActiveSelf));
        return flowed;
    }

    /// <summary>The one size every shown label can have in the arrangement, and the least share of its own size that is.</summary>
    (float Size, float Share) SharedSize(List<List<(RectTransform Item, Text Label)>> arrangement, float width, Dictionary<Text, Vector2> insets)
    {
        var size = float.PositiveInfinity;
        var share = 1f;
        foreach (var row in arrangement)
        {
            var shown = row.Count(i => i.Item.SceneObject.ActiveSelf);
            if (shown == 0)
                continue;
            var itemWidth = (width - (shown - 1) * spacing) / shown;
            foreach (var (item, label) in row)
            {
                if (!insets.TryGetValue(label, out var inset))
                    continue;
                var whole = label.LargestWholeSize(new Vector2(itemWidth - inset.X, inset.Y)) ?? label.MinSize;
                size = MathF.Min(size, whole);
                share = MathF.Min(share, whole / label.FontSize);
            }
        }
        return (size, share);
    }

    void Arrange(List<List<(RectTransform Item, Text Label)>> arrangement)
    {
        while (rows.Count < arrangement.Count)
            Ui.Add(this, NewRow());
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            var items = r < arrangement.Count ? arrangement[r] : [];
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i].Item;
                if (item.Parent != row.Transform)
                    item.SetParent(row.Transform, keepWorld: false);
                item.SiblingIndex = i;
            }
            var shown = items.Any(i => i.Item.SceneObject.ActiveSelf);
            if (row.SceneObject.ActiveSelf != shown)
                row.SceneObject.SetActive(shown);
        }
    }
}
