/*
 * Paints a full-screen page on each call of Draw and, in the same pass, hands the frame the tap
 * areas for the way back and for the switch. The page keeps no copy of the service's state: it
 * asks isOn while drawing and again on a tap, and passes the wanted state to turn. What it stores
 * itself is two animation start times. The arrow and Back both leave through close, so taking the
 * page off the screen is up to the owner.
 */
using SkiaSharp;
using Tolvena.App.Look;

namespace Tolvena.Desktop.SystemUi;

/// <summary>The system's location page over the app: one switch that turns the phone's location service on or off.</summary>
public sealed class LocationPage : ISystemModal
{
    public const string SwitchLabel = "Use location";
    public const string UpLabel = "Navigate up";

    readonly Func<bool> isOn;
    readonly Action<bool> turn;
    readonly Action close;
    /// <summary>
    /// NaN until the first Draw, which sets it from the frame's clock, so the fade starts when the
    /// page is first seen and not when it is constructed.
    /// </summary>
    double shownAt = double.NaN;
    /// <summary>
    /// Infinitely long ago, so the thumb rests at its end when the page opens instead of sliding
    /// there.
    /// </summary>
    double switchedAt = double.NegativeInfinity;

    public LocationPage(Func<bool> isOn, Action<bool> turn, Action close)
    {
        this.isOn = isOn;
        this.turn = turn;
        this.close = close;
    }

    public bool Back()
    {
        close();
        return true;
    }

    public void Draw(SystemFrame f)
    {
        var u = f.Unit;
        if (double.IsNaN(shownAt))
            shownAt = f.Now;
        var appear = f.Ease(shownAt, 0.2);
        var offset = (1 - appear) * 24 * u;
        var c = f.Canvas;
        c.Save();
        c.Translate(offset, 0);
        using (var page = SystemLook.Fill(SystemLook.Surface, appear))
            c.DrawRect(0, 0, f.Width, f.Height, page);

        using var ink = SystemLook.Fill(SystemLook.Ink, appear);
        using var soft = SystemLook.Fill(SystemLook.InkSoft, appear);
        var pad = 16 * u;
        // The bar: the way back and the page's name.
        SystemLook.Icon(c, Icons.Back, pad, 16 * u, 24 * u, SystemLook.Ink, appear);
        f.Target(new SKRect(0, 4 * u, 56 * u, 52 * u), UpLabel, close);
        f.Look.Heading.Draw(c, "Location", pad, 100 * u, ink);

        // The switch, on a tinted card, and what it does.
        var on = isOn();
        var row = new SKRect(pad, 128 * u, f.Width - pad, 128 * u + 72 * u);
        using (var card = SystemLook.Fill(on ? SystemLook.AccentTint : new SKColor(244, 245, 248), appear))
            c.DrawRoundRect(row, 24 * u, 24 * u, card);
        f.Look.Strong.Draw(c, SwitchLabel, row.Left + 20 * u, row.MidY + 5 * u, ink);
        var t = f.Ease(switchedAt, 0.15);
        // After a tap t climbs from 0 to 1, so turning on runs 0 to 1 and turning off 1 to 0. The
        // thumb's centre stays 16 units from either end of the 52-unit track, which leaves 20 to
        // travel: position 0.5 puts it at 26, the middle.
        var position = on ? t : 1 - t;
        var track = new SKRect(row.Right - 20 * u - 52 * u, row.MidY - 16 * u, row.Right - 20 * u, row.MidY + 16 * u);
        using (var fill = SystemLook.Fill(on ? SystemLook.Accent : new SKColor(150, 156, 168), appear))
            c.DrawRoundRect(track, 16 * u, 16 * u, fill);
        using (var thumb = SystemLook.Fill(SKColors.White, appear))
            c.DrawCircle(track.Left + 16 * u + position * 20 * u, track.MidY, 12 * u, thumb);
        // The state is asked again at the tap, because it may have changed since this frame was
        // drawn.
        f.Target(row, SwitchLabel, () =>
        {
            switchedAt = f.Now;
            turn(!isOn());
        });

        var about = f.Look.Body.Wrap("Apps that you allow to use your location find where this phone is from satellites, Wi-Fi and mobile networks.", f.Width - 2 * pad - 8 * u);
        f.Look.Body.DrawLines(c, about, pad + 4 * u, row.Bottom + 20 * u, soft);
        c.Restore();
    }
}
