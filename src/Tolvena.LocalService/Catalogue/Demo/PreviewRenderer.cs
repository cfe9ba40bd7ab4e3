/*
 * Turns a model into a picture without a depth buffer, so the order of painting decides what hides
 * what. Render gathers world-space triangles with Collect, sets the camera from their Bounds,
 * drops faces turned away, shades the rest and sorts them by depth. It then fits their projected
 * outline into the frame, paints the background and the contact shadow, and hands runs of
 * triangles with the same texture to DrawBatch before scaling the result down. Backdrop holds the
 * background's colours and also draws the shadow.
 */
using System.Numerics;
using SkiaSharp;

namespace Tolvena.LocalService.Catalogue.Demo;

/// <summary>
/// Draws a model's preview picture with a small software rasteriser: the triangles are projected, sorted back to front
/// and filled flat, lit by a key light, a fill light and a sky, over a soft backdrop with a contact shadow.
/// The camera looks at the model's front (+Z in glTF) from a little to the right and above, as a visitor would.
/// </summary>
internal static class PreviewRenderer
{
    // Drawn at twice the size and halved, which smooths the triangles' edges.
    const int Oversample = 2;

    /// <summary>
    /// Both are unit vectors pointing towards their light in world space, so they stay put when the
    /// view turns. Seen from the front, the key light comes from the upper left and the fill light
    /// from the right.
    /// </summary>
    static readonly Vector3 KeyLight = Vector3.Normalize(new Vector3(-0.55f, 0.8f, 0.6f));
    static readonly Vector3 FillLight = Vector3.Normalize(new Vector3(0.8f, 0.2f, 0.3f));

    /// <summary>
    /// Yaw and Pitch are degrees: yaw 0 looks from +Z, and a positive yaw moves the camera towards
    /// +X. Fill is the share of the frame the model may take, and Lift raises it by a fraction of
    /// the height.
    /// </summary>
    public sealed record View(float Yaw = 28, float Pitch = 18, float Fill = 0.74f, float Lift = 0);

