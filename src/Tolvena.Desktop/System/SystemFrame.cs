using SkiaSharp;

namespace Tolvena.Desktop.SystemUi;

/// <summary>A place on the system's surfaces that answers a tap, in pixels from the top left.</summary>
public sealed record SystemTarget(SKRect Rect, string Label, Action Tapped);

/// <summary>What a system surface draws with in one frame, and where it leaves its tap targets.</summary>
public sealed class SystemFrame(SKCanvas canvas, SystemLook look, float width, float height, double now)
{
    public SKCanvas Canvas { get; } = canvas;

    public SystemLook Look { get; } = look;

    /// <summary>Screen size in pixels.</summary>
    public float Width { get; } = width;

    public float Height { get; } = height;

    /// <summary>Real seconds since start-up.</summary>
    public double Now { get; } = now;

    public float Unit => Look.Unit;

    public List<SystemTarget> Targets { get; } = [];

    public void Target(SKRect rect, string label, Action tapped) => Targets.Add(new SystemTarget(rect, label, tapped));

    /// <summary>Eases from 0 to 1 over <paramref name="seconds"/> after <paramref name="since"/>.</summary>
    public float Ease(double since, double seconds)
    {
        var t = (float)Math.Clamp((Now - since) / seconds, 0, 1);
        return 1 - (1 - t) * (1 - t) * (1 - t);
    }
}

/// <summary>A system surface that covers the app until the user answers it.</summary>
public interface ISystemModal
{
    void Draw(SystemFrame frame);

    /// <summary>The back key: true when it closed the surface.</summary>
    bool Back();
}
