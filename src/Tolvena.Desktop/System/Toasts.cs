using SkiaSharp;

namespace Tolvena.Desktop.SystemUi;

/// <summary>Toasts, one after another: a dark pill near the bottom that fades in, stays, and fades out.</summary>
public sealed class Toasts
{
    public const double ShortSeconds = 2;
    public const double LongSeconds = 3.5;
    const double Fade = 0.18;
    const int MaxWaiting = 5;

    sealed record Toast(string Text, double Seconds, float Clearance);

    readonly Queue<Toast> waiting = new();
    Toast? current;
    double shownAt;

    /// <summary>The text of the toast on screen, or null.</summary>
    public string? Shown => current?.Text;

    public bool IsEmpty => current is null && waiting.Count == 0;

    /// <summary>Where the shown toast was last drawn, in pixels from the top left; empty when none is.</summary>
    public SKRect Place { get; private set; }

    /// <summary>Queues a toast; <paramref name="clearance"/> is how far above the bottom edge, in pixels, it must keep.</summary>
    public void Show(string text, bool isLong, float clearance = 0)
    {
        // The system drops toasts that pile up faster than they can be read.
        if (waiting.Count < MaxWaiting)
            waiting.Enqueue(new Toast(text, isLong ? LongSeconds : ShortSeconds, clearance));
    }

    /// <summary>Takes the shown toast away at once, with those waiting.</summary>
    public void Clear()
    {
        current = null;
        Place = SKRect.Empty;
        waiting.Clear();
    }

    /// <summary>Moves on to the next toast when the shown one's time is up.</summary>
    public void Tick(double now)
    {
        if (current is not null && now - shownAt >= current.Seconds)
        {
            current = null;
            Place = SKRect.Empty;
        }
        if (current is null && waiting.TryDequeue(out var next))
        {
            current = next;
            shownAt = now;
        }
    }

    public void Draw(SystemFrame f)
    {
        if (current is null)
            return;
        var age = f.Now - shownAt;
        var opacity = (float)Math.Clamp(Math.Min(age, current.Seconds - age) / Fade, 0, 1);
        var u = f.Unit;
        var text = f.Look.Body;
        var padX = 16 * u;
        var padY = 10 * u;
        var lines = text.Wrap(current.Text, Math.Min(f.Width - 48 * u, 360 * u) - 2 * padX);
        var width = lines.Max(text.Measure) + 2 * padX;
        var height = text.Height(lines.Count) + 2 * padY;
        var rise = (1 - f.Ease(shownAt, Fade)) * 8 * u;
        // Its own place near the bottom, or higher where the app keeps that clear, rising into it from no lower.
        var bottom = f.Height - Math.Max(72 * u, current.Clearance + 8 * u) + rise;
        var box = new SKRect((f.Width - width) / 2, bottom - height, (f.Width + width) / 2, bottom);
        Place = box;
        var radius = Math.Min(height / 2, 22 * u);
        using (var fill = SystemLook.Fill(SystemLook.ToastFill, opacity))
            f.Canvas.DrawRoundRect(box, radius, radius, fill);
        using var ink = SystemLook.Fill(SKColors.White, opacity);
        text.DrawLines(f.Canvas, lines, f.Width / 2, box.Top + padY, ink, SKTextAlign.Center);
    }
}