    /// <param name="under">A picture to draw the model over instead of the backdrop (the rest of its scene).</param>
    public static SKBitmap Render(DemoModel model, Backdrop backdrop, int width, int height, View? view = null, SKBitmap? under = null)
    {
        view ??= new View();
        var w = width * Oversample;
        var h = height * Oversample;
        var triangles = Collect(model);
        var (min, max) = Bounds(triangles);
        var center = (min + max) / 2;
        // Half the box's diagonal; the lower limit keeps the camera distance and clipping planes
        // above zero for a model shrunk to a point.
        var radius = Math.Max((max - min).Length() / 2, 1e-3f);

        var yaw = view.Yaw * MathF.PI / 180;
        var pitch = view.Pitch * MathF.PI / 180;
        // Unit vector from the model to the eye: yaw 28 and pitch 18 give about (0.45, 0.31,
        // 0.84). Pitch must stay short of 90 degrees, where the direction would coincide with the
        // up vector.
        var direction = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        // At 4.2 radii the whole model lies between the near plane at 0.1 and the far plane at 20.
        // Since the picture is fitted later, this distance sets the strength of the perspective,
        // not the model's size.
        var eye = center + direction * radius * 4.2f;
        var viewMatrix = Matrix4x4.CreateLookAt(eye, center, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(30 * MathF.PI / 180, (float)w / h, radius * 0.1f, radius * 20);
        var viewProjection = viewMatrix * projection;

        SKPoint Project(Vector3 p)
        {
            // Dividing by W gives -1 to 1 on both axes; y is flipped because Skia counts
            // downwards. The model's centre lands at (w / 2, h / 2).
            var clip = Vector4.Transform(new Vector4(p, 1), viewProjection);
            return new SKPoint((clip.X / clip.W + 1) / 2 * w, (1 - clip.Y / clip.W) / 2 * h);
        }

        var drawn = new List<(float Depth, SKPoint A, SKPoint B, SKPoint C, SKColor Color, Tri Source)>();
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        foreach (var tri in triangles)
        {
            // Corners running anticlockwise as seen from outside give an outward normal, which the
            // facing test below relies on.
            var normal = Vector3.Normalize(Vector3.Cross(tri.B - tri.A, tri.C - tri.A));
            var toEye = eye - (tri.A + tri.B + tri.C) / 3;
            if (Vector3.Dot(normal, toEye) <= 0)
            {
                if (!tri.Material.DoubleSided)
                    continue;
                // The back of a double-sided face is lit as if it were a front, so its normal must
                // point to the eye.
                normal = -normal;
            }
            var color = Shade(tri.Material, tri.Color, normal, Vector3.Normalize(toEye));
            var a = Project(tri.A);
            var b = Project(tri.B);
            var c = Project(tri.C);
            // Only triangles that will be drawn widen the outline, so hidden faces do not affect
            // the fit.
            foreach (var p in new[] { a, b, c })
            {
                left = Math.Min(left, p.X);
                right = Math.Max(right, p.X);
                top = Math.Min(top, p.Y);
                bottom = Math.Max(bottom, p.Y);
            }
            // Pictures sit on the faces they are painted on: drawn after them.
            var depth = Vector3.Transform((tri.A + tri.B + tri.C) / 3, viewMatrix).Z + (tri.Material.Texture != null ? radius * 0.2f : 0);
            drawn.Add((depth, a, b, c, color, tri));
        }
        // View space looks along -Z, so ascending order puts the farthest first: -5 is painted
        // before -4. The bonus for textured faces moves them later in this order.
        drawn.Sort((x, y) => x.Depth.CompareTo(y.Depth));

        // Fit the drawn model into the frame, centred, whatever its shape.
        var scale = view.Fill * Math.Min(w / Math.Max(right - left, 1), h / Math.Max(bottom - top, 1));
        // The outline's centre lands at 0.53 h less Lift. In a 1024 square, an outline 512 wide
        // and 400 high is scaled by 0.74 * 2 = 1.48 to a width of 758. The minimum of 1 avoids
        // dividing by zero and keeps the scale finite when nothing is drawn.
        var offset = new SKPoint(w / 2f - (left + right) / 2 * scale, h * (0.53f - view.Lift) - (top + bottom) / 2 * scale);
        SKPoint Fit(SKPoint p) => new(p.X * scale + offset.X, p.Y * scale + offset.Y);

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var large = new SKBitmap(info);
        using (var canvas = new SKCanvas(large))
        {
            if (under is null)
            {
                backdrop.Paint(canvas, w, h);
            }
            else
            {
                // The picture is stretched to the oversampled frame and is only read, so it stays
                // the caller's.
                using var image = SKImage.FromBitmap(under);
                canvas.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }
            // The shadow lies at the lowest point of the model's box and is painted before the
            // triangles, so the model covers it.
            var floorCenter = Fit(Project(new Vector3(center.X, min.Y, center.Z)));
            var floorEdge = Fit(Project(new Vector3(center.X + (max.X - min.X) / 2, min.Y, center.Z)));
            // Seen from the side, the floor's X extent shrinks to almost nothing; the share of the
            // drawn width then keeps the shadow from vanishing.
            var shadowWidth = Math.Max(Math.Abs(floorEdge.X - floorCenter.X) * 1.25f, (right - left) * scale * 0.32f);
            Backdrop.Shadow(canvas, floorCenter, shadowWidth, shadowWidth * 0.2f);

            // Only neighbours in depth order are batched, because grouping by texture across the
            // list would break that order. Textures none, none, A, none give three batches: 0 to
            // 2, 2 to 3 and 3 to 4, ends excluded.
            var i = 0;
            while (i < drawn.Count)
            {
                var texture = drawn[i].Source.Material.Texture;
                var end = i;
                while (end < drawn.Count && drawn[end].Source.Material.Texture == texture)
                    end++;
                DrawBatch(canvas, drawn, i, end, texture, Fit);
                i = end;
            }
        }
        // The full-size bitmap is disposed on return; this smaller one passes to the caller.
        var result = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        large.ScalePixels(result, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return result;
    }

    /// <summary>
    /// Draws the entries from start up to but not including end in one call, with three vertices of
    /// their own for each triangle. They keep the list's order, so later ones cover earlier ones.
    /// </summary>
    static void DrawBatch(SKCanvas canvas, List<(float Depth, SKPoint A, SKPoint B, SKPoint C, SKColor Color, Tri Source)> drawn,
        int start, int end, SKBitmap? texture, Func<SKPoint, SKPoint> fit)
    {
        var count = (end - start) * 3;
        var positions = new SKPoint[count];
        var colors = new SKColor[count];
        var texs = texture is null ? null : new SKPoint[count];
        for (var i = start; i < end; i++)
        {
            var k = (i - start) * 3;
            var t = drawn[i];
            // Each triangle grows by a little over half a pixel, so that no backdrop shows through the seams.
            SKPoint a = fit(t.A), b = fit(t.B), c = fit(t.C);
            var middle = new SKPoint((a.X + b.X + c.X) / 3, (a.Y + b.Y + c.Y) / 3);
            positions[k] = Grow(a, middle);
            positions[k + 1] = Grow(b, middle);
            positions[k + 2] = Grow(c, middle);
            // One colour on all three corners keeps the face flat, with nothing to interpolate.
            colors[k] = colors[k + 1] = colors[k + 2] = t.Color;
            if (texs != null && texture != null)
            {
                // The texture coordinates belong to the corners before they were moved outwards,
                // so the picture stretches by the same small amount.
                texs[k] = Texel(t.Source.Ua, texture);
                texs[k + 1] = Texel(t.Source.Ub, texture);
                texs[k + 2] = Texel(t.Source.Uc, texture);
            }
        }
        using var paint = new SKPaint { IsAntialias = false, Color = SKColors.White };
        if (texture != null)
            paint.Shader = texture.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        using var vertices = SKVertices.CreateCopy(SKVertexMode.Triangles, positions, texs, colors);
        // Modulate multiplies the shaded colour by the texture, or by the paint's white when there
        // is none, which leaves it unchanged.
        canvas.DrawVertices(vertices, SKBlendMode.Modulate, paint);
    }

    /// <summary>
    /// Moves a corner 0.6 pixels away from the middle: (10, 0) with the middle at (4, 0) becomes
    /// (10.6, 0). A corner lying on the middle has no direction and is returned as it is, which
    /// avoids dividing by zero.
    /// </summary>
    static SKPoint Grow(SKPoint corner, SKPoint middle)
    {
        const float Seam = 0.6f;
        var away = corner - middle;
        var length = away.Length;
        return length < 1e-3f ? corner : corner + new SKPoint(away.X / length * Seam, away.Y / length * Seam);
    }

    // glTF texture coordinates start at the picture's top left, as Skia's pixels do.
    static SKPoint Texel(Vector2 uv, SKBitmap texture) => new(uv.X * texture.Width, uv.Y * texture.Height);

    /// <summary>
    /// Expects n and toEye as unit vectors. Light is added up in linear colour and converted to
    /// sRGB only at the end; the result is opaque whatever alpha the inputs have.
    /// </summary>
    static SKColor Shade(DemoMaterial material, Vector4 vertexColor, Vector3 n, Vector3 toEye)
    {
        var albedo = ColorMath.ToLinear(material.BaseColor) * ColorMath.ToLinear(vertexColor);
        var a = new Vector3(albedo.X, albedo.Y, albedo.Z);
        // Ambient light by slope: 0.38 for a face turned up, 0.30 for an upright one and 0.22 for
        // one turned down.
        var sky = 0.22f + 0.16f * (0.5f + 0.5f * n.Y);
        var diffuse = a * (sky + 0.95f * Math.Max(0, Vector3.Dot(n, KeyLight)) + 0.3f * Math.Max(0, Vector3.Dot(n, FillLight)));

        var smooth = 1 - material.Roughness;
        var half = Vector3.Normalize(KeyLight + toEye);
        // Smoother surfaces get a tighter and stronger highlight: roughness 0.2 gives an exponent
        // of 63.6 and a peak of about 1.02, while roughness 1 gives none.
        var highlight = MathF.Pow(Math.Max(0, Vector3.Dot(n, half)), 6 + 90 * smooth * smooth) * smooth * smooth * 1.6f;
        var reflected = Vector3.Reflect(-toEye, n);
        // Stands in for a reflected room: 0.12 when the mirrored direction points well down,
        // rising to 1.02 when it points well up.
        var environment = 0.12f + 0.9f * Math.Clamp(0.5f + 0.6f * reflected.Y, 0, 1);
        // Metal tints its reflections and highlight with its own colour, whereas the other branch
        // adds an untinted highlight to the diffuse light. Metallic blends the two.
        var metal = a * (environment * (0.35f + 0.65f * smooth) + highlight * 1.4f + 0.05f);
        var dielectric = diffuse + new Vector3(highlight * 0.35f);
        var color = Vector3.Lerp(dielectric, metal, material.Metallic);
        // Adding 0.5 before the cast rounds to the nearest value instead of down.
        return new SKColor(
            (byte)(ColorMath.ToSrgb(color.X) * 255 + 0.5f),
            (byte)(ColorMath.ToSrgb(color.Y) * 255 + 0.5f),
            (byte)(ColorMath.ToSrgb(color.Z) * 255 + 0.5f));
    }

    /// <summary>
    /// Corners are in world space; the single colour serves the whole face.
    /// </summary>
    sealed record Tri(Vector3 A, Vector3 B, Vector3 C, Vector4 Color, DemoMaterial Material, Vector2 Ua, Vector2 Ub, Vector2 Uc);

    static List<Tri> Collect(DemoModel model)
    {
        var list = new List<Tri>();
        foreach (var (node, world) in model.Walk())
        {
            // A skinned surface is drawn in its bind pose, where its own node places it.
            foreach (var surface in node.Surfaces)
            {
                // Positions come as plain triples without an index, and one or two left over are
                // ignored. Colors and Uvs are read at the same indices, so they must be as long as
                // the triples reach.
                for (var i = 0; i + 2 < surface.Positions.Count; i += 3)
                {
                    // The first corner's colour stands for the whole triangle.
                    list.Add(new Tri(
                        Vector3.Transform(surface.Positions[i], world),
                        Vector3.Transform(surface.Positions[i + 1], world),
                        Vector3.Transform(surface.Positions[i + 2], world),
                        surface.Colors[i], surface.Material,
                        surface.Uvs[i], surface.Uvs[i + 1], surface.Uvs[i + 2]));
                }
            }
        }
        return list;
    }

    static (Vector3 Min, Vector3 Max) Bounds(List<Tri> triangles)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var t in triangles)
        {
            min = Vector3.Min(min, Vector3.Min(t.A, Vector3.Min(t.B, t.C)));
            max = Vector3.Max(max, Vector3.Max(t.A, Vector3.Max(t.B, t.C)));
        }
        // Without triangles the limits are still at their extreme start values, so a unit box is
        // returned to give the camera finite numbers.
        return triangles.Count == 0 ? (Vector3.Zero, Vector3.One) : (min, max);
    }
}

