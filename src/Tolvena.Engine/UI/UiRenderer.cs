/*
 * Draws one top-level canvas and records which graphics can be seen and where. DrawCanvas works
 * out the device matrix and clip, then Visit recurses through the rectangles, passing down alpha
 * and a clip that masks shrink. Each visible graphic gets the stamp and its screen rectangle and
 * joins UiSystem.State.Visible, which UiQuery reads. With a null SKCanvas the same walk records
 * visibility without drawing.
 */
using System.Numerics;
using SkiaSharp;

namespace Tolvena.Engine.UI;

/// <summary>
/// Walks a canvas in hierarchy order and draws what can be seen. Geometry is kept in the engine's space
/// (+Y up) until the last step, one matrix per rectangle from its top-left space to Skia's device pixels.
/// Rectangles outside the screen or a mask are skipped, as are faded-out subtrees.
/// </summary>
static class UiRenderer
{
    public static void DrawCanvas(SKCanvas? sk, Canvas canvas, int width, int height, long stamp, GRContext? gpu)
    {
        // A canvas under another one is drawn as part of it.
        if (canvas.RectTransform is not { IsTop: true } root || !canvas.IsActiveAndEnabled)
            return;
        if (!UiGeometry.CanvasToDevice(canvas, height, out var toDevice, out var clip))
            return;
        // An overlay's clip has no real right or bottom edge until it is limited to the target
        // here.
        clip.Intersect(new SKRect(0, 0, width, height));
        var baseMatrix = sk?.TotalMatrix ?? SKMatrix.Identity;
        var perspective = canvas.RenderMode == RenderMode.WorldSpace;
        if (perspective)
        {
            // World panels go through the camera's whole 4 × 4 projection.
            toDevice *= UiGeometry.FromSkia(baseMatrix);
        }
        if (sk is not null)
        {
            sk.Save();
            sk.ClipRect(clip);
        }
        Visit(sk, root, toDevice, 1, clip, height, stamp, gpu, baseMatrix, perspective);
        if (sk is not null)
        {
            sk.Restore();
            sk.SetMatrix(baseMatrix);
        }
    }

    static void SetMatrix(SKCanvas sk, Matrix4x4 local, SKMatrix baseMatrix, bool perspective)
    {
        // With perspective the base matrix is already part of toDevice, so applying it again would
        // double it.
        if (perspective)
            sk.SetMatrix(UiGeometry.ToSkia44(local));
        else
            sk.SetMatrix(baseMatrix.PreConcat(UiGeometry.ToSkia(local)));
    }

    static void Visit(SKCanvas? sk, RectTransform rt, Matrix4x4 toDevice, float alpha, SKRect clip, int height, long stamp, GRContext? gpu, SKMatrix baseMatrix, bool perspective)
    {
        var o = rt.SceneObject;
        if (!o.ActiveInHierarchy)
            return;
        if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            // Groups multiply: 0.5 inside 0.5 gives 0.25, or 0.5 if the inner one ignores its
            // parents.
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            if (alpha <= 0.001f)
                return;
        }
        var rect = rt.Rect;
        // Row vectors apply from left to right: top-left space, local space, world, device.
        var local = UiGeometry.TopLeft(rect) * rt.LocalToWorld * toDevice;
        var onScreen = UiGeometry.DeviceBounds(local, rect.Size, out var bounds);
        var mask = o.GetComponent<Mask>() is { IsActiveAndEnabled: true } m ? m : null;
        var graphic = o.GetComponent<Graphic>() is { IsActiveAndEnabled: true } g ? g : null;
        var size = new SKSize(rect.Width, rect.Height);

        if (graphic is not null && (mask is null || mask.ShowMaskGraphic) && onScreen && bounds.IntersectsWith(clip))
        {
            var seen = SKRect.Intersect(bounds, clip);
            graphic.visibleStamp = stamp;
            // Only the unclipped part is kept, turned to count from the bottom. At height 600,
            // device rows 100 to 150 become Y 450 with height 50.
            graphic.screenRect = new Rect(seen.Left, height - seen.Bottom, seen.Width, seen.Height);
            // Added in drawing order, so the last entry is the top-most.
            UiSystem.State.Visible.Add(graphic);
            if (sk is not null)
            {
                SetMatrix(sk, local, baseMatrix, perspective);
                try { graphic.DrawOn(sk, size, alpha, gpu); }
                catch (Exception e) { Log.Exception(e, $"{o.Name} could not be drawn"); }
            }
        }
        if (rt.ChildCount == 0)
            return;
        if (mask is not null)
        {
            // Nothing can show through a mask out of view, so its children are skipped. Without a
            // mask they are still visited, as they may lie outside their parent.
            if (!onScreen || !clip.IntersectsWith(bounds))
                return;
            // This box only serves to skip hidden rectangles; the Skia clip below follows the
            // mask's true shape.
            clip = SKRect.Intersect(clip, bounds);
            if (sk is not null)
            {
                sk.Save();
                SetMatrix(sk, local, baseMatrix, perspective);
                // Limited to half the shorter side: a radius of 30 on 100 by 40 becomes 20.
                var radius = o.GetComponent<Image>() is { CornerRadius: > 0 } image ? Math.Min(image.CornerRadius, Math.Min(size.Width, size.Height) / 2) : 0;
                if (radius > 0)
                    sk.ClipRoundRect(new SKRoundRect(new SKRect(0, 0, size.Width, size.Height), radius), antialias: true);
                else
                    sk.ClipRect(new SKRect(0, 0, size.Width, size.Height), antialias: true);
            }
        }
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child)
                Visit(sk, child, toDevice, alpha, clip, height, stamp, gpu, baseMatrix, perspective);
        }
        // Matches the Save made for this mask, so siblings drawn later are not clipped by it.
        if (mask is not null)
            sk?.Restore();
    }
}
