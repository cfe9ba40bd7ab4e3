using OpenCvSharp;

namespace Tolvena.Desktop.Faces;

/// <summary>A face found in a picture, in pixels (rows from the top), with its roll in radians (clockwise on screen).</summary>
internal readonly record struct FaceInPicture(float CentreX, float CentreY, float Width, float Roll);

/// <summary>
/// Finds frontal faces in grey pictures with OpenCV's cascade detector, and the roll of each from its two eyes.
/// Not thread-safe: one detector serves one worker.
/// </summary>
internal sealed class FaceDetector : IDisposable
{
    /// <summary>Where the system keeps OpenCV's trained cascades.</summary>
    public static readonly string[] CascadeFolders = ["/usr/share/opencv4/haarcascades", "/usr/share/opencv/haarcascades"];

    /// <summary>Pictures are searched at most this wide: bigger ones are scaled down first, for speed.</summary>
    public const int SearchWidth = 480;

    readonly CascadeClassifier faces;
    readonly CascadeClassifier? eyes;

    FaceDetector(CascadeClassifier faces, CascadeClassifier? eyes)
    {
        this.faces = faces;
        this.eyes = eyes;
    }

    /// <summary>The detector, or the reason there is none in words for the user.</summary>
    public static (FaceDetector? Detector, string? Error) Load()
    {
        foreach (var folder in CascadeFolders)
        {
            var path = Path.Combine(folder, "haarcascade_frontalface_default.xml");
            if (!File.Exists(path))
                continue;
            var faces = new CascadeClassifier(path);
            if (faces.Empty())
            {
                faces.Dispose();
                return (null, "The face detector cannot be read: " + path);
            }
            var eyePath = Path.Combine(folder, "haarcascade_eye.xml");
            CascadeClassifier? eyes = File.Exists(eyePath) ? new CascadeClassifier(eyePath) : null;
            return (new FaceDetector(faces, eyes), null);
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
        foreach (var r in faces.DetectMultiScale(small, 1.1, 5, HaarDetectionTypes.ScaleImage, new Size(minimum, minimum)))
            found.Add(new FaceInPicture((r.X + r.Width / 2f) / scale, (r.Y + r.Height / 2f) / scale, r.Width / scale, Roll(small, r)));
        return found;
    }

    /// <summary>The line through the two eyes in the face's upper half; 0 when they are not both found.</summary>
    float Roll(Mat picture, Rect face)
    {
        if (eyes is null)
            return 0;
        using var upper = new Mat(picture, new Rect(face.X, face.Y, face.Width, face.Height / 2 + 1));
        var found = eyes.DetectMultiScale(upper, 1.1, 4, HaarDetectionTypes.ScaleImage, new Size(face.Width / 8, face.Width / 8));
        if (found.Length < 2)
            return 0;
        var pair = found.OrderByDescending(e => e.Width * e.Height).Take(2).OrderBy(e => e.X).ToArray();
        float dx = pair[1].X + pair[1].Width / 2f - (pair[0].X + pair[0].Width / 2f);
        float dy = pair[1].Y + pair[1].Height / 2f - (pair[0].Y + pair[0].Height / 2f);
        var roll = MathF.Atan2(dy, dx);
        // Two eyes closer than a fifth of the face, or steeper than 45°, are a misreading.
        return MathF.Abs(dx) < face.Width / 5f || MathF.Abs(roll) > MathF.PI / 4 ? 0 : roll;
    }

    public void Dispose()
    {
        faces.Dispose();
        eyes?.Dispose();
    }
}
