using OpenCvSharp;

namespace Tolvena.Desktop.Faces;

/// <summary>A face found in a picture, in pixels (rows from the top), with its roll in radians (clockwise on screen).</summary>
internal readonly record struct FaceInPicture(float CentreX, float CentreY, float Width, float Roll);

/// <summary>
/// Finds frontal faces in grey pictures with OpenCV's cascade detectors, and the roll of each from its two eyes.
/// A candidate of the main cascade is a face only when a second, differently trained cascade finds it too and either
/// an eye shows in its upper half or the strictest cascade agrees: paintings, coins, keyboards and chessboards give
/// candidates that one cascade takes for a face, seldom all of them. Candidates that overlap are one face.
/// Not thread-safe: one detector serves one worker.
/// </summary>
internal sealed class FaceDetector : IDisposable
{
    /// <summary>Where the system keeps OpenCV's trained cascades.</summary>
    public static readonly string[] CascadeFolders = ["/usr/share/opencv4/haarcascades", "/usr/share/opencv/haarcascades"];

    /// <summary>Pictures are searched at most this wide: bigger ones are scaled down first, for speed.</summary>
    public const int SearchWidth = 480;

    /// <summary>A candidate's upper half is searched for eyes at this width, so that small faces' eyes are large enough to find.</summary>
    const int EyeSearchWidth = 160;

    static readonly string[] CascadeNames =
        ["haarcascade_frontalface_default.xml", "haarcascade_frontalface_alt2.xml", "haarcascade_frontalface_alt_tree.xml", "haarcascade_eye.xml"];

    readonly CascadeClassifier faces, second, strict, eyes;

    FaceDetector(CascadeClassifier[] cascades) => (faces, second, strict, eyes) = (cascades[0], cascades[1], cascades[2], cascades[3]);

    /// <summary>The detector, or the reason there is none in words for the user.</summary>
    public static (FaceDetector? Detector, string? Error) Load()
    {
        foreach (var folder in CascadeFolders)
        {
            if (!File.Exists(Path.Combine(folder, CascadeNames[0])))
                continue;
            var cascades = new List<CascadeClassifier>();
            foreach (var name in CascadeNames)
            {
                var path = Path.Combine(folder, name);
                var cascade = File.Exists(path) ? new CascadeClassifier(path) : null;
                if (cascade is null || cascade.Empty())
                {
                    cascade?.Dispose();
                    cascades.ForEach(c => c.Dispose());
                    return (null, "The face detector cannot be read: " + path);
                }
                cascades.Add(cascade);
            }
            return (new FaceDetector([.. cascades]), null);
        }
        return (null, "Face tracking needs OpenCV's face cascades (the opencv-data package)");
    }

    public List<FaceInPicture> Detect(Mat grey)
    {
        var found = new List<FaceInPicture>();
        if (grey.Empty())
            return found;
        var scale = grey.Width > SearchWidth ? SearchWidth / (float)grey.Width : 1;
        using var small = new Mat();
        if (scale < 1)
            Cv2.Resize(grey, small, new Size(SearchWidth, (int)Math.Round(grey.Height * scale)), 0, 0, InterpolationFlags.Area);
        else
            grey.CopyTo(small);
        Cv2.EqualizeHist(small, small);
        var minimum = Math.Max(24, small.Width / 16);
        var accepted = new List<Rect>();
        foreach (var r in faces.DetectMultiScale(small, 1.1, 5, HaarDetectionTypes.ScaleImage, new Size(minimum, minimum)).OrderByDescending(r => r.Width))
        {
            if (accepted.Any(a => a.Contains(new Point(r.X + r.Width / 2, r.Y + r.Height / 2))))
                continue;
            if (!SecondOpinion(second, small, r, 3))
                continue;
            var eyePair = Eyes(grey, r, scale);
            if (eyePair.Length == 0 && !SecondOpinion(strict, small, r, 1))
                continue;
            accepted.Add(r);
            found.Add(new FaceInPicture((r.X + r.Width / 2f) / scale, (r.Y + r.Height / 2f) / scale, r.Width / scale, Roll(eyePair, r.Width / scale)));
        }
        return found;
    }

    /// <summary>Whether another cascade finds a face of about the same size around the candidate.</summary>
    static bool SecondOpinion(CascadeClassifier cascade, Mat picture, Rect candidate, int neighbours)
    {
        var pad = candidate.Width / 4;
        var around = Rect.FromLTRB(Math.Max(0, candidate.Left - pad), Math.Max(0, candidate.Top - pad),
            Math.Min(picture.Width, candidate.Right + pad), Math.Min(picture.Height, candidate.Bottom + pad));
        using var region = new Mat(picture, around);
        var least = candidate.Width * 2 / 3;
        return cascade.DetectMultiScale(region, 1.05, neighbours, HaarDetectionTypes.ScaleImage, new Size(least, least)).Length > 0;
    }

    /// <summary>The eyes found in the candidate's upper half, in pixels of the whole picture; none, one or two.</summary>
    Rect2f[] Eyes(Mat picture, Rect candidate, float scale)
    {
        int x = (int)(candidate.X / scale), y = (int)(candidate.Y / scale);
        var side = Math.Min((int)(candidate.Width / scale), Math.Min(picture.Width - x, picture.Height - y));
        if (side < 8)
            return [];
        using var upper = new Mat(picture, new Rect(x, y, side, side / 2 + 1));
        using var large = new Mat();
        var zoom = EyeSearchWidth / (double)side;
        Cv2.Resize(upper, large, new Size(), zoom, zoom, zoom > 1 ? InterpolationFlags.Linear : InterpolationFlags.Area);
        Cv2.EqualizeHist(large, large);
        return eyes.DetectMultiScale(large, 1.1, 3, HaarDetectionTypes.ScaleImage, new Size(16, 16), new Size(64, 64))
            .OrderByDescending(e => e.Width * e.Height).Take(2)
            .Select(e => new Rect2f((float)(x + e.X / zoom), (float)(y + e.Y / zoom), (float)(e.Width / zoom), (float)(e.Height / zoom)))
            .ToArray();
    }

    /// <summary>The line through the two eyes; 0 unless both were found.</summary>
    static float Roll(Rect2f[] eyes, float faceWidth)
    {
        if (eyes.Length < 2)
            return 0;
        var pair = eyes.OrderBy(e => e.X).ToArray();
        var dx = pair[1].X + pair[1].Width / 2 - (pair[0].X + pair[0].Width / 2);
        var dy = pair[1].Y + pair[1].Height / 2 - (pair[0].Y + pair[0].Height / 2);
        var roll = MathF.Atan2(dy, dx);
        // Two eyes closer than a fifth of the face, or steeper than 45°, are a misreading.
        return MathF.Abs(dx) < faceWidth / 5f || MathF.Abs(roll) > MathF.PI / 4 ? 0 : roll;
    }

    public void Dispose()
    {
        faces.Dispose();
        second.Dispose();
        strict.Dispose();
        eyes.Dispose();
    }
}
