using System.Numerics;
using Tolvena.Engine.Rendering;

namespace Tolvena.Desktop.AR;

/// <summary>
/// The room as a depth picture: a coarse grid of rays from the camera against the room's solids, each keeping the
/// distance along the view direction. Coarse, as a phone's depth is. The rays are cast when the picture is first
/// read after the camera moved, so that frames in which nothing reads it cost nothing.
/// </summary>
sealed class RoomDepth : IDisposable
{
    /// <summary>Rays across the narrower side of the screen.</summary>
    public const int Columns = 48;

    float[] metres = [];
    int width, height;
    Texture2D? texture;
    (Vector3 Eye, Quaternion Rotation, float FieldOfView, float Aspect)? pending;

    public Texture2D? Texture
    {
        get
        {
            Measure();
            return texture;
        }
    }

    /// <summary>The camera's pose for the next reading.</summary>
    public void Update(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect) => pending = (eye, rotation, fieldOfView, aspect);

    void Measure()
    {
        if (pending is not { } p)
            return;
        pending = null;
        var (eye, rotation, fieldOfView, aspect) = p;
        var w = aspect <= 1 ? Columns : (int)MathF.Round(Columns * aspect);
        var h = aspect <= 1 ? (int)MathF.Round(Columns / aspect) : Columns;
        if (w != width || h != height || texture is null)
        {
            width = w;
            height = h;
            metres = new float[w * h];
            texture?.Dispose();
            texture = new Texture2D(w, h, mipmaps: false, linear: true) { Name = "Room depth", FilterMode = FilterMode.Point };
        }
        var tan = MathF.Tan(fieldOfView * MathF.PI / 360);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var pixels = texture.GetPixels32();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var view = new Vector3(((x + 0.5f) / w * 2 - 1) * tan * aspect, ((y + 0.5f) / h * 2 - 1) * tan, 1);
                var direction = Vector3.Normalize(Vector3.Transform(view, rotation));
                var t = RoomGeometry.Cast(eye, direction);
                var depth = float.IsFinite(t) ? t * Vector3.Dot(direction, forward) : float.NaN;
                var i = y * w + x;
                metres[i] = depth;
                var mm = float.IsFinite(depth) ? (int)Math.Clamp(depth * 1000, 0, 65535) : 0;
                pixels[i * 4] = (byte)(mm >> 8);
                pixels[i * 4 + 1] = (byte)mm;
                pixels[i * 4 + 2] = 0;
                pixels[i * 4 + 3] = float.IsFinite(depth) ? (byte)255 : (byte)0;
            }
        }
        texture.Apply();
    }

    public float? At(Vector2 viewport)
    {
        Measure();
        if (width == 0 || viewport.X < 0 || viewport.X > 1 || viewport.Y < 0 || viewport.Y > 1)
            return null;
        var x = Math.Min((int)(viewport.X * width), width - 1);
        var y = Math.Min((int)(viewport.Y * height), height - 1);
        var d = metres[y * width + x];
        return float.IsFinite(d) ? d : null;
    }

    public void Dispose()
    {
        texture?.Dispose();
        texture = null;
        pending = null;
        width = height = 0;
    }
}
