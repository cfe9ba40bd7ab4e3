using SkiaSharp;

namespace Tolvena.Desktop.SystemUi;

/// <summary>Toasts, one after another: a dark pill near the bottom that fades in, stays, and fades out.</summary>
public sealed class Toasts
{
    public const double ShortSeconds = 2;
    public const double LongSeconds = 3.5;
    const double Fade = 0.18;
    const int MaxWaiting = 5;

    sealed record Toast(string Text, double Seconds);

    readonly Queue<Toast> waiting = new();
    Toast? current;
    double shownAt;

    /// <summary>The text of the toast on screen, or null.</summary>
    public string? Shown => current?.Text;

    public bool IsEmpty => current is null && waiting.Count == 0;

    public void Show(string text, bool isLong)
    {
        // The system drops toasts that pile up faster than they can be read.
        if (waiting.Count < MaxWaiting)
            waiting.Enqueue(new Toast(text, isLong ? LongSeconds : ShortSeconds));
    }

    /// <summary>Takes the shown toast away at once, with those waiting.</summary>
    public void Clear()
    {
        current = null;
        waiting.Clear();
    }

    /// <summary>Moves on to the next toast when the shown one's time is up.</summary>
    public void Tick(double now)
    {
        if (current is not null && now - shownAt >= current.Seconds)
            current = null;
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
        var bottom = f.Height - 72 * u + rise;
        var box = new SKRect((f.Width - width) / 2, bottom - height, (f.Width + width) / 2, bottom);
        var radius = Math.Min(height / 2, 22 * u);
        using (var fill = SystemLook.Fill(SystemLook.ToastFill, opacity))
            f.Canvas.DrawRoundRect(box, radius, radius, fill);
        using var ink = SystemLook.Fill(SKColors.White, opacity);
        text.DrawLines(f.Canvas, lines, f.Width / 2, box.Top + padY, ink, SKTextAlign.Center);
    }
}
