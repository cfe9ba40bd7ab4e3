using System.Numerics;
using SkiaSharp;
using Tolvena.App.Look;
using Tolvena.Desktop.Window;
using Tolvena.Engine;
using Tolvena.Engine.Rendering;
using Tolvena.Platform;

namespace Tolvena.Desktop.SystemUi;

/// <summary>
/// What the phone's system draws over the app: toasts, notification banners, its dialogs and the location page.
/// It sees the fingers first: a banner takes the fingers that land on it, and a dialog or page takes them all.
/// Answers reach the app on the main thread, at the start of the next frame.
/// </summary>
public sealed class SystemLayer : ISystemUi, IHostLayer
{
    readonly Toasts toasts = new();
    readonly Banners banners = new();
    readonly List<ISystemModal> modals = [];
    readonly Queue<Action> answers = new();
    readonly Dictionary<int, Vector2> modalFingers = [];
    readonly HashSet<int> bannerFingers = [];
    readonly Dictionary<int, SystemTarget?> pressed = [];
    IReadOnlyList<SystemTarget> targets = [];
    SystemLook? look;
    float screenHeight = 1;

    public SystemLayer(Runtime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.AddSystem(FrameStage.Input, "Phone system answers", DeliverAnswers);
    }

    /// <summary>The toast on screen, or null.</summary>
    public string? Toast => toasts.Shown;

    /// <summary>The title of the banner on screen, or null.</summary>
    public string? Banner => banners.Shown;

    /// <summary>The dialog or page that covers the app, or null.</summary>
    public ISystemModal? Modal => modals.Count > 0 ? modals[0] : null;

    /// <summary>Whether the app can be reached by a tap: not while a dialog or page covers it.</summary>
    public bool CoversApp => modals.Count > 0;

    static double Now => Time.Realtime;

    public void ShowToast(string message, bool isLong) => toasts.Show(message, isLong);

    public void ShowToast(string message, bool isLong, float clearance) => toasts.Show(message, isLong, clearance);

    public void CancelToasts() => toasts.Clear();

    public void ShowBanner(string title, string text, Action? onTap = null) => banners.Show(title, text, onTap);

    public void ShowDialog(string title, string message, string positive, string negative, Action<bool> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        SystemDialog? dialog = null;
        dialog = new SystemDialog(null, title, message, positive, negative, cancellable: false, answer => Answered(dialog!, () => answered(answer == true)));
        Open(dialog);
    }

    /// <summary>The system's permission question; the answer is null when the user backed out of it.</summary>
    public void Ask(string icon, string question, Action<bool?> answered)
    {
        SystemDialog? dialog = null;
        dialog = new SystemDialog(icon, question, null, "Allow", "Don't allow", cancellable: true, answer => Answered(dialog!, () => answered(answer)));
        Open(dialog);
    }

    /// <summary>The location page; <paramref name="turn"/> runs on the main thread when the switch is turned.</summary>
    public void ShowLocationPage(Func<bool> isOn, Action<bool> turn)
    {
        LocationPage? page = null;
        page = new LocationPage(isOn, on => answers.Enqueue(() => turn(on)), () => modals.Remove(page!));
        Open(page);
    }

    void Open(ISystemModal modal) => modals.Add(modal);

    /// <summary>A dialog was answered: it closes now, and the app hears of it in the next frame.</summary>
    void Answered(ISystemModal dialog, Action deliver)
    {
        modals.Remove(dialog);
        answers.Enqueue(deliver);
    }

    void DeliverAnswers()
    {
        while (answers.TryDequeue(out var answer))
        {
            try { answer(); }
            catch (Exception e) { Log.Exception(e, "An answer of the phone's system failed"); }
        }
        toasts.Tick(Now);
        banners.Tick(Now);
    }

    /// <summary>Where a control of the system's with this label is drawn, in pixels from the bottom left.</summary>
    public Rect? Find(string label)
    {
        if (banners.Shown == label && !banners.Place.IsEmpty)
            return ToScreen(banners.Place);
        if (toasts.Shown == label && !toasts.Place.IsEmpty)
            return ToScreen(toasts.Place);
        // Only the top surface can be reached.
        foreach (var target in targets)
        {
            if (target.Label == label)
                return ToScreen(target.Rect);
        }
        return null;
    }

    Rect ToScreen(SKRect r) => new(r.Left, screenHeight - r.Bottom, r.Width, r.Height);

    Vector2 TopLeft(Vector2 screen) => new(screen.X, screenHeight - screen.Y);

    SystemTarget? TargetAt(Vector2 topLeft)
    {
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].Rect.Contains(topLeft.X, topLeft.Y))
                return targets[i];
        }
        return null;
    }

    public bool Handle(InputEvent e)
    {
        switch (e)
        {
            case PointerEvent p:
                return Pointer(p);
            case KeyEvent { Key: Key.Escape } key when Modal is { } modal:
                if (key.Down)
                    modal.Back();
                return true;
            case HoverEvent or ScrollEvent when CoversApp:
                return true;
            default:
                return false;
        }
    }

    bool Pointer(PointerEvent p)
    {
        var at = TopLeft(p.Position);
        var id = p.FingerId;
        if (p.Phase == TouchPhase.Began)
        {
            if (banners.Holds(at))
            {
                bannerFingers.Add(id);
                banners.Press(at);
                return true;
            }
            if (!CoversApp)
                return false;
            modalFingers[id] = at;
            pressed[id] = TargetAt(at);
            return true;
        }

        if (bannerFingers.Contains(id))
        {
            if (p.Phase == TouchPhase.Moved)
            {
                banners.Move(at);
            }
            else
            {
                bannerFingers.Remove(id);
                if (banners.Release(at, Now, look?.Unit ?? 1) is { } tapped)
                    answers.Enqueue(tapped);
            }
            return true;
        }

        if (!modalFingers.ContainsKey(id))
            return false;
        if (p.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            modalFingers.Remove(id);
            pressed.Remove(id, out var down);
            // A tap counts where the finger both landed and lifted.
            if (p.Phase == TouchPhase.Ended && down is not null && TargetAt(at) is { } up && up.Label == down.Label)
                up.Tapped();
        }
        return true;
    }

    public void Draw(GraphicsDevice device, float scale)
    {
        screenHeight = device.Height;
        if (toasts.IsEmpty && banners.IsEmpty && modals.Count == 0)
        {
            targets = [];
            return;
        }
        if (look is null || Math.Abs(look.Unit - scale) > 1e-3f)
        {
            look?.Dispose();
            look = new SystemLook(scale);
        }
        using (var surface = device.CreateScreenSurface())
        {
            var frame = new SystemFrame(surface.Canvas, look, device.Width, device.Height, Now);
            Modal?.Draw(frame);
            toasts.Draw(frame);
            banners.Draw(frame);
            targets = frame.Targets;
            surface.Canvas.Flush();
        }
        device.Skia.Flush();
        device.ResetSkiaState();
    }

    /// <summary>The icon of each permission's question.</summary>
    public static string IconOf(AppPermission permission) => permission switch
    {
        AppPermission.Camera => Icons.Camera,
        AppPermission.Microphone => Icons.Microphone,
        AppPermission.FineLocation => Icons.Location,
        _ => Icons.Bell,
    };

    public void Dispose() => look?.Dispose();
}
