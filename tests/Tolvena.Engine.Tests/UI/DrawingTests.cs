/*
 * Renders small interfaces off screen and checks single pixels, counts of coloured pixels, or what
 * UiQuery finds. The usual path is to build rects on a canvas, call Draw for a picture and read it
 * with Pixel, whose y grows upwards like the layout's. Expected positions are worked out in pixels
 * from the screen centre at 0.4 pixels per canvas unit. The world-space test swaps that scale for
 * the perspective of FixedCamera, and the last test measures memory instead of pixels.
 */
using SkiaSharp;
using Tolvena.Engine.Rendering;
using Tolvena.Engine.UI;

namespace Tolvena.Engine.Tests.UI;

public class DrawingTests
{
    const float Cx = UiFixture.Width / 2f, Cy = UiFixture.Height / 2f;

    // 1000 × 500 canvas units are 400 × 200 pixels, centred.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -150, 0, 150, 0)]
    [InlineData(FillMethod.Horizontal, 1, 150, 0, -150, 0)]
    [InlineData(FillMethod.Vertical, 0, 0, -70, 0, 70)]
    [InlineData(FillMethod.Radial360, 0, 150, 0, -150, 0)]
    public void A_filled_image_at_half_draws_half(FillMethod method, int origin, float inX, float inY, float outX, float outY)
    {
        // Each case names one point that must be filled and one that must stay background, as
        // offsets in pixels. Horizontal with origin 0 fills from the left: 150 pixels left of
        // centre is red and 150 right is black, both inside the image's half width of 200. Origin
        // 1 turns the sides round, and vertical with origin 0 fills from the bottom.
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        UiFixture.Rect("Bar", canvas, Vector2.Zero, new Vector2(1000, 500)).AddComponent<Image>(i =>
        {
            i.Color = Color.Red;
            i.Type = ImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = 0.5f;
        });
        using var picture = ui.Draw();
        Assert.Equal(SKColors.Red, UiFixture.Pixel(picture, Cx + inX, Cy + inY));
        Assert.Equal(SKColors.Black, UiFixture.Pixel(picture, Cx + outX, Cy + outY));
    }

    [Fact]
    public void Text_icons_rounded_cards_and_outlines_put_ink_where_they_stand()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var card = UiFixture.Rect("Card", canvas, new Vector2(0, 500), new Vector2(800, 400));
        card.AddComponent<Image>(i =>
        {
            i.Color = Color.White;
            i.CornerRadius = 100;
        });
        card.AddComponent<Outline>(o =>
        {
            o.EffectColor = Color.Blue;
            o.EffectDistance = new Vector2(10, 10);
        });
        UiFixture.Rect("Icon", canvas, new Vector2(0, -300), new Vector2(240, 240)).AddComponent<PathGraphic>(p =>
        {
            p.PathData = "M2 12h20";
            p.Color = Color.Green;
        });
        UiFixture.Rect("Label", canvas, new Vector2(0, -700), new Vector2(800, 200)).AddComponent<Text>(t =>
        {
            t.Value = "Բարեւ 你好";
            t.FontSize = 120;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = Color.White;
        });
        using var picture = ui.Draw();
        // 500 units above the centre are 200 pixels. The card is 320 × 160 pixels, so its edges
        // lie 160 and 80 pixels from this middle.
        var cardY = Cy + 500 * 0.4f;
        Assert.Equal(SKColors.White, UiFixture.Pixel(picture, Cx, cardY));
        // Two pixels inside the top edge lies within the outline, whose 10 units make 4 pixels, so
        // the outline covers the card's inner rim.
        Assert.Equal(SKColors.Blue, UiFixture.Pixel(picture, Cx, cardY + 80 - 2));
        // The rounded corner leaves the rectangle's very corner empty.
        Assert.Equal(SKColors.Black, UiFixture.Pixel(picture, Cx - 160 + 2, cardY + 80 - 2));
        // SKColors.Lime is full green (0, 255, 0), which matches Color.Green here; SKColors.Green
        // is a darker shade.
        Assert.Equal(SKColors.Lime, UiFixture.Pixel(picture, Cx, Cy - 300 * 0.4f));
        // 30 pixels up is still inside the icon's 48-pixel half height, so black here shows that a
        // line was drawn and not a filled box.
        Assert.Equal(SKColors.Black, UiFixture.Pixel(picture, Cx, Cy - 300 * 0.4f + 30));

