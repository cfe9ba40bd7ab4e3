using System.Numerics;
using SkiaSharp;

namespace Tolvena.Engine.UI;

/// <summary>A line icon drawn from SVG path data, scaled from its view box into the rectangle.</summary>
public sealed class PathGraphic : Graphic
{
    /// <summary>SVG path data, such as "M4 12h16".</summary>
    public string PathData = "";

    /// <summary>The size of the space the path data is written in.</summary>
    public Vector2 ViewBox = new(24, 24);

    public bool Stroke = true;

    public bool Fill;

    /// <summary>Width of the stroke in view-box units.</summary>
    public float StrokeWidth = 2;

    // One path per distinct icon, shared by every graphic that shows it: the GPU keeps what it made of a path by
    // the path, so a long list of tiles with the same icon draws it from that store.
    static readonly PerRun<Dictionary<string, SKPath?>> shared = new(() => new(StringComparer.Ordinal));

    SKPath? path;
    string? parsed;

    protected override void Draw(SKCanvas canvas, SKSize size, float alpha, GRContext? gpu)
    {
        var color = PaintColor(alpha);
        if (color.Alpha == 0 || ViewBox.X <= 0 || ViewBox.Y <= 0)
            return;
        if (!ReferenceEquals(parsed, PathData))
        {
            parsed = PathData;
            path = Parse(PathData);
            if (path is null && !string.IsNullOrEmpty(PathData))
                Log.Warning($"{SceneObject.Name}: unreadable path data");
        }
        if (path is null)
            return;
        var scale = MathF.Min(size.Width / ViewBox.X, size.Height / ViewBox.Y);
        canvas.Save();
        canvas.Translate((size.Width - ViewBox.X * scale) / 2, (size.Height - ViewBox.Y * scale) / 2);
        canvas.Scale(scale);
        if (Fill)
            canvas.DrawPath(path, UiPaint.Fill(color));
        if (Stroke)
            canvas.DrawPath(path, UiPaint.Stroke(color, StrokeWidth));
        canvas.Restore();
    }

    static SKPath? Parse(string data)
    {
        if (string.IsNullOrEmpty(data))
            return null;
        var paths = shared.Value;
        if (!paths.TryGetValue(data, out var path))
            paths[data] = path = SKPath.ParseSvgPathData(data);
        return path;
    }
}
