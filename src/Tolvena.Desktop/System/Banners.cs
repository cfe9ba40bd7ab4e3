using System.Numerics;
using SkiaSharp;
using Tolvena.App.Look;

namespace Tolvena.Desktop.SystemUi;

/// <summary>
/// Notification banners at the top, one at a time: they slide in, open their notification when tapped, and go when
/// swiped away or when their time is up.
/// </summary>
public sealed class Banners
{
    public const double ShownSeconds = 5;
    const double Slide = 0.25;

    sealed record Banner(string Title, string Text, Action? OnTap);

    readonly Queue<Banner> waiting = new();
    Banner? current;
    double shownAt, leavingAt = double.NaN;
    Vector2 dragFrom;
    float dragUp;
    bool dragging;

    /// <summary>Where the shown banner was last drawn, in pixels from the top left.</summary>
    public SKRect Place { get; private set; } = SKRect.Empty;

    /// <summary>The title of the banner on screen, or null.</summary>
    public string? Shown => current?.Title;

    public bool IsEmpty => current is null && waiting.Count == 0;

    public void Show(string title, string text, Action? onTap) => waiting.Enqueue(new Banner(title, text, onTap));

    public void Tick(double now)
    {
        if (current is not null && double.IsNaN(leavingAt) && !dragging && now - shownAt >= ShownSeconds)
            leavingAt = now;
        if (current is not null && !double.IsNaN(leavingAt) && now - leavingAt >= Slide)
        {
            current = null;
            Place = SKRect.Empty;
        }
        if (current is null && waiting.TryDequeue(out var next))
        {
            current = next;
            shownAt = now;
            leavingAt = double.NaN;
            dragUp = 0;
        }
    }

    /// <summary>Whether a finger that comes down here is the banner's.</summary>
    public bool Holds(Vector2 topLeft) => current is not null && double.IsNaN(leavingAt) && Place.Contains(topLeft.X, topLeft.Y);

    public void Press(Vector2 at)
    {
        dragging = true;
        dragFrom = at;
        dragUp = 0;
    }

    public void Move(Vector2 at) => dragUp = Math.Max(0, dragFrom.Y - at.Y);

    /// <summary>The finger lifted: a tap opens the notification, a flick up or aside puts the banner away.</summary>
    public Action? Release(Vector2 at, double now, float unit)
    {
        dragging = false;
        var moved = at - dragFrom;
        Action? tapped = null;
        if (moved.Length() < 10 * unit)
        {
            tapped = current?.OnTap;
            leavingAt = now;
        }
        else if (dragFrom.Y - at.Y > 24 * unit || Math.Abs(moved.X) > 64 * unit)
        {
            leavingAt = now;
        }
        else
        {
            dragUp = 0;
        }
        return tapped;
    }

    public void Draw(SystemFrame f)
    {
        if (current is null)
            return;
        var u = f.Unit;
        var pad = 16 * u;
        var width = Math.Min(f.Width - 16 * u, 420 * u);
        var left = (f.Width - width) / 2;
        var textWidth = width - 2 * pad;
        var lines = f.Look.Body.Wrap(current.Text, textWidth);
        if (lines.Count > 2)
            lines = [lines[0], Shorten(f.Look.Body, lines[1] + " " + lines[2], textWidth)];
        var height = pad + 16 * u + 6 * u + f.Look.Strong.Height(1) + f.Look.Body.Height(lines.Count) + pad;

        var shown = double.IsNaN(leavingAt) ? f.Ease(shownAt, Slide) : 1 - f.Ease(leavingAt, Slide);
        var top = 8 * u - (1 - shown) * (height + 16 * u) - dragUp;
        var box = new SKRect(left, top, left + width, top + height);
        Place = box;

        using (var shadow = SystemLook.Fill(SKColors.Black, 0.22f))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6 * u);
            f.Canvas.DrawRoundRect(new SKRect(box.Left, box.Top + 3 * u, box.Right, box.Bottom + 3 * u), 20 * u, 20 * u, shadow);
        }
        using (var card = SystemLook.Fill(SystemLook.Surface))
            f.Canvas.DrawRoundRect(box, 20 * u, 20 * u, card);

        // The app's badge, its name and the time, then the notification itself.
        var x = left + pad;
        var y = top + pad;
        using (var badge = SystemLook.Fill(SystemLook.Accent))
            f.Canvas.DrawCircle(x + 8 * u, y + 8 * u, 9 * u, badge);
        SystemLook.Icon(f.Canvas, Icons.Bell, x + 2 * u, y + 2 * u, 12 * u, SKColors.White);
        using var soft = SystemLook.Fill(SystemLook.InkSoft);
        using var ink = SystemLook.Fill(SystemLook.Ink);
        f.Look.Small.Draw(f.Canvas, "Tolvena · now", x + 24 * u, y + 12.5f * u, soft);
        y += 16 * u + 6 * u;
        f.Look.Strong.DrawLines(f.Canvas, [Shorten(f.Look.Strong, current.Title, width - 2 * pad)], x, y, ink);
        y += f.Look.Strong.Height(1);
        f.Look.Body.DrawLines(f.Canvas, lines, x, y, soft);
    }

    static string Shorten(SystemText text, string line, float width)
    {
        if (text.Measure(line) <= width)
            return line;
        while (line.Length > 1 && text.Measure(line + "…") > width)
            line = line[..^1];
        return line.TrimEnd() + "…";
    }
}