/// <summary>A preview's background: a soft vertical gradient with a glow behind the subject.</summary>
internal sealed record Backdrop(uint Top, uint Bottom, uint Glow)
{
    /// <summary>
    /// The gradient is opaque and covers the whole canvas, so it must come before the translucent
    /// glow. The glow is strongest slightly above the middle and fades out at 0.55 of the longer
    /// side.
    /// </summary>
    public void Paint(SKCanvas canvas, int w, int h)
    {
        using (var paint = new SKPaint())
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                [Color(Top), Color(Bottom)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, w, h, paint);
        }
        using (var glow = new SKPaint())
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(w * 0.5f, h * 0.45f), Math.Max(w, h) * 0.55f,
                [Color(Glow).WithAlpha(150), Color(Glow).WithAlpha(0)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, w, h, glow);
        }
    }

    /// <summary>
    /// Draws a unit circle through a scaled canvas, so the radial fade is stretched into an ellipse
    /// along with it: rx 100 and ry 20 give a shadow 200 wide and 40 high. A radius of zero or less
    /// draws nothing.
    /// </summary>
    public static void Shadow(SKCanvas canvas, SKPoint center, float rx, float ry)
    {
        if (rx <= 0 || ry <= 0)
            return;
        using var paint = new SKPaint { IsAntialias = true };
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1, [new SKColor(0, 0, 0, 90), new SKColor(0, 0, 0, 0)], SKShaderTileMode.Clamp);
        canvas.Save();
        canvas.Translate(center.X, center.Y);
        canvas.Scale(rx, ry);
        canvas.DrawCircle(0, 0, 1, paint);
        // Without this, the shift and scale would also apply to the triangles drawn next on the
        // same canvas.
        canvas.Restore();
    }

    public static SKColor Color(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
