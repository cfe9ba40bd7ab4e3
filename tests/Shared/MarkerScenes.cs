using OpenCvSharp;
using Point = OpenCvSharp.Point;
using Rect = OpenCvSharp.Rect;
using Size = OpenCvSharp.Size;

namespace Tolvena.Testing;

/// <summary>
/// Pictures and camera frames for marker tests, made from known poses: every picture is drawn from its seed, and
/// a frame shows one of them at a chosen size and tilt over a background, through a camera of 60° across, blurred
/// and noisy like a phone's. The corners it reports are where the picture truly is.
/// </summary>
public static class MarkerScenes
{
    public const int FrameWidth = 640;
    public const int FrameHeight = 480;

    /// <summary>A busy grey picture of shapes and lettering, different for every seed.</summary>
    public static Mat Picture(int seed, int width = 512, int height = 384)
    {
        var random = new Random(seed);
        var picture = new Mat(height, width, MatType.CV_8UC1);
        // A soft gradient, so no two pictures share a flat ground.
        var ground = 60 + 120 * random.NextDouble();
        for (var y = 0; y < height; y += 8)
            Cv2.Rectangle(picture, new Rect(0, y, width, 8), Scalar.All(ground * (0.6 + 0.4 * y / height)), -1);
        for (var i = 0; i < 70; i++)
        {
            var colour = Scalar.All(random.Next(256));
            var centre = new Point(random.Next(width), random.Next(height));
            switch (random.Next(5))
            {
                case 0:
                    Cv2.Circle(picture, centre, random.Next(6, 50), colour, random.Next(2) == 0 ? -1 : random.Next(2, 6), LineTypes.AntiAlias);
                    break;
                case 1:
                    Cv2.Rectangle(picture, new Rect(centre.X, centre.Y, random.Next(10, 90), random.Next(10, 90)), colour, random.Next(2) == 0 ? -1 : 3);
                    break;
                case 2:
                    Cv2.Line(picture, centre, new Point(random.Next(width), random.Next(height)), colour, random.Next(1, 6), LineTypes.AntiAlias);
                    break;
                case 3:
                    Cv2.PutText(picture, ((char)('A' + random.Next(26))).ToString() + random.Next(100), centre, HersheyFonts.HersheyDuplex, 0.6 + random.NextDouble() * 1.6, colour, 2, LineTypes.AntiAlias);
                    break;
                default:
                    var points = Enumerable.Range(0, 5).Select(_ => new Point(centre.X + random.Next(-60, 60), centre.Y + random.Next(-60, 60))).ToArray();
                    Cv2.FillPoly(picture, [points], colour, LineTypes.AntiAlias);
                    break;
            }
        }
        return picture;
    }

    /// <summary>A frame's surroundings: a blurred room-like grey, with a little detail of its own.</summary>
    public static Mat Background(int seed)
    {
        var random = new Random(seed);
        var background = new Mat(FrameHeight, FrameWidth, MatType.CV_8UC1, Scalar.All(100 + random.Next(60)));
        for (var i = 0; i < 12; i++)
        {
            var rect = new Rect(random.Next(FrameWidth), random.Next(FrameHeight), random.Next(40, 300), random.Next(40, 300));
            Cv2.Rectangle(background, rect, Scalar.All(random.Next(70, 200)), -1);
        }
        Cv2.GaussianBlur(background, background, new Size(0, 0), 6);
        return background;
    }

    /// <summary>How a picture stands before the camera: its centre in the frame, its width as a share of the frame's, and its turns in degrees.</summary>
    public readonly record struct Pose(float CentreX, float CentreY, float WidthShare, float TiltX, float TiltY, float Roll);