        // Glyph shapes depend on the fonts, so bright pixels are counted rather than compared. The
        // band is 80 pixels high, the label's 200 units, and lies clear of the card and the icon.
        var ink = 0;
        for (var x = 0; x < UiFixture.Width; x++)
        {
            for (var y = (int)(Cy - 700 * 0.4f - 40); y < Cy - 700 * 0.4f + 40; y++)
                ink += UiFixture.Pixel(picture, x, y).Red > 128 ? 1 : 0;
        }
        Assert.True(ink > 500, $"{ink} pixels of text");

        var label = UiQuery.FindText("Բարեւ 你好");
        Assert.NotNull(label);
        Assert.True(label.Value.Contains(new Vector2(Cx, Cy - 700 * 0.4f)));
        Assert.Null(UiQuery.FindText("Elsewhere"));
    }

    [Fact]
    public void Colour_emoji_keep_their_own_colours()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        UiFixture.Rect("Smile", canvas, Vector2.Zero, new Vector2(600, 600)).AddComponent<Text>(t =>
        {
            t.Value = "😀";
            t.FontSize = 400;
            t.Alignment = TextAnchor.MiddleCenter;
        });
        using var picture = ui.Draw();
        // Samples every second pixel of a 200 × 200 square, 10,000 in all, and asks for over 500
        // yellow ones. Low blue with high red and green rules out a glyph drawn in white, grey or
        // black.
        var yellow = 0;
        for (var x = (int)Cx - 100; x < Cx + 100; x += 2)
        {
            for (var y = (int)Cy - 100; y < Cy + 100; y += 2)
            {
                var p = UiFixture.Pixel(picture, x, y);
                yellow += p.Red > 180 && p.Green > 120 && p.Blue < 90 ? 1 : 0;
            }
        }
        Assert.True(yellow > 500, $"{yellow} yellow pixels");
    }

    [Fact]
    public void Off_screen_and_faded_out_graphics_are_not_drawn_or_found()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        // 5000 units put this text 2000 pixels to the right of the centre.
        UiFixture.Rect("Away", canvas, new Vector2(5000, 0), new Vector2(100, 100)).AddComponent<Text>(t => t.Value = "Away");
        var faded = UiFixture.Rect("Faded", canvas, Vector2.Zero, new Vector2(300, 100));
        faded.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        faded.AddComponent<Text>(t => t.Value = "Faded");
        // The visible counterpart: without it, the two null results could also come from a search
        // that finds nothing at all.
        UiFixture.Rect("Here", canvas, new Vector2(0, 400), new Vector2(300, 100)).AddComponent<Text>(t => t.Value = "Here");
        ui.Frame();
        Assert.Null(UiQuery.FindText("Away"));
        Assert.Null(UiQuery.FindText("Faded"));
        Assert.NotNull(UiQuery.FindText("Here"));
    }

    /// <summary>
    /// A camera at a fixed eye point, looking at the world origin with Y up. The eye must not be at
    /// the origin or straight above or below it, as the view direction would then be undefined.
    /// </summary>
    sealed class FixedCamera(Vector3 eye) : ICameraView
    {
        public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAtLeftHanded(eye, Vector3.Zero, Vector3.UnitY);

        public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(MathF.PI / 3, (float)UiFixture.Width / UiFixture.Height, 0.1f, 100);

        public Rect PixelRect => new(0, 0, UiFixture.Width, UiFixture.Height);

        /// <summary>
        /// -1 has all bits set, so no layer is masked out.
        /// </summary>
        public int CullingMask => -1;

        /// <summary>
        /// Turns a screen pixel into a world ray by undoing the camera's projection at two depths
        /// and joining the two points.
        /// </summary>
        public Ray ScreenPointToRay(Vector2 p)
        {
            // Maps pixels to the range -1 to 1, so the middle of the screen becomes (0, 0). Y is
            // not flipped, because screen y already grows upwards.
            var ndc = new Vector2(p.X / UiFixture.Width * 2 - 1, p.Y / UiFixture.Height * 2 - 1);
            // System.Numerics multiplies row vectors from the left, so view has to come before
            // projection.
            Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inverse);
            // Depth 0 is the near plane and depth 1 the far plane in this projection.
            var near = Vector4.Transform(new Vector4(ndc, 0, 1), inverse);
            var far = Vector4.Transform(new Vector4(ndc, 1, 1), inverse);
            // Dividing by W undoes the perspective; without it the points would not be world
            // positions.
            var a = new Vector3(near.X, near.Y, near.Z) / near.W;
            var b = new Vector3(far.X, far.Y, far.Z) / far.W;
            return new Ray(a, Vector3.Normalize(b - a));
        }
    }

    [Fact]
    public void A_world_space_panel_is_drawn_and_tapped_through_its_camera()
    {
        using var ui = new UiFixture();
        var panel = SceneObject.Create<RectTransform>("Panel");
        var rt = (RectTransform)panel.Transform;
        rt.SizeDelta = new Vector2(1000, 1000);
        // 1000 units at a scale of 0.001 make a panel one world unit wide, and the camera stands
        // two units from it.
        rt.LocalScale = new Vector3(0.001f);
        panel.AddComponent<Canvas>(c =>
        {
            c.RenderMode = RenderMode.WorldSpace;
            c.WorldCamera = new FixedCamera(new Vector3(0, 0, -2));
        });
        var clicks = 0;
        UiFixture.Rect("Right", panel, new Vector2(250, 0), new Vector2(500, 1000)).AddComponent<Image>(i => i.Color = Color.Red);
        UiFixture.Rect("Left", panel, new Vector2(-250, 0), new Vector2(500, 1000)).AddComponent<Image>(i => i.Color = Color.Green);
        // Only the right half gets a button, so tapping both halves later must give one click.
        panel.Transform.Find("Right")!.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        ui.Frame();

        using var picture = ui.Draw();
        // +X is to the right as seen from the camera behind the panel.
        Assert.Equal(SKColors.Red, UiFixture.Pixel(picture, Cx + 40, Cy));
        Assert.Equal(SKColors.Lime, UiFixture.Pixel(picture, Cx - 40, Cy));
        Assert.Equal(SKColors.Black, UiFixture.Pixel(picture, 5, 5));
        // Two units away through a 60° view, the 1-unit panel spans about 395 pixels.
        Assert.Equal(SKColors.Red, UiFixture.Pixel(picture, Cx + 185, Cy + 185));
        // Half of about 395 pixels is 197, so 185 is still on the panel and 210 is past its edge.
        Assert.Equal(SKColors.Black, UiFixture.Pixel(picture, Cx + 210, Cy));
        Assert.Equal(SKColors.Black, UiFixture.Pixel(picture, Cx, Cy + 210));

        Assert.Equal("Right", EventSystem.Current.RaycastAll(new Vector2(Cx + 40, Cy))[0].SceneObject.Name);
        ui.Tap(new Vector2(Cx + 40, Cy));
        ui.Tap(new Vector2(Cx - 40, Cy));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_steady_screen_allocates_nothing_per_frame()
    {
        using var ui = new UiFixture();
        var canvas = ui.Canvas();
        var list = UiFixture.Rect("List", canvas, Vector2.Zero, new Vector2(1000, 2000));
        // Twelve tiles of 150 with eleven gaps of 10 need 1910 units, which fits into the list's
        // 2000.
        list.AddComponent<VerticalLayoutGroup>(g => g.Spacing = 10);
        for (var i = 0; i < 12; i++)
        {
            var tile = UiFixture.Rect($"Tile{i}", list, Vector2.Zero, Vector2.Zero);
            tile.AddComponent<LayoutElement>(e => e.PreferredHeight = 150);
            tile.AddComponent<Image>(img => img.CornerRadius = 24);
            tile.AddComponent<Button>();
            UiFixture.Rect("Name", tile, Vector2.Zero, Vector2.Zero, rt => rt.Stretch(20)).AddComponent<Text>(t => t.Value = $"Tile {i} <b>Բարեւ</b> 你好");
        }
        // Leaves a pointer resting at the centre, over the list, so that pointer routing has
        // graphics to test in the measured frames.
        Input.Post(new HoverEvent(new Vector2(Cx, Cy)));
        using var bitmap = new SKBitmap(UiFixture.Width, UiFixture.Height);
        using var sk = new SKCanvas(bitmap);
        // Warm-up: one-time work such as compiling methods and first layout allocates, and has to
        // be over before counting starts.
        for (var i = 0; i < 20; i++)
        {
            ui.Frame();
            UiSystem.Render(sk, UiFixture.Width, UiFixture.Height);
        }
        // The interface's own work of a frame: pointer routing, the layout check and drawing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the three steps directly instead of ui.Frame, so allocations elsewhere in the
        // engine are not counted. The bitmap and canvas are reused for the same reason.
        for (var i = 0; i < 20; i++)
        {
            EventSystem.Current.Process();
            UiSystem.UpdateLayout(UiFixture.Width, UiFixture.Height);
            UiSystem.Render(sk, UiFixture.Width, UiFixture.Height);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
