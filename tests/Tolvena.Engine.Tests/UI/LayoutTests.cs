/*
 * Checks the sizes and positions that layout groups and the content size fitter give to
 * rectangles, and how often layout runs. Each test builds a small tree on a UiFixture canvas of
 * 1080 × 2280 units, runs a frame so that layout happens, then reads Size and LocalPosition. Any
 * later change is followed by another frame before its effect is checked. Expected values are
 * worked out from padding, spacing and cell sizes, with y growing upwards from the canvas centre.
 */
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The cast holds only for objects created with a RectTransform, as UiFixture.Rect does; an
    /// object with another kind of transform would throw here.
    /// </summary>
    static RectTransform Rt(SceneObject o) => (RectTransform)o.Transform;

    [Fact]
    public void A_column_stacks_its_children_and_a_fitter_sizes_it_to_them()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var list = UiFixture.Rect("List", canvas, Vector2.Zero, new Vector2(600, 10), rt =>
        {
            // Anchored and pivoted at the top centre, the list keeps its top edge at the canvas
            // top while the fitter changes its height, so the expected row tops don't depend on
            // the final height.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
            rt.Pivot = new Vector2(0.5f, 1);
        });
        list.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset(10, 10, 20, 30);
            g.Spacing = 8;
        });
        // Only the height is fitted. The width stays 600, of which the side padding leaves 600 -
        // 10 - 10 = 580 for a row.
        list.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var rows = new List<RectTransform>();
        foreach (var h in new[] { 100f, 50f, 70f })
        {
            var row = UiFixture.Rect("Row", list, Vector2.Zero, Vector2.Zero);
            row.AddComponent<LayoutElement>(e => e.PreferredHeight = h);
            rows.Add(Rt(row));
        }
        var ignored = UiFixture.Rect("Badge", list, new Vector2(5, 5), new Vector2(40, 40));
        // Opting out keeps the badge's own 40 × 40 and adds neither height nor an extra spacing to
        // the column.
        ignored.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        ui.Frame();

        Assert.Equal(20 + 100 + 8 + 50 + 8 + 70 + 30, Rt(list).Size.Y);
        Span<Vector3> corners = stackalloc Vector3[4];
        var listTop = 2280 / 2f;
        // Each top is the one before less that row's height and the spacing: 20, then 20 + 100 + 8
        // = 128, then 128 + 50 + 8 = 186 below the list's top.
        float[] tops = [listTop - 20, listTop - 128, listTop - 186];
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.Equal(580, rows[i].Size.X);
            // Adding the list's position turns the row's local position into canvas units, and
            // Rect.YMax goes from the row's pivot up to its top edge.
            Assert.Equal(tops[i], rows[i].LocalPosition.Y + Rt(list).LocalPosition.Y + rows[i].Rect.YMax, 2);
        }
        Assert.Equal(new Vector2(40, 40), Rt(ignored).Size);

        // Moving a row to the front reorders the column.
        rows[2].SetAsFirstSibling();
        ui.Frame();
        Assert.Equal(listTop - 20, rows[2].LocalPosition.Y + Rt(list).LocalPosition.Y + rows[2].Rect.YMax, 2);
        // Puts the row back in third place, before the badge, so that the next step starts from
        // the first order.
        rows[2].SiblingIndex = 2;
        ui.Frame();

        // Hiding a row closes the gap.
        rows[1].SceneObject.SetActive(false);
        ui.Frame();
        // One spacing goes with the hidden row: 286 - 50 - 8 = 228.
        Assert.Equal(20 + 100 + 8 + 70 + 30, Rt(list).Size.Y);
    }

    [Fact]
    public void Layout_runs_after_a_change_and_not_otherwise()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var row = UiFixture.Rect("Row", canvas, Vector2.Zero, new Vector2(1000, 100));
        row.AddComponent<HorizontalLayoutGroup>(g => g.ChildForceExpandWidth = true);
        var label = UiFixture.Rect("Label", row, Vector2.Zero, Vector2.Zero).AddComponent<Text>(t => t.Value = "Hello");
        UiFixture.Rect("Icon", row, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        ui.Frame();
        // The count is taken after the first frame has laid everything out, so only passes caused
        // by later changes show up against it.
        var passes = UiSystem.LayoutPasses;
        ui.Frame(5);
        Assert.Equal(passes, UiSystem.LayoutPasses);

        label.Value = "Hello again";
        ui.Frame(3);
        // Three frames follow one change, and only one pass may come of it.
        Assert.Equal(passes + 1, UiSystem.LayoutPasses);

        // Both share the width: the text takes its preferred width plus half of what is left.
        var preferred = label.PreferredWidth;
        var labelWidth = ((RectTransform)label.Transform).Size.X;
        // The icon has no preferred width of its own, so a label preferring 200 would leave 800
        // and end at 200 + 400 = 600.
        Assert.Equal(preferred + (1000 - preferred) / 2, labelWidth, 1);
    }

    [Fact]
    public void A_fitted_label_takes_the_size_of_its_text()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var o = UiFixture.Rect("Label", canvas, Vector2.Zero, new Vector2(10, 10));
        var text = o.AddComponent<Text>(t => t.Value = "Paper Fox");
        o.AddComponent<ContentSizeFitter>(f =>
        {
            f.HorizontalFit = FitMode.PreferredSize;
            f.VerticalFit = FitMode.PreferredSize;
        });
        ui.Frame();
        var size = Rt(o).Size;
        Assert.Equal(text.PreferredWidth, size.X, 1);
        Assert.InRange(size.Y, 40, 80);
        Assert.Equal(1, text.LineCount);

        text.Value = "Paper Fox and friends";
        ui.Frame();
        // The old size was copied into a local before the text changed, so this compares two
        // separate layouts of the same label.
        Assert.True(Rt(o).Size.X > size.X);
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_from_the_upper_left()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var grid = UiFixture.Rect("Grid", canvas, Vector2.Zero, new Vector2(1000, 10));
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(300, 200);
            g.Spacing = new Vector2(10, 20);
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 3;
        });
        grid.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var cells = Enumerable.Range(0, 5).Select(i => Rt(UiFixture.Rect($"Cell{i}", grid, Vector2.Zero, Vector2.Zero))).ToList();
        ui.Frame();
        // Five cells in three columns need two rows, with one gap between them: 420.
        Assert.Equal(200 * 2 + 20, Rt(grid).Size.Y);
        Assert.All(cells, c => Assert.Equal(new Vector2(300, 200), c.Size));
        var rect = Rt(grid).Rect;
        Assert.Equal(rect.X + 150, cells[0].LocalPosition.X, 2);
        // A column step is the cell width plus the spacing, 300 + 10 = 310. Positions are those of
        // cell centres, hence the 150.
        Assert.Equal(rect.X + 150 + 310 * 2, cells[2].LocalPosition.X, 2);
        // The fourth cell opens the second row: half a cell down from the top, then one row step
        // of 200 + 20.
        Assert.Equal(rect.YMax - 100 - 220, cells[3].LocalPosition.Y, 2);
    }

    [Fact]
    public void A_flexible_grid_with_fewer_cells_than_fit_starts_them_where_a_full_row_would()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var grid = UiFixture.Rect("Grid", canvas, Vector2.Zero, new Vector2(1000, 10));
        grid.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(300, 200);
            g.Spacing = new Vector2(10, 20);
            g.ChildAlignment = TextAnchor.UpperCenter;
        });
        var cells = Enumerable.Range(0, 2).Select(i => Rt(UiFixture.Rect($"Cell{i}", grid, Vector2.Zero, Vector2.Zero))).ToList();
        ui.Frame();
        // Three columns fit (920 of 1000): that block is centred, and the two cells fill its first two columns.
        var rect = Rt(grid).Rect;
        // The full block is 3 × 300 + 2 × 10 = 920 wide, which leaves 40 on either side. Centring
        // just the two cells, 610 wide, would start them at 195 instead.
        Assert.Equal(rect.X + 40 + 150, cells[0].LocalPosition.X, 2);
        Assert.Equal(rect.X + 40 + 150 + 310, cells[1].LocalPosition.X, 2);
    }
}
