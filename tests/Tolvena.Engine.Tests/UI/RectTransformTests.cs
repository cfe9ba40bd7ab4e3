/*
 * Checks the arithmetic that turns anchors, pivot, position and size into a rectangle, and the
 * arithmetic of the canvas scaler. The rectangle tests need only a running TestEngine and read
 * their results straight after setting the properties, without a frame. The scaler tests either
 * lay out a canvas through UiSystem.UpdateLayout or ask ScaleFor directly. The reference
 * resolution behind their numbers is 1080 × 2280.
 */
using Tolvena.Engine.UI;

namespace Tolvena.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: 400 × 200 centred at the origin, so its rectangle spans (-200, -100) to (200, 100).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, -50, -25, 50, 25)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10, 20, 100, 50, -190, -80, -90, -30)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10, -10, 40, 40, 150, 50, 190, 90)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -40, -190, -80, 190, 80)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 0, 0, 30, -200, 70, 200, 100)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0, 0, 60, 60, 0, -60, 60, 0)]
    public void Anchors_pivot_position_and_size_give_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        using var test = new TestEngine();
        var parent = SceneObject.Create<RectTransform>("Parent");
        ((RectTransform)parent.Transform).SizeDelta = new Vector2(400, 200);
        var child = SceneObject.Create<RectTransform>("Child", parent.Transform);
        var rt = (RectTransform)child.Transform;
        // The anchors pick a point or span in the parent, AnchoredPosition places the pivot from
        // there, and SizeDelta is added to the span. In the second case the anchor is (-200,
        // -100), so the pivot and lower left corner land on (-190, -80). In the fourth the anchors
        // span the whole parent, and 400 - 20 by 200 - 40 gives 380 × 160.
        rt.AnchorMin = new Vector2(aMinX, aMinY);
        rt.AnchorMax = new Vector2(aMaxX, aMaxY);
        rt.Pivot = new Vector2(pivotX, pivotY);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);

        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right, so these two fix the whole
        // rectangle.
        Assert.Equal(new Vector3(minX, minY, 0), corners[0]);
        Assert.Equal(new Vector3(maxX, maxY, 0), corners[2]);
        Assert.Equal(new Vector2(maxX - minX, maxY - minY), rt.Size);
    }

    [Fact]
    public void Offsets_stretch_and_follow_the_parent_and_clones_keep_them()
    {
        using var test = new TestEngine();
        var parent = SceneObject.Create<RectTransform>("Parent");
        var prt = (RectTransform)parent.Transform;
        prt.SizeDelta = new Vector2(400, 200);
        var child = SceneObject.Create<RectTransform>("Child", parent.Transform);
        var rt = (RectTransform)child.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        // The offsets are the distances of the corners from their anchors: 400 - 10 - 30 = 360 and
        // 200 - 20 - 40 = 140.
        Assert.Equal(new Vector2(360, 140), rt.Size);

        prt.SizeDelta = new Vector2(500, 300);
        // The offsets stay put when the parent grows, so the child gains the same 100 units each
        // way.
        Assert.Equal(new Vector2(460, 240), rt.Size);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);

        var copy = SceneObject.Instantiate(parent);
        var copied = (RectTransform)copy.Transform.GetChild(0);
        // The copied child stretches over the copied parent, so its size is right only if the
        // parent's 500 × 300 was copied too.
        Assert.Equal(new Vector2(460, 240), copied.Size);
        Assert.Equal(rt.OffsetMax, copied.OffsetMax);
    }

    [Theory]
    [InlineData(432, 912, 0f, 0.4f)]
    [InlineData(432, 912, 1f, 0.4f)]
    [InlineData(1080, 1140, 0f, 1f)]
    [InlineData(1080, 1140, 1f, 0.5f)]
    public void The_scaler_scales_from_the_reference_resolution(int width, int height, float match, float scale)
    {
        using var test = new TestEngine();
        Screen.Set(width, height, 160);
        var canvas = SceneObject.Create<RectTransform>("Canvas");
        var c = canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = match);
        var button = UiFixture.Rect("Button", canvas, Vector2.Zero, new Vector2(540, 200));
        // Layout is run by hand at the tested size, since no interface is installed on this
        // engine.
        UiSystem.UpdateLayout(width, height);

        // Match 0 compares widths and match 1 heights: 1080 × 1140 gives 1080 / 1080 = 1 or 1140 /
        // 2280 = 0.5. At 432 × 912 both give 0.4.
        Assert.Equal(scale, c.ScaleFactor, 3);
        // The canvas is measured in its own units, so a smaller scale makes it wider: 1080 / 0.5 =
        // 2160.
        Assert.Equal(width / scale, ((RectTransform)canvas.Transform).Size.X, 1);
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)button.Transform).GetWorldCorners(corners);
        // World corners of an overlay are in pixels: 540 units at 0.4 cover 216.
        Assert.Equal(540 * scale, corners[2].X - corners[0].X, 2);
        Assert.Equal(width / 2f, (corners[0].X + corners[2].X) / 2, 2);
    }

    [Theory]
    [InlineData(432, 912, 0f, 0.4f)]
    [InlineData(912, 432, 0f, 0.4f)] // turned: the same size as upright, not 0.84
    [InlineData(912, 432, 1f, 0.4f)] // turned and matching the height: not 0.19
    [InlineData(1080, 1080, 1f, 0.4737f)] // square counts as upright
    public void A_scaler_that_turns_with_the_screen_keeps_the_upright_size(int width, int height, float match, float scale)
    {
        using var test = new TestEngine();
        var scaler = new SceneObject("Canvas").AddComponent<CanvasScaler>(s =>
        {
            s.MatchWidthOrHeight = match;
            s.TurnsWithScreen = true;
        });

        // ScaleFor works from the size passed in, so no layout is run. A 912 × 432 screen is
        // measured as 432 × 912, which gives 0.4 by width or height; the square one gives 1080 /
        // 2280 by height.
        Assert.Equal(scale, scaler.ScaleFor(width, height), 3);
    }
}
