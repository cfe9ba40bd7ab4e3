/*
 * Shows a two-button dialog and reports its outcome through one callback, at most once. Draw
 * measures the wrapped text, centres a card of that height, paints it from top to bottom and
 * registers both buttons with the frame. A tapped button and the back key both end in Answer,
 * which guards the callback with the done flag. Nothing here takes the dialog off the screen, so
 * the owner does that. Whether an icon was given decides the layout.
 */
using SkiaSharp;

namespace Tolvena.Desktop.SystemUi;

/// <summary>
/// The system's dialog over a dimmed app. A permission question stands centred under its icon with full-width
/// buttons; an alert has its title and message to the left and its two buttons at the bottom right.
/// </summary>
public sealed class SystemDialog : ISystemModal
{
    readonly string? icon;
    readonly string title;
    readonly string? message;
    readonly string positive, negative;
    readonly bool cancellable;
    readonly Action<bool?> answered;
    /// <summary>
    /// NaN marks a dialog not yet drawn; the first Draw replaces it with the frame's time.
    /// </summary>
    double shownAt = double.NaN;
    bool done;

    /// <param name="answered">True or false for the buttons; null when the back key dismissed a cancellable dialog.</param>
    public SystemDialog(string? icon, string title, string? message, string positive, string negative, bool cancellable, Action<bool?> answered)
    {
        this.icon = icon;
        this.title = title;
        this.message = message;
        this.positive = positive;
        this.negative = negative;
        this.cancellable = cancellable;
        this.answered = answered;
    }

    public string Title => title;

    /// <summary>
    /// The icon alone decides this, so giving an alert an icon also centres its text and stacks its
    /// buttons.
    /// </summary>
    public bool IsQuestion => icon is not null;

    /// <summary>Runs the answer once; false when it was answered already.</summary>
    public bool Answer(bool? answer)
    {
        if (done)
            return false;
        // Set before the callback runs, so a callback that leads back into Answer gets false and
        // is not run a second time.
        done = true;
        answered(answer);
        return true;
    }

    /// <summary>
    /// False when the dialog is not cancellable, in which case the callback is not run and the
    /// dialog can still be answered, or when it was answered before.
    /// </summary>
    public bool Back() => cancellable && Answer(null);

    public void Draw(SystemFrame f)
    {
        var u = f.Unit;
        // A dialog that waited behind another fades in when its turn comes.
        if (double.IsNaN(shownAt))
            shownAt = f.Now;
        var appear = f.Ease(shownAt, 0.18);
        using (var scrim = SystemLook.Fill(SKColors.Black, 0.45f * appear))
            f.Canvas.DrawRect(0, 0, f.Width, f.Height, scrim);

        var pad = 24 * u;
        // Leaves 24 units at either side up to a cap of 328: a screen 360 units wide gives a card
        // of 312 and, less the padding, 264 for text.
        var width = Math.Min(f.Width - 48 * u, 328 * u);
        var inner = width - 2 * pad;
        var left = (f.Width - width) / 2;
        var titleLines = f.Look.Title.Wrap(title, inner);
        var messageLines = message is null ? [] : f.Look.Body.Wrap(message, inner);
        var buttonHeight = 44 * u;
        var gap = 8 * u;

        // The height is needed before anything is painted, because the card is centred by it.
        // These sums mirror the steps of y further down, so a changed gap must change in both
        // places. A question with a one-line title and no message takes 24 + 24 + 40 + 96 + 24 =
        // 208 units plus the title's height.
        var height = pad + f.Look.Title.Height(titleLines.Count) + pad;
        if (icon is not null)
            height += 24 * u + 16 * u;
        if (messageLines.Count > 0)
            height += 12 * u + f.Look.Body.Height(messageLines.Count);
        height += IsQuestion ? 2 * buttonHeight + gap : buttonHeight;
        height += IsQuestion ? pad : 12 * u;

        // The card starts 12 units below its resting place and rises to it as it fades in.
        var rise = (1 - appear) * 12 * u;
        var top = (f.Height - height) / 2 + rise;
        var box = new SKRect(left, top, left + width, top + height);
        using (var card = SystemLook.Fill(SystemLook.Surface, appear))
            f.Canvas.DrawRoundRect(box, 28 * u, 28 * u, card);

        using var ink = SystemLook.Fill(SystemLook.Ink, appear);
        using var soft = SystemLook.Fill(SystemLook.InkSoft, appear);
        var y = top + pad;
        var align = IsQuestion ? SKTextAlign.Center : SKTextAlign.Left;
        // The x that goes with the alignment: the middle of the screen for centred text, the
        // card's inner edge for text set to the left.
        var x = IsQuestion ? f.Width / 2 : left + pad;
        if (icon is not null)
        {
            SystemLook.Icon(f.Canvas, icon, f.Width / 2 - 12 * u, y, 24 * u, SystemLook.Accent, appear);
            y += 24 * u + 16 * u;
        }
        y += f.Look.Title.DrawLines(f.Canvas, titleLines, x, y, ink, align);
        if (messageLines.Count > 0)
            y += 12 * u + f.Look.Body.DrawLines(f.Canvas, messageLines, x, y + 12 * u, soft, align);
        y += pad;

        if (IsQuestion)
        {
            // Stacked, full-width answers, the granting one first.
            Button(f, new SKRect(left + pad, y, left + width - pad, y + buttonHeight), positive, true, appear);
            y += buttonHeight + gap;
            Button(f, new SKRect(left + pad, y, left + width - pad, y + buttonHeight), negative, false, appear);
        }
        else
        {
            // Laid out from the right edge inwards, since each width follows its label: the
            // positive button ends 12 units from the card's edge and the negative one stands 8
            // units to its left.
            var right = left + width - 12 * u;
            var positiveWidth = f.Look.Strong.Measure(positive) + 24 * u;
            var negativeWidth = f.Look.Strong.Measure(negative) + 24 * u;
            // Moves the row up into the padding added above, leaving 12 units between the text and
            // the buttons' tap areas.
            var at = y - 12 * u;
            Button(f, new SKRect(right - positiveWidth, at, right, at + buttonHeight), positive, true, appear, quiet: true);
            Button(f, new SKRect(right - positiveWidth - 8 * u - negativeWidth, at, right - positiveWidth - 8 * u, at + buttonHeight), negative, false, appear, quiet: true);
        }
    }

    /// <summary>
    /// A quiet button has no background, but its whole rectangle still takes taps. Buttons are
    /// registered again with each Draw, and a second tap does nothing because Answer refuses it.
    /// </summary>
    void Button(SystemFrame f, SKRect rect, string label, bool answer, float opacity, bool quiet = false)
    {
        if (!quiet)
        {
            using var fill = SystemLook.Fill(SystemLook.AccentTint, opacity);
            f.Canvas.DrawRoundRect(rect, rect.Height / 2, rect.Height / 2, fill);
        }
        using var ink = SystemLook.Fill(SystemLook.Accent, opacity);
        // The text is set lower than the middle by 0.36 of its size so that it looks centred: a
        // size of 15 gives 5.4.
        f.Look.Strong.Draw(f.Canvas, label, rect.MidX, rect.MidY + f.Look.Strong.Size * 0.36f, ink, SKTextAlign.Center);
        f.Target(rect, label, () => Answer(answer));
    }
}
