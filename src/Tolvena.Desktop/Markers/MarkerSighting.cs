using OpenCvSharp;

namespace Tolvena.Desktop.Markers;

/// <summary>
/// Where a known picture is in a frame: the homography from its own pixels to the frame's, and its four corners
/// in the frame (top left, top right, bottom right, bottom left; frame rows run downwards).
/// </summary>
internal sealed record MarkerSighting(MarkerPicture Picture, double[] Homography, Point2f[] Corners, int Inliers)
{
    public static Point2f[] Project(double[] h, IReadOnlyList<Point2f> points)
    {
        var result = new Point2f[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            var (x, y) = (points[i].X, points[i].Y);
            var w = h[6] * x + h[7] * y + h[8];
            result[i] = new Point2f((float)((h[0] * x + h[1] * y + h[2]) / w), (float)((h[3] * x + h[4] * y + h[5]) / w));
        }
        return result;
    }

    public static double[] ToArray(Mat homography)
    {
        var h = new double[9];
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
                h[r * 3 + c] = homography.At<double>(r, c);
        }
        return h;
    }

    public static Mat ToMat(double[] h)
    {
        var m = new Mat(3, 3, MatType.CV_64FC1);
        for (var i = 0; i < 9; i++)
            m.Set(i / 3, i % 3, h[i]);
        return m;
    }

    /// <summary>
    /// Whether four corners make a plausible view of a flat picture: convex, wound one way, not tiny, no side
    /// collapsed against another. RANSAC may agree on a twisted quad when the matches are poor.
    /// </summary>
    public static bool Plausible(Point2f[] corners, float minimumSide)
    {
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var c = corners[(i + 2) % 4];
            if (!float.IsFinite(a.X) || !float.IsFinite(a.Y))
                return false;
            var side = Math.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Y - a.Y) * (b.Y - a.Y));
            if (side < minimumSide)
                return false;
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            var s = Math.Sign(cross);
            if (s == 0 || (sign != 0 && s != sign))
                return false;
            sign = s;
        }
        // Opposite sides of a flat picture seen within 70° of straight on differ at most fivefold.
        static double Length(Point2f a, Point2f b) => Math.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Y - a.Y) * (b.Y - a.Y));
        var top = Length(corners[0], corners[1]);
        var bottom = Length(corners[3], corners[2]);
        var left = Length(corners[0], corners[3]);
        var right = Length(corners[1], corners[2]);
        return Math.Max(top, bottom) < 5 * Math.Min(top, bottom) && Math.Max(left, right) < 5 * Math.Min(left, right);
    }
}
