using OpenCvSharp;

namespace Tolvena.Desktop.Markers;

/// <summary>
/// A picture that the recogniser knows: its grey pixels at a working size and its features, found once. The
/// features cover several octaves, so the picture is found small in the frame as well as filling it.
/// </summary>
internal sealed class MarkerPicture : IDisposable
{
    /// <summary>The long side a known picture is brought to before its features are found, in pixels.</summary>
    public const int WorkingSize = 480;

    public string Id { get; }
    public string Name { get; }

    /// <summary>The printed picture's width in metres, which gives the pose its scale.</summary>
    public float Width { get; }

    public Size Size { get; }
    public Mat Grey { get; }
    public KeyPoint[] Points { get; }
    public Mat Descriptors { get; }

    /// <summary>The mean and spread of the picture's grey levels, which a frame's view of it is brought to before alignment.</summary>
    public double Mean { get; }

    public double Spread { get; }

    /// <summary>Strong corners of the picture, which alignment follows into the frame.</summary>
    public Point2f[] Features { get; }

    /// <summary>The picture's four corners in its own pixels: top left, top right, bottom right, bottom left.</summary>
    public Point2f[] Corners => [new(0, 0), new(Size.Width, 0), new(Size.Width, Size.Height), new(0, Size.Height)];

    MarkerPicture(string id, string name, float width, Mat grey, KeyPoint[] points, Mat descriptors)
    {
        Id = id;
        Name = name;
        Width = width;
        Grey = grey;
        Size = grey.Size();
        Points = points;
        Descriptors = descriptors;
        Features = Cv2.GoodFeaturesToTrack(grey, 150, 0.01, 10, null!, 5, false, 0.04);
        Cv2.MeanStdDev(grey, out var mean, out var spread);
        Mean = mean.Val0;
        Spread = spread.Val0;
    }

    /// <summary>Reads a picture from its encoded bytes (PNG, JPEG…); null when the bytes are no picture or it has too little texture to be found.</summary>
    public static MarkerPicture? FromBytes(string id, string name, float width, byte[] bytes)
    {
        if (bytes.Length == 0)
            return null;
        using var decoded = Cv2.ImDecode(bytes, ImreadModes.Grayscale);
        return decoded.Empty() ? null : FromGrey(id, name, width, decoded);
    }

    /// <summary>Takes a grey picture (it is copied); null when it has too little texture to be found.</summary>
    public static MarkerPicture? FromGrey(string id, string name, float width, Mat grey)
    {
        var scale = (double)WorkingSize / Math.Max(grey.Width, grey.Height);
        var working = new Mat();
        Cv2.Resize(grey, working, new Size(Math.Max(1, (int)Math.Round(grey.Width * scale)), Math.Max(1, (int)Math.Round(grey.Height * scale))), 0, 0, InterpolationFlags.Area);
        using var orb = ORB.Create(nFeatures: 1200, scaleFactor: 1.2f, nLevels: 10, edgeThreshold: 19, patchSize: 19, fastThreshold: 12);
        var descriptors = new Mat();
        orb.DetectAndCompute(working, null, out var points, descriptors);
        if (points.Length < MarkerRecognizer.MinimumInliers * 2)
        {
            working.Dispose();
            descriptors.Dispose();
            return null;
        }
        return new MarkerPicture(id, name, width, working, points, descriptors);
    }

    public void Dispose()
    {
        Grey.Dispose();
        Descriptors.Dispose();
    }
}