    /// <summary>The picture's corners in the frame for a pose (top left, top right, bottom right, bottom left).</summary>
    public static Point2f[] CornersFor(Size picture, Pose pose)
    {
        var focal = FrameWidth / (2 * Math.Tan(Math.PI / 6));
        var aspect = (double)picture.Height / picture.Width;
        // At distance 1 a picture one unit wide spans focal pixels; move it back until it spans the share asked for.
        var distance = focal / (pose.WidthShare * FrameWidth);
        var local = new[] { (-0.5, -aspect / 2), (0.5, -aspect / 2), (0.5, aspect / 2), (-0.5, aspect / 2) };
        var (ax, ay, az) = (pose.TiltX * Math.PI / 180, pose.TiltY * Math.PI / 180, pose.Roll * Math.PI / 180);
        var centreRay = ((pose.CentreX - FrameWidth / 2.0) / focal * distance, (pose.CentreY - FrameHeight / 2.0) / focal * distance);
        return local.Select(p =>
        {
            var (x, y, z) = (p.Item1, p.Item2, 0.0);
            (x, y) = (x * Math.Cos(az) - y * Math.Sin(az), x * Math.Sin(az) + y * Math.Cos(az));
            (y, z) = (y * Math.Cos(ax) - z * Math.Sin(ax), y * Math.Sin(ax) + z * Math.Cos(ax));
            (x, z) = (x * Math.Cos(ay) + z * Math.Sin(ay), -x * Math.Sin(ay) + z * Math.Cos(ay));
            x += centreRay.Item1;
            y += centreRay.Item2;
            z += distance;
            return new Point2f((float)(FrameWidth / 2.0 + focal * x / z), (float)(FrameHeight / 2.0 + focal * y / z));
        }).ToArray();
    }

    /// <summary>A frame of the picture at the pose, over the background, then blurred and with sensor noise.</summary>
    public static (Mat Frame, Point2f[] Corners) Frame(Mat picture, Pose pose, Mat background, Random noise, double noiseSigma = 4, double blurSigma = 0.8)
    {
        var corners = CornersFor(picture.Size(), pose);
        var frame = background.Clone();
        Point2f[] source = [new(0, 0), new(picture.Width, 0), new(picture.Width, picture.Height), new(0, picture.Height)];
        using var warp = Cv2.GetPerspectiveTransform(source, corners);
        using var warped = new Mat();
        using var mask = new Mat();
        using var white = new Mat(picture.Size(), MatType.CV_8UC1, Scalar.All(255));
        Cv2.WarpPerspective(picture, warped, warp, frame.Size(), InterpolationFlags.Linear);
        Cv2.WarpPerspective(white, mask, warp, frame.Size(), InterpolationFlags.Nearest);
        warped.CopyTo(frame, mask);
        Finish(frame, noise, noiseSigma, blurSigma);
        return (frame, corners);
    }

    /// <summary>Blurs the frame and adds noise, as a small camera does.</summary>
    public static void Finish(Mat frame, Random noise, double noiseSigma, double blurSigma)
    {
        if (blurSigma > 0)
            Cv2.GaussianBlur(frame, frame, new Size(0, 0), blurSigma);
        if (noiseSigma > 0)
        {
            var pixels = new byte[frame.Rows * frame.Cols];
            System.Runtime.InteropServices.Marshal.Copy(frame.Data, pixels, 0, pixels.Length);
            for (var i = 0; i < pixels.Length; i++)
            {
                // Box–Muller: a normal deviate from two uniform ones.
                var g = Math.Sqrt(-2 * Math.Log(1 - noise.NextDouble())) * Math.Cos(2 * Math.PI * noise.NextDouble());
                pixels[i] = (byte)Math.Clamp(pixels[i] + g * noiseSigma, 0, 255);
            }
            System.Runtime.InteropServices.Marshal.Copy(pixels, 0, frame.Data, pixels.Length);
        }
    }

    /// <summary>The largest distance between matching corners, in pixels.</summary>
    public static double CornerError(Point2f[] found, Point2f[] truth) =>
        found.Zip(truth, (a, b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y))).Max();
}
